using Klondike.Platform;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The game's four sound effects, synthesised in code at start-up so no audio files ship with the game.
/// </summary>
public sealed class SoundBank : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Names <see cref="Play"/> and <see cref="Synthesize"/> understand.</summary>
    public static IReadOnlyList<string> SoundNames { get; } = ["cancel", "rotate", "cycle", "win"];

    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private bool disposed;

    private SoundBank()
    {
        foreach (string name in SoundNames) sounds[name] = Load(Synthesize(name));
    }

    /// <summary>
    /// Opens the audio device if needed and loads the sounds. Returns null, after one log line, when
    /// there is no audio device: the game must stay playable on machines (and CI) without sound.
    /// </summary>
    public static SoundBank? TryCreate(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // The sound library prints pages of errors of its own on a machine without a sound card; the game says it
        // in one line below. Meanwhile the terminal is pointed elsewhere, so the game's own lines wait.
        if (!Raylib.IsAudioDeviceReady()) log.HoldingLines(() => QuietStandardError.Run(() => { Raylib.InitAudioDevice(); return 0; }));
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device: the game plays silently");
            return null;
        }

        var bank = new SoundBank();
        log.Info("Audio device open: the sounds are ready");
        return bank;
    }

    /// <summary>Restarts the named sound from its beginning; unknown names are ignored.</summary>
    public void Play(string name)
    {
        if (disposed || !sounds.TryGetValue(name, out var sound)) return;
        // Rapid repeats (cycling through the stock) should restart rather than be dropped.
        Raylib.StopSound(sound);
        Raylib.PlaySound(sound);
    }

    /// <summary>Stops the named sound if it is playing; unknown names are ignored.</summary>
    public void Stop(string name)
    {
        if (disposed || !sounds.TryGetValue(name, out var sound)) return;
        Raylib.StopSound(sound);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// 16-bit mono samples at <see cref="SampleRate"/> for a named effect, or an empty array for an unknown
    /// name. Deterministic (the noise has a fixed seed), so it can be tested and regenerated exactly.
    /// </summary>
    public static short[] Synthesize(string name) => name switch
    {
        "cancel" => ToPcm(Cancel(), 0.70f),
        "rotate" => ToPcm(Rotate(), 0.50f),
        "cycle" => ToPcm(Cycle(), 0.55f),
        "win" => ToPcm(Win(), 0.60f),
        _ => [],
    };

    private static unsafe Sound Load(short[] samples)
    {
        nuint bytes = (nuint)(samples.Length * sizeof(short));
        void* data = NativeMemory.Alloc(bytes);
        try
        {
            fixed (short* source = samples) Buffer.MemoryCopy(source, data, (long)bytes, (long)bytes);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies (and converts) the samples into its own buffer, so ours can go right away.
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    // ---- the effects ----

    /// <summary>A dull, low, slightly buzzy thud for a refused move.</summary>
    private static float[] Cancel()
    {
        var x = new float[Frames(0.15f)];
        var noise = new Noise(0x5EED_0001u);
        float phase = 0;
        float low = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Pitch sags from about 150 Hz to 85 Hz, which reads as "no" rather than as a note.
            float freq = 85f + 65f * MathF.Exp(-t * 22f);
            phase += 2 * MathF.PI * freq / SampleRate;
            float tone = MathF.Tanh(2.2f * MathF.Sin(phase)) * 0.8f + 0.3f * MathF.Sin(0.5f * phase);
            float body = Attack(t, 0.004f) * MathF.Exp(-t / 0.05f);
            float knock = noise.Next() * MathF.Exp(-t / 0.012f) * 0.5f;
            float raw = tone * body + knock;
            // One-pole low-pass keeps it dull instead of rasping.
            low += 0.18f * (raw - low);
            x[i] = low;
        }

        return x;
    }

    /// <summary>A soft flick: a short noise burst through a band-pass that sweeps down.</summary>
    private static float[] Rotate()
    {
        var x = new float[Frames(0.08f)];
        var noise = new Noise(0x5EED_0002u);
        float band = 0, lowState = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)SampleRate;
            float centre = 1600f + 3400f * MathF.Exp(-t / 0.025f);
            // State-variable filter; a gentle Q gives air rather than a whistle.
            float f = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            const float damping = 1.1f;
            float input = noise.Next();
            float high = input - lowState - damping * band;
            band += f * high;
            lowState += f * band;
            float envelope = Attack(t, 0.006f) * MathF.Exp(-t / 0.022f);
            x[i] = band * envelope;
        }

        return x;
    }

    /// <summary>Two quick bright bell notes a fifth apart, for the stock turning over.</summary>
    private static float[] Cycle()
    {
        var x = new float[Frames(0.25f)];
        AddBell(x, 0f, 1318.51f, 0.06f, 1.0f);   // E6
        AddBell(x, 0.07f, 1975.53f, 0.08f, 0.85f); // B6
        return x;
    }

    /// <summary>A rising major arpeggio ending on a ringing high note.</summary>
    private static float[] Win()
    {
        var x = new float[Frames(1.2f)];
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.50f, 1318.51f]; // C5 E5 G5 C6 E6
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddBell(x, n * 0.11f, notes[n], last ? 0.32f : 0.2f, last ? 1.0f : 0.8f);
        }

        // The top of the chord under the last note makes it land as a resolution.
        AddBell(x, 0.44f, 783.99f, 0.3f, 0.35f);
        return x;
    }

    /// <summary>Mixes a struck note with a few soft harmonics and an exponential decay into a buffer.</summary>
    private static void AddBell(float[] x, float start, float freq, float decay, float gain)
    {
        int first = Frames(start);
        for (int i = first; i < x.Length; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float p = 2 * MathF.PI * freq * t;
            float tone = MathF.Sin(p) + 0.28f * MathF.Sin(2 * p) * MathF.Exp(-t / (decay * 0.5f)) + 0.08f * MathF.Sin(3 * p);
            x[i] += gain * tone * Attack(t, 0.003f) * MathF.Exp(-t / decay);
        }
    }

    // ---- shared pieces ----

    private static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Raised-cosine ramp from 0 to 1 over <paramref name="length"/> seconds; avoids onset clicks.</summary>
    private static float Attack(float t, float length) =>
        t >= length ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / length);

    /// <summary>
    /// Normalises to <paramref name="peak"/> of full scale and fades both ends so the first and last samples
    /// are exactly silent — the sounds start and stop without clicks whatever the synthesis left there.
    /// </summary>
    private static short[] ToPcm(float[] x, float peak)
    {
        float max = 0;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0;

        int fadeIn = Math.Min(Frames(0.002f), x.Length / 2);
        int fadeOut = Math.Min(Frames(0.012f), x.Length / 2);
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i] * gain;
            if (i < fadeIn) v *= Attack(i, fadeIn);
            int fromEnd = x.Length - 1 - i;
            if (fromEnd < fadeOut) v *= Attack(fromEnd, fadeOut);
            pcm[i] = (short)Math.Clamp(MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Small xorshift generator: white noise in [-1, 1] that is the same on every run.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
