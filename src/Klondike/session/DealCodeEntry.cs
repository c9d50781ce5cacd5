using System.Text;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>
/// The new-game dialog's code field: letters and digits typed while the dialog is up go into it (up to a code's
/// length), Backspace takes the last one back, Enter plays the code, and a pasted code shows in it as it is played.
/// </summary>
public sealed class DealCodeEntry : Component
{
    public const string Prompt = "Type or paste a deal code, then press Enter";

    public GameManager Session = null!;
    public SceneObject Dialog = null!;
    public Label Field = null!;

    private readonly StringBuilder _text = new();

    /// <summary>What the field holds.</summary>
    public string Text => _text.ToString();

    public override void Start() => Show();

    public override void Update()
    {
        if (!Dialog.ActiveSelf || Session.IsHiding(Dialog)) return;
        var keys = Scene.Keyboard;
        var changed = false;
        var typed = keys.Typed;
        for (var i = 0; i < typed.Count; i++) changed |= Append(typed[i]);
        if (keys.WentDown(Key.Backspace) && _text.Length > 0)
        {
            _text.Length--;
            changed = true;
        }
        if (changed) Show();
        if (keys.WentDown(Key.Enter) && _text.Length > 0) Session.PlayDealCode(Text);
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
