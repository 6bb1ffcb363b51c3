/*
 * Checks the lookups and random draws of the configuration classes on objects built in memory,
 * without files or the loader. Most tests fill the record lists, call Init to build the maps from
 * them, and then query those maps, so records must be added before Init. The tests pin rules that
 * callers rely on: what counts as the next or last level, how missing and repeated records behave,
 * and that ids are matched by instance rather than by text.
 */
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Config;

public class ConfigLookupTests
{
    /// <summary>
    /// Builds an initialised player whose speed curve has the given levels in the given order.
    /// Level n gets speed n and price 10n, so 1 and 3 give prices 10 and 30.
    /// </summary>
    private static PlayerConfig PlayerWithSpeedLevels(params int[] levels)
    {
        var player = new PlayerConfig();
        foreach (int level in levels) player.speedConfigs.Add(new SpeedConfig { level = level, speed = level, price = level * 10 });
        // This level 1 record is the one that A_repeated_level_fails_building_the_map_and_names_it
        // collides with when it adds a second.
        player.handSizeConfigs.Add(new HandSizeConfig { level = 1, capacity = 1 });
        player.productPriceConfigs.Add(new ProductPriceConfig { level = 1, multiplier = 1 });
        // speedMap and the other maps are filled from the lists here, so a record added later is
        // not seen until Init runs again.
        player.Init();
        return player;
    }

    [Fact]
    public void At_the_last_configured_level_there_is_no_next_level()
    {
        var player = PlayerWithSpeedLevels(1, 2, 3);

        Assert.False(ConfigMaps.TryGetNext(player.speedMap, 3, out _));
        Assert.True(ConfigMaps.TryGetNext(player.speedMap, 2, out var next));
        Assert.Equal(3, next.level);
    }

    [Fact]
    public void Only_the_level_right_above_counts_as_next_even_when_the_curve_skips_numbers()
    {
        // The lookup from level 1 asks for level 2, which is absent, and gives null; it does not
        // move on to level 3.
        var player = PlayerWithSpeedLevels(1, 3);

        Assert.Null(ConfigMaps.GetNext(player.speedMap, 1));
    }

    [Fact]
    public void The_top_of_a_curve_is_its_last_listed_record_not_its_highest_level()
    {
        var player = new PlayerConfig();
        // The capacities come out as 5, 15 and 10 in list order. The last listed record is level 2
        // with 10, while the highest level would give 15, so the two readings cannot be confused.
        foreach (int level in new[] { 1, 3, 2 }) player.handSizeConfigs.Add(new HandSizeConfig { level = level, capacity = level * 5 });
        player.Init();

        Assert.Equal(2, player.GetMaxHandSizeConfig()!.level);
        Assert.Equal(10, ConfigMaps.LastOf(player.handSizeMap)!.capacity);
    }

    [Fact]
    public void A_repeated_level_fails_building_the_map_and_names_it()
    {
        var player = PlayerWithSpeedLevels(1);
        // Init has already run once inside the helper. The second run rebuilds from the lists and
        // must blame index 1, the record added here, not the first one.
        player.handSizeConfigs.Add(new HandSizeConfig { level = 1, capacity = 2 });

        var error = Assert.Throws<ConfigException>(player.Init);

        // There is no file name in front, because no file is involved; the loader's messages for
        // the same fault start with the path.
        Assert.Equal("handSizeConfigs[1] (level 1): duplicate level 1", error.Message);
    }

    [Fact]
    public void A_whole_number_range_yields_both_of_its_ends_and_nothing_outside()
    {
        var range = new MinMaxInt(2, 5);
        var rng = new Random(7);

        var seen = new HashSet<int>();
        // With four possible values, the chance of 200 even draws missing one is negligible, and
        // the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 200; i++) seen.Add(range.GetRandom(rng));

        // The upper end 5 has to appear, unlike with Random.Next, whose upper bound is exclusive.
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
    }

    [Fact]
    public void A_range_with_equal_ends_always_yields_that_value()
    {
        var range = new MinMaxFloat(1, 1);
        var rng = new Random(7);

        // Equal ends leave a span of zero, which must neither throw nor drift away from the value.
        for (int i = 0; i < 50; i++) Assert.Equal(1f, range.GetRandom(rng), 6);
        Assert.Equal(1f, new RandomValue(1, 1).GetValue(rng), 6);
    }

