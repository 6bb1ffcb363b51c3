namespace Toyworks.Game.Services;

/// <summary>
/// The formats whose revenue is accounted separately. The value names are part of the stored preference keys
/// ("revenueAdvideo_rewarded"), so they are never renamed.
/// </summary>
public enum AdFormat
{
    interstitial = 0,
    video_rewarded = 1,
    banner = 2,
}
