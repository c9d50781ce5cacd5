using System.Numerics;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>
/// The menu: one MENU button at the top bar's right end opens a drop-down of every action with its key, in
/// three groups (game, move, help). Each entry runs the same handler as the button or key it stands for. Also
/// the keys screen, reached from the rules and from the menu, which lists every key of the game.
/// </summary>
public sealed partial class TableScene
{
    private const float MenuWidth = 330;
    private const float MenuRowHeight = 31;
    private const float MenuHeadingHeight = 28;
    private const float MenuPadding = 10;

    /// <summary>The drop-down menu, on a layer of its own.</summary>
    public Menu Menu { get; private set; } = null!;

    public Button MenuButton { get; private set; } = null!;
    public SceneObject MenuLayer { get; private set; } = null!;
    public SceneObject KeysLayer { get; private set; } = null!;
    public Button RuleKeysButton { get; private set; } = null!;
    public Button KeysBackButton { get; private set; } = null!;

    /// <summary>The menu's entries by caption, for the tests that press them.</summary>
    public IReadOnlyDictionary<string, MenuItem> MenuItems => _menuItems;

    private readonly Dictionary<string, MenuItem> _menuItems = new();

    /// <summary>One entry: caption, its key as shown, what it runs, and when it may run (null: always).</summary>
    private readonly record struct Entry(string Caption, string Keys, Action Run, Func<bool>? IsEnabled = null);

    private void BuildMenu(SceneObject canvas)
    {
        bool Usable(Button b) => b.Interactable && b.Owner.ActiveInHierarchy;
        (string Title, Entry[] Entries)[] groups =
        [
            ("GAME",
            [
                new("New game...", "N, Ctrl+N", NewGameButton.Press, () => Usable(NewGameButton)),
                new("Replay this deal", "", GameManager.OnClickModalReplay, () => CardLogic.IsTableDealt),
                new("Copy the deal's code", "Ctrl+C", GameManager.CopyDealCode, () => CardLogic.IsTableDealt),
                new("Statistics", "", GameManager.OnClickStatisticBtn),
                new("Settings", "", SettingsButton.Press, () => Usable(SettingsButton)),
                new("Sound on/off", "M", SoundButton.Press, () => Usable(SoundButton)),
                new("Quit...", "", ExitButton.Press, () => Usable(ExitButton)),
            ]),
            // The panel grows with its lists: a further move entry is one more line here.
            ("MOVE",
            [
                new("Undo", "Ctrl+Z", UndoButton.Press, () => UndoPerformer.StatesData.States.Count > 0 && Usable(UndoButton)),
                new("Redo", "Ctrl+Shift+Z", UndoPerformer.Redo, () => UndoPerformer.CanRedo),
                new("Hint", "H", HintButton.Press, () => Usable(HintButton)),
                new("Auto-complete", "A", AutoCompleteButton.Press, () => AutoComplete.IsCanComplete && Usable(AutoCompleteButton)),
                new("Demo", "D", Demo.StartDemo, () => !Demo.IsRunning && !CardLogic.AreFoundationsFull),
            ]),
            ("HELP",
            [
                new("Rules", "F1", GameManager.OnClickSettingLayerRuleBtn),
                new("Keys", "", GameManager.OnClickRuleKeysBtn),
            ]),
        ];

        var top = Layout.CanvasHeight - Layout.TopBarHeight / 2;
        MenuButton = MakeButton("MenuButton", _topBar, new Vector3(Layout.CanvasWidth - 56, top, 0), new Vector2(96, 38), "MENU");

        var height = 2 * MenuPadding;
        foreach (var (_, entries) in groups) height += MenuHeadingHeight + entries.Length * MenuRowHeight;
        // The panel hangs from the top bar at the window's right edge, as the button that opens it.
        MenuLayer = _scene.Create("MenuLayer", canvas);
        MenuLayer.LocalPosition = new Vector3(Layout.CanvasWidth - 10 - MenuWidth / 2, Layout.CanvasHeight - Layout.TopBarHeight - height / 2, 0);
        MenuLayer.Rect.Size = new Vector2(MenuWidth, height);
        var blocker = Blocker(MenuLayer);
        // The panel lets the table show through; the cards under it would read through the entries, so a solid
        // ground lies under it, inside its rounded corners.
        var ground = Picture("MenuGround", MenuLayer, Vector3.Zero, new Vector2(MenuWidth - 12, height - 12), "Sprites/ui/bar");
        ground.Color = new Rgba(14, 40, 28);
        Picture("MenuPanel", MenuLayer, Vector3.Zero, new Vector2(MenuWidth, height), "Sprites/ui/panel");
        StackLayer(MenuLayer, blocker, hidesTable: false, hideSeconds: 0);
        Menu = _scene.Add<Menu>(MenuLayer);
        Menu.Layer = MenuLayer.GetComponent<Layer>()!;
        MenuButton.AddListener(Menu.Toggle);

        var y = height / 2 - MenuPadding;
        foreach (var (title, entries) in groups)
        {
            Text("Menu" + title, MenuLayer, new Vector3(-MenuWidth / 2 + 16, y - MenuHeadingHeight / 2, 0), title, 16, Gold, TextAlign.Left, 200);
            y -= MenuHeadingHeight;
            foreach (var entry in entries)
            {
                var row = Picture("MenuItem" + _menuItems.Count, MenuLayer, new Vector3(0, y - MenuRowHeight / 2, 0), new Vector2(MenuWidth - 20, MenuRowHeight - 3), "Sprites/ui/button");
                Text("Caption", row.Owner, new Vector3(-MenuWidth / 2 + 22, 0, 0), entry.Caption, 18, Ink, TextAlign.Left, 200);
                Text("Keys", row.Owner, new Vector3(MenuWidth / 2 - 22, 0, 0), entry.Keys, 16, Dim, TextAlign.Right, 110);
                var button = _scene.Add<Button>(row.Owner);
                _menuItems[entry.Caption] = Menu.Add(button, entry.Run, entry.IsEnabled);
                y -= MenuRowHeight;
            }
        }
    }

