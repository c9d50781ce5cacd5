namespace Klondike.Platform;

/// <summary>Plays one clip at a time; muted, it plays nothing.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Mute { get; set; }

    /// <summary>Clips played so far, for whoever needs to know what was heard.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LastPlayed { get; private set; }

    public void Play()
    {
        if (Mute || Clip == null) return;
        PlayCount++;
        LastPlayed = Clip;
        Scene.Services.Audio?.Play(this, Clip);
    }
}
