using System.Numerics;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>The view's motion: which objects it follows, and what the table's steps tell it about how they move.</summary>
public sealed partial class TableScene
{
    /// <summary>The drawn glides and turns of the cards.</summary>
    public ViewMotion Motion { get; private set; } = null!;

    /// <summary>Seconds between two cards of a deal leaving the stock: 28 of them land in under 0.8 s.</summary>
    public const float DealStagger = 0.019f;

    /// <summary>Seconds between the three cards of a draw of three.</summary>
    public const float DrawStagger = 0.07f;

    private void BuildMotion(SceneObject managers)
    {
        Motion = _scene.Add<ViewMotion>(_scene.Create("ViewMotion", managers));
        foreach (var card in CardLogic.CardsArray) Motion.Follow(card.Owner, card.BackgroundImage);
        // A flight of a hint, a double-tap, auto-complete or the demo moves its cards frame by frame itself.
        Motion.HandMoves = () => HintManager.IsHintProcess;
        Motion.CelebrationStage = WinLayer;
        CardLogic.StepCarriedOut += OnStepForMotion;
        // The motion's row of the settings screen, above the buttons that lead on.
        Motion.SwitchToggle = AnimationsToggle = MakeToggle("AnimationsToggle", SettingLayer, new Vector3(-125, 154, 0), "ANIMATIONS", null);
        Motion.SpeedButton = SpeedButton = MakeButton("SpeedButton", SettingLayer, new Vector3(125, 154, 0), new Vector2(230, 48), "SPEED: NORMAL");
        Motion.SpeedLabel = SpeedButton.Owner.Children[0].GetComponent<Label>();
    }

    /// <summary>The settings screen's switch of the motion, and its speed button.</summary>
    public Toggle AnimationsToggle { get; private set; } = null!;

    public Button SpeedButton { get; private set; } = null!;

    private void OnStepForMotion(TableStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Deal:
                Motion.LaunchFrom(CardLogic.PackDeck.Position, CardLogic.PackDeck.GetTopCard()?.BackgroundImage.ShownSprite, DealStagger);
                return;
            case StepKind.Load:
                // A kept game is laid out as it stood; it does not fly in.
                Motion.FinishAll();
                return;
            case StepKind.StockClick:
                Motion.StaggerNext(DrawStagger, CardLogic.PackDeck.Position);
                break;
        }
        if (step.IsPlay && CardLogic.AreFoundationsFull) Motion.Celebrate(CelebrationOrder());
    }

    /// <summary>The won table leaves top first, the four foundations taking turns.</summary>
    private List<SceneObject> CelebrationOrder()
    {
        var order = new List<SceneObject>(Public.CARD_NUMS);
        for (var depth = 12; depth >= 0; depth--)
        {
            foreach (var pile in CardLogic.AceDeckArray)
            {
                if (depth < pile.CardsArray.Count) order.Add(pile.CardsArray[depth].Owner);
            }
        }
        return order;
    }
}
