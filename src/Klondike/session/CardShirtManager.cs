using Klondike.Platform;

namespace Klondike.Session;

/// <summary>Holds the chosen card back, whose picture every face-down card shows.</summary>
public sealed class CardShirtManager : Component
{
    public const string DefaultShirtName = "back_blue";

    public static CardShirtManager? Instance { get; private set; }

    public string ShirtName = DefaultShirtName;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
