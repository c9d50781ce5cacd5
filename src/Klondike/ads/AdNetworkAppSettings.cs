using System.Text.Json.Serialization;

namespace Klondike.Ads;

/// <summary>What an adapter's settings record holds: the application keys and the banner's look.</summary>
public abstract class AdNetworkAppSettings
{
#pragma warning disable IDE1006 // the record keeps the field names of its file
    public string appId_android = "";
    public string appId_iOS = "";

    [JsonConverter(typeof(JsonStringEnumConverter<BannerAdPosition>))]
    public BannerAdPosition bannerAdPosition = BannerAdPosition.BOTTOM_CENTER;

    public string bannerBGColor = "";
#pragma warning restore IDE1006

    public string GetAppId() => appId_android;

    public string GetBannerBgColor() => bannerBGColor;
}
