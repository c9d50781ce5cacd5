/*
 * Checks that the animation switch and the speed button write to the preferences, that a second
 * table on the same store reads them back, and that the speed scales the length of a glide. Speed
 * 1 is the normal one, which a table also takes when the stored number is out of range.
 */
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Platform;

/// <summary>The player's switch of the motion and its speed, on the settings screen and in the store.</summary>
public sealed class ViewMotionSettingsTests
{
    [Fact]
    public void The_switch_and_the_speed_are_kept_and_a_stored_speed_out_of_range_falls_back_to_normal()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("WinnableLine", 0);
        var f = Create(prefs: prefs);
        var motion = f.Table.Motion;
        Assert.Equal((true, 1), (f.Table.AnimationsToggle.IsOn, motion.Speed));
        f.Table.SettingsButton.Press();
        f.Driver.Step(0.5f);
        // One click takes the speed from 1 to 2; the half second before it gives the settings
        // screen time to open.
        f.Driver.Click(At(f.Table.SpeedButton.Owner.Rect));
        f.Table.AnimationsToggle.IsOn = false;
        // The default of -1 is neither expected value, so a key that was never written fails here.
        Assert.Equal((0, 2), (f.Prefs.GetInt(ViewMotion.OnKey, -1), f.Prefs.GetInt(ViewMotion.SpeedKey, -1)));
        Assert.Equal("SPEED: FAST", motion.SpeedLabel!.Text);

        var again = Create(new global::Klondike.Composition.TableOptions(), f.Prefs);
        Assert.Equal((false, 2, false), (again.Table.Motion.IsOn, again.Table.Motion.Speed, again.Table.AnimationsToggle.IsOn));

        var bad = ClosedTutorial();
        bad.SetInt(ViewMotion.SpeedKey, 9);
        var fallback = Create(new global::Klondike.Composition.TableOptions(), bad);
        Assert.Equal(1, fallback.Table.Motion.Speed);
        Assert.True(fallback.Log.Contains(ViewMotion.SpeedKey), "the bad value gets a line in the log");
    }

    [Theory]
    [InlineData(0, 1.6f)]
    [InlineData(2, 0.6f)]
    public void The_speed_stretches_or_shortens_every_glide(int speed, float factor)
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("WinnableLine", 0);
        var f = Create(prefs: prefs);
        // Measured at normal speed before the change, over the same distance, so only the factor
        // differs.
        var normal = f.Table.Motion.GlideSeconds(300f);
        f.Table.Motion.SetSpeed(speed);
        Assert.Equal(normal * factor, f.Table.Motion.GlideSeconds(300f), 4);
    }
}
