using Toyworks.Game.Core;

namespace Toyworks.Game.Sites;

/// <summary>
/// The registry of one factory's sites, and where the automated characters ask where to go next. Every bought site
/// joins <see cref="unlockableSites"/> in its creation step, locked or not; each kind joins its own list in its
/// <c>Init</c>, so those lists hold running sites only. Nothing ever leaves a list: the lists live and die with the
/// factory scene. The manager has to exist before the first site's creation step, so a factory builder makes it
/// right after the event hub.
/// <para>
/// The queries are synchronous scans of short lists with scratch storage kept on the manager: staff ask them often,
/// and they allocate nothing. Two of them move their answer to the end of its list, so that repeated questions with
/// equally good answers spread the staff over the sites.
/// </para>
/// </summary>
public sealed partial class SiteManager : QVBehaviour, IWorldService
{
    /// <summary>The running world's SiteManager, or null when it has none (no factory loaded).</summary>
    public static SiteManager? Instance => World.Current?.services.Get<SiteManager>();

    /// <summary>Every bought site of the factory, locked or not, in registration order.</summary>
    public readonly List<Site> unlockableSites = new();

    int _nextUnlockableSitePrice;

    /// <summary>
    /// The price of the next site the player can buy, which the money-case offer scales its reward by. It only grows
    /// within a factory: each newly accessible stall or packing table offers its price and the larger one stays.
    /// </summary>
    public int NextUnlockableSitePrice
    {
        get => _nextUnlockableSitePrice;
        set => _nextUnlockableSitePrice = Math.Max(_nextUnlockableSitePrice, value);
    }

    /// <summary>
    /// Stores the share of the factory's bought sites that are paid for, 0 to 1, under the current factory. A site
    /// counts as paid when its saved remaining price is 0 (or below, which only an old document could hold). With no
    /// bought site registered yet there is nothing to measure, and the stored value is left as it is rather than
    /// overwritten with a meaningless ratio.
    /// </summary>
    public void UpdateUnlockProgress()
    {
        int total = unlockableSites.Count;
        if (total == 0) return;
        var gm = GameManager.Existing;
        var loading = LoadingManager.Existing;
        if (gm == null || loading == null || loading.CurrentSceneIndex <= 0) return;
        var prices = gm.data.gameplay.siteUnlockPriceMap;
        int paid = 0;
        for (int i = 0; i < total; i++)
        {
            var id = unlockableSites[i].uniqueID;
            if (id != null && prices.TryGetValue(id.id, out int price) && price <= 0) paid++;
        }
        gm.data.gameplay.factoryUnlockProgressMap[loading.CurrentSceneIndex] = (float)paid / total;
    }
}
