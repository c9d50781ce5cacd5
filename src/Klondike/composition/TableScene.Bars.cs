using System.Numerics;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>The score bar and the button bar, under the card layer so a dragged card passes over them.</summary>
public sealed partial class TableScene
{
    private void BuildTopBar(SceneObject canvas)
    {
        var bar = _scene.Create("TopBar", canvas);
        bar.SiblingIndex = CardLayer.SiblingIndex;
        var y = Layout.CanvasHeight - Layout.TopBarHeight / 2;
        Text("ScoreTitle", bar, new Vector3(140, y, 0), "SCORE", 20, Dim, TextAlign.Right, 120);
        ScoreLabel = Text("Score", bar, new Vector3(240, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("MovesTitle", bar, new Vector3(600, y, 0), "MOVES", 20, Dim, TextAlign.Right, 120);
        StepsLabel = Text("Moves", bar, new Vector3(700, y, 0), "0", 26, Ink, TextAlign.Left, 140);
        Text("TimeTitle", bar, new Vector3(1040, y, 0), "TIME", 20, Dim, TextAlign.Right, 120);
        TimeLabel = Text("Time", bar, new Vector3(1140, y, 0), "00:00", 26, Ink, TextAlign.Left, 140);
        GameManager._scoreLabel = ScoreLabel;
        GameManager._stepsLabel = StepsLabel;
        GameManager._timeLabel = TimeLabel;

        // The demo's state and the live line sit in the gap of the top row, clear of a three-card waste fan
        // (which reaches about 130 past the waste's centre) and of the first foundation. They belong to the table:
        // a screen that hides it hides them, and a card in flight passes over them.
        var gapLeft = Layout.ColumnX(1) + 130;
        var gapRight = Layout.ColumnX(3) - Layout.CardWidth / 2 - 4;
        var gap = (gapLeft + gapRight) / 2;
        var width = gapRight - gapLeft;
        StatusLabel = Text("Status", CardLayer, new Vector3(gap, Layout.TopRowY + 50, 0), "", 16, Dim, TextAlign.Center, width);
        StatusLabel.Wrap = true;
        StatusLabel.Owner.Rect.Size = new Vector2(width, 48);
        Demo.StatusLabel = StatusLabel;
        WinnableLabel = Text("Winnable", CardLayer, new Vector3(gap, Layout.TopRowY - 25, 0), "", 16, Dim, TextAlign.Center, width);
        WinnableLabel.Wrap = true;
        WinnableLabel.Owner.Rect.Size = new Vector2(width, 100);
        Winnable.Line = WinnableLabel;
        WinnableLabel.Owner.SetAsFirstSibling();
        StatusLabel.Owner.SetAsFirstSibling();
    }

    private void BuildBottomBar(SceneObject canvas)
    {
        var bar = _scene.Create("BottomPanel", canvas);
        bar.SiblingIndex = CardLayer.SiblingIndex;
        bar.Rect.Size = new Vector2(Layout.CanvasWidth, Layout.BottomBarHeight);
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
    }
}
