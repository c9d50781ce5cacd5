using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>
/// Plays the game's clips through the synthesised sound bank; a new clip cuts off the one its source was playing.
/// The bank (and the audio device under it) is opened on another thread once the player first touches the window,
/// or at the first clip if that comes sooner: a game left waiting at its start holds no audio device, no mixing
/// thread and none of the sound server's libraries, and the first sound is not held up by the device's opening.
/// </summary>
public sealed class SoundOutput(Func<SoundBank?> open) : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioSource, string> _playing = new();
    private Task<SoundBank?>? _opening;
    private bool _disposed;

    /// <summary>Starts opening the sounds, if that has not started yet.</summary>
    public void Warm()
    {
        if (_opening == null && !_disposed) _opening = Task.Run(open);
    }

    /// <summary>
    /// How long a clip waits for sounds still opening before it is left unplayed: a sound server slow to answer
    /// holds the game's frame no longer than this.
    /// </summary>
    public static readonly TimeSpan OpeningWait = TimeSpan.FromMilliseconds(250);

    public void Play(AudioSource source, AudioClip clip)
    {
        Warm();
        // Waited on through its handle: waiting on the task itself could run the opening here, for as long as it takes.
        if (_opening == null || !(_opening.IsCompleted || ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne(OpeningWait))) return;
        if (_opening.GetAwaiter().GetResult() is not { } bank) return;
        if (_playing.TryGetValue(source, out var previous) && previous != clip.Name) bank.Stop(previous);
        _playing[source] = clip.Name;
        bank.Play(clip.Name);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _opening?.GetAwaiter().GetResult()?.Dispose();
    }
}
