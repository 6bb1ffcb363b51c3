using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;

namespace Toyworks.Game.Content;

/// <summary>
/// Every site a factory's layout placed, by id, in layout order. The kind lists of <see cref="SiteManager"/> hold only
/// running sites; this also finds the ones still waiting for their node or their payment, which is what a scripted
/// player or a test needs to walk to a pad that has just appeared.
/// </summary>
public sealed class PlacedSites : QVBehaviour, IWorldService
{
    /// <summary>The running world's PlacedSites, or null when it has none (no factory loaded).</summary>
    public static PlacedSites? Instance => World.Current?.services.Get<PlacedSites>();

    public readonly List<Site> sites = new();

    /// <summary>The upgrade rooms (player upgrades, staff) the layout placed.</summary>
    public readonly List<UpgradeRoom> rooms = new();

    /// <summary>The hire pads of the part-time staff, in layout order.</summary>
    public readonly List<HireStaffRegion> hirePads = new();

    /// <summary>The placed site saved under <paramref name="id"/>, or null.</summary>
    public Site? Find(string id)
    {
        for (int i = 0; i < sites.Count; i++)
            if (sites[i].uniqueID?.id == id) return sites[i];
        return null;
    }
}

/// <summary>
/// Builds the sites of a layout with their kind's builder. Each gets the unlock-graph node of its id on its own
/// object (the node hides the whole site until it opens), and its pad when the configured price is above 0; a free
/// site instead counts as bought the moment its node opens, so the nodes that wait for it can open too.
/// <para>
/// Runs in the factory's build after the event hub and <see cref="SiteManager"/>: a bought site registers in its
/// creation step, which runs as it is added here.
/// </para>
/// </summary>
public static class SitePlacer
{
    public static PlacedSites Place(Scene scene, FactoryLayout layout, GameConfig config)
    {
        var root = scene.CreateObject("Sites");
        var placed = root.AddComponent(new PlacedSites());
        foreach (var p in layout.sites)
        {
            if (p.IsRoom)
            {
                PlaceRoom(root.transform, p, config, placed);
                continue;
            }
            var site = Build(root.transform, p, config, placed);
            // The price on a pad is read from above: however the site is turned, its (square) pad keeps the hall's
            // axes, as every other pad does, so that no price is shown upside down.
            if (site.unlockRegion != null) site.unlockRegion.transform.rotation = Quaternion.Identity;
            placed.sites.Add(site);
        }
        return placed;
    }

    /// <summary>
    /// A room or a row of hire pads: opened by its node (which counts as unlocked once open), never bought. Staff
    /// serve the line of the factory's first machine unless the room names its own (the second line's staff room).
    /// </summary>
    static void PlaceRoom(Transform parent, SitePlacement p, GameConfig config, PlacedSites placed)
    {
        var id = config.GetUniqueID(p.id);
        var rotation = p.Rotation;
        var toy = p.lineWritten ? ProduceSiteBuilder.ToyOf(p.line) : FirstToy(placed);
        switch (p.kind)
        {
            case SiteKind.PlayerUpgradeRoom:
                placed.rooms.Add(RoomBuilder.BuildPlayerUpgradeRoom(parent, p.id, p.position, rotation, id));
                break;
            case SiteKind.StaffRoom:
                var line = config.GetUniqueID(p.staffLine);
                int places = Math.Max(1, config.staffConfig.GetWorkerUpgradeConfig(line)?.GetMaxHireConfig()?.count ?? 1);
                placed.rooms.Add(RoomBuilder.BuildStaffRoom(parent, p.id, p.position, rotation, id, line, p.task, toy, places));
                break;
            case SiteKind.HirePads:
                var pads = HirePadsBuilder.Build(parent, p.id, p.position, rotation, id, p.tasks, toy);
                if (p.staffLine.Length > 0)
                    foreach (var pad in pads) pad.staff.workerID = config.GetUniqueID(p.staffLine);
                placed.hirePads.AddRange(pads);
                break;
        }
    }

    static ItemType FirstToy(PlacedSites placed)
    {
        foreach (var site in placed.sites)
            if (site is ProduceSite produce) return produce.output.itemType;
        return ItemType.GrabboToy;
    }

    static Site Build(Transform parent, SitePlacement p, GameConfig config, PlacedSites placed)
    {
        // The content checks at start-up held the layout against this configuration, so the id and its price exist.
        var id = config.GetUniqueID(p.id);
        int price = config.siteConfigGroup.GetSiteConfig(id)?.initUnlockPrice ?? 0;
        bool forSale = price > 0;
        var beforeSite = NodeAdder(id, forSale);
        var rotation = p.Rotation;
        T Sold<T>(T options) where T : SiteBuildOptions
        {
            options.uniqueID = id;
            options.unlockable = forSale;
            options.unlockPrice = price;
            options.beforeSite = beforeSite;
            return options;
        }
        switch (p.kind)
        {
            case SiteKind.Produce:
                return ProduceSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new ProduceSiteOptions
                {
                    line = p.line,
                    workers = p.workers,
                }));
            case SiteKind.Stall:
                return StallSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new StallSiteOptions
                {
                    big = p.slots == 4,
                    goods = p.accepts,
                }));
            case SiteKind.Packing:
                return PackingSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new PackingSiteOptions
                {
                    toy = ProduceSiteBuilder.ToyOf(p.line),
                }));
            case SiteKind.Coffee:
                return FoodSiteBuilder.BuildCoffee(parent, p.id, p.position, rotation, Sold(new FoodSiteOptions()));
            case SiteKind.Carrot:
                return FoodSiteBuilder.BuildCarrot(parent, p.id, p.position, rotation, Sold(new FoodSiteOptions()));
            case SiteKind.Arcade:
                return ArcadeSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new ArcadeSiteOptions
                {
                    idlePlaces = p.idlePlaces,
                }));
            case SiteKind.Skates:
                return PatinSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new PatinSiteOptions()));
            case SiteKind.Vip:
                return VipSiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new VipSiteOptions
                {
                    basketPlaces = Math.Clamp(config.vipConfig.maxProduct, 1, VipSiteOptions.MaxBasketPlaces),
                }));
            case SiteKind.Delivery:
                return DeliverySiteBuilder.Build(parent, p.id, p.position, rotation, Sold(new DeliverySiteOptions
                {
                    goods = p.accepts,
                }));
            case SiteKind.ExtraWorker:
                // The content checks hold the bench's machine to a machine placed before it.
                var machine = (ProduceSite)placed.Find(p.produceSite)!;
                return ExtraWorkerBenchBuilder.Build(parent, p.id, p.position, rotation, Sold(new ExtraWorkerBenchOptions
                {
                    produceSite = machine,
                    line = Items.Models.ToyLine.LineOf(machine.output.itemType),
                }));
            default:
                throw new ArgumentOutOfRangeException(nameof(p), p.kind, "no builder for this kind of site");
        }
    }

    /// <summary>
    /// The node goes on the site's object before the site, which looks for it once in its creation step. Its root is
    /// the site's object itself, so a site whose node is closed shows nothing, not even its pad.
    /// </summary>
    static Action<SceneObject> NodeAdder(UniqueID id, bool forSale) => obj =>
        obj.AddComponent(new Accessible { uniqueID = id, root = obj, unlockWhenAccessible = !forSale });
}
