using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>
/// The chosen card back and table background: shown on the table and on every card, marked in the chooser's
/// thumbnails with a check mark and the "Action" wiggle, and kept under "CurrentShirt" and "CurrentBackGround".
/// The cards are told of a new back; they never ask for it.
/// </summary>
public sealed class CardShirtManager : Component
{
    public Image GameBG = null!;
    public SceneObject? CurrentBackGround;
    public List<VisualiseElement> BackGroundImages = new();
    public string BackGroundName = "";
    public string DefaultBackGround = "green";
    public List<Sprite> Shirts = new();
    public List<VisualiseElement> ShirtsImage = new();
    public SceneObject? CurrentShirt;
    public string ShirtName = "";
    public string DefaultShirtName = "back_blue";
    public CardLogic CLComponent = null!;
    public const string CURRENT_SHIRT = "CurrentShirt";
    public const string CURRENT_BG = "CurrentBackGround";

    // Longer than any picture name of the game, so a longer stored one is no name at all.
    private const int MaxNameLength = 64;
    private readonly string _animationActionTrigger = "Action";
    public const string FOUR_COLOUR = "FourColourDeck";
    public const string LARGE_INDEX = "LargeIndexFaces";
    public Toggle? FourColourToggle;
    public Toggle? LargeIndexToggle;

    public override void Awake()
    {
        SetImageObjects();
        GetSettings();
        var faces = Scene.Faces;
        faces.FourColour = Scene.Services.Stored.ReadFlag(FOUR_COLOUR, false);
        faces.LargeIndex = Scene.Services.Stored.ReadFlag(LARGE_INDEX, false);
        FourColourToggle?.SetIsOnWithoutNotify(faces.FourColour);
        LargeIndexToggle?.SetIsOnWithoutNotify(faces.LargeIndex);
        FourColourToggle?.AddListener(SetFourColour);
        LargeIndexToggle?.AddListener(SetLargeIndex);
    }

    /// <summary>Beyond the backs: a four-colour deck for players who tell suits apart by colour, kept as a preference.</summary>
    public void SetFourColour(bool on)
    {
        Scene.Faces.FourColour = on;
        Scene.Preferences.SetInt(FOUR_COLOUR, on ? 1 : 0);
        Scene.MarkChanged();
    }

    /// <summary>Larger corner indices, for small windows, kept as a preference.</summary>
    public void SetLargeIndex(bool on)
    {
        Scene.Faces.LargeIndex = on;
        Scene.Preferences.SetInt(LARGE_INDEX, on ? 1 : 0);
        // Larger indices need a wider waste fan to stay in view.
        CLComponent?.WasteDeck?.UpdateCardsPosition();
        Scene.MarkChanged();
    }

    public override void Start()
    {
        var shirt = FindByName(ShirtsImage, ShirtName);
        if (shirt == null)
        {
            // A stored name that no thumbnail has (a back removed by an update, a hand-edited store) falls back to
            // the default rather than leaving the cards without a back.
            Scene.Log.Warning($"The stored card back \"{ShirtName}\" is none of the game's; showing {DefaultShirtName}");
            shirt = FindByName(ShirtsImage, DefaultShirtName);
        }
        if (shirt != null) SetShirtForCards(shirt.VisualImage);

        var background = FindByName(BackGroundImages, BackGroundName);
        if (background == null)
        {
            Scene.Log.Warning($"The stored table background \"{BackGroundName}\" is none of the game's; showing {DefaultBackGround}");
            background = FindByName(BackGroundImages, DefaultBackGround);
        }
        if (background != null) SetBackGround(background.VisualImage);
    }

    public override void OnDestroy()
    {
        FourColourToggle?.RemoveAllListeners();
        LargeIndexToggle?.RemoveAllListeners();
    }

    /// <summary>The first thumbnail whose object bears the name, compared exactly.</summary>
    private static VisualiseElement? FindByName(List<VisualiseElement> list, string name)
    {
        foreach (var element in list)
        {
            if (string.Equals(element.Owner.Name, name, StringComparison.Ordinal)) return element;
        }
        return null;
    }

    /// <summary>Each card-back thumbnail shows its back and bears its name.</summary>
    public void SetImageObjects()
    {
        for (var i = 0; i < Shirts.Count && i < ShirtsImage.Count; i++)
        {
            ShirtsImage[i].VisualImage.Sprite = Shirts[i];
            ShirtsImage[i].Owner.Name = Shirts[i].Name;
        }
    }

    /// <summary>The two names from the store, or the defaults, which are then stored at once.</summary>
    public void GetSettings()
    {
        var prefs = Scene.Preferences;
        var stored = Scene.Services.Stored;
        // A name is short; one the game does not have falls back to the default where the pictures are matched.
        ShirtName = stored.ReadText(CURRENT_SHIRT, DefaultShirtName, MaxNameLength);
        if (!prefs.HasKey(CURRENT_SHIRT)) prefs.SetString(CURRENT_SHIRT, DefaultShirtName);
        BackGroundName = stored.ReadText(CURRENT_BG, DefaultBackGround, MaxNameLength);
        if (!prefs.HasKey(CURRENT_BG)) prefs.SetString(CURRENT_BG, DefaultBackGround);
    }

    /// <summary>The back shown by a thumbnail's picture becomes every card's back, face down or up, at once.</summary>
    public void SetShirtForCards(Image shirtObject)
    {
        CurrentShirt = shirtObject.Owner;
        ShirtName = CurrentShirt.Name;
        Scene.Preferences.SetString(CURRENT_SHIRT, ShirtName);
        ActionWithAnimationForObjects(ShirtsImage, ShirtName);
        var cards = CLComponent.CardsArray;
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].BackgroundImage.Sprite = shirtObject.Sprite;
            cards[i].SetBackName(ShirtName);
        }
    }

    public void SetBackGround(Image bgObject)
    {
        CurrentBackGround = bgObject.Owner;
        BackGroundName = CurrentBackGround.Name;
        Scene.Preferences.SetString(CURRENT_BG, BackGroundName);
        GameBG.Sprite = bgObject.Sprite;
        ActionWithAnimationForObjects(BackGroundImages, BackGroundName);
    }

    public void SetSettings()
    {
        ActionWithAnimationForObjects(ShirtsImage, ShirtName);
        ActionWithAnimationForObjects(BackGroundImages, BackGroundName);
    }

    public static Animator? GetObjectAnimator(SceneObject go) => go.GetComponent<Animator>();

    /// <summary>The thumbnails of the name get the check mark and the "Action" wiggle; the others stand straight without.</summary>
    public void ActionWithAnimationForObjects(List<VisualiseElement> list, string name)
    {
        foreach (var element in list)
        {
            var animator = GetObjectAnimator(element.Owner);
            if (string.Equals(element.Owner.Name, name, StringComparison.Ordinal))
            {
                element.ActivateCheckmark();
                if (animator != null)
                {
                    animator.Enabled = true;
                    animator.Speed = 1f;
                    animator.SetTrigger(_animationActionTrigger);
                }
            }
            else
            {
                element.DeactivateCheckmark();
                if (animator != null) animator.Enabled = false;
                element.Owner.LocalRotation = 0f;
            }
        }
    }
}
