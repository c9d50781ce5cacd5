using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>
/// Every key of the game, with what it does and where it acts; read top to bottom, this is the keyboard. A key
/// acts only where it is registered: on the table, or on the one layer it belongs to while that layer is in front.
/// </summary>
internal static class KeyboardShortcuts
{
    public static void Register(InputMap keys, TableScene t)
    {
        // The table.
        keys.ForTable(Key.U, t.UndoButton.Press);
        keys.ForTable(Key.Z, t.UndoButton.Press);
        keys.ForTable(Key.H, t.HintButton.Press);
        keys.ForTable(Key.A, t.AutoComplete.CompleteGame);
        keys.ForTable(Key.D, t.Demo.StartDemo);
        keys.ForTable(Key.Undo, t.UndoButton.Press);
        keys.ForTable(Key.Redo, t.UndoPerformer.Redo);
        keys.ForTable(Key.N, t.NewGameButton.Press);
        keys.ForTable(Key.NewGame, t.NewGameButton.Press);
        keys.ForTable(Key.M, t.SoundButton.Press);
        // The rules' own handler opens them over the table; their KEYS leads to the list of every key.
        keys.ForTable(Key.F1, t.GameManager.OnClickSettingLayerRuleBtn);
        keys.ForTable(Key.F10, t.Menu.Open);

        // The menu: nothing behind it takes a key while it is open.
        keys.ForLayer(LayerOf(t.MenuLayer), Key.Escape, t.Menu.Close);

        // Keyboard play: the arrows, Enter, Space and Escape on the table; Tab, the arrows, Enter, Space and
        // Escape in the dialog in front (asked first: a focused button takes Enter before the dialog's own Enter).
        t.KeyboardPlay.Register(keys);
        t.LayerFocus.Listen(keys);

        // The deal's code is copied from wherever it is asked for; copying changes nothing behind a layer.
        keys.Anywhere(Key.Copy, t.GameManager.CopyDealCode);

        // The new-game dialog's code field.
        var dialog = LayerOf(t.GameLayer);
        keys.TypedFor(dialog, t.CodeEntry.Type);
        keys.ForLayer(dialog, Key.Backspace, t.CodeEntry.TakeBack);
        keys.ForLayer(dialog, Key.Enter, t.CodeEntry.Play);
        keys.ForLayer(dialog, Key.Paste, t.GameManager.PasteDealCode);

        // The win screen.
        var win = LayerOf(t.WinLayer);
        keys.ForLayer(win, Key.Enter, t.WinNewGameButton.Press);
        keys.ForLayer(win, Key.N, t.WinNewGameButton.Press);
        keys.ForLayer(win, Key.Space, t.WinNewGameButton.Press);

        // The advertisement, when it plays, is in front of everything: it registers no key, so none acts behind it.

        // Any key stops the demo, after the key itself has acted (the D that starts it does not stop it).
        keys.OnAnyKey(t.Demo.StopOnKey);
    }

    private static Layer LayerOf(SceneObject obj) => obj.GetComponent<Layer>()!;
}
