using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Content;

/// <summary>The walkable area of the shipped first factory keeps up with the sites bought in play.</summary>
public class FactoryAreaTests
{
    /// <summary>A fresh bake of the scene as it stands, over the same floor and cells as <paramref name="grid"/>.</summary>
    static NavGrid FreshBake(World world, NavGrid grid)
    {
        var min = grid.origin;
        var max = min + new Vector3(grid.width * grid.cellSize, 2f, grid.depth * grid.cellSize);
        return NavGrid.Bake(world.physics, new NavBakeSettings(new Bounds(min, max), grid.agentRadius, grid.cellSize), world.scenes.activeScene);
    }

    static int CellsOff(NavGrid a, NavGrid b)
    {
        int off = 0;
        for (int z = 0; z < a.depth; z++)
        for (int x = 0; x < a.width; x++)
            if (a.IsWalkable(x, z) != b.IsWalkable(x, z)) off++;
        return off;
    }

    [Fact]
    public void Buying_a_site_in_play_puts_its_counter_into_the_walkers_area_and_the_bots_as_a_fresh_bake_would()
    {
        using var game = GameWorld.StartLoaded();
        // The first stall goes on sale once its lesson's camera has shown it.
        game.RunFor(4);
        var world = game.world;
        var grid = world.navigation.surface!;
        var wide = world.navigation.SurfaceFor(BotNavigator.BodyClearance)!;
        var atLoad = FreshBake(world, grid);
        var placed = PlacedSites.Instance!;

        foreach (var id in new[] { "map1_stall_small_1", "map1_stall_small_2" })
        {
            var site = placed.Find(id)!;
            Assert.True(site.accessible!.isAccessible, id + " should be for sale by now");
            site.unlockRegion!.OnPurchaseSuccess.Dispatch();
            game.RunFor(3);
            Assert.Equal(SiteState.Running, site.state);
        }

        var now = FreshBake(world, grid);
        Assert.True(CellsOff(atLoad, now) > 0, "The bought stalls should block floor that was open at load.");
        Assert.Equal(0, CellsOff(grid, now));
        Assert.Equal(0, CellsOff(wide, FreshBake(world, wide)));
    }
}
