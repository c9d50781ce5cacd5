using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// The celebration of a won game: one card after another leaves its foundation, falls, bounces off the
/// bottom of the table and runs out at a side. The cards are drawn loose, free of their hidden table, just
/// under <see cref="CelebrationStage"/> (the win screen and its stars). A click ends it.
/// </summary>
public sealed partial class ViewMotion
{
    private sealed class Celebration
    {
        public SceneObject[] Cards = [];
        public Vector3[] Position = [];
        public Vector2[] Velocity = [];
        public bool[] Gone = [];
        public float Start;
        public float Last;
        public int Launched;
        public int Presses;
        public bool IsRunning;
    }

    private readonly Celebration _celebration = new();

    /// <summary>The cards of a celebration are drawn just before this object and its subtree.</summary>
    public SceneObject? CelebrationStage;

    /// <summary>Seconds between two cards leaving, at the normal speed.</summary>
    public const float CelebrationInterval = 0.1f;

    private const float Gravity = -1800f;
    private const float Bounce = 0.72f;

    /// <summary>Whether the cards of a won game are in the air.</summary>
    public bool IsCelebrating => _celebration.IsRunning;

    /// <summary>The cards leave in this order, from where they are drawn now; with the motion off nothing happens.</summary>
    public void Celebrate(IReadOnlyList<SceneObject> cards)
    {
        if (!_on || cards.Count == 0) return;
        var c = _celebration;
        var n = cards.Count;
        c.Cards = new SceneObject[n];
        c.Position = new Vector3[n];
        c.Velocity = new Vector2[n];
        c.Gone = new bool[n];
        for (var i = 0; i < n; i++)
        {
            c.Cards[i] = cards[i];
            c.Position[i] = cards[i].DrawnPosition;
            // A spread of speeds and sides of its own, the same for every win: no shared random draw is spent.
            var side = i % 3 == 1 ? 1f : -1f;
            c.Velocity[i] = new Vector2(side * (260f + (i * 97 % 290)), 120f + (i * 53 % 380));
        }
        c.Start = Scene.Clock.Time + 0.25f * SpeedFactor;
        c.Last = Scene.Clock.Time;
        c.Launched = 0;
        c.Presses = Scene.Pointer.PressCount;
        c.IsRunning = true;
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }

    /// <summary>The celebration ends: its cards are no longer drawn.</summary>
    public void EndCelebration()
    {
        if (!_celebration.IsRunning) return;
        _celebration.IsRunning = false;
        _celebration.Launched = 0;
        Scene.MarkChanged();
    }

    /// <summary>How many loose cards the backend may draw this frame (some of them gone already).</summary>
    public int LooseCount => _celebration.IsRunning ? _celebration.Cards.Length : 0;

    /// <summary>
    /// The loose card drawn <paramref name="i"/>th: the waiting ones first, bottom of their pile first, then the
    /// ones in the air in the order they left. False for a card that has left the table.
    /// </summary>
    public bool TryLoose(int i, out SceneObject obj, out Vector3 position)
    {
        var c = _celebration;
        var n = c.Cards.Length;
        var waiting = n - c.Launched;
        var k = i < waiting ? n - 1 - i : i - waiting;
        obj = c.Cards[k];
        position = c.Position[k];
        return !c.Gone[k];
    }

    private bool StepCelebration(float now)
    {
        var c = _celebration;
        if (!c.IsRunning) return false;
        if (Scene.Pointer.PressCount != c.Presses)
        {
            EndCelebration();
            return false;
        }
        var interval = CelebrationInterval * SpeedFactor;
        var width = Scene.CanvasSize.X;
        var left = now - c.Last;
        c.Last = now;
        // Small steps keep the bounces the same whatever the frame time.
        while (left > 0f)
        {
            var dt = MathF.Min(left, 1f / 120f);
            left -= dt;
            for (var i = 0; i < c.Launched; i++) Fly(c, i, dt, width);
        }
        while (c.Launched < c.Cards.Length && now >= c.Start + c.Launched * interval) c.Launched++;
        var any = c.Launched < c.Cards.Length;
        for (var i = 0; i < c.Launched && !any; i++) any = !c.Gone[i];
        if (!any) EndCelebration();
        return any;
    }

    private void Fly(Celebration c, int i, float dt, float width)
    {
        if (c.Gone[i]) return;
        var size = c.Cards[i].Rect.Size;
        var v = c.Velocity[i];
        var p = c.Position[i];
        v.Y += Gravity * dt / SpeedFactor;
        p.X += v.X * dt / SpeedFactor;
        p.Y += v.Y * dt / SpeedFactor;
        var floor = size.Y / 2;
        if (p.Y < floor)
        {
            p.Y = floor;
            v.Y = -v.Y * Bounce;
        }
        c.Velocity[i] = v;
        c.Position[i] = p;
        if (p.X < -size.X || p.X > width + size.X) c.Gone[i] = true;
    }
}
