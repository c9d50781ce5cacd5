using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// The table's one status line, shared by the live line's verdict and the demo's state, so the two never stand
/// side by side or contradict each other. The demo's text holds the line while the demo runs and, once it has
/// ended, until the next step of the table; the live line's verdict shows otherwise. After a move or an undo the
/// verdict of the table before stays, dimmed, until the new one is known (no blank flicker after every move);
/// a deal or a continued game starts with an empty line, since the last game's verdict says nothing of it.
/// </summary>
public sealed class StatusLine : Component
{
    public Label? Line;

    /// <summary>The colour of a verdict that holds for the table as it stands, and of one being checked again.</summary>
    public Rgba Settled = new(190, 220, 200);
    public Rgba Checking = new(190, 220, 200, 110);

    private string _verdict = "";
    private bool _stale;
    private string _demo = "";
    private bool _demoRunning;
    private string _notice = "";

    /// <summary>What the line shows now.</summary>
    public string Text => Line?.Text ?? "";

    /// <summary>Whether the verdict shown is the last table's, dimmed while the new one is worked out.</summary>
    public bool IsChecking => _demo.Length == 0 && _stale && _verdict.Length > 0;

    /// <summary>The word to the player shown now, if any.</summary>
    public string Notice => _notice;

    public void Follow(CardLogic table) => table.StepCarriedOut += OnTableStep;

    private void OnTableStep(TableStep step)
    {
        if (!_demoRunning) _demo = "";
        _notice = "";
        if (step.Kind is StepKind.Deal or StepKind.Load) _verdict = "";
        _stale = true;
        Refresh();
    }

    /// <summary>The live line's verdict for the table as it stands; an empty text clears it.</summary>
    public void ShowVerdict(string text)
    {
        _verdict = text;
        _stale = false;
        Refresh();
    }

    /// <summary>
    /// The demo's state: while <paramref name="running"/> the line is the demo's; a text left when it has ended
    /// (NOT WINNABLE, NO WIN FOUND) stays until the next step of the table.
    /// </summary>
    public void ShowDemo(string text, bool running)
    {
        _demo = text;
        _demoRunning = running;
        Refresh();
    }

    /// <summary>A word to the player (why a put-down was refused): it holds the line until the next step of the table.</summary>
    public void ShowNotice(string text)
    {
        _notice = text;
        Refresh();
    }

    private void Refresh()
    {
        if (Line == null) return;
        Line.Text = _notice.Length > 0 ? _notice : _demo.Length > 0 ? _demo : _verdict;
        Line.Color = IsChecking && _notice.Length == 0 ? Checking : Settled;
    }
}
