/*
 * Builds the dialogs and full-window overlays that come in over the table and ties their parts to
 * the components that run them. A build method makes a layer object, hangs texts, toggles and
 * buttons on it, and hands the references to GameManager or to a smaller component such as the
 * tutorial, the consent dialog or the ad overlay. Those components must exist beforehand, because
 * their handlers and fields are used while building. The win and settings layers must in turn
 * stand before the motion is built, which uses both. The ad and tutorial overlays also enter the
 * lists by which FitCanvas re-centres or stretches objects after a resize.
 */
using System.Numerics;
using Klondike.Ads;
using Klondike.Platform;
using Klondike.Session;

namespace Klondike.Composition;

/// <summary>The layers that come in over the table, each bound to its handlers of the session.</summary>
public sealed partial class TableScene
{
    /// <summary>The screens and dialogs over the table, which answer what is in front.</summary>
    public LayerStack Layers { get; private set; } = null!;

    /// <summary>The one reader of the keyboard.</summary>
    public InputMap Keys { get; private set; } = null!;

    /// <summary>The keys come last: each frame they act after every other component has had its step.</summary>
    private void BuildInputMap(SceneObject managers)
    {
        Keys = _scene.Add<InputMap>(_scene.Create("InputMap", managers));
        // The reference is taken over at this moment, so the layer stack must already be assigned;
        // a stack set later would not reach the key reader. It is set before the shortcuts are
        // registered.
        Keys.Layers = Layers;
        KeyboardShortcuts.Register(Keys, this);
    }

    /// <summary>
    /// The new-game dialog: draw rule, winnable-deals switch, deal code and the buttons that deal.
    /// The scene's properties and the managers' fields point at the same controls, so a control
    /// replaced here must be replaced in both places. GameManager, WinnableDeals and CodeEntry must
    /// exist before this runs.
    /// </summary>
    private void BuildGameLayer(SceneObject canvas)
    {
        GameLayer = Layer("GameLayer", canvas, new Vector2(660, 480));
        Text("GameTitle", GameLayer, new Vector3(0, 195, 0), "NEW GAME", 34, Gold, TextAlign.Center, 600);
        Text("GameInfo", GameLayer, new Vector3(0, 152, 0), "Choose the draw rule, then deal.", 20, Dim, TextAlign.Center, 600);
        // The two draw rules share this group because they are alternatives. The winnable-deals
        // switch below passes null, as it combines with either rule.
        var group = new ToggleGroup();
        OneDrawToggle = MakeToggle("OneDrawToggle", GameLayer, new Vector3(-130, 95, 0), "DRAW ONE", group);
        ThreeDrawToggle = MakeToggle("ThreeDrawToggle", GameLayer, new Vector3(130, 95, 0), "DRAW THREE", group);
        GameManager._oneDrawRuleToggle = OneDrawToggle;
        GameManager._threeDrawRuleToggle = ThreeDrawToggle;
        WinnableDealsToggle = MakeToggle("WinnableDealsToggle", GameLayer, new Vector3(0, 38, 0), "WINNABLE DEALS ONLY", null, 360);
        WinnableDeals.SwitchToggle = WinnableDealsToggle;
        GameManager._dealCodeLabel = Text("DealCode", GameLayer, new Vector3(0, -12, 0), "", 17, Dim, TextAlign.Center, 620);
        var field = Picture("DealCodeField", GameLayer, new Vector3(0, -55, 0), new Vector2(600, 40), "Sprites/ui/field");
        // The text is a child of the field's picture, so position zero is relative to the picture
        // and moves with it. Its width of 580 stays 20 short of the field's 600, which keeps a
        // long code off the frame. It starts with the entry's own prompt.
        CodeEntry.Field = Text("DealCodeFieldText", field.Owner, Vector3.Zero, DealCodeEntry.Prompt, 17, Ink, TextAlign.Center, 580);
        RandomButton = MakeButton("RandomButton", GameLayer, new Vector3(-200, -130, 0), new Vector2(180, 54), "RANDOM", GameManager.OnClickModalRandom);
        ReplayButton = MakeButton("ReplayButton", GameLayer, new Vector3(0, -130, 0), new Vector2(180, 54), "REPLAY", GameManager.OnClickModalReplay);
        GameCloseButton = MakeButton("GameCloseButton", GameLayer, new Vector3(200, -130, 0), new Vector2(180, 54), "CLOSE", GameManager.OnClickModalClose);
        GameManager._dealCodeMessage = Text("DealCodeMessage", GameLayer, new Vector3(0, -190, 0), "", 16, Dim, TextAlign.Center, 620);
        // Both components write to one message line, so a text from either replaces what the other
        // left there. This has to follow the line above, which creates the label.
        WinnableDeals.Message = GameManager._dealCodeMessage;
        GameManager._gameLayer = GameLayer;
    }

