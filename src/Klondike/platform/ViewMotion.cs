using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// The view's own motion. The objects it follows (the cards) change place and picture at once, as the game
/// says; this component draws each of them gliding from where it was drawn to where it now is, and turning
/// over (narrowing to its edge, opening on its other side) when its picture changes between back and face.
/// It reads the objects at the end of every frame, so no game code waits for it and no rule sees it.
/// What a hand or a flight moves frame by frame is drawn where it is, with no glide of its own on top.
/// </summary>
public sealed partial class ViewMotion : Singleton<ViewMotion>
{
    private sealed class Followed
    {
        public SceneObject Obj = null!;
        public Image Image = null!;
        public Vector3 Logical;
        public Sprite? Sprite;
        public bool Moving;
        public ViewTween Move;
        public bool Turning;
        public float TurnStart;
        public float TurnDuration;
        public Sprite? TurnFrom;
        public float StartDelay;
    }

    private readonly List<Followed> _followed = new();
    private Followed[] _starters = [];
    private float _stagger;
    private bool _skipArmed;
    private int _pressesAtLaunch;
    private long _launchFrame;
    private bool _wasBusy;

    /// <summary>Whether something the game moves frame by frame (a flight) is in the air; a drag counts by itself.</summary>
    public Func<bool>? HandMoves;

    /// <summary>How long a card takes to turn over at the normal speed.</summary>
    public const float TurnSeconds = 0.2f;

    /// <summary>Whether some glide, turn or celebration is being drawn.</summary>
    public bool IsBusy => _wasBusy || _celebration.IsRunning;

    /// <summary>Follows an object drawn by its image; it starts out drawn where it stands.</summary>
    public void Follow(SceneObject obj, Image image)
    {
        _followed.Add(new Followed { Obj = obj, Image = image, Logical = obj.WorldPosition, Sprite = image.ShownSprite });
        _starters = new Followed[_followed.Count];
    }

