using System.Numerics;

namespace Klondike.Desktop.Tests;

/// <summary>The menu and the shortcuts in the real window: picked with the mouse, pressed at the keyboard.</summary>
public sealed partial class WindowTests
{
    private static readonly Vector2 MenuButton = new(1224, 775);

    // The menu's panel hangs from the top bar at the right edge: its GAME heading's row, right of the heading's
    // text, and its Undo entry (the first of the move group).
    private static readonly Vector2 MenuHeadingRow = new(1200, 726);
    private static readonly Vector2 MenuUndo = new(1105, 451);

    /// <summary>The queen of clubs dragged from column 4 onto the king of diamonds in column 0.</summary>
    private static void DragQueenOntoKing(GameWindow game)
        => game.Drag(new Vector2(ColumnX(4), TableauY - Step * 4), new Vector2(ColumnX(0), TableauY - 40));

    /// <summary>Whether the queen lies on the king (column 0 one step longer) rather than back on column 4.</summary>
    private static bool QueenOnKing(GameWindow game, Screenshot shot)
    {
        // Below the king, where only a queen on it reaches.
        var (kx, ky) = Pixel(game, ColumnX(0), TableauY - 100);
        // Below the card that the queen uncovers, where the queen's lower half lay.
        var (qx, qy) = Pixel(game, ColumnX(4), TableauY - Step * 4 - 60);
        var onKing = shot.IsWhite(kx, ky) && shot.IsFelt(qx, qy);
        var back = shot.IsFelt(kx, ky) && shot.IsWhite(qx, qy);
        Assert.True(onKing || back, $"the queen is neither on the king nor back: {shot.At(kx, ky)} {shot.At(qx, qy)}");
        return onKing;
    }

    [SkippableFact]
    public void Ctrl_Z_after_a_drag_puts_the_card_back_and_so_does_Undo_picked_from_the_menu_with_the_mouse()
    {
        using var game = StartGame("--deal", OrderedDeal);
        game.Click(TutorialClose);

        DragQueenOntoKing(game);
        Assert.True(QueenOnKing(game, game.Screenshot(Path.Combine(_shots, "menu-dragged.png"))), "the drag did not land");
        game.ControlKey("z");
        Thread.Sleep(400);
        Assert.False(QueenOnKing(game, game.Screenshot(Path.Combine(_shots, "menu-ctrl-z.png"))), "Ctrl+Z did not put the queen back");

        DragQueenOntoKing(game);
        Assert.True(QueenOnKing(game, game.Screenshot()), "the second drag did not land");
        var (hx, hy) = Pixel(game, MenuHeadingRow.X, MenuHeadingRow.Y);
        Assert.True(game.Screenshot().IsFelt(hx, hy), "the felt lies where the menu will open");
        game.Click(MenuButton);
        Thread.Sleep(300);
        var open = game.Screenshot(Path.Combine(_shots, "menu-open.png"));
        Assert.False(open.IsFelt(hx, hy), $"the menu's panel is not drawn: {open.At(hx, hy)}");
        game.Click(MenuUndo);
        Thread.Sleep(400);
        var undone = game.Screenshot(Path.Combine(_shots, "menu-undone.png"));
        Assert.True(undone.IsFelt(hx, hy), $"the menu stayed open after its entry ran: {undone.At(hx, hy)}");
        Assert.False(QueenOnKing(game, undone), "Undo from the menu did not put the queen back");

        Assert.Equal(0, game.Terminate());
        // Two drags and two undos, each a move.
        Assert.Contains("\"Steps\":4,", StoredGame());
    }
}
