/*
 * Reads the running game's log to check that opening the sounds and copying the still table wait
 * for the first press. It looks after a mere pointer move, then clicks and polls for up to 15
 * seconds.
 */
namespace Klondike.Desktop.Tests;

public sealed partial class WindowTests
{
    private const string StillCopied = "The still table is copied";

    private static readonly string[] SoundOpenedLines = ["No audio device: the game plays silently", "Audio device open: the sounds are ready"];

    [SkippableFact]
    public void The_sounds_and_the_copy_of_the_still_table_are_made_at_the_players_first_press_and_not_while_the_game_waits_at_its_start()
    {
        using var game = StartGame("--deal", OrderedDeal);
        // Drawn and waiting: a pointer passing over the window is not a press.
        game.MoveTo(new System.Numerics.Vector2(300, 300));
        Thread.Sleep(1500);
        Assert.DoesNotContain(SoundOpenedLines, game.Log.Contains);
        Assert.DoesNotContain(StillCopied, game.Log);

        game.Click(TutorialClose);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!(SoundOpenedLines.Any(game.Log.Contains) && game.Log.Contains(StillCopied)) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        // Just one of the two lines may appear, so the test passes with or without an audio
        // device.
        Assert.Single(SoundOpenedLines, game.Log.Contains);
        Assert.Contains(StillCopied, game.Log);
        Assert.Equal(0, game.Terminate());
    }
}
