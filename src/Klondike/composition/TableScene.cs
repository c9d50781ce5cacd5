/*
 * Creates the scene's objects and components and connects them, so that game logic, screens and
 * managers find each other through plain references. Build registers the pictures, makes the scene
 * and runs Compose, which works in a fixed order: managers first, then their subscriptions and
 * references, then the table and the layers, and last motion, keyboard and input. The builders
 * share state through this object's properties and the card reference rectangle, so a builder may
 * read just what an earlier step has set. Once built, the scene is run by its components; this
 * object remains as the way to reach them.
 */
using System.Numerics;
using Klondike.Ads;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.History;
using Klondike.Platform;
using Klondike.Session;
using Klondike.Stats;

namespace Klondike.Composition;

/// <summary>
/// The composition root: builds the one scene, top to bottom as the player sees it — the table with
/// its piles and cards, the score bar, the button bar, then the layers that come in over the table —
/// and hands every component its references and settings. Screens are in TableScene.Screens.cs.
/// </summary>
public sealed partial class TableScene
{
    private readonly Platform.Scene _scene;

    /// <summary>
    /// Private, because an instance is of no use until Compose has run; Build does both and returns
    /// the finished object.
    /// </summary>
    private TableScene(Platform.Scene scene) => _scene = scene;

    // The reference card rectangle the piles take their card size from.
    private SceneRect _referenceCard = null!;

    public Platform.Scene Scene => _scene;
    /// <summary>
    /// The null! initialisers only quiet the compiler. These properties are really null until
    /// Compose or one of its builders sets them, so moving a builder ahead of the step that sets
    /// what it reads ends in a null reference.
    /// </summary>
    public GameManager GameManager { get; private set; } = null!;
    public CardLogic CardLogic { get; private set; } = null!;
    public UndoPerformer UndoPerformer { get; private set; } = null!;
    public HintManager HintManager { get; private set; } = null!;
    public AutoCompleteManager AutoComplete { get; private set; } = null!;
    public DemoManager Demo { get; private set; } = null!;
    public WinnableLine Winnable { get; private set; } = null!;
    public Toggle WinnableLineToggle { get; private set; } = null!;
    public WinnableDealer WinnableDeals { get; private set; } = null!;
    public Toggle WinnableDealsToggle { get; private set; } = null!;
    public DealCodeEntry CodeEntry { get; private set; } = null!;
    public TutorialManager Tutorial { get; private set; } = null!;
    public StatisticsController Statistics { get; private set; } = null!;
    public SceneObject CardLayer { get; private set; } = null!;
    public SceneObject WinLayer { get; private set; } = null!;
    public SceneObject ContinueLayer { get; private set; } = null!;
    public SceneObject AdsLayer { get; private set; } = null!;
    public SceneObject TutorialLayer { get; private set; } = null!;

    /// <summary>The number of cards left in the stock, shown beside it.</summary>
    public StockCounter StockCount { get; private set; } = null!;

