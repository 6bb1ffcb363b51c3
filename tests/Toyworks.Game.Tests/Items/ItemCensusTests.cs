using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Items;

/// <summary>The census a soak takes: each item in one place, and a fault named as soon as one is not.</summary>
public class ItemCensusTests
{
    [Fact]
    public void Items_in_one_container_each_in_flight_or_back_in_their_pool_pass()
    {
        var t = new ItemTestWorld();
        var pile = t.Pile(2, 2, Vector3.Zero, height: 4);
        var census = new ItemCensus();
        for (int i = 0; i < 3; i++) pile.AddItem(t.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        var flying = t.Spawn(ItemType.GrabboToy);
        flying.MoveToFixed(new Vector3(5, 0, 5), Quaternion.Identity, new MoveOption { duration = 10f });
        pile.RemoveItem(out var returned);
        returned!.Despawn();
        t.Frames(2);

        Assert.True(census.Take(t.world), census.fault);
        Assert.Equal(3, census.itemsOut); // two on the pile, one in flight; the returned one is back in its pool
        Assert.Equal(2, census.itemsHeld);
    }

    [Fact]
    public void An_item_in_two_containers_is_a_fault_at_once()
    {
        var t = new ItemTestWorld();
        var a = t.Pile(1, 1, Vector3.Zero, height: 4);
        var b = t.Pile(1, 1, Vector3.Zero, height: 4, position: new Vector3(3, 0, 0));
        var item = t.Spawn(ItemType.GrabboToy);
        a.AddItem(item, ItemTestWorld.Instant);
        b.items.Add(item); // what a hand-over that forgot to remove it would leave
        Assert.False(new ItemCensus().Take(t.world));
    }

    [Fact]
    public void An_item_left_nowhere_is_a_fault_at_the_second_census_and_a_returned_one_held_is_one_at_once()
    {
        var t = new ItemTestWorld();
        var census = new ItemCensus();
        var lost = t.Spawn(ItemType.GrabboToy);
        Assert.True(census.Take(t.world), census.fault); // a hand-over may hold it for a moment
        t.Frames(1);
        Assert.False(census.Take(t.world));
        Assert.Contains("no container", census.fault);

        lost.Despawn();
        var pile = t.Pile(1, 1, Vector3.Zero, height: 4);
        pile.items.Add(lost);
        Assert.False(new ItemCensus().Take(t.world));
    }

    [Fact]
    public void A_pooled_item_caught_in_a_hand_over_at_two_censuses_but_lent_out_again_in_between_is_not_lost()
    {
        // The census before the fix took the carton on the packing bench a minute apart for one item left there.
        var t = new ItemTestWorld();
        var census = new ItemCensus();
        var box = t.Spawn(ItemType.LankaToyBox);
        Assert.True(census.Take(t.world), census.fault); // on the bench, being packed

        box.Despawn(); // packed, sold and back in its pool
        t.Frames(1);
        var again = t.Spawn(ItemType.LankaToyBox);
        Assert.Same(box, again); // the pool hands the same copy out for its next life
        Assert.True(census.Take(t.world), census.fault); // on the bench again, a new carton

        t.Frames(1);
        Assert.False(census.Take(t.world)); // still there in that same life: that one is lost
        Assert.Contains("no container", census.fault);
        Assert.Contains("under no parent", census.fault);
    }
}