    /// <summary>
    /// The settings dialog. BuildMotion later adds the animation switch and the speed button at
    /// height 154, between the title and RULES. RULES reaches up to 95 + 28 = 123 and the speed
    /// button down to 154 - 24 = 130, so 7 units are left; moving either row needs a look at both
    /// methods.
    /// </summary>
    private void BuildSettingLayer(SceneObject canvas)
    {
        SettingLayer = Layer("SettingLayer", canvas, new Vector2(520, 520));
        Text("SettingTitle", SettingLayer, new Vector3(0, 208, 0), "SETTINGS", 34, Gold, TextAlign.Center, 480);
        RulesButton = MakeButton("RulesButton", SettingLayer, new Vector3(0, 95, 0), new Vector2(300, 56), "RULES", GameManager.OnClickSettingLayerRuleBtn);
        StatisticsButton = MakeButton("StatisticsButton", SettingLayer, new Vector3(0, 25, 0), new Vector2(300, 56), "STATISTICS", GameManager.OnClickStatisticBtn);
        ChooserButton = MakeButton("ChooserButton", SettingLayer, new Vector3(0, -45, 0), new Vector2(300, 56), "CARDS AND TABLE", GameManager.OnClickChooserBtn);
        NoAdsButton = MakeButton("NoAdsButton", SettingLayer, new Vector3(-175, -155, 0), new Vector2(130, 54), "NO ADS", GameManager.OnClickNoAdsBtn);
        // GameManager gets the button's scene object, not the Button, so what it does to that
        // object takes in the caption under it as well.
        GameManager.AdsBtn = NoAdsButton.Owner;
        SettingCloseButton = MakeButton("SettingCloseButton", SettingLayer, new Vector3(0, -155, 0), new Vector2(200, 54), "CLOSE", GameManager.OnClickSettingLayerCloseBtn);
        // Placed in the gap between two buttons: CARDS AND TABLE ends at -45 - 28 = -73 and CLOSE
        // begins at -155 + 27 = -128, which leaves 55 units around -100. The null group keeps the
        // switch independent of other toggles.
        WinnableLineToggle = MakeToggle("WinnableLineToggle", SettingLayer, new Vector3(0, -100, 0), "WINNABLE LINE", null);
        Winnable.SwitchToggle = WinnableLineToggle;
        GameManager._settingLayer = SettingLayer;
    }

