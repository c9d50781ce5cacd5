using System.Numerics;
using Klondike.Assist;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>The game without a mouse: the focus on the table and in the dialogs, and what Escape does in each.</summary>
public sealed partial class TableScene
{
    /// <summary>The table's keyboard play.</summary>
    public KeyboardPlay KeyboardPlay { get; private set; } = null!;

    /// <summary>The focus over the buttons of the dialog in front.</summary>
    public LayerFocus LayerFocus { get; private set; } = null!;

    private static readonly Rgba FocusColour = new(120, 200, 255);
    private static readonly Rgba HeldColour = new(255, 210, 90);

    private void BuildKeyboard(SceneObject managers)
    {
        var cards = CardLogic.PackDeck.Owner.Parent!;
        KeyboardPlay = _scene.Add<KeyboardPlay>(_scene.Create("KeyboardPlay", managers));
        KeyboardPlay.Table = CardLogic;
        KeyboardPlay.Status = Status;
        KeyboardPlay.Cursor = FocusFrame("KeyboardCursor", cards, FocusColour);
        KeyboardPlay.HeldFrame = FocusFrame("KeyboardHeld", cards, HeldColour);
        KeyboardPlay.AskToQuit = ExitButton.Press;
        KeyboardPlay.Follow(CardLogic);

        LayerFocus = _scene.Add<LayerFocus>(_scene.Create("LayerFocus", managers));
        LayerFocus.Layers = Layers;
        LayerFocus.Frame = FocusFrame("DialogFocus", cards, FocusColour);

        // Escape closes a dialog or screen as its close or back button does; a question that must be answered
        // (the advertising consent, the continue question) and a playing advertisement take no Escape.
        EscapeWith(GameLayer, GameCloseButton);
        EscapeWith(SettingLayer, SettingCloseButton);
        EscapeWith(RuleLayer, RuleBackButton);
        EscapeWith(StatisticLayer, StatisticCloseButton);
        EscapeWith(ChooserLayer, ChooserCloseButton);
        EscapeWith(ExitLayer, ExitNoButton);
        EscapeWith(AdsLayer, AdsCloseButton);
        EscapeWith(TutorialLayer, TutorialCloseButton);
    }

    private SceneObject FocusFrame(string name, SceneObject parent, Rgba colour)
    {
        var image = Picture(name, parent, Vector3.Zero, Layout.CardSize, "Sprites/ui/focus");
        image.Color = colour;
        image.RaycastTarget = false;
        image.Owner.SetActive(false);
        return image.Owner;
    }

    private static void EscapeWith(SceneObject layer, Button close) => layer.GetComponent<Layer>()!.Escape = close.Press;
}
