using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Bot;

/// <summary>A site sold on a pad, as the bot follows it.</summary>
public sealed class BotTarget
{
    public required Site site;
    public required string id;

    /// <summary>The price the site was put up for sale at.</summary>
    public required int price;

    /// <summary>Bought already, or obtainable once the bot buys what it can.</summary>
    public bool reachable;

    public bool bought;

    /// <summary>Whether its pad takes money now: locked, shown, accessible, and not one that asks for an advertisement.</summary>
    public bool isOpen
    {
        get
        {
            var pad = site.unlockRegion!;
            return !bought && site.state == SiteState.Locked && pad.interactable && pad.sceneObject.activeInHierarchy
                   && !pad.useAds && (site.accessible == null || site.accessible.isAccessible);
        }
    }

    public static bool IsBought(Site site) => site.state >= SiteState.Unlocking || site.unlockPrice <= 0;
}

/// <summary>
/// The loaded factory's sites that are sold on a pad, each with whether the bot can ever get it: its unlock-graph
/// node opens on purchases and on walking goods through a packing table, but never for a node that waits for a hire.
/// </summary>
public sealed class BotTargets
{
    readonly World _world;
    readonly List<BotTarget> _targets = new();
    readonly Dictionary<string, bool> _obtainable = new();
    readonly Dictionary<string, Site> _placedSites = new();
    readonly Dictionary<string, Accessible> _placedNodes = new();
    readonly List<Site> _siteScratch = new();
    readonly List<Accessible> _nodeScratch = new();

    public BotTargets(World world) => _world = world;

    public IReadOnlyList<BotTarget> all => _targets;

    public int boughtCount { get; private set; }

    public int reachableCount { get; private set; }

    public bool allBought => boughtCount == reachableCount;

    /// <summary>Reads the factory's sites for sale afresh; allocates, once per factory.</summary>
    public void Collect(SiteManager manager)
    {
        _targets.Clear();
        _obtainable.Clear();
        _placedSites.Clear();
        _placedNodes.Clear();
        _siteScratch.Clear();
        _nodeScratch.Clear();
        _world.FindObjectsOfType(_siteScratch, includeInactive: true);
        _world.FindObjectsOfType(_nodeScratch, includeInactive: true);
        foreach (var s in _siteScratch)
            if (s.uniqueID != null) _placedSites.TryAdd(s.uniqueID.id, s);
        foreach (var n in _nodeScratch)
            if (n.uniqueID != null) _placedNodes.TryAdd(n.uniqueID.id, n);

        var sites = ConfigManager.Existing!.gameCfg.siteConfigGroup;
        foreach (var site in manager.unlockableSites)
        {
            if (!site.unlockable || site.unlockRegion == null) continue;
            string id = site.uniqueID?.id ?? site.name;
            var config = site.uniqueID == null ? null : sites.GetSiteConfig(site.uniqueID);
            var target = new BotTarget { site = site, id = id, price = config?.initUnlockPrice ?? Math.Max(site.UnlockPrice, 0) };
            target.bought = BotTarget.IsBought(site);
            target.reachable = target.bought || NodeOpenable(site.accessible);
            _targets.Add(target);
        }
        _siteScratch.Clear();
        _nodeScratch.Clear();
        Recount();
    }

    /// <summary>
    /// The first site found bought since the last look, marked as bought; null when there is none. Call it until
    /// it returns null.
    /// </summary>
    public BotTarget? TakeNewPurchase()
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.bought || !BotTarget.IsBought(t.site)) continue;
            t.bought = true;
            t.reachable = true;
            Recount();
            return t;
        }
        return null;
    }

    public BotTarget? CheapestOpenPad()
    {
        BotTarget? best = null;
        foreach (var t in _targets)
        {
            if (!t.reachable || !t.isOpen) continue;
            if (best == null || t.site.unlockPrice < best.site.unlockPrice) best = t;
        }
        return best;
    }

    public BotTarget? FirstUnbought()
    {
        foreach (var t in _targets)
            if (t.reachable && !t.bought) return t;
        return null;
    }

    bool NodeOpenable(Accessible? node)
    {
        if (node == null || node.isAccessible) return true;
        var config = node.accessibleConfig;
        // A node the graph does not know never evaluates, so it never opens.
        return config != null && ConfigOpenable(config);
    }

    bool ConfigOpenable(AccessibleConfig config)
    {
        foreach (var extra in config.extraConditions)
            if (extra is HasFullTimeWorker hire && !extra.CheckCondition(GameManager.Existing!.data.gameplay) && !CanHire(hire)) return false;
        foreach (var condition in config.conditions)
            if (!Obtainable(condition.uniqueID.id)) return false;
        return true;
    }

    /// <summary>Whether the node <paramref name="id"/> is unlocked, or will be once the bot buys what it can.</summary>
    /// <summary>
    /// A full-time-worker condition can be met when this factory has a staff room of the line whose node can open and
    /// whose hire curve reaches the count: the bot hires there.
    /// </summary>
    bool CanHire(HasFullTimeWorker hire)
    {
        var placed = Content.PlacedSites.Instance;
        if (placed == null || hire.workerID == null) return false;
        var curve = ConfigManager.Existing!.gameCfg.staffConfig.GetWorkerUpgradeConfig(hire.workerID);
        // Each hire level bought counts once; the levels above the first are what can be bought.
        if (curve == null || curve.hireMap.Count - 1 < hire.workerRequire) return false;
        foreach (var room in placed.rooms)
            if (room is Characters.Upgrades.StaffManagerRoom staff && staff.workerID == hire.workerID && NodeOpenable(staff.accessible))
                return true;
        return false;
    }

    bool Obtainable(string id)
    {
        if (GameManager.Existing!.data.gameplay.accessibleUnlockedMap.TryGetValue(id, out bool unlocked) && unlocked) return true;
        if (_obtainable.TryGetValue(id, out bool known)) return known;
        _obtainable[id] = false; // a cycle in the graph is not obtainable
        bool result;
        if (_placedSites.TryGetValue(id, out var site))
        {
            // A bought site marks its node unlocked when paid; a free one only through its node's own setting.
            result = site.unlockable ? NodeOpenable(site.accessible)
                : site.accessible != null && site.accessible.unlockWhenAccessible && NodeOpenable(site.accessible);
        }
        else if (_placedNodes.TryGetValue(id, out var node))
        {
            result = node.unlockWhenAccessible && NodeOpenable(node);
        }
        else
        {
            result = false; // nothing in this factory carries the id
        }
        _obtainable[id] = result;
        return result;
    }

    void Recount()
    {
        int bought = 0, reachable = 0;
        foreach (var t in _targets)
        {
            if (!t.reachable) continue;
            reachable++;
            if (t.bought) bought++;
        }
        boughtCount = bought;
        reachableCount = reachable;
    }
}
