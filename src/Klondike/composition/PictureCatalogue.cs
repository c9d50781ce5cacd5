using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>Every picture the game shows, each registered once with its kind; the backend paints them all.</summary>
public static class PictureCatalogue
{
    /// <summary>The card backs of the chooser, in thumbnail order; the first is the default.</summary>
    public static readonly string[] CardBacks =
    [
        "back_blue", "back_red", "back_green", "back_purple", "back_dots", "back_stripes", "back_checks", "back_night", "back_sunset",
    ];

    /// <summary>The table backgrounds of the chooser, in thumbnail order; the first is the default.</summary>
    public static readonly string[] Backgrounds =
    [
        "green", "blue", "red", "purple", "wood", "linen", "dark", "teal",
    ];

    public const string CardsPath = "Sprites/cards/";
    public const string BackgroundsPath = "Sprites/backgrounds/";

    public static string DefaultBack => CardBacks[0];

    public static string DefaultBackground => Backgrounds[0];

    /// <summary>Every picture's path and kind. The chooser's thumbnails show these same pictures, smaller.</summary>
    public static IEnumerable<(string Path, SpriteKind Kind)> Pictures()
    {
        string[] suits = ["spade", "heart", "club", "diamond"];
        foreach (var s in suits)
        {
            for (var n = 1; n <= 13; n++) yield return (CardsPath + s + n, SpriteKind.Face);
        }
        foreach (var back in CardBacks) yield return (CardsPath + back, SpriteKind.Back);
        foreach (var d in new[] { "pack_deck_none", "pack_deck_rotate", "slot", "foundation_slot" }) yield return ("Sprites/decks/" + d, SpriteKind.Pile);
        foreach (var bg in Backgrounds) yield return (BackgroundsPath + bg, SpriteKind.Background);
        yield return ("Sprites/ui/panel", SpriteKind.Panel);
        yield return ("Sprites/ui/button", SpriteKind.Button);
        foreach (var icon in new[] { "sound_on", "sound_off", "toggle", "field", "check", "bar", "arrow", "arrow_left", "focus" }) yield return ("Sprites/ui/" + icon, SpriteKind.Icon);
        yield return ("Sprites/particles/stars", SpriteKind.Particle);
    }

    public static void RegisterAll(Resources resources)
    {
        foreach (var (path, kind) in Pictures()) resources.RegisterSprite(path, kind);
    }
}
