namespace Klondike.Ads;

/// <summary>Which network adapter the ad manager attaches.</summary>
public enum AdNetworkSelection
{
    DirectNetwork = 0,
    AltMediation = 1,
    Mediation = 2,
    Custom = 3,
}
