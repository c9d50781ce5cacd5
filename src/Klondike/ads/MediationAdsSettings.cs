namespace Klondike.Ads;

/// <summary>The mediation adapter's settings record ("AdNetworkSettings/MediationAdsSettings").</summary>
public sealed class MediationAdsSettings : AdNetworkAppSettings;
