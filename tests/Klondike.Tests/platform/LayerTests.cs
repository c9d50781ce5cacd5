/*
 * Follows a Layer through Show and Hide and checks what its LayerStack makes of it: which layer is
 * in front, whether the table is active, and who gets the clicks. Each test builds its own
 * LayerScene and moves time on only through the driver, so a hide can be examined just before and
 * just after it ends. Animator triggers, click counts and continuations serve as the evidence.
 */
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class LayerTests
{
    private const float Hide = Layer.DefaultHideSeconds;

    [Fact]
    public void A_shown_layer_stands_in_place_of_the_table_with_its_Appear_and_its_controls_answering()
    {
        var s = new LayerScene();
        Assert.True(s.Stack.IsTableInFront);
        var laidOut = false;
        // The callback runs inside Show, before it returns, and already sees the layer as shown.
        Assert.True(s.Dialog.Show(() => laidOut = s.Dialog.IsShown));
        Assert.True(laidOut, "the layout step runs once the layer is in");
        Assert.Equal(["Appear"], s.Triggers(s.Dialog));
        Assert.Equal((true, false, false), (s.Dialog.CoversTable, s.Table.ActiveSelf, s.Stack.IsTableInFront));
        Assert.Same(s.Dialog, s.Stack.Front);
        s.Driver.Click(LayerScene.ButtonPoint);
        Assert.Equal(1, s.DialogClicks);
    }

    [Fact]
    public void While_it_hides_it_blocks_and_stills_its_controls_and_then_it_goes_and_runs_its_one_continuation()
    {
        var s = new LayerScene();
        s.Dialog.Show();
        var ran = 0;
        Assert.True(s.Dialog.Hide(() => ran++));
        Assert.Equal("Disappear", s.Triggers(s.Dialog)[^1]);
        // A second request, a press of its button, a show and a click behind it: none does anything.
        Assert.False(s.Dialog.Hide(() => ran += 10));
        Assert.False(s.Dialog.Show());
        Assert.Equal((false, false), (s.DialogButton.Interactable, s.DialogToggle.Interactable));
        s.Driver.Click(LayerScene.ButtonPoint);
        // The dialog has switched the table off, so a click behind would miss it anyway. Switching
        // it on by hand makes the blocker the only thing in the way; it goes off again so that the
        // end of the hide is what brings it back.
        s.Table.SetActive(true);
        s.Driver.Click(LayerScene.BehindPoint);
        s.Table.SetActive(false);
        Assert.Equal((0, 0), (s.DialogClicks, s.BehindClicks));
        // Stops a tenth of a second short: the layer still counts as shown and in front, and the
        // continuation has not run. The next 0.1 completes the hide.
        s.Driver.Step(Hide - 0.1f);
        Assert.Equal((true, true, 0), (s.Dialog.IsShown, s.Dialog.IsHiding, ran));
        Assert.Same(s.Dialog, s.Stack.Front);

        s.Driver.Step(0.1f);
        Assert.Equal((false, false, 1), (s.Dialog.IsShown, s.Dialog.IsHiding, ran));
        Assert.True(s.Table.ActiveSelf);
        Assert.True(s.Stack.IsTableInFront);
        Assert.Equal((true, true), (s.DialogButton.Interactable, s.DialogToggle.Interactable));
        // Time well past the end shows that the continuation does not run again.
        s.Driver.Step(2f);
        Assert.Equal(1, ran);
        Assert.Equal(["Appear", "Disappear"], s.Triggers(s.Dialog));
        Assert.False(s.Dialog.Hide(() => ran++), "a layer that is not shown has nothing to hide");
    }

    [Fact]
    public void Hiding_one_layer_then_showing_another_never_brings_the_table_back_in_between()
    {
        var s = new LayerScene();
        // With both layers covering the table, it has no reason to appear at any point of the
        // change.
        s.Overlay.HidesTable = true;
        s.Dialog.Show();
        // Taken after Show because the table was already enabled once when the scene was built;
        // only a further enable would count.
        var enables = s.TableEnables.Count;
        var tableSeen = new List<bool>();
        // Looks at the table on each change of the stack, which catches a short appearance that
        // the checks at the end would miss.
        s.Stack.Changed += () => tableSeen.Add(s.Table.ActiveSelf);
        s.Dialog.Hide(() => s.Overlay.Show());
        s.Driver.Step(Hide + 0.05f);
        Assert.Equal((false, true), (s.Dialog.IsShown, s.Overlay.IsShown));
        Assert.Equal(enables, s.TableEnables.Count);
        Assert.DoesNotContain(true, tableSeen);
        Assert.Same(s.Overlay, s.Stack.Front);
    }

    /// <summary>
    /// Only the dialog hides the table, so the overlay alone leaves it visible yet not in front.
    /// The last two rows show the same layers in opposite order, and the front follows the order.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Fronts => new()
    {
        // shown layers (in draw order); table shown; what is in front; table in front
        { "", true, "", true },
        { "dialog", false, "Dialog", false },
        { "overlay", true, "Overlay", false },
        { "dialog overlay", false, "Overlay", false },
        { "overlay dialog", false, "Dialog", false },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void The_topmost_shown_layer_is_in_front_and_the_table_shows_while_none_covers_it(string shown, bool tableShown, string front, bool tableInFront)
    {
        var s = new LayerScene();
        foreach (var name in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var layer = name == "dialog" ? s.Dialog : s.Overlay;
            // Moves each layer to the top as it is named, so the last name is the topmost:
            // "overlay dialog" reverses the order in which the scene made them.
            layer.Owner.SetAsLastSibling();
            layer.Show();
        }
        Assert.Equal(tableShown, s.Table.ActiveSelf);
        Assert.Equal(front, s.Stack.Front?.Owner.Name ?? "");
        Assert.Equal(tableInFront, s.Stack.IsTableInFront);
        // A click on the table goes nowhere while any layer is shown, covering it or not.
        s.Table.SetActive(true);
        s.Driver.Click(LayerScene.BehindPoint);
        // One click gets through only in the row with no layer shown.
        Assert.Equal(tableInFront ? 1 : 0, s.BehindClicks);
    }

    [Fact]
    public void A_layer_whose_hide_takes_no_time_goes_at_once_with_its_continuation()
    {
        var s = new LayerScene();
        // With no time to wait for, Hide finishes inside the call: the checks below pass without a
        // Step, and the Disappear trigger is still fired.
        s.Overlay.HideSeconds = 0;
        s.Overlay.Show();
        var ran = 0;
        Assert.True(s.Overlay.Hide(() => ran++));
        Assert.Equal((false, false, 1), (s.Overlay.IsShown, s.Overlay.IsHiding, ran));
        Assert.Equal("Disappear", s.Triggers(s.Overlay)[^1]);
        Assert.True(s.Stack.IsTableInFront);
    }
}