    /// <summary>How this game plays, in its own words.</summary>
    public static readonly string[] RulesText =
    [
        "Goal: move all 52 cards to the four foundations, each built up by suit from ace to king.",
        "Columns build down in alternating colours: a red 7 on a black 8. Only a king goes to an empty column.",
        "Drag a face-up card, or a run of them, onto a column or a foundation; the card it uncovers turns up.",
        "A foundation's top card may come back down onto a column.",
        "Click the stock to draw: one card under DRAW ONE, three under DRAW THREE (the top one is playable).",
        "When the stock is spent, click its empty place to turn the waste over and draw again, as often as you like.",
        "Under DRAW THREE the click that empties the stock only draws; the next click turns the waste over.",
        "Scoring: 10 points for each card put on a foundation; 30 points off every 30 seconds of play (never below 0).",
        "A win adds a time bonus of 600000 divided by the seconds played.",
        "The clock starts with your first move. Every move, draw and undo counts as a move.",
        "UNDO takes back one move at a time, back to the deal: 5 undos a deal, more for a short video.",
        "HINT shows a possible move, the next one at each press: 5 hints to begin with, one more per video.",
        "Double-click a card, or right-click it, to send it to its foundation. AUTO plays the moves that make progress by itself.",
        "MENU (or F10) lists every action with its key; KEYS below lists every key of the game.",
    ];

    /// <summary>
    /// The rules screen, one label for each entry of RulesText. Its KEYS button leads on to the
    /// keys screen, which may be built later, since the handler does not run until the button is
    /// pressed.
    /// </summary>
    private void BuildRuleLayer(SceneObject canvas)
    {
        RuleLayer = Layer("RuleLayer", canvas, new Vector2(1080, 660));
        Text("RuleTitle", RuleLayer, new Vector3(0, 290, 0), "RULES", 34, Gold, TextAlign.Center, 1000);
        for (var i = 0; i < RulesText.Length; i++)
        {
            // Lines step down by 35 from 235. With 14 entries the last has i = 13 and stands at
            // 235 - 455 = -220, above the buttons, whose top is at -285 + 27 = -258. A fifteenth
            // would stand at -255 and run into them, so a longer list needs a smaller step or a
            // taller panel.
            Text("RuleLine" + i, RuleLayer, new Vector3(-500, 235 - 35 * i, 0), RulesText[i], 18, Ink, TextAlign.Left, 1000);
        }
        RuleBackButton = MakeButton("RuleBackButton", RuleLayer, new Vector3(0, -285, 0), new Vector2(200, 54), "BACK", GameManager.OnClickRuleBackBtn);
        RuleKeysButton = MakeButton("RuleKeysButton", RuleLayer, new Vector3(-260, -285, 0), new Vector2(200, 54), "KEYS", GameManager.OnClickRuleKeysBtn);
        GameManager._ruleLayer = RuleLayer;
    }

    /// <summary>
    /// The quit question. QuestionLayer returns the layer and both buttons as a tuple, which fills
    /// the three properties in one assignment; GameManager gets the layer afterwards.
    /// </summary>
    private void BuildExitLayer(SceneObject canvas)
    {
        (ExitLayer, ExitYesButton, ExitNoButton) = QuestionLayer("Exit", canvas, "QUIT THE GAME?", "An unfinished game is kept for next time.",
            GameManager.OnClickExitYesBtn, GameManager.OnClickExitNoBtn);
        GameManager._exitLayer = ExitLayer;
    }

    /// <summary>A small layer that asks a question: a title, a line under it, YES and NO.</summary>
    private (SceneObject Layer, Button Yes, Button No) QuestionLayer(string name, SceneObject canvas, string title, string info, Action yes, Action no)
    {
        // The name is a prefix for the objects made here: "Exit" gives ExitLayer, ExitTitle,
        // ExitInfo, ExitYesButton and ExitNoButton. Callers therefore need different prefixes to
        // keep the names apart. Sizes and places are fixed, so the title and the line under it
        // must fit 520 units.
        var layer = Layer(name + "Layer", canvas, new Vector2(560, 300));
        Text(name + "Title", layer, new Vector3(0, 80, 0), title, 32, Gold, TextAlign.Center, 520);
        Text(name + "Info", layer, new Vector3(0, 25, 0), info, 21, Dim, TextAlign.Center, 520);
        var yesButton = MakeButton(name + "YesButton", layer, new Vector3(-120, -80, 0), new Vector2(180, 54), "YES", yes);
        var noButton = MakeButton(name + "NoButton", layer, new Vector3(120, -80, 0), new Vector2(180, 54), "NO", no);
        return (layer, yesButton, noButton);
    }

