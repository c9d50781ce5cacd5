/*
 * Selects the clip that PlayGameAudio plays.
 */
namespace Klondike.Session;

/// <summary>The sound effects.</summary>
public enum SoundType
{
    AUDIO_TYPE_CANCEL = 0,
    AUDIO_TYPE_ROTATE = 1,
    /// <summary>
    /// For a step onto an ace pile, unless it wins.
    /// </summary>
    AUDIO_TYPE_CYCLE = 2,
    AUDIO_TYPE_WIN = 3,
}
