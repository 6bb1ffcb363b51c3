using Toyworks.Engine.Relays;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core;

/// <summary>
/// The events of the loaded factory. It is made first in every factory scene, before anything subscribes to it, and
/// is destroyed with the scene, taking its listeners along.
/// </summary>
public sealed class GameEventManager : QVBehaviour, IWorldService
{
    /// <summary>The running world's GameEventManager, or null when it has none (no factory loaded).</summary>
    public static GameEventManager? Instance => World.Current?.services.Get<GameEventManager>();

    /// <summary>A stall opened, or a customer place of it became free. The payload is the stall.</summary>
    public readonly Relay<Sites.StallSite> OnStallSiteAvailable = new();
    public readonly Relay<UniqueID> OnAccessibleUnlocked = new();
    public readonly Relay<Regions.ExtraConditionCounter> OnExtraConditionTrigger = new();
    public readonly Relay<UniqueID> OnWorkerStatsUpgrade = new();
    public readonly Relay<UniqueID> OnWorkerHireUpgrade = new();
}
