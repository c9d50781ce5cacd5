/*
 * Checks the samples SoundBank synthesizes for an effect's name, without playing them.
 */
namespace Klondike.Desktop.Tests;

public class SoundBankTests
{
    [Theory]
    [InlineData("cancel", 0.1, 0.3)]
    [InlineData("rotate", 0.04, 0.15)]
    [InlineData("cycle", 0.15, 0.4)]
    [InlineData("win", 0.8, 1.6)]
    public void Each_effect_is_audible_short_and_free_of_clicks_at_its_ends(string name, double minSeconds, double maxSeconds)
    {
        var samples = SoundBank.Synthesize(name);
        var seconds = samples.Length / (double)SoundBank.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 8000, "too quiet to hear");
        // A wave that began or ended far from zero would jump from or to silence, which is heard
        // as a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        // Synthesizing again must give equal samples, so an effect may not vary between calls.
        Assert.Equal(samples, SoundBank.Synthesize(name));
    }

    [Fact]
    public void An_unknown_effect_is_silence()
        => Assert.Empty(SoundBank.Synthesize("trumpet"));
}
