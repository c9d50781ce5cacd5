using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>Keys for the buttons a player presses most: a new game from the win screen, undo and hint. (A, auto-complete, is its manager's own.)</summary>
public sealed class KeyboardShortcuts : Component
{
    public TableScene Table = null!;

    public override void Update()
    {
        var keys = Scene.Keyboard;
        if (keys.WentDown(Key.Copy)) Table.GameManager.CopyDealCode();
        if (keys.WentDown(Key.Paste)) Table.GameManager.PasteDealCode();
        if (Table.WinLayer.ActiveSelf && (keys.WentDown(Key.Enter) || keys.WentDown(Key.N) || keys.WentDown(Key.Space)))
        {
            Table.WinNewGameButton.Press();
            return;
        }
        // Nothing behind a layer takes a key.
        if (!Table.GameManager.IsTableInFront) return;
        if (keys.WentDown(Key.U) || keys.WentDown(Key.Z)) Table.UndoButton.Press();
        if (keys.WentDown(Key.H)) Table.HintButton.Press();
    }
}
