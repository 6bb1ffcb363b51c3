using System.Reflection;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Sites;

/// <summary>A site kind that does nothing but count its start-ups.</summary>
public sealed class CountingSite : Site
{
    public int initCount;
    public readonly List<string> steps = new();

    protected override void Init()
    {
        initCount++;
        steps.Add("Init");
    }

    protected override void RegisterUnlockableEvent() => steps.Add("RegisterUnlockableEvent");
}

/// <summary>
/// A loaded game whose site and unlock-graph configuration is the test's own, and a fresh event hub and site
/// registry standing in for a newly built factory: the sites and nodes a test makes live there, and nothing the
/// shipped factory holds takes part. Objects made in one "build" call see each other's creation steps before any
/// start step, as in a factory scene.
/// </summary>
public sealed class SiteRig : IDisposable
{
    public const float ConfirmSeconds = 0.1f;

    public readonly GameWorld game;
    public readonly SiteConfigGroup sites = new();
    public readonly AccessibleConfigGroup graph = new();
    public readonly FactoryAccessibleGroup factoryGraph = new() { name = "test" };
    public readonly Dictionary<string, UniqueID> ids = new();
    public readonly GameEventManager hub;
    public readonly SiteManager manager;
    public readonly List<UniqueID> unlockedEvents = new();
    readonly SceneObject _root;

    public SiteRig(string? dataDir = null)
    {
        game = GameWorld.StartLoaded(dataDir, bareHalls: true);
        graph.factoryAccessibleGroups.Add(factoryGraph);
        var own = ConfigManager.Instance!.gameCfg;
        own.siteConfigGroup = sites;
        own.accessibleConfigGroup = graph;
        game.RemoveService<GameEventManager>();
        game.RemoveService<SiteManager>();
        _root = game.world.CreateObject("TestFactory");
        hub = _root.CreateChild("GameEventManager").AddComponent<GameEventManager>();
        manager = _root.CreateChild("SiteManager").AddComponent<SiteManager>();
        hub.OnAccessibleUnlocked.AddListener(unlockedEvents.Add);
        // Ads on, an interstitial always in stock and the occasion rule's gap long past, so every occasion shows one.
        _ads = Tests.Services.RecordingMediation.InstallIn(game);
        game.Gm.debugRemoveAds = false;
        AdManager.Instance!._lastInterShowTime = 1000f;
    }

    public Toyworks.Game.Core.Save.GameplayData Gameplay => game.Gm.data.gameplay;

    public UniqueID Id(string id)
    {
        if (!ids.TryGetValue(id, out var uniqueID)) ids[id] = uniqueID = new UniqueID(id);
        return uniqueID;
    }

    public SiteConfig ConfigureSite(string id, int price, bool showInterAds = true)
    {
        var config = new SiteConfig { uniqueID = Id(id), initUnlockPrice = price, showInterAds = showInterAds };
        sites.siteConfigs.Add(config);
        sites.Init();
        return config;
    }

    public AccessibleConfig Node(string id, params string[] prerequisites)
    {
        var config = new AccessibleConfig { uniqueID = Id(id), name = "Node_" + id };
        foreach (var p in prerequisites) config.conditions.Add(FindNode(p));
        factoryGraph.accessibleConfigs.Add(config);
        graph.Init();
        return config;
    }

    public AccessibleConfig FindNode(string id)
    {
        foreach (var c in factoryGraph.accessibleConfigs)
            if (c.uniqueID.id == id) return c;
        throw new KeyNotFoundException(id);
    }

    /// <summary>A site, its pay pad when it is bought, its content and locked decoration, and optionally its node first.</summary>
    public CountingSite Site(string? id, bool unlockable = true, bool withNode = false, int editorPrice = 0, bool unlockWhenAccessible = false)
    {
        var obj = _root.CreateChild(id ?? "FreeSite");
        obj.SetActive(false);
        var content = obj.CreateChild("Content");
        var locked = obj.CreateChild("Locked");
        if (withNode)
            obj.AddComponent(new Accessible { uniqueID = id == null ? null : Id(id), root = obj.CreateChild("NodeRoot"), unlockWhenAccessible = unlockWhenAccessible });
        var site = obj.AddComponent(new CountingSite
        {
            uniqueID = id == null ? null : Id(id),
            unlockable = unlockable,
            lockedRoot = locked,
            unlockPrice = editorPrice,
        });
        site.roots.Add(content);
        if (unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(_root.transform, (id ?? "Free") + "Pad", Vector3.Zero, new Vector2(2f, 2f), site, ConfirmSeconds);
        obj.SetActive(true);
        return site;
    }

    /// <summary>A node without a site: its root is what it shows.</summary>
    public T Accessible<T>(string id, bool unlockWhenAccessible = false) where T : Accessible, new()
    {
        var obj = _root.CreateChild("Node_" + id);
        var node = new T { uniqueID = Id(id), root = obj.CreateChild("Root"), lockedRoot = obj.CreateChild("Locked"), unlockWhenAccessible = unlockWhenAccessible };
        return obj.AddComponent(node);
    }

    /// <summary>One frame: the start steps of everything made since the last one run.</summary>
    public void Frame() => game.world.Tick(GameWorld.Step);

    public void RunFor(double seconds) => game.RunFor(seconds);

    /// <summary>Stands on the pad with exactly <paramref name="money"/> until it has all been paid, then leaves.</summary>
    public void Pay(CountingSite site, int money)
    {
        game.Gm.data.user.money = money;
        site.unlockRegion!.PlayerEnter();
        RunFor(ConfirmSeconds + 3.0);
        site.unlockRegion.PlayerExit();
    }

    public List<Services.LoggedEvent> Events(string name) => game.analytics.Events(name);

    /// <summary>The interstitials shown for an occasion or the interval (the idle rule is not what these tests are about).</summary>
    public List<string> InterRequests
    {
        get
        {
            var shown = new List<string>();
            foreach (var placement in _ads.interstitials)
                if (placement != AdManager.IdleInterPlacement) shown.Add(placement);
            return shown;
        }
    }

    readonly Tests.Services.RecordingMediation _ads;

    public void Dispose() => game.Dispose();
}
