using Klondike.Platform;

namespace Klondike.Desktop.Tests;

/// <summary>The sounds are opened once, on another thread, when first wanted; a machine without sound plays on silently.</summary>
public class SoundOutputTests
{
    private static (AudioSource Source, AudioClip Clip) Source()
    {
        var scene = new Scene(new SceneServices(new MemoryPreferences(), new Resources(), new DebugLog(), new RandomSource()));
        var source = scene.Add<AudioSource>(scene.Create("sound"));
        return (source, new AudioClip("cancel"));
    }

    [Fact]
    public void The_sounds_open_once_on_another_thread_however_often_they_are_warmed_or_played()
    {
        var opened = 0;
        var caller = Environment.CurrentManagedThreadId;
        var openedOn = caller;
        var output = new SoundOutput(() =>
        {
            Interlocked.Increment(ref opened);
            openedOn = Environment.CurrentManagedThreadId;
            return null;
        });
        var (source, clip) = Source();
        output.Warm();
        output.Warm();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref opened) == 1, TimeSpan.FromSeconds(10)), "warming did not open the sounds");
        for (var i = 0; i < 5; i++) output.Play(source, clip);
        output.Dispose();
        Assert.Equal(1, opened);
        Assert.NotEqual(caller, openedOn);
    }

    [Fact]
    public void Nothing_is_opened_before_it_is_wanted_nor_after_the_end()
    {
        var opened = 0;
        var output = new SoundOutput(() => { opened++; return null; });
        output.Dispose();
        output.Warm();
        Assert.Equal(0, opened);
    }

    [Fact]
    public void A_clip_asked_for_while_the_sounds_are_still_opening_is_left_unplayed_rather_than_holding_the_game()
    {
        using var serverAnswers = new ManualResetEventSlim();
        var opened = 0;
        var output = new SoundOutput(() =>
        {
            // A sound server that does not answer until the test lets it.
            serverAnswers.Wait(TimeSpan.FromSeconds(30));
            Volatile.Write(ref opened, 1);
            return null;
        });
        var (source, clip) = Source();
        output.Warm();
        output.Play(source, clip);
        // Back here while the opening still waits: the game's thread was not held until the server answered.
        Assert.Equal(0, Volatile.Read(ref opened));
        serverAnswers.Set();
        output.Dispose();
        Assert.Equal(1, opened);
    }
}
