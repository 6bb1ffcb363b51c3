/*
 * Checks in a loaded game that entering the region of the player upgrade room brings up the player
 * upgrade popup. The room is first set to not accessible, and the player is then put on the region
 * and EnterRegion is called directly.
 */
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Content;

namespace Toyworks.Game.Tests.Characters.Staff;

public sealed class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var game = GameWorld.StartLoaded();
        var placed = PlacedSites.Instance!;
        var room = placed.rooms.Find(r => r is PlayerUpgradeRoom)!;
        room.accessible!.SetAccessible(false);
        game.RunFor(1);
        var player = Toyworks.Game.Player.Player.Instance!;
        player.transform.position = room.region.transform.position;
        game.RunFor(1);
        Assert.True(room.sceneObject.activeInHierarchy);
        Assert.NotNull(UpgradePopups.Instance);
        Assert.True(room.region.sceneObject.activeInHierarchy, "region inactive");
        // An exact comparison, so the player must not have been moved during the second that ran
        // after it was placed.
        Assert.Equal(room.region.transform.position, player.transform.position);
        player.EnterRegion(room.region);
        Assert.NotNull(UpgradePopups.Instance!.playerUpgrade);
    }
}
