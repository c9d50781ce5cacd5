namespace Klondike.Platform;

/// <summary>A text label drawn in its object's rectangle.</summary>
public sealed class Label : Component
{
    private string _text = "";
    private Rgba _color = Rgba.White;

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value ?? "";
            // A label out of sight (on a hidden screen) needs no drawing now: showing its screen redraws it.
            if (Owner.ActiveInHierarchy) Scene.MarkTextChanged(Owner);
        }
    }

    public float FontSize { get; set; } = 24;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Breaks the text into lines at spaces so that every line fits the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Scene.MarkChanged(); } }
    }
}
