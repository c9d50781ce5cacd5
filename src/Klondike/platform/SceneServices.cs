namespace Klondike.Platform;

/// <summary>The outside world a scene works against: stored preferences, resources, audio, log and chance.</summary>
public sealed class SceneServices
{
    public SceneServices(IPreferences preferences, Resources resources, DebugLog log, RandomSource random, IAudioOutput? audio = null)
    {
        Preferences = preferences;
        Resources = resources;
        Log = log;
        Random = random;
        Audio = audio;
    }

    public IPreferences Preferences { get; }

    private CheckedPreferences? _stored;

    /// <summary>The checked reader of stored values: every value the game reads goes through it.</summary>
    public CheckedPreferences Stored => _stored ??= new CheckedPreferences(Preferences, Log, () => WallClock());
    public Resources Resources { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }

    /// <summary>The system's local time, the wall clock unless one is set.</summary>
    public static readonly Func<DateTime> SystemWallClock = () => DateTime.Now;

    /// <summary>The local wall clock (the statistics' playing-time counter reads it).</summary>
    public Func<DateTime> WallClock { get; set; } = SystemWallClock;

    /// <summary>The advertising network the ad manager's adapter drives; none (nothing ever loads) unless set.</summary>
    public IAdNetwork AdNetwork { get; set; } = new NullAdNetwork();

    /// <summary>The system's clipboard; one of the game's own, in memory, unless set.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The application's version text, shown on the statistics screen.</summary>
    public string AppVersion { get; set; } = "0.0.0";

    /// <summary>The sound output; none when the game plays silently (no audio device, or headless).</summary>
    public IAudioOutput? Audio { get; set; }
}
