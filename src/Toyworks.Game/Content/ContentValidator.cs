using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Progression;
using Toyworks.Game.Sites.Models;

namespace Toyworks.Game.Content;

/// <summary>What was read from a content folder, and every fault found in it.</summary>
public sealed class ContentCheck
{
    /// <summary>The configuration; null when a file of it could not be read.</summary>
    public LoadedConfig? config;

    /// <summary>The layouts that could be read.</summary>
    public readonly Dictionary<SceneIndex, FactoryLayout> factories = new();

    /// <summary>Every fault, each naming its file, record and field, in the order found.</summary>
    public readonly List<ConfigException> findings = new();

    public bool ok => findings.Count == 0;
}

/// <summary>
/// Checks a content folder as a whole: reads the configuration and every factory layout with the strict reader,
/// then holds the records against each other: references between records and layouts, what each placed site makes,
/// and the conventions the unlock graphs follow. It runs at start-up (a finding stops the game before a window
/// opens) and with <c>--check-content</c>, which lists every finding.
/// <para>
/// What one record alone shows (a missing level 1, an unknown prerequisite, a cycle, a duplicate key) is refused
/// while reading; the rules here need several records, or a layout and the configuration, side by side.
/// </para>
/// </summary>
public static class ContentValidator
{
    /// <summary>Reads and checks everything under <paramref name="contentRoot"/>; content faults are findings, never exceptions.</summary>
    public static ContentCheck Check(string contentRoot)
    {
        var check = new ContentCheck();
        string configDir = Path.Combine(contentRoot, ContentPaths.ConfigFolder);
        if (!Directory.Exists(configDir))
            check.findings.Add(new ConfigException(ContentFile.Shown(contentRoot, ContentPaths.ConfigFolder), "", "missing folder"));
        else
            ConfigException.Collect(check.findings, () => check.config = ConfigLoader.LoadAll(configDir));

        if (!Directory.Exists(Path.Combine(contentRoot, FactoryLayout.FolderName)))
        {
            check.findings.Add(new ConfigException(ContentFile.Shown(contentRoot, FactoryLayout.FolderName), "", "missing folder"));
        }
        else
        {
            foreach (var scene in GameplayData.Factories)
            {
                var layout = FactoryLayout.TryLoad(contentRoot, scene, check.findings);
                if (layout != null) check.factories[scene] = layout;
            }
        }

        if (check.config != null)
        {
            CheckConfig(check.config.gameCfg, check.config.sources, check.findings);
            foreach (var layout in check.factories.Values)
                CheckLayout(layout, check.config.gameCfg, check.config.sources, check.findings);
        }
        return check;
    }

    // Nodes that open a room or a hire pad rather than a bought site; they have no price of their own.
    static bool IsRoomNode(string id) => id.Contains("_room_", StringComparison.Ordinal);

    /// <summary>The rules over the configuration alone.</summary>
    public static void CheckConfig(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        CheckFirstLevelsAreFree(config, sources, findings);
        CheckGraphsAndSites(config, sources, findings);
        CheckStaffRooms(config, sources, findings);
        CheckShop(config, sources, findings);
        CheckItemModels(config, sources, findings);
    }

    /// <summary>Every stat starts at level 1 in a new save, so the price of level 1 is never paid.</summary>
    static void CheckFirstLevelsAreFree(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        void Free<T>(List<T> curve) where T : class, ILevelRecord
        {
            foreach (var record in curve)
                if (record.Level == 1 && record.Price != 0)
                    findings.Add(At(sources, record, ConfigLoader.PlayerFile, "level 1", "price",
                        $"level 1 is where every save starts, so its price is never paid; it must be 0, not {record.Price}"));
        }
        var player = config.playerConfig;
        Free(player.speedConfigs);
        Free(player.handSizeConfigs);
        Free(player.productPriceConfigs);
        foreach (var line in config.staffConfig.workerUpgradeConfigs)
        {
            Free(line.speedConfigs);
            Free(line.handSizeConfigs);
            Free(line.hireConfigs);
        }
    }

