namespace Klondike.Ads;

/// <summary>The alternative mediation adapter's settings record ("AdNetworkSettings/AltMediationAdsSettings").</summary>
public sealed class AltMediationAdsSettings : AdNetworkAppSettings;
