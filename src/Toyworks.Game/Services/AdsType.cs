namespace Toyworks.Game.Services;

/// <summary>The kinds of advertisement, as the ad adapter and the attribution events name them.</summary>
public enum AdsType
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
    Aoa = 3,
}
