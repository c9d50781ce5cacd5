using System.Text;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>
/// The new-game dialog's code field: letters and digits typed while the dialog is in front go into it (up to a
/// code's length), Backspace takes the last one back, Enter plays the code, and a pasted code shows in it as it is
/// played. The input map hands it those keys only while the dialog is in front.
/// </summary>
public sealed class DealCodeEntry : Component
{
    public const string Prompt = "Type or paste a deal code, then press Enter";

    public GameManager Session = null!;
    public Label Field = null!;

    private readonly StringBuilder _text = new();

    /// <summary>What the field holds.</summary>
    public string Text => _text.ToString();

    public override void Start() => Show();

    /// <summary>A typed character: a letter or digit goes in while there is room; anything else is left out.</summary>
    public void Type(char c)
    {
        if (Append(c)) Show();
    }

    /// <summary>Backspace: the last character goes.</summary>
    public void TakeBack()
    {
        if (_text.Length == 0) return;
        _text.Length--;
        Show();
    }

    /// <summary>Enter: the code in the field is played.</summary>
    public void Play()
    {
        if (_text.Length > 0) Session.PlayDealCode(Text);
    }

    /// <summary>Puts the text in the field, as a paste does: its letters and digits, as far as a code's length.</summary>
    public void Set(string text)
    {
        _text.Clear();
        foreach (var c in text) Append(c);
        Show();
    }

    public void Clear()
    {
        _text.Clear();
        Show();
    }

    /// <summary>Takes a letter or digit, in upper case, while the field has room for one; anything else is left out.</summary>
    private bool Append(char c)
    {
        if (!char.IsAsciiLetterOrDigit(c) || _text.Length >= DealCode.Length) return false;
        _text.Append(char.ToUpperInvariant(c));
        return true;
    }

    private void Show() => Field.Text = _text.Length == 0 ? Prompt : "CODE " + _text + "_";
}
