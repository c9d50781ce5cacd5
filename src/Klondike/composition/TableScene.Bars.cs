using System.Numerics;
using Klondike.Assist;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>The score bar and the button bar, under the card layer so a dragged card passes over them.</summary>
public sealed partial class TableScene
{
    private void BuildTopBar(SceneObject canvas)
    {
        var bar = _scene.Create("TopBar", canvas);
        bar.SiblingIndex = CardLayer.SiblingIndex;
        _topBar = bar;
        var y = Layout.CanvasHeight - Layout.TopBarHeight / 2;
        Text("ScoreTitle", bar, new Vector3(110, y, 0), "SCORE", 20, Dim, TextAlign.Right, 100);
        ScoreLabel = Text("Score", bar, new Vector3(130, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("MovesTitle", bar, new Vector3(370, y, 0), "MOVES", 20, Dim, TextAlign.Right, 100);
        StepsLabel = Text("Moves", bar, new Vector3(390, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("TimeTitle", bar, new Vector3(610, y, 0), "TIME", 20, Dim, TextAlign.Right, 100);
        TimeLabel = Text("Time", bar, new Vector3(630, y, 0), "00:00", 26, Ink, TextAlign.Left, 140);
        GameManager._scoreLabel = ScoreLabel;
        GameManager._stepsLabel = StepsLabel;
        GameManager._timeLabel = TimeLabel;

        // The status line, which the live line and the demo share: one line in the score bar's right part, clear
        // of the waste's fan and wide enough for its longest text at a size still legible in the smallest window.
        // It belongs to the table: a screen that hides the table hides it too.
        var line = _scene.Create("StatusLine", CardLayer);
        StatusLabel = Text("Status", line, new Vector3(790, y, 0), "", 20, Dim, TextAlign.Left, 470);
        WinnableLabel = StatusLabel;
        Status = _scene.Add<StatusLine>(line);
        Status.Line = StatusLabel;
        Status.Settled = Dim;
        Status.Checking = Dim with { A = 110 };
        Status.Follow(CardLogic);
        Demo.Status = Status;
        Winnable.Line = Status;
        line.SetAsFirstSibling();
        _statusLine = line;
    }

    private void BuildBottomBar(SceneObject canvas)
    {
        var bar = _scene.Create("BottomPanel", canvas);
        bar.SiblingIndex = CardLayer.SiblingIndex;
        bar.Rect.Size = new Vector2(Layout.CanvasWidth, Layout.BottomBarHeight);
        bar.Rect.Pivot = Vector2.Zero;
        _bottomBar = bar;
        GameManager._bottomPanel = bar.Rect;
        var y = Layout.BottomBarHeight / 2;

        NewGameButton = MakeButton("NewGameButton", bar, new Vector3(95, y, 0), new Vector2(150, 44), "NEW GAME", GameManager.OnClickPlayBtn);
        SettingsButton = MakeButton("SettingsButton", bar, new Vector3(260, y, 0), new Vector2(150, 44), "SETTINGS", GameManager.OnClickSettingBtn);
        ExitButton = MakeButton("ExitButton", bar, new Vector3(400, y, 0), new Vector2(110, 44), "EXIT", GameManager.OnClickExitBtn);

        AutoCompleteButton = MakeButton("AutoCompleteButton", bar, new Vector3(580, y, 0), new Vector2(150, 44), "AUTO", AutoComplete.CompleteGame);
        AutoComplete.AutoCompleteHintButtonObj = AutoCompleteButton.Owner;

        HintButton = MakeButton("HintButton", bar, new Vector3(760, y, 0), new Vector2(160, 44), "HINT", GameManager.OnClickHintBtn);
        HintCountLabel = Text("HintCount", HintButton.Owner, new Vector3(58, 0, 0), "5", 20, Gold, TextAlign.Center, 40);
        HintManager._hintButton = HintButton;
        HintManager.availableHintCount = HintCountLabel;

        var sound = _scene.Create("SoundButton", bar);
        sound.LocalPosition = new Vector3(900, y, 0);
        sound.Rect.Size = new Vector2(44, 44);
        var soundImage = _scene.Add<Image>(sound);
        soundImage.Sprite = SpriteAt("Sprites/ui/sound_on");
        SoundButton = _scene.Add<Button>(sound);
        SoundButton.AddListener(GameManager.OnClickSoundSwitch);
        GameManager._soundSwitch = soundImage;

        UndoButton = MakeButton("UndoButton", bar, new Vector3(1130, y, 0), new Vector2(180, 44), "UNDO", UndoPerformer.Undo);
        var undoAnim = _scene.Add<Animator>(UndoButton.Owner);
        UndoCountLabel = Text("UndoCount", UndoButton.Owner, new Vector3(66, 0, 0), "0", 20, Gold, TextAlign.Center, 40);
        UndoPerformer._undoButton = UndoButton;
        UndoPerformer._undoButtonAnim = undoAnim;
        UndoPerformer._undoAvailableCountsText = UndoCountLabel;

        // The buttons span the bar with even gaps, and close up when one hides (AUTO, once no progress move is left).
        var row = _scene.Add<RowLayout>(bar);
        row.Left = BarMargin;
        row.Right = Layout.CanvasWidth - BarMargin;
        ButtonRow = row;
    }

    private const float BarMargin = 20;

    /// <summary>The bottom bar's buttons in their row.</summary>
    public RowLayout ButtonRow { get; private set; } = null!;
}
