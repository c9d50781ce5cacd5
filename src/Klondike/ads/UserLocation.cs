namespace Klondike.Ads;

/// <summary>The result of a location check (the game makes none).</summary>
public enum UserLocation
{
    Unknown = 0,
    InEEA = 1,
    NotInEEA = 2,
}
