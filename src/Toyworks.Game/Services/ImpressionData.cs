namespace Toyworks.Game.Services;

/// <summary>One paid advertisement impression as the mediation network reports it; <see cref="Revenue"/> is in US dollars.</summary>
public sealed record ImpressionData
{
    /// <summary>"interstitial", "video_reward" or "banner"; filled by the adapter.</summary>
    public string AdFormat = "";
    public string AdUnitIdentifier = "";
    public string CountryCode = "";
    public string NetworkName = "";
    public string Placement = "";
    public double Revenue;

    public const string InterstitialFormat = "interstitial";
    public const string RewardedFormat = "video_reward";
    public const string BannerFormat = "banner";
}
