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
}
