using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>Plays the game's clips through the synthesised sound bank; a new clip cuts off the one its source was playing.</summary>
public sealed class SoundOutput(SoundBank bank) : IAudioOutput
{
    private readonly Dictionary<AudioSource, string> _playing = new();

    public void Play(AudioSource source, AudioClip clip)
    {
        if (_playing.TryGetValue(source, out var previous) && previous != clip.Name) bank.Stop(previous);
        _playing[source] = clip.Name;
        bank.Play(clip.Name);
    }
}
