namespace Toyworks.Game.Services;

/// <summary>The kinds of advertisement that the attribution events tell apart.</summary>
public enum AdsType
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
    Aoa = 3,
}
