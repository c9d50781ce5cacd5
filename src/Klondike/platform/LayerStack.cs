namespace Klondike.Platform;

/// <summary>
/// The layers over one table, and the one answer to what is in front: the topmost shown layer (later siblings
/// are drawn on top), or the table when none is shown. The table is shown exactly while no shown layer covers it.
/// </summary>
public sealed class LayerStack
{
    private readonly List<Layer> _layers = new();

    public LayerStack(SceneObject table) => Table = table;

    /// <summary>What the layers come in over.</summary>
    public SceneObject Table { get; }

    public IReadOnlyList<Layer> Layers => _layers;

    /// <summary>Heard after a layer showed or went, once the table is set to match.</summary>
    public event Action? Changed;

    /// <summary>Takes in a layer; the layers are children of one canvas, so their sibling order is their draw order.</summary>
    public void Add(Layer layer)
    {
        _layers.Add(layer);
        layer.Stack = this;
    }

    /// <summary>The shown layer drawn on top of the others, or none.</summary>
    public Layer? Front
    {
        get
        {
            Layer? front = null;
            foreach (var layer in _layers)
            {
                if (layer.IsShown && (front == null || layer.Owner.SiblingIndex > front.Owner.SiblingIndex)) front = layer;
            }
            return front;
        }
    }

    /// <summary>Whether the table is in front: no layer shown over it. Keys and window requests act on the table only then.</summary>
    public bool IsTableInFront => Front == null;

    /// <summary>Whether some shown layer stands in place of the table.</summary>
    public bool IsTableCovered
    {
        get
        {
            foreach (var layer in _layers)
            {
                if (layer.CoversTable) return true;
            }
            return false;
        }
    }

    /// <summary>Sets the table to match the layers, then tells the listeners.</summary>
    internal void Refresh()
    {
        Table.SetActive(!IsTableCovered);
        Changed?.Invoke();
    }
}
