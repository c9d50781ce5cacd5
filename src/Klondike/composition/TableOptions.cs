using Klondike.Cards;

namespace Klondike.Composition;

/// <summary>The settings the composition root hands the scene: the rule, a preset deal, the undo allowance.</summary>
public sealed class TableOptions
{
    public DeckRule Rule { get; init; } = DeckRule.ONE_RULE;

    /// <summary>A deal order to deal instead of a random one (a permutation of 0..51), or none.</summary>
    public int[]? PresetDeal { get; init; }

    /// <summary>Offer to continue the unfinished game at start-up.</summary>
    public bool UseLoadLastGameOption { get; init; } = true;

    /// <summary>Ration undos, with this many per deal; a watched video refills them.</summary>
    public bool IsCountable { get; init; } = true;

    public int DefaultUndoCounts { get; init; } = 5;
}