    /// <summary>
    /// The win screen. Its labels are created empty, and GameManager and the congratulation
    /// component hold them to fill in the result. The layer also serves as the stage of the card
    /// celebration, so it must be built before BuildMotion reads WinLayer.
    /// </summary>
    private void BuildWinLayer(SceneObject canvas, CongratulationManager congrats)
    {
        WinLayer = Layer("WinLayer", canvas, new Vector2(560, 400));
        congrats.CongratulationText = Text("Congratulation", WinLayer, new Vector3(0, 130, 0), "", 40, Gold, TextAlign.Center, 520);
        congrats.CongratsArray = ["Well played!", "Splendid!", "Brilliant game!", "You did it!", "Fantastic!", "Every card home!"];
        GameManager._timeWinLabel = Text("YourTime", WinLayer, new Vector3(0, 50, 0), "", 28, Ink, TextAlign.Center, 520);
        GameManager._scoreWinLabel = Text("YourScore", WinLayer, new Vector3(0, 0, 0), "", 28, Ink, TextAlign.Center, 520);
        GameManager._stepsWinLabel = Text("YourMoves", WinLayer, new Vector3(0, -50, 0), "", 28, Ink, TextAlign.Center, 520);
        WinNewGameButton = MakeButton("WinNewGameButton", WinLayer, new Vector3(0, -140, 0), new Vector2(240, 54), "NEW GAME", GameManager.OnClickWinNewGame);
        GameManager._winDealCodeLabel = Text("WinDealCode", WinLayer, new Vector3(0, -95, 0), "", 16, Dim, TextAlign.Center, 540);
        GameManager._winLayer = WinLayer;
        GameManager._congratManagerComponent = congrats;

        // Stars and card-coloured sparks burst over the win screen.
        var burst = _scene.Create("WinBurst", WinLayer);
        burst.LocalPosition = new Vector3(0, 40, 0);
        WinBurst = _scene.Attach(burst, new ParticleSystem(320));
        // With a rate of zero there is no steady stream; the particles have to be set off as a
        // burst, for which GameManager receives the system at the end of this method.
        WinBurst.Rate = 0;
        WinBurst.Lifetime = 2.2f;
        WinBurst.Speed = 620;
        WinBurst.Size = 30;
        WinBurst.Gravity = 380;
        WinBurst.MaxSpin = 1.5f;
        WinBurst.Palette = [new Rgba(255, 220, 120), new Rgba(255, 255, 255), new Rgba(240, 80, 90), new Rgba(120, 200, 255), new Rgba(150, 230, 150)];
        // The sheet is read as a grid of 2 by 2, four pictures in all. The tile counts must match
        // the layout of the stars sprite assigned below, or the particles would show cut or joined
        // pictures.
        WinBurst.TextureSheet.Enabled = true;
        WinBurst.TextureSheet.TilesX = 2;
        WinBurst.TextureSheet.TilesY = 2;
        WinBurst.TextureSheet.CycleCount = 3;
        // The view sits on the same object as the particle system and gives it its picture. As a
        // child of the win layer, that object moves along when the layer is re-centred.
        var burstView = _scene.Add<UIParticleSystem>(burst);
        burstView.particleTexture = SpriteAt("Sprites/particles/stars");
        GameManager._winBurst = WinBurst;
    }

    /// <summary>
    /// The question whether to resume a kept game, the counterpart of the quit dialog's promise to
    /// keep it. It shares QuestionLayer with that dialog, so a change to the helper's layout alters
    /// both.
    /// </summary>
    private void BuildContinueLayer(SceneObject canvas)
    {
        (ContinueLayer, ContinueYesButton, ContinueNoButton) = QuestionLayer("Continue", canvas, "CONTINUE YOUR LAST GAME?", "Your unfinished game was kept.",
            GameManager.OnClickContinueYesBtn, GameManager.OnClickContinueNoBtn);
        GameManager._continueLayer = ContinueLayer;
    }