    [Fact]
    public void A_number_range_stays_within_its_ends()
    {
        var range = new MinMaxFloat(60, 120);
        var rng = new Random(3);

        for (int i = 0; i < 500; i++) Assert.InRange(range.GetRandom(rng), 60f, 120f);
    }

    [Fact]
    public void The_parameterless_draws_come_from_the_running_worlds_seeded_generator()
    {
        var sameSeed = new Random(4711);
        // The instance can be discarded because constructing a World makes it the running one,
        // whose generator the draws without an argument use. It has to exist before the first such
        // draw.
        _ = new World(new WorldOptions { randomSeed = 4711, logSink = new MemoryLogSink() });

        // Both generators advance in step, one draw per side in each assertion. An extra draw on
        // either side, or one taken while the World is built, would shift all the comparisons that
        // follow.
        Assert.Equal(new MinMaxFloat(0, 100).GetRandom(sameSeed), new MinMaxFloat(0, 100).GetRandom());
        Assert.Equal(new MinMaxInt(0, 1000).GetRandom(sameSeed), new MinMaxInt(0, 1000).GetRandom());
        Assert.Equal(new RandomValue(5, 9).GetValue(sameSeed), new RandomValue(5, 9).GetValue());
    }

    [Fact]
    public void An_item_kind_without_a_record_has_no_model_no_icon_and_sells_for_nothing()
    {
        var items = new ItemConfigGroup();
        items.itemConfigs.Add(new ItemConfig { type = ItemType.GrabboToy, itemTemplate = "GrabboToy", icon = "GrabboToy", price = 5 });
        items.Init();

        // A missing record reads as price 0 and null names instead of throwing. The loader is
        // stricter and refuses an items.json without a record for a produced item.
        Assert.Equal(0, items.GetItemPrice(ItemType.HopselToyBox));
        Assert.Null(items.GetItemTemplate(ItemType.HopselToyBox));
        Assert.Null(items.GetItemIcon(ItemType.HopselToyBox));
        Assert.Equal(5, items.GetItemPrice(ItemType.GrabboToy));
    }

    [Fact]
    public void A_node_listed_in_two_graphs_keeps_its_first_listing()
    {
        // One instance is shared by both nodes on purpose, since two instances with equal text
        // would not count as the same node.
        var id = new UniqueID("shared_node");
        var first = new AccessibleConfig { uniqueID = id, name = "first" };
        var second = new AccessibleConfig { uniqueID = id, name = "second" };
        var group = new AccessibleConfigGroup();
        group.factoryAccessibleGroups.Add(new FactoryAccessibleGroup { accessibleConfigs = { first } });
        group.factoryAccessibleGroups.Add(new FactoryAccessibleGroup { accessibleConfigs = { second } });

        group.Init();

        Assert.Same(first, group.GetAccessibleConfig(id));
        // Equal text is not enough: a new UniqueID finds nothing, because the lookup goes by
        // instance.
        Assert.Null(group.GetAccessibleConfig(new UniqueID("shared_node")));
    }

    [Fact]
    public void A_prerequisite_that_would_close_a_direct_cycle_is_refused()
    {
        var a = new AccessibleConfig { uniqueID = new UniqueID("a") };
        var b = new AccessibleConfig { uniqueID = new UniqueID("b") };

        // After this b requires a. The next three calls are refused in turn as a repeat, as a
        // cycle of two nodes, and as a node requiring itself.
        Assert.True(b.TryAddCondition(a));
        Assert.False(b.TryAddCondition(a));
        Assert.False(a.TryAddCondition(b));
        Assert.False(a.TryAddCondition(a));

        // Once b no longer requires a, the opposite direction closes no cycle and is accepted.
        b.RemoveCondition(a);
        Assert.True(a.TryAddCondition(b));
    }

    [Fact]
    public void Two_instances_with_one_id_are_refused_because_maps_key_by_instance()
    {
        var config = new GameConfig();
        config.siteConfigGroup.siteConfigs.Add(new SiteConfig { uniqueID = new UniqueID("map1_stall_small_1") });
        config.accessibleConfigGroup.factoryAccessibleGroups.Add(new FactoryAccessibleGroup
        {
            name = "map1",
            accessibleConfigs = { new AccessibleConfig { uniqueID = new UniqueID("map1_stall_small_1") } },
        });

        // The site and the node carry equal text in separate instances, so a lookup from one to
        // the other would silently miss; Init throws instead. Loaded files avoid this by sharing
        // one instance per id.
        var error = Assert.Throws<ConfigException>(config.Init);

        Assert.Contains("map1_stall_small_1", error.Message);
    }
}
