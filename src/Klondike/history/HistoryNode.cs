namespace Klondike.History;

/// <summary>
/// The undo history as an immutable chain, newest snapshot first: a move adds a node on top, an undo goes back to the
/// parent. A node never changes once made, so the saving thread can hold the history as it was at a step while the
/// game plays on, and two histories that share their older part share its nodes.
/// </summary>
internal sealed class HistoryNode
{
    public HistoryNode(UndoStates state, HistoryNode? parent)
    {
        State = state;
        Parent = parent;
        Depth = (parent?.Depth ?? 0) + 1;
    }

    public UndoStates State { get; }

    public HistoryNode? Parent { get; }

    /// <summary>How many snapshots the chain up to and with this node holds.</summary>
    public int Depth { get; }

    /// <summary>The chain of the snapshots, oldest first, as nodes.</summary>
    public static HistoryNode? Of(IReadOnlyList<UndoStates> states, HistoryNode? parent = null)
    {
        var node = parent;
        foreach (var state in states) node = new HistoryNode(state, node);
        return node;
    }

    /// <summary>The snapshots of the chain ending at <paramref name="last"/>, oldest first.</summary>
    public static List<UndoStates> States(HistoryNode? last)
    {
        var states = new UndoStates[last?.Depth ?? 0];
        for (var n = last; n != null; n = n.Parent) states[n.Depth - 1] = n.State;
        return new List<UndoStates>(states);
    }
}
