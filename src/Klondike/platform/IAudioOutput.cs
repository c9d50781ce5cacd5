namespace Klondike.Platform;

/// <summary>Where sounds go; the desktop backend plays them, a silent run has none.</summary>
public interface IAudioOutput
{
    /// <summary>Plays the clip, cutting off what the same source was playing.</summary>
    void Play(AudioSource source, AudioClip clip);
}