    static void CheckGraphsAndSites(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        var groups = config.accessibleConfigGroup.factoryAccessibleGroups;
        foreach (var scene in GameplayData.Factories)
        {
            string graph = FactoryLayout.GraphName(scene);
            if (!groups.Exists(g => g.name == graph))
                findings.Add(new ConfigException(sources.Shown(ConfigLoader.AccessibleFile), "factoryAccessibleGroups",
                    $"no unlock graph named {graph} for {scene}"));
        }

        foreach (var group in groups)
        {
            var roots = new List<AccessibleConfig>();
            foreach (var node in group.accessibleConfigs)
            {
                if (node.conditions.Count == 0) roots.Add(node);
                if (!IsRoomNode(node.uniqueID.id) && config.siteConfigGroup.GetSiteConfig(node.uniqueID) == null)
                    findings.Add(At(sources, node, ConfigLoader.AccessibleFile, node.uniqueID.id, "uniqueID",
                        $"no site of {sources.Shown(ConfigLoader.SitesFile)} has this id (only a room, mapN_room_…, opens without a price)"));
            }
            // A new factory shows exactly one thing: its first machine, free and already running.
            if (roots.Count != 1)
                findings.Add(At(sources, group, ConfigLoader.AccessibleFile, group.name, "accessibleConfigs",
                    $"{roots.Count} nodes need no other ({string.Join(", ", roots)}); a factory opens with exactly one, its free first machine"));
            else if (config.siteConfigGroup.GetSiteConfig(roots[0].uniqueID) is not { initUnlockPrice: 0 })
                findings.Add(At(sources, roots[0], ConfigLoader.AccessibleFile, roots[0].uniqueID.id, "uniqueID",
                    "the node a factory opens with must be a free site (initUnlockPrice 0)"));
        }

        foreach (var site in config.siteConfigGroup.siteConfigs)
        {
            FactoryAccessibleGroup? owner = null;
            foreach (var group in groups)
                if (group.accessibleConfigs.Exists(n => n.uniqueID == site.uniqueID)) owner ??= group;
            if (owner == null)
                findings.Add(At(sources, site, ConfigLoader.SitesFile, site.uniqueID.id, "uniqueID",
                    $"no node of the unlock graphs in {sources.Shown(ConfigLoader.AccessibleFile)} has this id, so the site never opens"));
            else if (!site.uniqueID.id.StartsWith(owner.name + "_", StringComparison.Ordinal))
                findings.Add(At(sources, site, ConfigLoader.SitesFile, site.uniqueID.id, "uniqueID",
                    $"the site is a node of the unlock graph of {owner.name}, but its id names another factory"));
        }
    }

    /// <summary>Staff line <c>staff_mapN_lineK</c> is hired in the room <c>mapN_room_staff</c> (K = 1) or <c>mapN_room_staff_K</c>.</summary>
    static void CheckStaffRooms(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        foreach (var line in config.staffConfig.workerUpgradeConfigs)
        {
            string id = line.waitressID.id;
            string[] parts = id.Split('_');
            if (parts.Length != 3 || parts[0] != "staff" || !parts[1].StartsWith("map", StringComparison.Ordinal)
                || !parts[2].StartsWith("line", StringComparison.Ordinal) || parts[2].Length == "line".Length)
            {
                findings.Add(At(sources, line, ConfigLoader.StaffFile, id, "waitressID", "a staff line is named staff_mapN_lineK"));
                continue;
            }
            string number = parts[2]["line".Length..];
            string room = number == "1" ? $"{parts[1]}_room_staff" : $"{parts[1]}_room_staff_{number}";
            if (!config.TryGetUniqueID(room, out var roomId) || config.accessibleConfigGroup.GetAccessibleConfig(roomId) == null)
                findings.Add(At(sources, line, ConfigLoader.StaffFile, id, "waitressID",
                    $"the line's room {room} is no node of the unlock graphs, so its staff can never be hired"));
        }
    }

    /// <summary>The shop lists every pet and every skin.</summary>
    static void CheckShop(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        foreach (var pet in Enum.GetValues<PetType>())
            if (pet != PetType.None && config.petConfigGroup.GetPetConfig(pet) == null)
                findings.Add(new ConfigException(sources.Shown(ConfigLoader.PetsFile), "petConfigs", $"no record for {pet}"));
        foreach (var skin in Enum.GetValues<Skin>())
            if (skin != Skin.None && config.skinConfigGroup.GetSkinConfig(skin) == null)
                findings.Add(new ConfigException(sources.Shown(ConfigLoader.SkinsFile), "skinConfigs", $"no record for {skin}"));
    }

