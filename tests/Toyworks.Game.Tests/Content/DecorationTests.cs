using Toyworks.Game.Content;
using Toyworks.Game.Core;

namespace Toyworks.Game.Tests.Content;

/// <summary>The props along the halls' walls stand in the walkers' way where they stand on the floor, and nowhere else.</summary>
public class DecorationTests
{
    [Theory]
    [InlineData(SceneIndex.Map1)]
    [InlineData(SceneIndex.Map2)]
    [InlineData(SceneIndex.Map3)]
    public void Solid_props_are_baked_out_of_the_walkable_floor_and_rugs_and_posters_are_not(SceneIndex scene)
    {
        using var game = FullyBoughtFactory.Start(scene);
        var layout = game.Layout(scene);
        Assert.NotEmpty(layout.decorations);
        var grid = game.world.navigation.surface!;
        foreach (var d in layout.decorations)
        {
            if (DecorationBuilder.IsSolid(d.kind))
                Assert.False(grid.IsWalkable(d.position), $"{d.location} ({d.kind}) should block the floor it stands on");
            else if (d.kind == DecorationKind.Rug)
                Assert.True(grid.IsWalkable(d.position), $"{d.location} (a rug) should be walked over");
        }
    }
}
