namespace Klondike.Ads;

/// <summary>Whether the player must be asked before advertising starts.</summary>
public enum ConsentSelection
{
    NotRequired = 0,
    RequiredAll = 1,
}