    /// <summary>The how-to-play panel over the tutorial's dimming of the table.</summary>
    public SceneObject TutorialPanel { get; private set; } = null!;
    public SceneObject GameLayer { get; private set; } = null!;
    public SceneObject SettingLayer { get; private set; } = null!;
    public SceneObject RuleLayer { get; private set; } = null!;
    public SceneObject StatisticLayer { get; private set; } = null!;
    public SceneObject ExitLayer { get; private set; } = null!;
    public SceneObject ResetConfirm { get; private set; } = null!;
    public SceneObject ChooserLayer { get; private set; } = null!;
    public SceneObject ConsentLayer { get; private set; } = null!;
    public SceneObject AdOverlayLayer { get; private set; } = null!;
    public Button ConsentYesButton { get; private set; } = null!;
    public Button ConsentNoButton { get; private set; } = null!;
    public Button AdCloseButton { get; private set; } = null!;
    public Button WatchButton { get; private set; } = null!;
    public Button NoAdsButton { get; private set; } = null!;
    /// <summary>
    /// Set near the end of Compose, after the layers are built; until then the component is
    /// reachable through Compose's local variable and GameManager's field, not through this
    /// property.
    /// </summary>
    public InterVideoAds InterVideo { get; private set; } = null!;
    public AdManager Ads { get; private set; } = null!;
    public ScrollSnapRect BackPager { get; private set; } = null!;
    public ScrollSnapRect TablePager { get; private set; } = null!;
    public Button ChooserButton { get; private set; } = null!;
    public Button ChooserCloseButton { get; private set; } = null!;
    public CardShirtManager Shirts { get; private set; } = null!;
    public Button UndoButton { get; private set; } = null!;
    public Button HintButton { get; private set; } = null!;
    public Label HintCountLabel { get; private set; } = null!;
    public Button AutoCompleteButton { get; private set; } = null!;
    public Button NewGameButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button ExitButton { get; private set; } = null!;
    public Button WinNewGameButton { get; private set; } = null!;
    public Button ContinueYesButton { get; private set; } = null!;
    public Button ContinueNoButton { get; private set; } = null!;
    public Button AdsCloseButton { get; private set; } = null!;
    public Button SoundButton { get; private set; } = null!;
    public Button RandomButton { get; private set; } = null!;
    public Button ReplayButton { get; private set; } = null!;
    public Button GameCloseButton { get; private set; } = null!;
    public Toggle OneDrawToggle { get; private set; } = null!;
    public Toggle ThreeDrawToggle { get; private set; } = null!;
    public Button RulesButton { get; private set; } = null!;
    public Button StatisticsButton { get; private set; } = null!;
    public Button SettingCloseButton { get; private set; } = null!;
    public Button RuleBackButton { get; private set; } = null!;
    public Toggle StatisticOneToggle { get; private set; } = null!;
    public Toggle StatisticThreeToggle { get; private set; } = null!;
    public Button StatisticCloseButton { get; private set; } = null!;
    public Button ResetStatisticsButton { get; private set; } = null!;
    public Button ResetYesButton { get; private set; } = null!;
    public Button ResetNoButton { get; private set; } = null!;
    public Button ExitYesButton { get; private set; } = null!;
    public Button ExitNoButton { get; private set; } = null!;
    public Button TutorialCloseButton { get; private set; } = null!;
    public Label TimeLabel { get; private set; } = null!;

    /// <summary>The table's one status line: the live line's verdict and the demo's state.</summary>
    public Label StatusLabel { get; private set; } = null!;

    /// <summary>The live line writes in the same label as the demo.</summary>
    public Label WinnableLabel { get; private set; } = null!;

    /// <summary>What decides which of the two the status line shows.</summary>
    public StatusLine Status { get; private set; } = null!;
    public Label ScoreLabel { get; private set; } = null!;
    public Label StepsLabel { get; private set; } = null!;
    public Label UndoCountLabel { get; private set; } = null!;
    public AudioSource Audio { get; private set; } = null!;
    public ParticleSystem Stars { get; private set; } = null!;
    public UIParticleSystem StarTrail { get; private set; } = null!;
    public ParticleSystem WinBurst { get; private set; } = null!;

    /// <summary>Builds the scene; <see cref="Platform.Scene.Start"/> (or the first frame) then runs the start-up.</summary>
    public static TableScene Build(SceneServices services, TableOptions options)
    {
        // Registration comes before Compose, whose builders ask for sprites by path as they go.
        PictureCatalogue.RegisterAll(services.Resources);
        var scene = new Platform.Scene(services);
        var t = new TableScene(scene);
        t.Compose(options);
        return t;
    }

    /// <summary>
    /// The result may be null, and the callers here pass it straight on to an image or field
    /// without a check.
    /// </summary>
    private Sprite? SpriteAt(string path) => _scene.Resources.LoadSprite(path);

