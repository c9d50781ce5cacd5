using System.Numerics;
using Klondike.Platform;

namespace Klondike.Cards;

/// <summary>
/// One of the 52 card objects. Its identity (suit, rank, colour) comes from <see cref="CardNumber"/>;
/// its face, draggability and holding pile are set by the piles; its picture follows <see cref="CardStatus"/>.
/// Pointer handling lives in Card.Input.cs. A saved game names a card by reference, never by value.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(RecordReference<Card>))]
public sealed partial class Card : Component
{
    public int CardType;
    public int CardNumber;
    public int Number;
    public int CardStatus;
    public int CardColor;
    public bool IsDraggable;
    public int IndexZ;
    public CardLogic? CardLogicComponent;
    public Image BackgroundImage = null!;
    private Vector3 _lastMousePosition = Vector3.Zero;
    private RoutineHandle? _particleRoutine;
    public SceneRect CardRect = null!;
    private Vector3 _newPosition = Vector3.Zero;
    private int _tapCount;
    private float _newTime;
    internal float _maxDubbleTapTime = 0.5f;
    public bool IsDoubleCLickActionStarted;
    private Deck? _deck;
    private readonly string _spadeTextureName = "spade";
    private readonly string _diamondTextureName = "diamond";
    private readonly string _clubTextureName = "club";
    private readonly string _heartTextureName = "heart";

    private const string CardsPath = "Sprites/cards/";

    /// <summary>The pile that holds the card, or none.</summary>
    public Deck? Deck
    {
        get => _deck;
        set => _deck = value;
    }

    public override void Start() => IndexZ = Owner.SiblingIndex;

    /// <summary>Gives the card an identity 0..51 and turns it face down.</summary>
    public void InitWithNumber(int cardNum)
    {
        CardNumber = cardNum;
        CardType = CardRules.SuitOf(cardNum);
        CardColor = CardRules.ColorOfSuit(CardType);
        CardStatus = 0;
        Number = CardRules.RankOf(cardNum);
        SetBackgroundImg(GetTexture(CurrentBackName));
    }

    public string GetTypeName() => CardType switch
    {
        0 => _spadeTextureName,
        1 => _heartTextureName,
        2 => _clubTextureName,
        3 => _diamondTextureName,
        _ => "",
    };

    /// <summary>The back name for a face-down card, else the face name (suit name and rank, "heart12").</summary>
    public string GetTexture(string backName) => CardStatus == 0 ? backName : FaceName(CardType, Number);

    public void SetBackgroundImg(string name)
    {
        // A name that is no picture clears the override, so the element shows its base sprite.
        BackgroundImage.OverrideSprite = Scene.Resources.LoadSprite(CardsPath + name);
    }

    public void UpdateCardImg() => SetBackgroundImg(GetTexture(CurrentBackName));

    public void RestoreBackView()
    {
        CardStatus = 0;
        SetBackgroundImg(CurrentBackName);
    }

    public void SetPosition(Vector3 position) => Owner.WorldPosition = position;

    /// <summary>"heart12", "spade1": the suit name followed by the rank, cached so that layout never builds strings.</summary>
    private static string FaceName(int cardType, int number)
    {
        if (cardType < 0 || cardType > 3 || number < 1 || number > 13) return "";
        return FaceNames[CardRules.NumberOf(cardType, number)];
    }

    private static readonly string[] FaceNames = BuildFaceNames();

    private static string[] BuildFaceNames()
    {
        string[] suits = ["spade", "heart", "club", "diamond"];
        var names = new string[52];
        for (var i = 0; i < 52; i++) names[i] = suits[CardRules.SuitOf(i)] + CardRules.RankOf(i);
        return names;
    }

    private string CurrentBackName => _backName;

    private string _backName = "back_blue";

    /// <summary>The chooser tells every card of a new back; a face-down card shows it at once.</summary>
    public void SetBackName(string name)
    {
        _backName = name;
        UpdateCardImg();
    }

    public override string ToString() => $"{GetTypeName()}{Number}";
}
