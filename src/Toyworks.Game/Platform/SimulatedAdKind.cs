/*
 * Tells the network and its listener which advertisement format is meant.
 */
namespace Toyworks.Game.Platform;

public enum SimulatedAdKind
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}