    /// <summary>
    /// Runs once per instance. Components are created first and connected afterwards, because
    /// several refer to each other and a reference can be handed over only when both ends exist.
    /// The screens come last, since their buttons bind to methods of the managers.
    /// </summary>
    private void Compose(TableOptions options)
    {
        _scene.CanvasSize = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        var canvas = _scene.Create("Canvas");
        // Made before anything else under the canvas, so it is the first child, and it takes no
        // clicks. The same image is passed to the chooser layer's builder further down.
        var background = Picture("Background", canvas, new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0),
            new Vector2(Layout.CanvasWidth, Layout.CanvasHeight), PictureCatalogue.BackgroundsPath + PictureCatalogue.DefaultBackground);
        background.RaycastTarget = false;
        _covers.Add(background.Owner);

        CardLayer = _scene.Create("CardLayer", canvas);
        // The stack must exist before the screens are built, because StackLayer adds each layer to
        // it.
        Layers = new LayerStack(CardLayer);
        var managers = _scene.Create("Managers", canvas);

        // The session controller comes first: the piles take the card size from its reference rectangle.
        var reference = _scene.Create("CorrectlyDeck", CardLayer);
        reference.LocalPosition = Layout.Stock;
        reference.Rect.Size = Layout.CardSize;
        var gmObject = _scene.Create("GameManager", managers);
        GameManager = new GameManager();
        // Kept in a field because Pile gives this rectangle to each deck; BuildTable must
        // therefore run after this line.
        _referenceCard = reference.Rect;
        _scene.Attach(gmObject, GameManager);
        Audio = _scene.Add<AudioSource>(gmObject);

        Shirts = _scene.Add<CardShirtManager>(managers);
        Statistics = _scene.Add<StatisticsController>(managers);
        var interVideo = _scene.Add<InterVideoAds>(managers);
        // The ad manager has an object of its own: a second manager destroys its own object, and nothing else.
        Ads = _scene.Add<AdManager>(_scene.Create("AdManager", managers));
        CardLogic = _scene.Add<CardLogic>(_scene.Create("CardLogic", managers));
        HintManager = _scene.Add<HintManager>(_scene.Create("HintManager", managers));
        AutoComplete = _scene.Add<AutoCompleteManager>(_scene.Create("AutoComplete", managers));
        Demo = _scene.Add<DemoManager>(_scene.Create("Demo", managers));
        Winnable = _scene.Add<WinnableLine>(_scene.Create("WinnableLine", managers));
        WinnableDeals = _scene.Add<WinnableDealer>(_scene.Create("WinnableDealer", managers));
        CodeEntry = _scene.Add<DealCodeEntry>(_scene.Create("DealCodeEntry", managers));
        UndoPerformer = _scene.Add<UndoPerformer>(_scene.Create("UndoPerformer", managers));
        Tutorial = _scene.Add<TutorialManager>(_scene.Create("TutorialManager", managers));
        var congrats = _scene.Add<CongratulationManager>(_scene.Create("CongratulationManager", managers));