    public override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        ReadSettings();
        Scene.FrameEnded += OnFrameEnded;
    }

    public override void OnDestroy()
    {
        Scene.FrameEnded -= OnFrameEnded;
        base.OnDestroy();
    }

    /// <summary>
    /// The glides that start at the end of this frame from <paramref name="source"/> go one after another, this far
    /// apart (a deal, a draw of three); the others (the waste's fan making room) start at once.
    /// </summary>
    public void StaggerNext(float seconds, Vector3 source)
    {
        _stagger = seconds;
        _staggerSource = source;
    }

    private Vector3 _staggerSource;

    /// <summary>
    /// A deal: every followed object is drawn from <paramref name="point"/>, showing <paramref name="sprite"/>, and
    /// glides from there to its place one after another. A click or a key before it ends finishes it at once.
    /// </summary>
    public void LaunchFrom(Vector3 point, Sprite? sprite, float stagger)
    {
        EndCelebration();
        foreach (var f in _followed)
        {
            f.Moving = false;
            f.Turning = false;
            f.Logical = point;
            f.Sprite = sprite;
        }
        _stagger = stagger;
        _staggerSource = point;
        _skipArmed = true;
        _pressesAtLaunch = Scene.Pointer.PressCount;
        _launchFrame = Scene.Clock.FrameCount;
    }

    /// <summary>Every glide and turn ends now: each object is drawn where and as it is.</summary>
    public void FinishAll()
    {
        foreach (var f in _followed)
        {
            f.Moving = false;
            f.Turning = false;
            f.Logical = f.Obj.WorldPosition;
            f.Sprite = f.Image.ShownSprite;
            Rest(f);
        }
        _skipArmed = false;
        Scene.MarkChanged();
    }

    private static void Rest(Followed f)
    {
        f.Obj.ReleaseDrawn();
        f.Obj.DrawnSprite = null;
        f.Obj.DrawnTurn = 1f;
    }

    private void OnFrameEnded()
    {
        var now = Scene.Clock.Time;
        if (_skipArmed && Scene.Clock.FrameCount != _launchFrame && (Scene.Pointer.PressCount != _pressesAtLaunch || Scene.Keyboard.AnyWentDown)) FinishAll();
        var hand = Scene.Pointer.IsDragging || HandMoves?.Invoke() == true;
        var started = 0;
        for (var i = 0; i < _followed.Count; i++)
        {
            var f = _followed[i];
            var logical = f.Obj.WorldPosition;
            if (logical != f.Logical)
            {
                if (!_on || hand)
                {
                    f.Moving = false;
                }
                else
                {
                    var from = f.Moving ? f.Move.ValueAt(now) : f.Logical;
                    f.Move = new ViewTween(from, logical, now, GlideSeconds(Vector3.Distance(from, logical)));
                    f.Moving = true;
                    _starters[started++] = f;
                }
                f.Logical = logical;
            }
            f.StartDelay = 0f;
        }
        if (started > 1 && _stagger > 0f) Stagger(started, now);
        _stagger = 0f;
        var busy = false;
        for (var i = 0; i < _followed.Count; i++) busy |= Advance(_followed[i], now);
        busy |= StepCelebration(now);
        if (!busy) _skipArmed = false;
        if (busy || _wasBusy) Scene.MarkChanged();
        if (busy) Scene.RequestNextFrame();
        _wasBusy = busy;
    }

    /// <summary>The glides started together from the stagger's source go in draw order, each a step after the one before.</summary>
    private void Stagger(int count, float now)
    {
        // An insertion sort over a kept array: a frame that starts glides allocates nothing.
        for (var i = 1; i < count; i++)
        {
            var x = _starters[i];
            var key = x.Obj.SiblingIndex;
            var j = i - 1;
            while (j >= 0 && _starters[j].Obj.SiblingIndex > key)
            {
                _starters[j + 1] = _starters[j];
                j--;
            }
            _starters[j + 1] = x;
        }
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            var f = _starters[i];
            if (f.Move.From != _staggerSource) continue;
            f.StartDelay = k++ * _stagger * SpeedFactor;
            f.Move.Start = now + f.StartDelay;
        }
    }

    /// <summary>One object's drawn state at <paramref name="now"/>; true while it still glides or turns.</summary>
    private bool Advance(Followed f, float now)
    {
        var sprite = f.Image.ShownSprite;
        if (sprite != f.Sprite)
        {
            var drawn = f.Turning ? f.Obj.DrawnSprite ?? f.Sprite : f.Sprite;
            if (_on && IsTurnOver(drawn, sprite))
            {
                f.Turning = true;
                f.TurnFrom = drawn;
                f.TurnStart = now + f.StartDelay;
                f.TurnDuration = TurnSeconds * SpeedFactor;
            }
            else
            {
                f.Turning = false;
            }
            f.Sprite = sprite;
        }
        var busy = false;
        if (f.Moving)
        {
            if (f.Move.IsDone(now)) f.Moving = false;
            else
            {
                f.Obj.PlaceDrawn(f.Move.ValueAt(now));
                busy = true;
            }
        }
        if (!f.Moving) f.Obj.ReleaseDrawn();
        if (f.Turning)
        {
            var t = f.TurnDuration <= 0f ? 1f : (now - f.TurnStart) / f.TurnDuration;
            if (t >= 1f) f.Turning = false;
            else
            {
                t = MathF.Max(0f, t);
                f.Obj.DrawnTurn = MathF.Abs(1f - 2f * t);
                f.Obj.DrawnSprite = t < 0.5f ? f.TurnFrom : null;
                busy = true;
            }
        }
        if (!f.Turning)
        {
            f.Obj.DrawnTurn = 1f;
            f.Obj.DrawnSprite = null;
        }
        return busy;
    }

    /// <summary>A change between a back and a face is a turn; a new back or a new face style is not.</summary>
    private static bool IsTurnOver(Sprite? from, Sprite? to)
        => from != null && to != null && from.Kind != to.Kind
            && from.Kind is SpriteKind.Back or SpriteKind.Face && to.Kind is SpriteKind.Back or SpriteKind.Face;

    /// <summary>
    /// A glide's time: a short settle for a card dropped near its place, longer across the table, so a
    /// refused drop flies back in about a fifth of a second.
    /// </summary>
    public float GlideSeconds(float distance) => (0.1f + 0.15f * MathF.Min(1f, distance / 400f)) * SpeedFactor;
}
