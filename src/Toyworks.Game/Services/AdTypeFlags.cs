namespace Toyworks.Game.Services;

/// <summary>The advertisement formats an adapter is set up to use.</summary>
[Flags]
public enum AdTypeFlags
{
    None = 0,
    Inter = 1,
    Banner = 2,
    Reward = 4,
}