    /// <summary>An item is spawned from the pool of its template; a template with no model has no pool and spawns nothing.</summary>
    static void CheckItemModels(GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        foreach (var item in config.itemConfigGroup.itemConfigs)
        {
            string template = item.itemTemplate ?? item.type.ToString();
            if (!ItemPrefabs.Contains(template))
                findings.Add(At(sources, item, ConfigLoader.ItemsFile, item.type.ToString(), "itemTemplate",
                    $"'{template}' is no item model (expected one of {string.Join(", ", ItemModels.Kinds)})"));
        }
    }

    /// <summary>The rules over one factory layout and the configuration it is played with.</summary>
    public static void CheckLayout(FactoryLayout layout, GameConfig config, ConfigSources sources, List<ConfigException> findings)
    {
        string graphName = FactoryLayout.GraphName(layout.scene);
        FactoryAccessibleGroup? graph = config.accessibleConfigGroup.factoryAccessibleGroups.Find(g => g.name == graphName);
        foreach (var site in layout.sites)
        {
            ConfigException Finding(string field, string problem) => new(layout.file, ConfigRecord.Join(site.location, field), problem);

            if (site.IsRoom)
            {
                CheckRoom(layout, site, graph, graphName, config, sources, findings);
                continue;
            }
            if (site.kind == SiteKind.ExtraWorker)
            {
                int at = layout.sites.IndexOf(site);
                int machine = layout.sites.FindIndex(s => s.id == site.produceSite);
                if (machine < 0 || layout.sites[machine].kind != SiteKind.Produce)
                    findings.Add(Finding("produceSite", $"'{site.produceSite}' is no machine (Produce site) of this layout"));
                else if (machine > at)
                    findings.Add(Finding("produceSite", $"the machine '{site.produceSite}' is placed after the bench; place it first"));
            }

            if (!config.TryGetUniqueID(site.id, out var id) || config.siteConfigGroup.GetSiteConfig(id) == null)
            {
                findings.Add(Finding("id", $"'{site.id}' is not a site of {sources.Shown(ConfigLoader.SitesFile)}"));
                continue;
            }
            if (graph == null || !graph.accessibleConfigs.Exists(n => n.uniqueID == id))
            {
                var other = config.accessibleConfigGroup.factoryAccessibleGroups.Find(g => g.accessibleConfigs.Exists(n => n.uniqueID == id));
                findings.Add(Finding("id", other != null
                    ? $"'{site.id}' belongs to the unlock graph of {other.name}, not of {graphName}"
                    : $"'{site.id}' is not a node of the unlock graph of {graphName} in {sources.Shown(ConfigLoader.AccessibleFile)}"));
            }

            if (site.kind == SiteKind.Skates && config.siteConfigGroup.GetSiteConfig(id)!.initUnlockPrice != 0)
                findings.Add(Finding("id", $"the skates stand '{site.id}' is free: its initUnlockPrice in {sources.Shown(ConfigLoader.SitesFile)} must be 0"));

            // Ids say what a site is (mapN_<kind>_…, a machine's line after its kind, a stall's size), and the save
            // and the prices go by the id: a site built as another kind would sell at the other's price.
            string[] parts = site.id.Split('_');
            string kind = site.kind.ToString().ToLowerInvariant();
            // A kind of two words is written with an underscore in ids (ExtraWorker: mapN_extra_worker_1).
            if (parts.Length < 3 || !string.Concat(parts[1..]).StartsWith(kind, StringComparison.Ordinal))
                findings.Add(Finding("kind", $"a {site.kind} site's id reads {graphName}_{kind}_…"));
            else if (site.kind == SiteKind.Produce && parts[2] != site.line.ToString().ToLowerInvariant())
                findings.Add(Finding("line", $"the machine's id names the {parts[2]} line, not {site.line}"));
            else if (site.kind == SiteKind.Stall && (parts[2], site.slots) is ("small", not 1) or ("big", not 4))
                findings.Add(Finding("slots", $"a {parts[2]} stall has {(parts[2] == "small" ? 1 : 4)} customer places"));

            foreach (var sold in Sold(site))
                if (config.itemConfigGroup.GetItemPrice(sold) <= 0)
                    findings.Add(Finding(site.kind is SiteKind.Stall or SiteKind.Delivery ? "accepts" : "line",
                        $"the site's {sold} is sold at the stalls, but its price in {sources.Shown(ConfigLoader.ItemsFile)} is 0"));

            // The VIP is served by the machine nearest to it and leaves by the customers' exit: a lounge in a hall
            // with neither would take the player's confirmation and never finish a visit.
            if (site.kind == SiteKind.Vip)
            {
                if (!layout.sites.Exists(s => s.kind == SiteKind.Produce))
                    findings.Add(Finding("kind", "a VIP lounge needs a machine (Produce site) in the hall to serve its VIP"));
                if (layout.customers == null)
                    findings.Add(Finding("kind", "a VIP lounge needs the customers' way ('customers') for its VIP to leave by"));
            }
        }
        CheckEveryNodePlaced(layout, graph, findings);
    }

