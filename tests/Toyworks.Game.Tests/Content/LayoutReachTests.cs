using Toyworks.Engine.Physics;
using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// Every shipped factory can be played to its end: each node of its unlock graph can open, and with every site
/// bought the player reaches every pad and region, customers walk from the door to every stall and out, and staff
/// reach the floor from their rooms, all on the navigation the game itself bakes.
/// </summary>
public class LayoutReachTests
{
    public static TheoryData<SceneIndex> Factories => new() { SceneIndex.Map1, SceneIndex.Map2, SceneIndex.Map3 };

    // ---- the unlock graph ----

    /// <summary>
    /// The nodes of <paramref name="layout"/>'s graph that can never open, each with why: opened from the roots, a
    /// node opens when it has an object in the layout, its prerequisites are open and each extra condition can be
    /// met (a full-time hire needs that staff line's room in this hall, open, and enough places to hire; walks
    /// through a packing input need a packing table in that factory).
    /// </summary>
    static List<string> NeverOpening(FactoryLayout layout, GameConfig config, IReadOnlyDictionary<SceneIndex, FactoryLayout> all)
    {
        var graph = config.accessibleConfigGroup.factoryAccessibleGroups.Find(g => g.name == FactoryLayout.GraphName(layout.scene));
        if (graph == null) return new() { "no unlock graph named " + FactoryLayout.GraphName(layout.scene) };
        var open = new HashSet<string>(StringComparer.Ordinal);

        bool CanMeet(ExtraConditionBase extra)
        {
            switch (extra)
            {
                case HasFullTimeWorker hire:
                    var room = layout.sites.Find(s => s.kind == SiteKind.StaffRoom && s.staffLine == hire.workerID?.id);
                    int places = hire.workerID == null ? 0 : config.staffConfig.GetWorkerUpgradeConfig(hire.workerID)?.GetMaxHireConfig()?.count ?? 0;
                    return room != null && open.Contains(room.id) && places >= hire.workerRequire;
                case MoveProductToPackingSite walks:
                    return all.TryGetValue(walks.scene, out var hall)
                        && hall.sites.Exists(s => s.kind == SiteKind.Packing && (hall != layout || open.Contains(s.id)));
                default:
                    return false;
            }
        }

        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var node in graph.accessibleConfigs)
            {
                string id = node.uniqueID.id;
                if (open.Contains(id) || !layout.sites.Exists(s => s.id == id)) continue;
                if (!node.conditions.TrueForAll(c => open.Contains(c.uniqueID.id)) || !node.extraConditions.TrueForAll(CanMeet)) continue;
                open.Add(id);
                grew = true;
            }
        }

        var closed = new List<string>();
        foreach (var node in graph.accessibleConfigs)
        {
            string id = node.uniqueID.id;
            if (open.Contains(id)) continue;
            string why = !layout.sites.Exists(s => s.id == id) ? "has no object in the layout"
                : node.conditions.Find(c => !open.Contains(c.uniqueID.id)) is { } waits ? "waits for " + waits.uniqueID.id
                : "has an extra condition no play can meet";
            closed.Add(id + " " + why);
        }
        return closed;
    }

    [Theory]
    [MemberData(nameof(Factories))]
    public void Every_node_of_each_shipped_graph_can_open(SceneIndex scene)
    {
        var layouts = GameWorld.ShippedLayouts;
        Assert.Empty(NeverOpening(layouts[scene], GameWorld.ShippedConfig.gameCfg, layouts));
    }

    [Fact]
    public void A_hire_gate_whose_staff_room_is_missing_or_too_small_never_opens_and_neither_does_what_follows()
    {
        var layouts = GameWorld.ShippedLayouts;
        var config = GameWorld.ShippedConfig.gameCfg;
        var noRoom = Copy(layouts[SceneIndex.Map2]);
        noRoom.sites.RemoveAll(s => s.id == "map2_room_staff");
        var closed = NeverOpening(noRoom, config, layouts);
        Assert.Contains("map2_carrot_1 has an extra condition no play can meet", closed);
        Assert.Contains("map2_produce_hopsel_1 waits for map2_carrot_1", closed);
        Assert.Contains("map2_room_staff has no object in the layout", closed);

        // A gate asking for more full-time staff than the line can ever hire.
        var greedy = GameWorld.Copy(config);
        greedy.accessibleConfigGroup = new AccessibleConfigGroup();
        foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
        {
            var copy = new FactoryAccessibleGroup { name = group.name };
            foreach (var node in group.accessibleConfigs)
            {
                var n = GameWorld.Copy(node);
                n.extraConditions = n.extraConditions.ConvertAll(e => e is HasFullTimeWorker h
                    ? new HasFullTimeWorker { workerID = h.workerID, workerRequire = 99 } : e);
                copy.accessibleConfigs.Add(n);
            }
            greedy.accessibleConfigGroup.factoryAccessibleGroups.Add(copy);
        }
        Assert.Contains("map2_carrot_1 has an extra condition no play can meet", NeverOpening(layouts[SceneIndex.Map2], greedy, layouts));
    }

    // ---- the floor ----

    /// <summary>
    /// What cannot be walked to in the loaded factory, on the walkable area the game baked (the player's and every
    /// walker's radius) or, with <paramref name="clearance"/>, on one for walkers of that radius: each region and pad from the player's spawn (a path that ends inside it, or within a
    /// walker's radius of it), the line's places and each stall's customer places from the customers' door and
    /// back out, and each staff spawner's spawn and resting places.
    /// </summary>
    static List<string> Unreachable(GameWorld game, float? clearance = null)
    {
        var world = game.world;
        var grid = clearance is float wide ? world.navigation.SurfaceFor(wide)! : world.navigation.surface!;
        var corners = new List<Vector3>();
        var problems = new List<string>();
        var start = Toyworks.Game.Player.Player.Instance!.transform.position;

        bool Reaches(Vector3 from, Vector3 to, Bounds? area, float near = 0.6f)
        {
            if (grid.CalculatePath(from, to, corners) != Engine.Navigation.NavPathStatus.Complete || corners.Count == 0) return false;
            var end = corners[^1];
            if (area is { } box)
            {
                float r = grid.agentRadius;
                return end.X >= box.min.X - r && end.X <= box.max.X + r && end.Z >= box.min.Z - r && end.Z <= box.max.Z + r;
            }
            return new Vector2(end.X - to.X, end.Z - to.Z).Length() <= near;
        }

        var regions = new List<Region>();
        world.FindObjectsOfType(regions, includeInactive: true);
        foreach (var region in regions)
        {
            var col = region.GetComponent<Collider>();
            if (col == null) continue;
            var box = col.bounds;
            if (!Reaches(start, box.center, box)) problems.Add($"the player cannot reach {Path(region.sceneObject)} at {box.center}");
        }

        var spawner = CustomerSpawner.Instance;
        if (spawner != null)
        {
            var door = spawner.spawnTrans!.position;
            var exit = spawner.DespawnTrans.position;
            foreach (var place in spawner.queue)
                if (!Reaches(door, place.position, null)) problems.Add($"customers cannot reach the line's place {place.position}");
            var stalls = new List<StallSite>();
            world.FindObjectsOfType(stalls);
            foreach (var stall in stalls)
            foreach (var slot in stall.customerSlots)
            {
                var at = slot.slot.position;
                if (!Reaches(door, at, null) || !Reaches(at, exit, null))
                    problems.Add($"customers cannot walk from the door to {stall.name}'s place {at} and out");
            }
        }

        var spawners = new List<WorkerSpawner>();
        world.FindObjectsOfType(spawners, includeInactive: true);
        foreach (var staff in spawners)
        {
            if (!Reaches(staff.spawnTrans.position, start, null)) problems.Add($"staff of {Path(staff.sceneObject)} cannot leave their spawn {staff.spawnTrans.position}");
            // The resting places stand in a row inside the room, built by the room itself rather than the layout,
            // and are only walked one by one.
            if (clearance != null) continue;
            foreach (var idle in staff.idleTrans)
                if (!Reaches(start, idle.position, null)) problems.Add($"staff of {Path(staff.sceneObject)} cannot reach their place {idle.position}");
        }
        return problems;
    }

    static string Path(SceneObject obj) => obj.transform.parent == null ? obj.name : Path(obj.transform.parent.sceneObject) + "/" + obj.name;

    [Theory]
    [MemberData(nameof(Factories))]
    public void With_every_site_bought_each_pad_region_stall_place_and_staff_place_can_be_walked_to(SceneIndex scene)
    {
        using var game = FullyBoughtFactory.Start(scene);
        Assert.Equal(scene, game.Loading.CurrentSceneIndex);
        var placed = PlacedSites.Instance!;
        foreach (var site in placed.sites)
            Assert.True(site.state == SiteState.Running, site.uniqueID!.id + " should be running, is " + site.state);
        Assert.Empty(Unreachable(game));
        // The aisles are at least two characters wide: a walker twice as wide still gets everywhere.
        Assert.Empty(Unreachable(game, clearance: 2f * Surface(game).agentRadius));
    }

    static Engine.Navigation.NavGrid Surface(GameWorld game) => game.world.navigation.surface!;

    [Fact]
    public void A_stall_pushed_into_a_wall_or_fenced_into_a_corner_is_found()
    {
        var shipped = GameWorld.ShippedLayouts;
        // Turned to face the hall, with its player side in the west wall.
        var inWall = Copy(shipped[SceneIndex.Map1]);
        var stall = inWall.sites.Find(s => s.id == "map1_stall_small_1")!;
        inWall.sites[inWall.sites.IndexOf(stall)] = Moved(stall, new Vector3(-17.4f, 0f, -8f), 90f);
        var layouts = new Dictionary<SceneIndex, FactoryLayout>(shipped) { [SceneIndex.Map1] = inWall };
        using (var game = FullyBoughtFactory.Start(SceneIndex.Map1, layouts))
            Assert.Contains(Unreachable(game), p => p.Contains("map1_stall_small_1/Content/Region", StringComparison.Ordinal));

        // Fenced all round, in the hall's south-west corner.
        var fenced = Copy(shipped[SceneIndex.Map1]);
        stall = fenced.sites.Find(s => s.id == "map1_stall_small_1")!;
        fenced.sites[fenced.sites.IndexOf(stall)] = Moved(stall, new Vector3(-15.5f, 0f, -15f), 180f);
        fenced.obstacles = new List<BoxPlacement>(fenced.obstacles)
        {
            new() { center = new Vector3(-14f, 0f, -11.5f), size = new Vector3(8f, 1.2f, 0.4f) },
            new() { center = new Vector3(-10.2f, 0f, -14.8f), size = new Vector3(0.4f, 1.2f, 6.4f) },
        };
        layouts[SceneIndex.Map1] = fenced;
        using (var game = FullyBoughtFactory.Start(SceneIndex.Map1, layouts))
        {
            var problems = Unreachable(game);
            Assert.Contains(problems, p => p.Contains("map1_stall_small_1/Content/Region", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("customers cannot walk from the door to map1_stall_small_1", StringComparison.Ordinal));
        }
    }

    static SitePlacement Moved(SitePlacement site, Vector3 position, float rotation)
    {
        var copy = GameWorld.Copy(site);
        copy.position = position;
        copy.rotation = rotation;
        return copy;
    }

    /// <summary>A layout whose lists are its own, so a test may change them.</summary>
    static FactoryLayout Copy(FactoryLayout layout)
    {
        var copy = GameWorld.Copy(layout);
        copy.sites = new List<SitePlacement>(layout.sites);
        copy.obstacles = new List<BoxPlacement>(layout.obstacles);
        return copy;
    }
}
