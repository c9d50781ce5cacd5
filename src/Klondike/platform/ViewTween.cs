using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// One eased glide of a drawn point from where it is drawn to where it belongs: it waits until its start,
/// eases out over its duration and ends exactly on its target. A new target in mid-flight starts from the
/// point drawn at that moment, so the path bends instead of jumping.
/// </summary>
public struct ViewTween
{
    public Vector3 From;
    public Vector3 To;
    public float Start;
    public float Duration;

    /// <summary>A glide from <paramref name="from"/> to <paramref name="to"/> starting at <paramref name="start"/>.</summary>
    public ViewTween(Vector3 from, Vector3 to, float start, float duration)
    {
        From = from;
        To = to;
        Start = start;
        Duration = duration;
    }

    /// <summary>The moment the glide ends on its target.</summary>
    public readonly float End => Start + MathF.Max(0f, Duration);

    // Clock times are sums of frame times: a glide due to end at 1.5 s must end at a clock reading 1.5 s too.
    private const float Slack = 1e-5f;

    /// <summary>Whether the glide has reached its target at <paramref name="now"/>.</summary>
    public readonly bool IsDone(float now) => now >= End - Slack;

    /// <summary>How far along the glide is at <paramref name="now"/>, eased: 0 before the start, exactly 1 from the end on.</summary>
    public readonly float Progress(float now)
    {
        if (IsDone(now)) return 1f;
        if (Duration <= 0f) return 0f;
        var t = (now - Start) / Duration;
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return EaseOut(t);
    }

    /// <summary>The point drawn at <paramref name="now"/>.</summary>
    public readonly Vector3 ValueAt(float now)
    {
        var p = Progress(now);
        // The end is the target itself, not a sum that rounding could leave a hair off it.
        return p >= 1f ? To : From + (To - From) * p;
    }

    /// <summary>Sends the glide to a new target: it starts again from the point drawn now.</summary>
    public void Retarget(Vector3 to, float now, float duration)
    {
        From = ValueAt(now);
        To = to;
        Start = now;
        Duration = duration;
    }

    /// <summary>A cubic ease-out: quick off the mark, settling softly.</summary>
    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }
}