    /// <summary>
    /// The offer to watch a video for a reward. The explanation starts empty because its wording is
    /// supplied at run time, while the two failure messages have fixed texts and places of their
    /// own. GameManager holds all three labels separately and can therefore switch them one by one.
    /// </summary>
    private void BuildAdsLayer(SceneObject canvas)
    {
        AdsLayer = Layer("AdsLayer", canvas, new Vector2(640, 320));
        GameManager._adsInfoText = Text("AdsInfo", AdsLayer, new Vector3(0, 70, 0), "", 22, Ink, TextAlign.Center, 580);
        // The text is not known here and may be longer than the 580 units of its box, so it must
        // break into lines.
        GameManager._adsInfoText.Wrap = true;
        GameManager._adsDidNotLoadText = Text("AdsDidNotLoad", AdsLayer, new Vector3(0, 10, 0), "The video could not be loaded. Try again later.", 20, Dim, TextAlign.Center, 580);
        GameManager._adsDidNotLoadText.Wrap = true;
        GameManager._adsClosedTooEarlyText = Text("AdsClosedTooEarly", AdsLayer, new Vector3(0, -25, 0), "The video was closed too early.", 20, Dim, TextAlign.Center, 580);
        GameManager._adsClosedTooEarlyText.Wrap = true;
        var watch = MakeButton("WatchButton", AdsLayer, new Vector3(-120, -100, 0), new Vector2(200, 54), "WATCH", GameManager.OnWatchAdsBtnClick);
        // The button is handed out in two forms: its scene object to GameManager, and the Button
        // itself to the scene's WatchButton property below.
        GameManager._watchButton = watch.Owner;
        AdsCloseButton = MakeButton("AdsCloseButton", AdsLayer, new Vector3(120, -100, 0), new Vector2(200, 54), "CLOSE", GameManager.OnClickAdsCloseBtn);
        WatchButton = watch;
        GameManager._adsLayer = AdsLayer;
    }

    /// <summary>The question about personalised advertising, asked once, over everything else of the first start.</summary>
    private void BuildConsentLayer(SceneObject canvas)
    {
        ConsentLayer = Layer("ConsentLayer", canvas, new Vector2(700, 340));
        Text("ConsentTitle", ConsentLayer, new Vector3(0, 120, 0), "ADVERTISING", 32, Gold, TextAlign.Center, 640);
        var info = Text("ConsentInfo", ConsentLayer, new Vector3(0, 40, 0),
            "This game shows an advertisement now and then between deals, and short videos that you may watch for hints and undos. May the advertising be personalised to you?",
            20, Ink, TextAlign.Center, 620);
        info.Wrap = true;
        // The dialog component lives on the layer's own object and finds the Layer component
        // there, so the layer must be made first. It must also exist before the buttons, whose
        // handlers capture it.
        var dialog = _scene.Add<Ads.ConsentDialog>(ConsentLayer);
        dialog.Layer = ConsentLayer.GetComponent<Layer>()!;
        // Both answers go through the one Answer method, true for personalised and false for not.
        // The two buttons have the same size and mirrored places, so neither choice is pushed.
        ConsentYesButton = MakeButton("ConsentYesButton", ConsentLayer, new Vector3(-150, -110, 0), new Vector2(270, 54), "PERSONALISED", () => dialog.Answer(true));
        ConsentNoButton = MakeButton("ConsentNoButton", ConsentLayer, new Vector3(150, -110, 0), new Vector2(270, 54), "NOT PERSONALISED", () => dialog.Answer(false));
    }

