/*
 * Checks the label that shows carried items against capacity, both for what it displays and for
 * the memory it allocates. Both tests use the factory's own player, find the label in the loaded
 * world and change the hands through the rig.
 */
using Toyworks.Game.Items;
using Toyworks.Game.Player;

namespace Toyworks.Game.Tests.Player;

[Collection(AllocationCounting.Name)]
public class CarryCountLabelTests
{
    [Fact]
    public void The_count_over_the_stack_follows_what_is_carried_and_stands_over_its_top()
    {
        using var rig = new PlayerRig(scenePlayer: true);
        var label = rig.world.FindObjectOfType<CarryCountLabel>()!;
        var hands = rig.player.itemContainer;
        hands.Capacity = 4;
        rig.RunFor(0.1);
        Assert.False(label.isShown);

        rig.Carry(ItemType.GrabboToy, 3);
        Assert.True(label.isShown);
        Assert.Equal("3/4", label.text);
        // The last item in the list is the top of the stack; the label must share its X and stand
        // higher.
        var top = hands.items[^1].transform.position;
        Assert.True(label.transform.position.Y > top.Y);
        Assert.Equal(top.X, label.transform.position.X, 3);

        rig.Carry(ItemType.GrabboToy, 1);
        Assert.Equal("4/4", label.text);
        Assert.Equal(CarryCountLabel.FullColor, label.label.color);

        // An upgrade changes the room without a change of the stack.
        hands.Capacity = 6;
        rig.RunFor(0.05);
        Assert.Equal("4/6", label.text);
        Assert.Equal(CarryCountLabel.NormalColor, label.label.color);

        while (hands.RemoveItem(out var item)) item.Despawn();
        rig.RunFor(0.05);
        Assert.False(label.isShown);

        // With empty hands the tray's count shows.
        rig.Carry(ItemType.Coffee, 2, food: true);
        Assert.Equal("2/" + rig.player.foodContainer.Capacity, label.text);
    }

    /// <summary>
    /// Text for a capacity may be prepared when that capacity is first shown, so the refresh at 1/6
    /// comes before measuring. Counts 2 to 6 are then new to the label, and showing them must cost
    /// no bytes.
    /// </summary>
    [Fact]
    public void A_count_reached_for_the_first_time_makes_no_garbage_once_its_room_was_shown()
    {
        using var rig = new PlayerRig(scenePlayer: true);
        var label = rig.world.FindObjectOfType<CarryCountLabel>()!;
        var hands = rig.player.itemContainer;
        hands.Capacity = 6;
        rig.RunFor(0.1);
        rig.Carry(ItemType.GrabboToy, 1);
        label.Refresh();
        Assert.Equal("1/6", label.text);

        long bytes = 0;
        for (int n = 2; n <= 6; n++)
        {
            hands.AddItem(ItemUtils.SpawnItem(ItemType.GrabboToy, rig.Position, Quaternion.Identity), new MoveOption { duration = 0f });
            // The window encloses Refresh alone, because spawning the item before it and building
            // the expected string after it may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            label.Refresh();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(n + "/6", label.text);
        }
        Assert.Equal(0, bytes);
    }
}