        // Both rule fields start with the same option, so no rule change is pending when the scene
        // starts.
        CardLogic.CurrentRule = options.Rule;
        CardLogic.TempRule = options.Rule;
        // Every step of the table is reported once; its listeners hear it in this order: the undo history (its
        // snapshot before a move, emptied at a deal), auto-complete's availability, the hints made anew, the
        // statistics (moves, the start's played game), the session (moves, win, score, sound, the stored game),
        // then the live line, which reads the history.
        UndoPerformer.Follow(CardLogic);
        AutoComplete.Follow(CardLogic);
        // The hint manager and auto-complete refer to each other; this is one half of the pair,
        // and the other is set below through AutoComplete.HintComponent. This half is in place
        // before the hint manager starts to follow the table.
        HintManager._autoCompleteComponent = AutoComplete;
        HintManager.Follow(CardLogic);
        Statistics.Follow(CardLogic);
        GameManager.Follow(CardLogic, UndoPerformer);
        Winnable.Follow(CardLogic);
        GameManager._hintManager = HintManager;
        GameManager._shirts = Shirts;
        GameManager._demo = Demo;
        // The demo follows after the listeners in the order given above; a new listener put ahead
        // of them would change what they find already done when a step is reported.
        Demo.Follow(CardLogic);
        AutoComplete.HintComponent = HintManager;
        Demo.HintComponent = HintManager;
        Winnable.Undo = UndoPerformer;
        WinnableDeals.CardLogic = CardLogic;
        CodeEntry.Session = GameManager;
        GameManager._winnableDealer = WinnableDeals;
        GameManager._dealCodeEntry = CodeEntry;
        UndoPerformer.IsCountable = options.IsCountable;
        UndoPerformer.DefaultUndoCounts = options.DefaultUndoCounts;
        GameManager._interVideoAdsComponent = interVideo;
        GameManager._adManager = Ads;
        GameManager._statisticsComponent = Statistics;
        GameManager._tutorialComponent = Tutorial;
        GameManager._layers = Layers;
        // A preset deal turns off loading the last game, whatever the option says, so a stored
        // game is not asked for in its place. With the option true and a preset given the result
        // is false; with the option true and no preset it is true.
        GameManager.UseLoadLastGameOption = options.UseLoadLastGameOption && options.PresetDeal == null;
        GameManager._cancelClip = new AudioClip("cancel");
        GameManager._rotateClip = new AudioClip("rotate");
        GameManager._cycleClip = new AudioClip("cycle");
        GameManager._winClip = new AudioClip("win");
        GameManager._soundSpriteOn = SpriteAt("Sprites/ui/sound_on");
        GameManager._soundSpriteOff = SpriteAt("Sprites/ui/sound_off");

        // The table is built first, as it fills the piles and cards of CardLogic and needs the
        // manager references set above. The calls that follow add their objects under the canvas
        // in this order, which is also the order of its children, so moving a call changes which
        // screen comes after which.
        BuildTable();
        BuildTopBar(canvas);
        BuildBottomBar(canvas);
        BuildGameLayer(canvas);
        BuildSettingLayer(canvas);
        BuildRuleLayer(canvas);
        BuildKeysLayer(canvas);
        BuildStatisticLayer(canvas, Statistics);
        BuildChooserLayer(canvas, Shirts, background);
        BuildExitLayer(canvas);
        BuildWinLayer(canvas, congrats);
        BuildContinueLayer(canvas);
        BuildAdsLayer(canvas);
        BuildTutorialLayer(canvas);
        BuildMenu(canvas);
        BuildConsentLayer(canvas);
        BuildAdOverlay(canvas);
        InterVideo = interVideo;
        interVideo._adManager = Ads;
        // A function rather than a value, so the reward type is read from GameManager at the
        // moment it is asked for and not fixed at its start-up state.
        interVideo._offeredReward = () => GameManager._currentAdsType;
        // When the banner goes away, the bottom panel is set up again with 0.
        interVideo.BannerHidden += () => GameManager.InitializeBottomPanel(0);

