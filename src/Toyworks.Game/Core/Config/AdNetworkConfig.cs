namespace Toyworks.Game.Core.Config;

/// <summary>
/// How the simulated ad network of the desktop build behaves: how long a load takes, how often one comes back
/// empty, how long each advertisement runs and what an impression pays. Read from content/config/adNetwork.json.
/// </summary>
[Serializable]
public class AdNetworkConfig
{
    public const string DefaultPlatformId = "simulated";

    /// <summary>The lower-case name of the mediation provider, reported with every revenue event.</summary>
    public string platformId = DefaultPlatformId;

    /// <summary>The network that "filled" an impression, as revenue events name it.</summary>
    public string networkName = "ToyworksSim";

    public string countryCode = "US";

    /// <summary>Seconds from a load request to its answer, drawn anew for each request.</summary>
    public MinMaxFloat loadLatencySeconds = new(0.5f, 2.5f);

    /// <summary>Share of load requests that come back with an advertisement (0 to 1); the rest fail with "no fill".</summary>
    public float fillRate = 0.85f;

    public float interstitialSeconds = 5f;

    /// <summary>Seconds before an interstitial's close button appears; at most the interstitial's length.</summary>
    public float interstitialCloseDelaySeconds = 2f;

    /// <summary>Seconds a rewarded advertisement must run to earn its reward; it can be closed with the reward only then.</summary>
    public float rewardedSeconds = 15f;

    public float appOpenSeconds = 4f;

    public float appOpenCloseDelaySeconds = 1f;

    /// <summary>Seconds between two paid impressions of the banner while it is shown.</summary>
    public float bannerRefreshSeconds = 30f;

    /// <summary>What one impression pays, in US dollars, by format.</summary>
    public MinMaxFloat interstitialRevenueUsd = new(0.004f, 0.02f);
    public MinMaxFloat rewardedRevenueUsd = new(0.01f, 0.04f);
    public MinMaxFloat bannerRevenueUsd = new(0.0002f, 0.001f);
    public MinMaxFloat appOpenRevenueUsd = new(0.003f, 0.012f);
}