    /// <summary>Every key of the game, in groups by where it acts: (key as written, what it does).</summary>
    public static readonly (string Title, (string Keys, string Does)[] Rows)[] KeysText =
    [
        ("ON THE TABLE",
        [
            ("Ctrl+Z, Z, U", "undo the last move"),
            ("Ctrl+Shift+Z, Ctrl+Y", "redo the move undone"),
            ("H", "show a possible move"),
            ("A", "auto-complete"),
            ("D", "demo; any key or click stops it"),
            ("N, Ctrl+N", "the new-game dialog"),
            ("M", "sound on or off"),
            ("F1", "the rules, and from them these keys"),
            ("F10", "the menu of every action"),
            ("Ctrl+C", "copy the deal's code (anywhere)"),
            ("F11, Alt+Enter", "full screen, and back"),
            ("Right-click", "a card: as its double-click"),
        ]),
        ("IN THE NEW-GAME DIALOG",
        [
            ("A-Z, 0-9", "type a deal code"),
            ("Backspace", "take a character back"),
            ("Enter", "play the typed code"),
            ("Ctrl+V", "paste a code and play it"),
        ]),
        ("ON THE WIN SCREEN", [("Enter, Space, N", "deal a new game")]),
        ("IN THE MENU", [("Escape", "close the menu")]),
        ("WITHOUT A MOUSE",
        [
            ("Left, Right, Up, Down", "move the focus: piles, cards, buttons"),
            ("Enter, Space", "click the stock, pick up, put down"),
            ("Tab, Shift+Tab", "a dialog's next or last button"),
            ("Escape", "let go, close a dialog, ask to quit"),
        ]),
    ];

    private void BuildKeysLayer(SceneObject canvas)
    {
        KeysLayer = Layer("KeysLayer", canvas, new Vector2(1080, 660));
        Text("KeysTitle", KeysLayer, new Vector3(0, 290, 0), "KEYS", 34, Gold, TextAlign.Center, 1000);
        // The table's keys fill the left column, the other places' the right one.
        var column = 0;
        var y = 235f;
        foreach (var (title, rows) in KeysText)
        {
            var x = column == 0 ? -520f : 20f;
            Text("KeysGroup" + title, KeysLayer, new Vector3(x, y, 0), title, 18, Gold, TextAlign.Left, 500);
            y -= 32;
            foreach (var (keys, does) in rows)
            {
                Text("KeyName", KeysLayer, new Vector3(x + 170, y, 0), keys, 18, Ink, TextAlign.Right, 170);
                Text("KeyDoes", KeysLayer, new Vector3(x + 190, y, 0), does, 18, Dim, TextAlign.Left, 310);
                y -= 32;
            }
            y -= 6;
            if (column == 0)
            {
                column = 1;
                y = 235f;
            }
        }
        KeysBackButton = MakeButton("KeysBackButton", KeysLayer, new Vector3(0, -285, 0), new Vector2(200, 54), "BACK", GameManager.OnClickKeysBackBtn);
        GameManager._keysLayer = KeysLayer;
    }
}
