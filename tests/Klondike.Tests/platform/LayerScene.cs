/*
 * Builds the small scene that the layer and input tests share, without the real game's table. The
 * constructor makes a canvas, a table with a button on it, a LayerStack over that table and two
 * layers, then steps a HeadlessDriver once so that the scene is running when a test receives it.
 * Button listeners and EnableCount turn what happened into numbers that tests can compare.
 */
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

/// <summary>
/// A bare scene of a table and two layers over it, as the game builds its screens: a dialog that hides the table
/// (with a button and a toggle on it) and, drawn above it, an overlay the table stays under.
/// </summary>
public sealed class LayerScene
{
    /// <summary>Counts how often its object came into the active hierarchy.</summary>
    public sealed class EnableCount : Component
    {
        public int Count;
        public override void OnEnable() => Count++;
    }

    /// <summary>
    /// ButtonPoint is the middle of the 1280 by 800 canvas, where the layers stand. BehindPoint
    /// lies outside a layer's 400 by 300 box but under its full-canvas blocker, so a click there
    /// tells whether the blocker works.
    /// </summary>
    public static readonly Vector2 ButtonPoint = new(640, 400);
    public static readonly Vector2 BehindPoint = new(100, 100);

    public LayerScene()
    {
        Scene = new global::Klondike.Platform.Scene(new SceneServices(new MemoryPreferences(), new Resources(), new DebugLog(), new RandomSource(new Random(1))));
        Scene.CanvasSize = new Vector2(1280, 800);
        var canvas = Scene.Create("Canvas");
        Table = Scene.Create("Table", canvas);
        TableEnables = Scene.Add<EnableCount>(Table);
        Behind = MakeButton("Behind", Table, BehindPoint);
        Behind.AddListener(() => BehindClicks++);
        // Must exist before the first MakeLayer call, which adds its layer to the stack.
        Stack = new LayerStack(Table);
        Dialog = MakeLayer("Dialog", canvas, hidesTable: true);
        DialogButton = MakeButton("DialogButton", Dialog.Owner, ButtonPoint);
        DialogButton.AddListener(() => DialogClicks++);
        var toggle = Scene.Create("DialogToggle", Dialog.Owner);
        DialogToggle = Scene.Add<Toggle>(toggle);
        // Created after the dialog under the same canvas, which makes it the later sibling and so
        // drawn above.
        Overlay = MakeLayer("Overlay", canvas, hidesTable: false);
        Driver = new HeadlessDriver(Scene);
        Driver.Step();
    }

    public global::Klondike.Platform.Scene Scene { get; }
    public HeadlessDriver Driver { get; }
    public SceneObject Table { get; }
    public EnableCount TableEnables { get; }
    public LayerStack Stack { get; }
    public Layer Dialog { get; }
    public Button DialogButton { get; }
    public Toggle DialogToggle { get; }
    public Layer Overlay { get; }
    public Button Behind { get; }
    public int BehindClicks { get; private set; }
    public int DialogClicks { get; private set; }

    /// <summary>
    /// The null-forgiving mark holds because MakeLayer puts an Animator on each layer's object.
    /// </summary>
    public IReadOnlyList<string> Triggers(Layer layer) => layer.Owner.GetComponent<Animator>()!.FiredTriggers;

    private Layer MakeLayer(string name, SceneObject canvas, bool hidesTable)
    {
        var obj = Scene.Create(name, canvas);
        obj.LocalPosition = new Vector3(640, 400, 0);
        obj.Rect.Size = new Vector2(400, 300);
        Scene.Add<Animator>(obj);
        var cover = Scene.Create(name + "Blocker", obj);
        cover.WorldPosition = new Vector3(640, 400, 0);
        cover.Rect.Size = new Vector2(1280, 800);
        var layer = Scene.Add<Layer>(obj);
        layer.Blocker = Scene.Add<InputBlocker>(cover);
        layer.HidesTable = hidesTable;
        // Switched off before it joins the stack, so both layers start hidden and the table starts
        // in front.
        obj.SetActive(false);
        Stack.Add(layer);
        return layer;
    }

    private Button MakeButton(string name, SceneObject parent, Vector2 at)
    {
        var obj = Scene.Create(name, parent);
        // Set in world terms because a parent may be moved: the dialog stands at (640, 400), and a
        // local position of (640, 400) would be added to that and land at (1280, 800).
        obj.WorldPosition = new Vector3(at, 0);
        obj.Rect.Size = new Vector2(100, 60);
        Scene.Add<Image>(obj);
        return Scene.Add<Button>(obj);
    }
}
