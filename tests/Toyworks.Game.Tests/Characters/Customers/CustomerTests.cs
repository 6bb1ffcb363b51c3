/*
 * Follows customers through a whole visit on the CustomerRig floor: spawning into the line, being
 * sent to a stall, buying, leaving and coming back out of the pool. The spawner keeps the line and
 * listens for stalls announced through the event hub, and a stall announces itself as the rig
 * makes it. Stall() therefore changes the line at once, before the next tick, while walking and
 * buying need the world to run.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Tests.Characters.Customers;

public sealed class CustomerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no line, stall or pool carries
    /// over from one to another.
    /// </summary>
    readonly CustomerRig _rig = new();

    [Fact]
    public void A_line_of_three_places_with_no_stall_fills_with_one_customer_per_second_and_then_takes_no_more()
    {
        // Sampling at 0.5, 1.5 and 2.5 s falls midway between spawns, so a frame of drift cannot
        // change the counts.
        _rig.RunFor(0.5);
        Assert.Equal(1, _rig.SpawnedCustomers);
        _rig.RunFor(1.0);
        Assert.Equal(2, _rig.SpawnedCustomers);
        _rig.RunFor(1.0);
        Assert.Equal(3, _rig.SpawnedCustomers);

        _rig.RunFor(10.0);

        Assert.Equal(3, _rig.SpawnedCustomers);
        Assert.True(_rig.spawner.IsQueueFull);
        var line = _rig.spawner.customersQueue;
        for (int i = 0; i < line.Count; i++)
        {
            Assert.True(_rig.IsAt(line[i], _rig.spawner.queue[i]), $"customer {i} is not at its place");
            // A customer's behaviour tree stays stopped while it waits in the line.
            Assert.False(line[i].behaviorTree.isRunning);
        }
    }

    [Fact]
    public void A_stall_that_opens_takes_the_head_of_the_line_the_others_move_up_and_a_new_customer_joins_within_a_second()
    {
        // Eight seconds let all three customers spawn and walk to their places. The line is copied
        // because the spawner removes the head from its own list when the stall opens.
        _rig.RunFor(8.0);
        var line = new List<CustomerData>(_rig.spawner.customersQueue);

        var stall = _rig.Stall(slots: 1);

        // No tick has passed since the stall was made, so the head was sent during the
        // announcement itself.
        Assert.Same(stall, line[0].currentStallSite);
        Assert.Equal(new[] { line[1], line[2] }, _rig.spawner.customersQueue);
        _rig.RunFor(1.0);
        Assert.Equal(3, _rig.spawner.customersQueue.Count);

        _rig.RunFor(6.0);
        // The tolerance at a stall is 0.6, wider than the 0.35 used for places in the line.
        Assert.True(_rig.IsAt(line[0], stall.customerSlots[0].slot, within: 0.6f));
        Assert.Same(line[0], stall.customerSlots[0].currentCustomer);
        Assert.Equal(1, stall.customerCount);
        Assert.True(_rig.IsAt(line[1], _rig.spawner.queue[0]));
        Assert.True(_rig.IsAt(line[2], _rig.spawner.queue[1]));
    }

    [Fact]
    public void A_stall_with_two_places_takes_two_customers_and_a_third_waits_in_the_line()
    {
        _rig.RunFor(8.0);
        var line = new List<CustomerData>(_rig.spawner.customersQueue);

        var stall = _rig.Stall(slots: 2);
        _rig.RunFor(8.0);

        Assert.Same(stall, line[0].currentStallSite);
        Assert.Same(stall, line[1].currentStallSite);
        Assert.Null(line[2].currentStallSite);
        // Two customers went to the stall, so the third has become the head of the line.
        Assert.Same(line[2], _rig.spawner.customersQueue[0]);
        Assert.False(stall.Available);
    }

    // shelf kind, items stocked, cart items after 1.2 s at the stall (steps at 0, 0.5 and 1 s), money paid
    public static TheoryData<ItemType, int, int, int> BuyCases => new()
    {
        { ItemType.GrabboToy, 10, 3, 3 * CustomerRig.GrabboToyPrice },
        { ItemType.GrabboToy, 2, 2, 2 * CustomerRig.GrabboToyPrice },
        { ItemType.GrabboToy, 0, 0, 0 },
        { ItemType.Carrot, 10, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BuyCases))]
    public void A_customer_takes_one_item_per_step_into_its_cart_and_pays_each_into_the_pile(ItemType sells, int stock, int bought, int paid)
    {
        var stall = _rig.Stall(slots: 1, stock: stock, sells: sells);
        // The slot is taken while the customer is still walking, so a second wait for arrival
        // follows. The 1.2 s of buying are then counted from the stall.
        _rig.RunUntil(() => stall.customerSlots[0].currentCustomer != null);
        var customer = (CustomerData)stall.customerSlots[0].currentCustomer!;
        _rig.RunUntil(() => _rig.IsAt(customer, stall.customerSlots[0].slot, within: 0.6f));

        _rig.RunFor(1.2);

        Assert.Equal(bought, customer.itemContainer.count);
        Assert.Equal(stock - bought, stall.ItemContainer.count);
        Assert.Equal(paid, stall.moneyContainer.GetValue());
        // One bill per toy bought: a toy's price is below a bill's largest value.
        Assert.Equal(bought, stall.moneyContainer.count);
    }

    [Fact]
    public void A_customer_whose_cart_fills_leaves_one_and_a_half_seconds_after_arriving_and_the_stall_takes_the_next()
    {
        var stall = _rig.Stall(slots: 1, stock: 10, buyInterval: 0.5f);
        var slot = stall.customerSlots[0];
        _rig.RunUntil(() => slot.currentCustomer != null);
        var first = (CustomerData)slot.currentCustomer!;
        _rig.RunUntil(() => !first.qvAgent.isWalking);
        // Opening the stall has already put it in this list. Clearing it makes the later check
        // prove a second announcement, when the place is free again.
        _rig.announced.Clear();

        double stayed = _rig.RunUntil(() => slot.currentCustomer != first);

        // Steps at 0, 0.5 and 1 s put three items in the cart and the slot is freed one interval
        // later, at 1.5 s. The tolerance of 0.05 s is three frames.
        Assert.Equal(1.5, stayed, 0.05);
        Assert.True(first.itemContainer.IsFull);
        Assert.Equal(3 * CustomerRig.GrabboToyPrice, stall.moneyContainer.GetValue());
        Assert.Contains(stall, _rig.announced);

        _rig.RunFor(6.0);
        // Back in the pool the customer is inactive and its cart is empty, ready for another
        // visit.
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(0, first.itemContainer.count);
        Assert.NotNull(slot.currentCustomer);
        Assert.NotSame(first, slot.currentCustomer);
        Assert.Equal(1, stall.customerCount);
    }

    [Fact]
    public void A_customer_taken_from_the_pool_again_starts_a_fresh_visit_in_the_line()
    {
        var stall = _rig.Stall(slots: 1, stock: 10, buyInterval: 0.2f);
        CustomerData? first = null;
        // The condition also stores the customer it finds, so the same object can be followed
        // after it leaves the slot.
        _rig.RunUntil(() => (first = stall.customerSlots[0].currentCustomer as CustomerData) != null);
        _rig.RunUntil(() => !first!.sceneObject.activeSelf);

        // Inactive and then active again means this very object went into the pool and was spawned
        // a second time. The checks below look for anything left over from its first visit.
        _rig.RunUntil(() => first!.sceneObject.activeSelf, limit: 20);

        Assert.Contains(first!, _rig.spawner.customersQueue);
        Assert.Null(first!.currentStallSite);
        Assert.Null(first.currentSlot);
        Assert.Equal(0, first.itemContainer.count);
        Assert.False(first.behaviorTree.isRunning);
        Assert.Same(_rig.spawner.transform, first.transform.parent);
    }

    [Fact]
    public void A_customer_sent_to_a_stall_whose_last_place_was_just_taken_goes_back_to_the_head_of_the_line()
    {
        _rig.RunFor(8.0);
        var line = new List<CustomerData>(_rig.spawner.customersQueue);
        var stall = _rig.Stall(slots: 1, stock: 10);
        // The stall's own announcement sent line[0]; a second announcement in the same frame (a customer leaving
        // while another reaches the line) sends line[1] after it.
        _rig.spawner.DequeueCustomer(stall);
        Assert.Same(stall, line[1].currentStallSite);

        // Six frames are enough for line[0] to claim the single slot and for line[1] to find it
        // taken and go back.
        _rig.RunFor(0.1);

        Assert.Same(line[0], stall.customerSlots[0].currentCustomer);
        Assert.Null(line[1].currentStallSite);
        Assert.Same(line[1], _rig.spawner.customersQueue[0]);
        Assert.False(line[1].behaviorTree.isRunning);
        // The returning customer must not push the line beyond its number of places.
        Assert.True(_rig.spawner.customersQueue.Count <= _rig.spawner.queue.Count);
        Assert.Equal(1, stall.customerCount);

        // Back in the line it is the next one served once the first customer checks out.
        _rig.RunUntil(() => stall.customerSlots[0].currentCustomer == line[1], limit: 20);
        Assert.Same(stall, line[1].currentStallSite);
    }

    [Fact]
    public void The_spawner_stops_hearing_stalls_once_it_is_destroyed()
    {
        _rig.RunFor(4.0);
        int listeners = _rig.hub.OnStallSiteAvailable.ListenerCount;
        _rig.world.Destroy(_rig.spawner.sceneObject);
        _rig.RunFor(0.1);

        var stall = _rig.Stall(slots: 1);
        _rig.RunFor(1.0);

        Assert.Null(CustomerSpawner.Instance);
        // Exactly one listener goes, the spawner's. The rig's own listener stays, so the stall's
        // announcement is still heard, but nobody is sent.
        Assert.Equal(listeners - 1, _rig.hub.OnStallSiteAvailable.ListenerCount);
        Assert.Equal(0, stall.customerCount);
    }
}
