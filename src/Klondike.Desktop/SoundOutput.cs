using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>Plays the game's clips through the synthesised sound bank.</summary>
public sealed class SoundOutput(SoundBank bank) : IAudioOutput
{
    public void Play(AudioSource source, AudioClip clip) => bank.Play(clip.Name);
}
