/*
 * Sends keys and typed text through a HeadlessDriver to an InputMap and checks which registered
 * actions ran, and in what order. Mapped builds a LayerScene, binds actions for the table, for
 * each layer and for everywhere, and has each one write a word to a shared log. The tests then
 * show or hide layers, send one input and compare the log.
 */
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class InputMapTests
{
    /// <summary>A map over the bare layer scene: what each key did, in order, as "where:key".</summary>
    private static (LayerScene Scene, List<string> Log) Mapped()
    {
        var s = new LayerScene();
        var log = new List<string>();
        var map = s.Scene.Add<InputMap>(s.Scene.Create("Map"));
        map.Layers = s.Stack;
        map.ForTable(Key.U, () => log.Add("table:U"));
        map.ForLayer(s.Dialog, Key.Enter, () => log.Add("dialog:Enter"));
        map.ForLayer(s.Overlay, Key.Enter, () => log.Add("overlay:Enter"));
        map.Anywhere(Key.Copy, () => log.Add("copy"));
        map.TypedFor(s.Dialog, c => log.Add("dialog:" + c));
        map.OnAnyKey(() => log.Add("any"));
        // LayerScene was stepped when it was built, before the map existed, so the map gets a
        // frame here ahead of the first key.
        s.Driver.Step();
        return (s, log);
    }

    /// <summary>
    /// The "any" action comes last for each key and once per typed character, so 'ab' on the bare
    /// table gives it twice.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // what is shown; the input (a key, or 'text' typed); what acted, in order
        { "", "U", "table:U any" },
        { "", "Enter", "any" },
        { "", "Copy", "copy any" },
        { "", "'ab'", "any any" },
        { "dialog", "U", "any" },
        { "dialog", "Enter", "dialog:Enter any" },
        { "dialog", "'a1'", "dialog:a any dialog:1 any" },
        { "dialog", "Copy", "copy any" },
        { "dialog overlay", "Enter", "overlay:Enter any" },
        { "dialog overlay", "'a'", "any" },
        { "dialog overlay", "U", "any" },
        { "overlay", "U", "any" },
        { "hiding dialog", "Enter", "any" },
        { "hiding dialog", "'a'", "any" },
        { "hiding dialog", "U", "any" },
        { "hiding dialog", "Copy", "copy any" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_acts_only_for_what_is_in_front_and_a_hiding_layer_takes_none(string shown, string input, string acted)
    {
        var (s, log) = Mapped();
        foreach (var name in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == "dialog") s.Dialog.Show();
            if (name == "overlay") s.Overlay.Show();
            // No step follows the Hide, so no time passes and the layer is still on its way out
            // when the input arrives.
            if (name == "hiding")
            {
                s.Dialog.Show();
                s.Dialog.Hide();
            }
        }
        // A leading quote marks typed text: 'a1' is sent as the characters a and 1, while Enter is
        // parsed as a Key name.
        if (input.StartsWith('\'')) s.Driver.Type(input.Trim('\''));
        else s.Driver.KeyDown(Enum.Parse<Key>(input));
        Assert.Equal(acted, string.Join(" ", log));
    }

    [Fact]
    public void A_frame_without_a_key_runs_nothing()
    {
        var (s, log) = Mapped();
        s.Driver.Step(1f);
        // Neither a second of time nor a pointer click counts as a key, so even the "any" action
        // stays silent.
        s.Driver.Click(LayerScene.BehindPoint);
        Assert.Empty(log);
    }
}