    /// <summary>The local ad network's advertisement: the whole window, marked as an advertisement, with its countdown.</summary>
    private void BuildAdOverlay(SceneObject canvas)
    {
        // Put together by hand instead of through the Layer helper, since it needs its own ground,
        // its own stacking options and a size taken from the canvas. The position is half the
        // canvas in both directions because places on the canvas count from its corner.
        var layer = _scene.Create("AdOverlay", canvas);
        layer.LocalPosition = new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0);
        layer.Rect.Size = new Vector2(Layout.CanvasWidth - 40, Layout.CanvasHeight - 40);
        // After a resize the layer is moved to the new middle but keeps its size. The ground,
        // listed in _covers below, is both moved and stretched, so a wider or taller canvas still
        // shows no table around the panel.
        _centred.Add(layer);
        // The advertisement covers the game whole: an opaque ground under its panel.
        var ground = Picture("AdGround", layer, Vector3.Zero, new Vector2(Layout.CanvasWidth, Layout.CanvasHeight), PictureCatalogue.BackgroundsPath + "dark");
        // The ground and the panel are scenery and take no pointer hits themselves; that is left
        // to the layer's blocker and the CLOSE button.
        ground.RaycastTarget = false;
        _covers.Add(ground.Owner);
        Picture("AdPanel", layer, Vector3.Zero, new Vector2(Layout.CanvasWidth - 40, Layout.CanvasHeight - 40), "Sprites/ui/panel").RaycastTarget = false;
        _scene.Add<Animator>(layer);
        // The table stays under it (the ground hides it), and it goes the moment the network says the advertisement ended.
        StackLayer(layer, Blocker(layer), hidesTable: false, hideSeconds: 0);
        // The overlay's step moves the network on, so it lives on an object that is always active.
        var overlay = _scene.Add<AdOverlay>(_scene.Create("AdNetwork", canvas));
        // The component stands outside the layer it controls, so it reaches the layer, the labels,
        // the bar and the button through the references set from here on.
        overlay.Layer = layer.GetComponent<Layer>()!;
        overlay.Title = Text("AdTitle", layer, new Vector3(0, 300, 0), "ADVERTISEMENT", 30, Gold, TextAlign.Center, 1100);
        Text("AdBody", layer, new Vector3(0, 120, 0), "KLONDIKE", 72, Ink, TextAlign.Center, 1100);
        Text("AdBodyLine", layer, new Vector3(0, 40, 0), "A message from the local ad network of this game: no real advertiser, no data sent.", 22, Dim, TextAlign.Center, 1100);
        overlay.Countdown = Text("AdCountdown", layer, new Vector3(0, -60, 0), "", 26, Ink, TextAlign.Center, 1100);
        var track = Picture("AdProgressTrack", layer, new Vector3(0, -120, 0), new Vector2(600, 14), "Sprites/ui/bar");
        track.Color = new Rgba(60, 80, 70);
        track.RaycastTarget = false;
        // The bar starts at the left end of its track: the track is 600 wide around 0, so its left
        // edge is at -300. The pivot on the bar's left edge, set next, makes a growing width
        // extend to the right. At half way the bar is 300 wide and reaches from -300 to 0.
        var bar = Picture("AdProgress", layer, new Vector3(-300, -120, 0), new Vector2(2, 14), "Sprites/ui/bar");
        bar.Owner.Rect.Pivot = new Vector2(0, 0.5f);
        bar.Color = Gold;
        bar.RaycastTarget = false;
        overlay.ProgressBar = bar.Owner.Rect;
        // The full width must equal the track's 600, or the bar would stop short of the track's
        // end or run past it.
        overlay.ProgressWidth = 600;
        // No handler is passed here; the overlay receives the button itself and so has charge of
        // what closing does.
        overlay.CloseButton = MakeButton("AdCloseButton", layer, new Vector3(0, -230, 0), new Vector2(220, 56), "CLOSE");
        AdCloseButton = overlay.CloseButton;
        AdOverlayLayer = layer;
    }

    /// <summary>The how-to-play lines, each short enough for its box at its size.</summary>
    public static readonly string[] TutorialLines =
    [
        "Build the four foundations up by suit, from ace to king.",
        "On the columns, build down in alternating colours.",
        "Drag a face-up card, or a run of them, to move it.",
        "Double-click a card to send it to its foundation.",
        "Only a king may go to an empty column.",
        "Click the stock to draw cards.",
        "Click its empty place to turn the waste over.",
    ];

    private void BuildTutorialLayer(SceneObject canvas)
    {
        // The how-to-play overlay lies over the dealt table, and goes at once when closed. It dims the whole
        // table, not only what its panel covers: a column beside the panel must not look playable. The dimming
        // fades in without growing, so no edge of the table shows undimmed while it comes in.
        var layer = _scene.Create("TutorialLayer", canvas);
        layer.LocalPosition = new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0);
        layer.Rect.Size = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        var dim = _scene.Add<Image>(layer);
        dim.Sprite = SpriteAt("Sprites/ui/bar");
        // Black at an opacity of 140 out of 255, about 55 percent, so the dealt table stays
        // visible but dimmed.
        dim.Color = new Rgba(0, 0, 0, 140);
        _scene.Add<Animator>(layer).Grows = false;
        StackLayer(layer, Blocker(layer), hidesTable: false, hideSeconds: 0);
        // The dimming covers the canvas, whatever its shape: it follows a resize as the felt does.
        _covers.Add(layer);
        TutorialLayer = layer;
        // The panel is a child of the dimming layer and keeps its own size when that layer is
        // stretched. It is made before the texts and cards, which have to lie on top of it.
        TutorialPanel = Picture("TutorialPanel", layer, Vector3.Zero, new Vector2(820, 440), "Sprites/ui/panel").Owner;

        Text("TutorialTitle", TutorialLayer, new Vector3(0, 170, 0), "HOW TO PLAY", 34, Gold, TextAlign.Center, 760);
        // The lines keep to the panel's left part, clear of the picture at its right.
        for (var i = 0; i < TutorialLines.Length; i++)
        {
            // The box is 580 wide around -100 and so ends at 190, just where the 200-wide caption
            // around 290 begins. The seventh line stands at 120 - 204 = -84, clear of the button's
            // top at -133.
            Text("TutorialLine" + i, TutorialLayer, new Vector3(-100, 120 - 34 * i, 0), TutorialLines[i], 19, Ink, TextAlign.Center, 580);
        }
        // A small picture of the column rule: a red seven on a black eight.
        var eight = Picture("TutorialEight", TutorialLayer, new Vector3(290, 55, 0), Layout.CardSize * 0.75f, "Sprites/cards/spade8");
        eight.RaycastTarget = false;
        // Made after the eight and 36 units lower, so it overlaps that card as in a column and
        // leaves the eight's upper strip in view.
        var seven = Picture("TutorialSeven", TutorialLayer, new Vector3(290, 55 - 36, 0), Layout.CardSize * 0.75f, "Sprites/cards/heart7");
        seven.RaycastTarget = false;
        Text("TutorialPictureCaption", TutorialLayer, new Vector3(290, -65, 0), "red on black, one lower", 16, Dim, TextAlign.Center, 200);
        var close = MakeButton("TutorialCloseButton", TutorialLayer, new Vector3(0, -160, 0), new Vector2(200, 54), "GOT IT", Tutorial.CloseTutorial);
        TutorialCloseButton = close;
        Tutorial.Tutorial = TutorialLayer.GetComponent<Layer>()!;
        // The tutorial gets the stack as it is now, so Layers must be assigned before this method
        // runs. The Layer component fetched above likewise depends on StackLayer having been
        // called.
        Tutorial.Layers = Layers;
    }
}
