/*
 * Tests the scene platform beneath the game: pointer targeting and drags, timed routines, change
 * tracking for redraws, the active hierarchy, and which components are stepped. Each test makes a
 * fresh scene with NewScene, hangs small recording components on it and, where input or time
 * matters, drives it with a HeadlessDriver. Probe, Lifecycle and Counter only note what the scene
 * calls on them, so the assertions compare those notes with the expected order or count.
 */
using System.Collections;
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class ScenePlatformTests
{
    /// <summary>
    /// Preferences in memory and a fixed random seed keep the tests apart from each other and from
    /// the user's files.
    /// </summary>
    private static global::Klondike.Platform.Scene NewScene()
        => new(new SceneServices(new MemoryPreferences(), new Resources(), new DebugLog(), new RandomSource(new Random(1))));

    /// <summary>
    /// Handles clicks and all three drag steps, so a gesture taken for the wrong kind shows up in
    /// Events.
    /// </summary>
    private sealed class Probe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
    }

    /// <summary>
    /// Two 100-wide squares centred at x 100 and 130, so they cover 50 to 150 and 80 to 180. A
    /// press at 140 is over both, at 70 only over the lower and at 160 only over the upper.
    /// </summary>
    private static (global::Klondike.Platform.Scene scene, Probe below, Probe above) TwoTargets()
    {
        var scene = NewScene();
        Probe Target(string name, Vector3 at)
        {
            var obj = scene.Create(name);
            obj.LocalPosition = at;
            obj.Rect.Size = new Vector2(100, 100);
            scene.Add<Image>(obj);
            return scene.Add<Probe>(obj);
        }
        var below = Target("below", new Vector3(100, 100, 0));
        // Created second, so it is the later sibling and lies on top where the two overlap.
        var above = Target("above", new Vector3(130, 100, 0));
        scene.Start();
        return (scene, below, above);
    }

    /// <summary>
    /// A move of exactly 5 is still a click and 6 is a drag, so the threshold itself does not count
    /// as past it. A drag ends without a click as well.
    /// </summary>
    [Theory]
    [InlineData(0f, "click")]
    [InlineData(5f, "click")]
    [InlineData(6f, "begin,drag,end")]
    [InlineData(40f, "begin,drag,end")]
    public void A_press_becomes_a_drag_only_past_the_threshold(float move, string events)
    {
        var (scene, below, above) = TwoTargets();
        var driver = new HeadlessDriver(scene);
        driver.PointerDown(new Vector2(140, 100));
        driver.PointerMove(new Vector2(140 + move, 100));
        driver.PointerUp(new Vector2(140 + move, 100));
        driver.Step();
        Assert.Equal(events, string.Join(",", above.Events));
        Assert.Empty(below.Events);
    }

    [Fact]
    public void The_topmost_active_object_takes_the_pointer_and_an_inactive_one_none()
    {
        var (scene, below, above) = TwoTargets();
        var driver = new HeadlessDriver(scene);
        above.Owner.SetActive(false);
        driver.Click(new Vector2(140, 100));
        Assert.Equal(["click"], below.Events);
        above.Owner.SetActive(true);
        // As first sibling it now lies under the other square, so although it is active again the
        // second click also goes to "below".
        above.Owner.SetAsFirstSibling();
        driver.Click(new Vector2(140, 100));
        Assert.Equal(["click", "click"], below.Events);
        Assert.Empty(above.Events);
    }

    [Fact]
    public void A_release_over_another_object_is_no_click()
    {
        var (scene, below, above) = TwoTargets();
        var driver = new HeadlessDriver(scene);
        driver.PointerDown(new Vector2(70, 100));
        driver.Step();
        // The move from 70 to 160 is 90 long and would otherwise become a drag, whose events would
        // fill the lists. With the threshold out of reach, only the rule about the release
        // decides.
        scene.Pointer.DragThreshold = 1000;
        driver.PointerMove(new Vector2(160, 100));
        driver.PointerUp(new Vector2(160, 100));
        driver.Step();
        Assert.Empty(below.Events);
        Assert.Empty(above.Events);
    }

    /// <summary>
    /// Never ends by itself, so it runs until its handle is stopped; each tick notes the clock's
    /// time.
    /// </summary>
    private static IEnumerator Ticker(List<double> at, global::Klondike.Platform.Scene scene)
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            at.Add(scene.Clock.PreciseTime);
        }
    }

    [Fact]
    public void A_one_second_routine_keeps_step_with_the_clock_over_long_runs_and_stops_when_asked()
    {
        var scene = NewScene();
        var owner = scene.Add<Probe>(scene.Create("owner"));
        var driver = new HeadlessDriver(scene);
        driver.Step();
        var ticks = new List<double>();
        var handle = owner.StartRoutine(Ticker(ticks, scene));
        // Ten minutes make a small error visible: if each wait began at the late frame that ended
        // the one before, 10 ms lost per tick would add up to 6 seconds and about six missing
        // ticks. The range allows for one tick falling just at the end.
        driver.Step(600f);
        Assert.InRange(ticks.Count, 599, 600);
        handle.Stop();
        driver.Step(5f);
        Assert.InRange(ticks.Count, 599, 600);
        // With its only routine stopped, the scene has no time left to wake for.
        Assert.Null(scene.Routines.NextDueTime);
    }

    [Fact]
    public void Waits_for_the_end_of_the_frame_and_while_a_condition_holds()
    {
        var scene = NewScene();
        var owner = scene.Add<Probe>(scene.Create("owner"));
        var driver = new HeadlessDriver(scene);
        driver.Step();
        var gate = true;
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("start");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
            yield return Wait.While(() => gate);
            log.Add("gate open");
        }
        owner.StartRoutine(Routine());
        // StartRoutine runs the body up to its first yield at once, before any step.
        Assert.Equal(["start"], log);
        driver.Step();
        Assert.Equal(["start", "end of frame"], log);
        driver.Step(1f);
        Assert.Equal(2, log.Count);
        // A condition has no due time that could be planned for, so while one is waited on the
        // scene must ask for each frame. The second that has just passed moved nothing on, as the
        // gate was still held.
        Assert.True(scene.Routines.NeedsEveryFrame);
        gate = false;
        driver.Step();
        Assert.Equal("gate open", log[^1]);
    }

    [Fact]
    public void A_text_change_alone_asks_for_that_label_only_and_anything_else_for_a_whole_frame()
    {
        var scene = NewScene();
        var labelObject = scene.Create("clock");
        var label = scene.Add<Label>(labelObject);
        var other = scene.Create("card");
        scene.Start();
        var texts = new List<SceneObject>();
        // The first call reports the newly built scene as a whole frame and clears that state, so
        // the changes below are seen on their own.
        Assert.True(scene.TakeChanges(texts));

        label.Text = "00:01";
        // False means no whole frame is needed; the list then names the objects whose text alone
        // has changed.
        Assert.False(scene.TakeChanges(texts));
        Assert.Equal([labelObject], texts);

        label.Text = "00:02";
        other.LocalPosition = new Vector3(1, 2, 3);
        // The moved card calls for a whole frame, which takes in the label too. The list, which
        // still held the label from the call before, must therefore come back empty.
        Assert.True(scene.TakeChanges(texts));
        Assert.Empty(texts);
        // Taking the changes uses them up: asked again with nothing new, the scene reports neither
        // a frame nor a label.
        Assert.False(scene.TakeChanges(texts));
        Assert.Empty(texts);
    }

    private sealed class Lifecycle : Component
    {
        public readonly List<string> Heard = new();
        public int Ticks;
        public override void OnEnable()
        {
            Heard.Add("enable");
            // Started on each enable, so a routine left over from before a disable would run
            // beside the new one and make Ticks too high.
            StartRoutine(Tick());
        }

        public override void OnDisable() => Heard.Add("disable");

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                Ticks++;
            }
        }
    }

    public static TheoryData<string> Switched => new() { "the object itself", "its parent" };

    /// <summary>
    /// Run once with the object switched and once with its parent, because a component must react
    /// the same way to either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switched))]
    public void An_object_going_out_of_the_hierarchy_disables_its_components_and_stops_their_routines(string which)
    {
        var scene = NewScene();
        var parent = scene.Create("parent");
        var obj = scene.Create("obj", parent);
        var probe = scene.Add<Lifecycle>(obj);
        scene.Start();
        var driver = new HeadlessDriver(scene);
        var switched = which == "the object itself" ? obj : parent;
        switched.SetActive(false);
        // Three seconds out of the hierarchy would give three ticks if the routine were still
        // running.
        driver.Step(3f);
        Assert.Equal(["enable", "disable"], probe.Heard);
        Assert.Equal(0, probe.Ticks);
        Assert.Null(scene.Routines.NextDueTime);
        switched.SetActive(true);
        // 2.5 seconds after the restart give ticks at 1 and 2 and none at 3, hence exactly two.
        // The half second keeps the count away from a tick's edge.
        driver.Step(2.5f);
        Assert.Equal(["enable", "disable", "enable"], probe.Heard);
        Assert.Equal(2, probe.Ticks);
    }

    public static TheoryData<string, bool> HierarchyChanges => new()
    {
        { "nothing changed", true },
        { "the root switched off", false },
        { "the root switched off and on", true },
        { "moved under a switched-off object", false },
        { "moved out from under a switched-off object", true },
        { "the middle switched off after the leaf was asked", false },
    };

    /// <summary>A leaf's answer is asked before and after each change, so an answer kept from before would show.</summary>
    [Theory]
    [MemberData(nameof(HierarchyChanges))]
    public void An_objects_place_in_the_active_hierarchy_follows_every_change_above_it(string change, bool active)
    {
        var scene = NewScene();
        var root = scene.Create("root");
        var middle = scene.Create("middle", root);
        var leaf = scene.Create("leaf", middle);
        var off = scene.Create("off");
        off.SetActive(false);
        Assert.True(leaf.ActiveInHierarchy);
        // "nothing changed" matches no case and goes straight to the checks, as the control row.
        switch (change)
        {
            case "the root switched off":
                root.SetActive(false);
                break;
            case "the root switched off and on":
                root.SetActive(false);
                Assert.False(leaf.ActiveInHierarchy);
                root.SetActive(true);
                break;
            case "moved under a switched-off object":
                // The middle object is moved, not the leaf, so the leaf has to notice a change of
                // parent two levels up.
                middle.SetParent(off);
                break;
            case "moved out from under a switched-off object":
                middle.SetParent(off);
                Assert.False(leaf.ActiveInHierarchy);
                middle.SetParent(root);
                break;
            case "the middle switched off after the leaf was asked":
                Assert.True(middle.ActiveInHierarchy);
                middle.SetActive(false);
                break;
        }
        Assert.Equal(active, leaf.ActiveInHierarchy);
        // A component added only after the change must agree with the object's own answer.
        Assert.Equal(active, scene.Add<Image>(leaf).IsActiveAndEnabled);
    }

    /// <summary>
    /// Left unsealed so that InheritedCounter can derive from it and get both steps without
    /// overriding anything.
    /// </summary>
    private class Counter : Component
    {
        public int Updates;
        public int FixedUpdates;
        public override void Update() => Updates++;
        public override void FixedUpdate() => FixedUpdates++;
    }

    // Overrides nothing itself: it inherits both steps.
    private sealed class InheritedCounter : Counter;

    [Fact]
    public void Every_component_with_a_step_of_its_own_or_inherited_is_stepped_and_one_without_is_left_out()
    {
        var scene = NewScene();
        var obj = scene.Create("obj");
        var own = scene.Add<Counter>(obj);
        var inherited = scene.Add<InheritedCounter>(obj);
        // Handed in as its base type, its own type's steps are not known from the call: it is stepped all the same.
        var asBase = new Counter();
        scene.Attach<Component>(obj, asBase);
        var driver = new HeadlessDriver(scene);
        scene.Start();
        // A tenth of a second has to bring at least one Update and one FixedUpdate; the checks ask
        // for more than zero, not for an exact number.
        driver.Step(0.1f);
        foreach (var c in new[] { own, inherited, asBase })
        {
            Assert.True(c.Updates > 0);
            Assert.True(c.FixedUpdates > 0);
        }
        Assert.Equal((false, false), FrameSteps.Of(new Image()));
        Assert.Equal((true, false), FrameSteps.Of(new Animator()));
        // The type argument decides here. Inferred as Image above, neither step is found; given as
        // Component, the answer is both, because a derived type behind it might override either.
        // That is why asBase is stepped after Attach<Component>.
        Assert.Equal((true, true), FrameSteps.Of<Component>(new Image()));
    }
}