        BuildMotion(managers);
        BuildKeyboard(managers);
        BuildInputMap(managers);
        // The pattern matches any array that is not null. Without a preset no dealer is created;
        // an empty array would still create one.
        if (options.PresetDeal is { } preset) DealPresetAtStart(preset);
    }

    /// <summary>A preset order replaces the start-up's random deal, through the same replay path a player uses.</summary>
    private void DealPresetAtStart(int[] preset)
    {
        // This object is created without a parent, unlike the managers, which hang under the
        // canvas. The dealer does its work later, when the scene runs; here it just receives the
        // order and the session.
        var dealer = _scene.Add<PresetDealer>(_scene.Create("PresetDealer"));
        dealer.Order = preset;
        dealer.Session = GameManager;
    }

    /// <summary>
    /// Fills CardLogic's piles and its card array, in the order piles, stock counter, cards, star
    /// particles. They share one container, so the cards are later children than the piles they lie
    /// on, and the particles come after the cards.
    /// </summary>
    private void BuildTable()
    {
        var container = _scene.Create("Cards", CardLayer);
        for (var i = 0; i < 4; i++) CardLogic.AceDeckArray[i] = Pile("Foundation" + i, container, Layout.Foundation(i), "foundation_slot");
        for (var i = 0; i < 7; i++)
        {
            var column = Pile("Column" + i, container, Layout.Column(i), "slot");
            // Columns alone get a lower limit here, the others being given none: a column grows
            // downwards as cards are added, while the waste has its own fan shares below.
            column.LayoutBottomY = Layout.TableauBottomY;
            CardLogic.BottomDeckArray[i] = column;
        }
        CardLogic.WasteDeck = Pile("Waste", container, Layout.Waste, "slot");
        CardLogic.WasteDeck.WasteFanShare = Layout.WasteFanShare;
        CardLogic.WasteDeck.LargeIndexWasteFanShare = Layout.LargeIndexWasteFanShare;
        CardLogic.PackDeck = Pile("Stock", container, Layout.Stock, "slot");
        // The stock's count stands in the margin at its left, level with its foot, where no card is laid; a
        // dragged card passes over it.
        var count = Text("StockCount", container, Layout.Stock + new Vector3(-Layout.CardWidth / 2 - 10, -Layout.CardHeight / 2 + 14, 0), "", 22, Dim, TextAlign.Right, 70);
        StockCount = _scene.Add<StockCounter>(count.Owner);
        StockCount.Count = count;
        // BuildTable runs after the subscriptions in Compose, so the counter joins behind the
        // listeners listed there.
        StockCount.Follow(CardLogic);

        var back = SpriteAt(PictureCatalogue.CardsPath + PictureCatalogue.DefaultBack);
        // The cards start as face-down pictures lying at the stock's position. They are not put in
        // a deck and get no suit or number here; that is left to the deal. The index in the name
        // matches the index in CardsArray, so Card_0 is CardsArray[0].
        for (var i = 0; i < Public.CARD_NUMS; i++)
        {
            var obj = _scene.Create("Card_" + i, container);
            obj.LocalPosition = Layout.Stock;
            obj.Rect.Size = Layout.CardSize;
            var image = _scene.Add<Image>(obj);
            image.Sprite = back;
            var card = _scene.Add<Card>(obj);
            // The card works on the image and rectangle of its own object, so changing its picture
            // or size through these fields changes what is on the table.
            card.BackgroundImage = image;
            card.CardRect = obj.Rect;
            CardLogic.CardsArray[i] = card;
        }

        var stars = _scene.Create("ParticleStars", container);
        Stars = _scene.Add<ParticleSystem>(stars);
        Stars.Size = 16;
        // The star texture is cut into 2 by 2 tiles, which gives 4 pictures from one sprite.
        Stars.TextureSheet.Enabled = true;
        Stars.TextureSheet.TilesX = 2;
        Stars.TextureSheet.TilesY = 2;
        // This sits on the same object as the particle system above, and it holds the texture that
        // the sheet settings divide.
        StarTrail = _scene.Add<UIParticleSystem>(stars);
        StarTrail.particleTexture = SpriteAt("Sprites/particles/stars");
        CardLogic.ParticleStars = Stars;
    }

    /// <summary>
    /// Makes one pile: an object of card size, a slot picture and a deck. The slot is a file name
    /// under the decks folder, so "slot" becomes "Sprites/decks/slot". CardLogic and the reference
    /// rectangle must be set before the call, as their current values are stored in the deck.
    /// </summary>
    private Deck Pile(string name, SceneObject container, Vector3 position, string slot)
    {
        var obj = _scene.Create(name, container);
        obj.LocalPosition = position;
        obj.Rect.Size = Layout.CardSize;
        var image = _scene.Add<Image>(obj);
        image.Sprite = SpriteAt("Sprites/decks/" + slot);
        // The deck is created by hand, not through Add, so that its references are already set
        // when Attach joins it to the object.
        var deck = new Deck { _backgroundImage = image, _correctlyDeck = _referenceCard, CardLogicComponent = CardLogic };
        return _scene.Attach(obj, deck);
    }
}
