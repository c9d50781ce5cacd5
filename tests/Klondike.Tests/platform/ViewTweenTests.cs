using System.Numerics;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public sealed class ViewTweenTests
{
    private static readonly Vector3 A = new(100.3f, 200.7f, 0);
    private static readonly Vector3 B = new(-37.1f, 611.9f, 0);

    [Theory]
    // start, duration, now, expected share of the way from A to B
    [InlineData(1f, 0.2f, 0.9f, 0f)]        // before the start: still where it was drawn
    [InlineData(1f, 0.2f, 1f, 0f)]          // at the start
    [InlineData(1.3f, 0.2f, 1.5f, 1f)]      // exactly at the end, with times that do not add up exactly in floats
    [InlineData(1f, 0.2f, 7f, 1f)]          // long after the end
    [InlineData(1f, 0f, 1f, 1f)]            // no duration: at its target from its start
    [InlineData(1f, 0f, 0.99f, 0f)]         // no duration, not yet started
    [InlineData(1f, -0.5f, 1f, 1f)]         // a negative duration counts as none
    public void A_glide_starts_where_it_was_drawn_and_ends_exactly_on_its_target(float start, float duration, float now, float share)
    {
        var tween = new ViewTween(A, B, start, duration);
        var expected = share == 0f ? A : share == 1f ? B : Vector3.Lerp(A, B, share);
        Assert.Equal(expected, tween.ValueAt(now));
        Assert.Equal(share == 1f, tween.IsDone(now));
    }

    [Fact]
    public void A_glide_eases_out_moving_fastest_at_first_and_never_past_its_target()
    {
        var tween = new ViewTween(Vector3.Zero, new Vector3(100, 0, 0), 0f, 1f);
        var previous = 0f;
        var previousStep = float.MaxValue;
        for (var i = 1; i <= 10; i++)
        {
            var x = tween.ValueAt(i / 10f).X;
            var step = x - previous;
            Assert.InRange(x, previous, 100f);
            Assert.True(step <= previousStep + 1e-4f, $"step {i} ({step}) is longer than the one before ({previousStep})");
            (previous, previousStep) = (x, step);
        }
        Assert.True(tween.ValueAt(0.5f).X > 50f, "half way in time it is more than half way");
    }

    [Theory]
    [InlineData(0.05f, 0.2f)]
    [InlineData(0.19f, 0.1f)]
    [InlineData(0.3f, 0.2f)]   // the first glide had ended already
    [InlineData(0.1f, 0f)]     // the new target at once
    public void A_new_target_in_mid_flight_bends_from_the_drawn_point_and_ends_on_the_new_target(float at, float duration)
    {
        var tween = new ViewTween(A, B, 0f, 0.2f);
        var drawn = tween.ValueAt(at);
        var target = new Vector3(500, -20, 0);
        tween.Retarget(target, at, duration);
        Assert.Equal(duration == 0f ? target : drawn, tween.ValueAt(at));
        Assert.Equal(target, tween.ValueAt(at + duration));
        Assert.True(tween.IsDone(at + duration));
    }
}
