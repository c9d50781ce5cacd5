/*
 * Builds the fixed screen furniture around the cards in code, and wires it to the session. Each
 * Build method takes the canvas, assembles its objects from the helpers Layer, Text, Picture and
 * MakeButton, then writes the resulting labels and buttons into components such as GameManager and
 * registers their methods as click handlers. Those components, and CardLayer for the two bars,
 * must therefore exist before the builders run. From then on control comes back through the
 * clicks, and NewDeal is the one handler that lives here.
 */
using System.Numerics;
using Klondike.Platform;
using Klondike.Session;

namespace Klondike.Composition;

/// <summary>The score bar, the button bar and the layers that come in over the table.</summary>
public sealed partial class TableScene
{
    private static readonly Rgba Ink = new(250, 250, 240);
    private static readonly Rgba Dim = new(190, 220, 200);

    /// <summary>
    /// Only the three value labels are kept and shared with GameManager; the titles beside them
    /// stay as written here.
    /// </summary>
    private void BuildTopBar(SceneObject canvas)
    {
        var bar = _scene.Create("TopBar", canvas);
        // The bars lie under the card layer, so a dragged card passes over them.
        bar.SiblingIndex = CardLayer.SiblingIndex;
        // Heights count upwards from the canvas's lower edge, so this is the middle of a strip
        // along the top; the bottom bar's middle is simply half its height.
        var y = Layout.CanvasHeight - Layout.TopBarHeight / 2;
        // A title's x is its right edge and a value's x its left edge, because Text sets the pivot
        // by alignment: SCORE covers 20 to 140 and its number 240 to 380, so a growing number
        // never moves towards its title.
        Text("ScoreTitle", bar, new Vector3(140, y, 0), "SCORE", 20, Dim, TextAlign.Right, 120);
        ScoreLabel = Text("Score", bar, new Vector3(240, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("MovesTitle", bar, new Vector3(600, y, 0), "MOVES", 20, Dim, TextAlign.Right, 120);
        StepsLabel = Text("Moves", bar, new Vector3(700, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("TimeTitle", bar, new Vector3(1040, y, 0), "TIME", 20, Dim, TextAlign.Right, 120);
        TimeLabel = Text("Time", bar, new Vector3(1140, y, 0), "00:00", 26, Ink, TextAlign.Left, 140);
        GameManager._scoreLabel = ScoreLabel;
        GameManager._stepsLabel = StepsLabel;
        GameManager._timeLabel = TimeLabel;
    }

    /// <summary>
    /// Each handler is bound to the component instance held at this moment, so replacing a
    /// component afterwards would leave its button calling the old one.
    /// </summary>
    private void BuildBottomBar(SceneObject canvas)
    {
        var bar = _scene.Create("BottomPanel", canvas);
        // Takes the card layer's place as the top bar does, so a dragged card passes over the
        // buttons too.
        bar.SiblingIndex = CardLayer.SiblingIndex;
        bar.Rect.Size = new Vector2(Layout.CanvasWidth, Layout.BottomBarHeight);
        GameManager._bottomPanel = bar.Rect;
        var y = Layout.BottomBarHeight / 2;
        NewGameButton = MakeButton("NewGameButton", bar, new Vector3(150, y, 0), new Vector2(200, 44), "NEW GAME");
        NewGameButton.AddListener(NewDeal);

        AutoCompleteButton = MakeButton("AutoCompleteButton", bar, new Vector3(600, y, 0), new Vector2(180, 44), "AUTO");
        AutoCompleteButton.AddListener(AutoComplete.CompleteGame);
        AutoComplete.AutoCompleteHintButtonObj = AutoCompleteButton.Owner;

        HintButton = MakeButton("HintButton", bar, new Vector3(820, y, 0), new Vector2(180, 44), "HINT");
        // The handler spends a hint while one is available, and otherwise opens the ads layer,
        // whose reward adds one.
        HintButton.AddListener(GameManager.OnClickHintBtn);
        // The count is a child of the button and moves with it. Centred at 66 and 40 wide, it
        // covers 46 to 86, just inside the half width of 90.
        HintCountLabel = Text("HintCount", HintButton.Owner, new Vector3(66, 0, 0), "5", 20, new Rgba(255, 220, 120), TextAlign.Center, 40);
        HintManager._hintButton = HintButton;
        HintManager.availableHintCount = HintCountLabel;

        // Put together by hand because MakeButton would add a caption and keep the picture to
        // itself, while GameManager needs this Image as its sound switch.
        var sound = _scene.Create("SoundButton", bar);
        sound.LocalPosition = new Vector3(980, y, 0);
        sound.Rect.Size = new Vector2(44, 44);
        var soundImage = _scene.Add<Image>(sound);
        soundImage.Sprite = SpriteAt("Sprites/ui/sound_on");
        SoundButton = _scene.Add<Button>(sound);
        SoundButton.AddListener(GameManager.OnClickSoundSwitch);
        GameManager._soundSwitch = soundImage;

        UndoButton = MakeButton("UndoButton", bar, new Vector3(1130, y, 0), new Vector2(180, 44), "UNDO");
        UndoButton.AddListener(UndoPerformer.Undo);
        var undoAnim = _scene.Add<Animator>(UndoButton.Owner);
        UndoCountLabel = Text("UndoCount", UndoButton.Owner, new Vector3(66, 0, 0), "0", 20, new Rgba(255, 220, 120), TextAlign.Center, 40);
        UndoPerformer._undoButton = UndoButton;
        UndoPerformer._undoButtonAnim = undoAnim;
        UndoPerformer._undoAvailableCountsText = UndoCountLabel;
    }

    /// <summary>The button bar's new game: a fresh random deal under the rule in force.</summary>
    private void NewDeal()
    {
        // Not while a dialog lies over a hidden table, nor while auto-complete plays.
        if (AutoComplete.IsAutoCompleteActive || !CardLayer.ActiveSelf) return;
        Ads.AdManager.Instance?.ShowInterstitial();
        // The undo states are reset after the deal, the order PresetDealer keeps as well. A click
        // turned away above gets this far in no respect: no advertisement, no deal, no game
        // counted.
        CardLogic.Shuffle(false);
        UndoPerformer.ResetUndoStates();
        Stats.StatisticsController.Instance?.PlayedGames?.Invoke();
    }

    private void BuildWinLayer(SceneObject canvas, CongratulationManager congrats)
    {
        WinLayer = Layer("WinLayer", canvas, new Vector2(560, 400));
        congrats.CongratulationText = Text("Congratulation", WinLayer, new Vector3(0, 130, 0), "", 40, new Rgba(255, 220, 120), TextAlign.Center, 520);
        // Replaces the component's single default line. The draw is bounded by the array's length,
        // so lines can be added or removed here alone.
        congrats.CongratsArray = ["Well played!", "Splendid!", "Brilliant game!", "You did it!", "Fantastic!"];
        GameManager._timeWinLabel = Text("YourTime", WinLayer, new Vector3(0, 50, 0), "", 28, Ink, TextAlign.Center, 520);
        GameManager._scoreWinLabel = Text("YourScore", WinLayer, new Vector3(0, 0, 0), "", 28, Ink, TextAlign.Center, 520);
        GameManager._stepsWinLabel = Text("YourMoves", WinLayer, new Vector3(0, -50, 0), "", 28, Ink, TextAlign.Center, 520);
        WinNewGameButton = MakeButton("WinNewGameButton", WinLayer, new Vector3(0, -140, 0), new Vector2(240, 54), "NEW GAME");
        WinNewGameButton.AddListener(GameManager.OnClickWinNewGame);
    }

    /// <summary>
    /// Neither button closes the panel by itself; both leave that to their GameManager handlers.
    /// </summary>
    private void BuildContinueLayer(SceneObject canvas)
    {
        ContinueLayer = Layer("ContinueLayer", canvas, new Vector2(560, 300));
        Text("ContinueTitle", ContinueLayer, new Vector3(0, 80, 0), "CONTINUE YOUR LAST GAME?", 32, Ink, TextAlign.Center, 520);
        Text("ContinueInfo", ContinueLayer, new Vector3(0, 25, 0), "Your unfinished game was kept.", 22, Dim, TextAlign.Center, 520);
        ContinueYesButton = MakeButton("ContinueYesButton", ContinueLayer, new Vector3(-120, -80, 0), new Vector2(180, 54), "YES");
        ContinueYesButton.AddListener(GameManager.OnClickContinueYesBtn);
        ContinueNoButton = MakeButton("ContinueNoButton", ContinueLayer, new Vector3(120, -80, 0), new Vector2(180, 54), "NO");
        ContinueNoButton.AddListener(GameManager.OnClickContinueNoBtn);
    }

    /// <summary>
    /// One panel serves every reward kind. ShowAdsLayer sets the info text and hides both failure
    /// notes, and OnRewardActionState does the reverse; at most one note is enabled at a time, so
    /// the two may stand only 30 apart.
    /// </summary>
    private void BuildAdsLayer(SceneObject canvas)
    {
        AdsLayer = Layer("AdsLayer", canvas, new Vector2(640, 320));
        GameManager._adsInfoText = Text("AdsInfo", AdsLayer, new Vector3(0, 70, 0), "", 22, Ink, TextAlign.Center, 600);
        GameManager._adsDidNotLoadText = Text("AdsDidNotLoad", AdsLayer, new Vector3(0, 20, 0), "The video could not be loaded. Try again later.", 20, Dim, TextAlign.Center, 600);
        GameManager._adsClosedTooEarlyText = Text("AdsClosedTooEarly", AdsLayer, new Vector3(0, -10, 0), "The video was closed too early.", 20, Dim, TextAlign.Center, 600);
        var watch = MakeButton("WatchButton", AdsLayer, new Vector3(-120, -100, 0), new Vector2(200, 54), "WATCH");
        watch.AddListener(GameManager.OnWatchAdsBtnClick);
        // GameManager gets the object rather than the Button, since it switches it off with
        // SetActive when a video fails, leaving only CLOSE.
        GameManager._watchButton = watch.Owner;
        AdsCloseButton = MakeButton("AdsCloseButton", AdsLayer, new Vector3(120, -100, 0), new Vector2(200, 54), "CLOSE");
        AdsCloseButton.AddListener(GameManager.OnClickAdsCloseBtn);
    }

    private void BuildTutorialLayer(SceneObject canvas)
    {
        TutorialLayer = Layer("TutorialLayer", canvas, new Vector2(760, 420));
        Text("TutorialTitle", TutorialLayer, new Vector3(0, 150, 0), "HOW TO PLAY", 34, new Rgba(255, 220, 120), TextAlign.Center, 700);
        string[] lines =
        [
            "Build the four foundations up by suit, from ace to king.",
            "On the columns, build down in alternating colours.",
            "Drag a face-up card, or a run of them, onto a column or foundation.",
            "Only a king may go to an empty column.",
            "Click the stock to draw; click its empty place to turn the waste over.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // The five lines stand at 90, 48, 6, -36 and -78. A sixth would be centred at -120 and
            // reach down to about -135, touching the close button, whose top is at -133.
            Text("TutorialLine" + i, TutorialLayer, new Vector3(0, 90 - 42 * i, 0), lines[i], 21, Ink, TextAlign.Center, 720);
        }
        var close = MakeButton("TutorialCloseButton", TutorialLayer, new Vector3(0, -160, 0), new Vector2(200, 54), "GOT IT");
        close.AddListener(Tutorial.CloseTutorial);
    }

    /// <summary>A layer over the table: a centred panel, inactive until shown, with its show and hide animation.</summary>
    private SceneObject Layer(string name, SceneObject canvas, Vector2 size)
    {
        var layer = _scene.Create(name, canvas);
        // With the panel at the canvas's middle, the builders give their children offsets from its
        // centre, such as -140 for a button near the lower edge.
        layer.LocalPosition = new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0);
        layer.Rect.Size = size;
        _scene.Add<Image>(layer).Sprite = SpriteAt("Sprites/ui/panel");
        _scene.Add<Animator>(layer);
        // Callers add their texts and buttons after this, so the contents are built under a panel
        // that is already inactive.
        layer.SetActive(false);
        return layer;
    }

    private Image Picture(string name, SceneObject parent, Vector3 position, Vector2 size, string sprite)
    {
        var obj = _scene.Create(name, parent);
        obj.LocalPosition = position;
        obj.Rect.Size = size;
        var image = _scene.Add<Image>(obj);
        image.Sprite = SpriteAt(sprite);
        return image;
    }

    private Label Text(string name, SceneObject parent, Vector3 position, string text, float size, Rgba color, TextAlign align, float width)
    {
        var obj = _scene.Create(name, parent);
        obj.LocalPosition = position;
        obj.Rect.Size = new Vector2(width, size * 1.4f);
        // The pivot follows the alignment, so the position names the edge the text grows from, or
        // its middle when centred.
        obj.Rect.Pivot = align switch
        {
            TextAlign.Left => new Vector2(0, 0.5f),
            TextAlign.Right => new Vector2(1, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var label = _scene.Add<Label>(obj);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// The caption spans the button's full width at a fixed size of 22, so a longer caption needs a
    /// wider button. The caller adds the listener; without one a click does nothing.
    /// </summary>
    private Button MakeButton(string name, SceneObject parent, Vector3 position, Vector2 size, string caption)
    {
        var image = Picture(name, parent, position, size, "Sprites/ui/button");
        Text(name + "Caption", image.Owner, Vector3.Zero, caption, 22, Ink, TextAlign.Center, size.X);
        return _scene.Add<Button>(image.Owner);
    }
}
