using System.Collections;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>
/// Shows the first-play overlay until it has been closed once, and remembers that it was. It comes in over the
/// table only: while another layer is up (the advertising question of the first start) it waits until that has
/// gone, so two first-start layers never stand on top of each other.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string FIRST_PLAY = "FirstPlay";

    public Layer Tutorial = null!;

    /// <summary>The layers over the table, which say when the table is in front.</summary>
    public LayerStack Layers = null!;

    private bool _due;

    public override void Start()
    {
        Layers.Changed += ShowWhenTableInFront;
        StartRoutine(ShowLater());
    }

    public override void OnDestroy() => Layers.Changed -= ShowWhenTableInFront;

    /// <summary>Whether the tutorial was closed once: a FirstPlay of 0 or 1 is stored (any other value is refused and shows it again).</summary>
    public bool IsHasKey() => Scene.Services.Stored.ReadInt(FIRST_PLAY, 0, 1, -1) >= 0;

    public void CloseTutorial()
    {
        Scene.Preferences.SetInt(FIRST_PLAY, 1);
        Tutorial.Hide();
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(0.1f);
        _due = !IsHasKey();
        ShowWhenTableInFront();
    }

    private void ShowWhenTableInFront()
    {
        if (!_due || !Layers.IsTableInFront) return;
        _due = false;
        if (!IsHasKey()) Tutorial.Show();
    }
}