    /// <summary>
    /// A layout that places sites places every node of its graph: a node without an object opens nothing the player
    /// can see, and whatever waits for it never opens. A hall that places no
    /// site yet, or that says it is under construction, is not held to this.
    /// </summary>
    static void CheckEveryNodePlaced(FactoryLayout layout, FactoryAccessibleGroup? graph, List<ConfigException> findings)
    {
        if (graph == null || layout.sites.Count == 0 || layout.underConstruction) return;
        foreach (var node in graph.accessibleConfigs)
        {
            string id = node.uniqueID.id;
            if (layout.sites.Exists(s => s.id == id)) continue;
            findings.Add(new ConfigException(layout.file, "sites", $"the node '{id}' of the unlock graph of {graph.name} has no object in this layout"));
        }
    }

    /// <summary>A room is a node of this factory's graph named for what it is; a staff room hires a configured staff line.</summary>
    static void CheckRoom(FactoryLayout layout, SitePlacement site, FactoryAccessibleGroup? graph, string graphName, GameConfig config,
        ConfigSources sources, List<ConfigException> findings)
    {
        ConfigException Finding(string field, string problem) => new(layout.file, ConfigRecord.Join(site.location, field), problem);
        string expected = site.kind switch
        {
            SiteKind.PlayerUpgradeRoom => graphName + "_room_upgrade",
            SiteKind.StaffRoom => graphName + "_room_staff",
            _ => graphName + "_room_hire",
        };
        if (site.id != expected && !site.id.StartsWith(expected + "_", StringComparison.Ordinal))
            findings.Add(Finding("id", $"a {site.kind}'s id reads {expected} (or {expected}_K)"));
        if (!config.TryGetUniqueID(site.id, out var id) || graph == null || !graph.accessibleConfigs.Exists(n => n.uniqueID == id))
            findings.Add(Finding("id", $"'{site.id}' is not a node of the unlock graph of {graphName} in {sources.Shown(ConfigLoader.AccessibleFile)}"));
        if (site.staffLine.Length > 0 && (!config.TryGetUniqueID(site.staffLine, out var line) || config.staffConfig.GetWorkerUpgradeConfig(line) == null))
            findings.Add(Finding("staffLine", $"'{site.staffLine}' is not a staff line of {sources.Shown(ConfigLoader.StaffFile)}"));
        else if (site.kind == SiteKind.StaffRoom && !site.staffLine.StartsWith("staff_" + graphName + "_", StringComparison.Ordinal))
            findings.Add(Finding("staffLine", $"the staff line '{site.staffLine}' belongs to another factory"));
        // Staff carry what a machine of their line makes: a room of a line the hall has no machine for has nothing to carry.
        if (site.lineWritten && !layout.sites.Exists(s => s.kind == SiteKind.Produce && s.line == site.line))
            findings.Add(Finding("line", $"no machine (Produce site) of this layout makes the {site.line} line's toys"));
    }

    /// <summary>The goods a site makes or sells, all of which stalls sell for their price.</summary>
    static IEnumerable<ItemType> Sold(SitePlacement site)
    {
        switch (site.kind)
        {
            case SiteKind.Produce:
                yield return ProduceSiteBuilder.ToyOf(site.line);
                break;
            case SiteKind.Packing:
                yield return PackingSiteBuilder.BoxOf(ProduceSiteBuilder.ToyOf(site.line));
                break;
            case SiteKind.Stall:
            case SiteKind.Delivery:
                foreach (var kind in ItemModels.Kinds)
                    if ((site.accepts & kind) != 0) yield return kind;
                break;
        }
    }

    static ConfigException At(ConfigSources sources, object record, string file, string label, string field, string problem) =>
        sources.TryFind(record, out string shown, out string path)
            ? new ConfigException(shown, ConfigRecord.Join(path, field), problem)
            : new ConfigException(sources.Shown(file), ConfigRecord.Join($"({label})", field), problem);
}
