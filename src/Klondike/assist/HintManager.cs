using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// Works out the moves the player could make and plays them back. For now it keeps the flags and
/// entry points the table calls after every step, a deal, an undo or a double-tap; the move search
/// and the flights are filled in with the hint button.
/// </summary>
public sealed class HintManager : Component
{
    public CardLogic _cardLogicComponent = null!;
    public Button? _hintButton;
#pragma warning disable IDE1006 // the label bears the name of the preference it shows
    public Label? availableHintCount;
#pragma warning restore IDE1006
    public bool IsHintProcess;
    public bool IsHintWasUsed;
    public float DoubleTapTranslateTime = 0.3f;
    public float HintTranslateTime = 0.75f;

    /// <summary>How many times the lists were rebuilt for ordinary play, and for auto-complete.</summary>
    public int DragGenerationCount { get; private set; }

    public int AutoCompleteGenerationCount { get; private set; }

    /// <summary>The last card whose move was asked for with <see cref="Hint"/>, and how many requests came.</summary>
    public Card? LastHintRequestCard { get; private set; }

    public int HintRequestCount { get; private set; }

    public void UpdateAvailableForDragCards(bool isAutoComplete) => DragGenerationCount++;

    public void UpdateAvailableForAutoCompleteCards() => AutoCompleteGenerationCount++;

    /// <summary>Asks for the card's best move to be shown and, when <paramref name="isMove"/>, carried out.</summary>
    public void Hint(float time, bool isMove, Card? card)
    {
        HintRequestCount++;
        LastHintRequestCard = card;
    }

    public void ResetHint() => IsHintProcess = false;

    private const string HintCountKey = "availableHintCount";
    private const int DefaultHintCount = 5;

    /// <summary>Whether a hint is left in the stored allowance (5 when none was stored yet).</summary>
    public bool IsHintAvailable()
    {
        var count = Scene.Preferences.GetInt(HintCountKey, DefaultHintCount);
        Scene.Log.Info("Hint count: " + count);
        return count > 0;
    }

    /// <summary>A granted hint reward raises the allowance by exactly one, whatever the argument, and stores it at once.</summary>
    public void AddHints(int count)
    {
        var prefs = Scene.Preferences;
        var raised = prefs.GetInt(HintCountKey, DefaultHintCount) + 1;
        prefs.SetInt(HintCountKey, raised);
        prefs.Save();
        if (availableHintCount != null) availableHintCount.Text = raised.ToString();
        if (_hintButton != null) _hintButton.Interactable = true;
    }
}
