using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>Deals a preset order once the session has started, in place of the random start-up deal.</summary>
public sealed class PresetDealer : Component
{
    public int[] Order = [];
    public TableScene Table = null!;

    public override void Start()
    {
        Table.CardLogic.InitSpecificCardNums(Order);
        Table.CardLogic.Shuffle(true);
        Table.UndoPerformer.ResetUndoStates();
    }
}
