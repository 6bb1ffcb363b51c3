/*
 * Checks how HandOver moves items between a pile and the carriers standing in a region. Bench
 * joins a player rig, a region, a pile and the HandOver; Site has to run before a carrier enters,
 * since it creates the last two and makes the HandOver listen to the region. From then on an
 * entering carrier is served one item at once and another after each of its own intervals, until
 * it leaves or one side can go no further. The carrier makes the transfer itself in Take or Give,
 * as StackCarrier shows for a worker who is not the player. The tests then compare the tallies of
 * pile and hands after a measured time.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Tests.Player;

namespace Toyworks.Game.Tests.Items;

/// <summary>A staff worker's stand-in: a stack of its own, its own rhythm, no effects.</summary>
public sealed class StackCarrier : QVBehaviour, IItemCarrier
{
    /// <summary>
    /// Set by Create, and needed before the first Take or Give.
    /// </summary>
    public DynamicItemContainer hands = null!;
    public float intervalSeconds = 0.3f;

    public DynamicItemContainer? Carried(CarryPlace place) => place == CarryPlace.Goods ? hands : null;

    public float HandOverInterval(HandOverDirection direction) => intervalSeconds;

    public void Take(ItemContainer source, CarryPlace place)
    {
        // Room is checked before RemoveItem because removal already takes the item off the source:
        // a full stack ignores AddItem, and the item would then belong to neither side.
        if (hands.HasSlot && source.RemoveItem(out var item)) hands.AddItem(item, MoveOption.@default);
    }

    public void Give(ItemContainer target)
    {
        // RemoveItem comes last since it is the only step that changes anything; a target that is
        // full or refuses the kind leaves the hands untouched. Empty hands may still remember a
        // kind and pass AcceptItem, but they fail at the removal.
        if (target.HasSlot && target.AcceptItem(hands.currentItemType) && hands.RemoveItem(out var item)) target.AddItem(item, MoveOption.@default);
    }

    /// <summary>
    /// Builds one slot for each unit of capacity, 0.3 apart from height 1, so a capacity of 6
    /// reaches up to 2.5 and is not cut down by a lack of slots.
    /// </summary>
    public static StackCarrier Create(World world, Vector3 at, int capacity)
    {
        var obj = world.CreateObject("Staff");
        obj.transform.position = at;
        var slots = new List<Transform>();
        for (int i = 0; i < capacity; i++) slots.Add(obj.CreateChild("Slot" + i, new Vector3(0f, 1f + 0.3f * i, 0.4f)).transform);
        var hands = obj.AddComponent(new DynamicItemContainer { itemType = ItemType.GrabboToy | ItemType.LankaToy, itemSlots = slots, capacity = capacity });
        return obj.AddComponent(new StackCarrier { hands = hands });
    }
}

/// <summary>
/// Tests of one xunit collection run one after another, which keeps this class from running beside
/// others that name the same collection.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class HandOverTests
{
    static readonly Vector3 PileAt = new(2f, 0f, 0f);

    sealed class Bench : IDisposable
    {
        public readonly PlayerRig rig = new();
        public readonly Region region;
        public StaticItemContainer pile = null!;
        public HandOver handOver = null!;

        public Bench() => region = rig.Pad<Region>(new Vector3(0f, 0f, 3f), "Pad");

        /// <summary>
        /// With the default arguments the pile starts empty, which suits giving; taking needs a
        /// kind and a number of items.
        /// </summary>
        public void Site(HandOverDirection direction, ItemType accepts, int capacity, ItemType kind = ItemType.None, int items = 0)
        {
            pile = rig.Pile(PileAt, accepts, capacity, kind, items);
            handOver = new HandOver(pile, pile, direction);
            handOver.Listen(region);
        }

        /// <summary>
        /// Asks the player for the interval instead of fixing a number, so the waits in the tests
        /// follow the player's own rhythm.
        /// </summary>
        public float Interval(HandOverDirection direction) => rig.player.HandOverInterval(direction);

        public void Dispose() => rig.Dispose();
    }

    // direction, kind carried (or on the pile), kinds the pile takes, kinds the hands hold already, whether items move
    public static readonly TheoryData<HandOverDirection, ItemType, ItemType, ItemType, bool> Kinds = new()
    {
        { HandOverDirection.ToCarrier, ItemType.GrabboToy, ItemType.GrabboToy, ItemType.None, true },
        { HandOverDirection.ToCarrier, ItemType.GrabboToy, ItemType.GrabboToy, ItemType.GrabboToy, true },
        { HandOverDirection.ToCarrier, ItemType.GrabboToy, ItemType.GrabboToy, ItemType.LankaToy, false },
        { HandOverDirection.ToCarrier, ItemType.Carrot, ItemType.Carrot, ItemType.None, false },
        { HandOverDirection.FromCarrier, ItemType.GrabboToy, ItemType.GrabboToy, ItemType.None, true },
        { HandOverDirection.FromCarrier, ItemType.GrabboToy, ItemType.GrabboToy | ItemType.GrabboToyBox, ItemType.None, true },
        { HandOverDirection.FromCarrier, ItemType.GrabboToyBox, ItemType.GrabboToy, ItemType.None, false },
        { HandOverDirection.FromCarrier, ItemType.LankaToy, ItemType.GrabboToy, ItemType.None, false },
    };

    /// <summary>
    /// Kinds combine as flags: a pile for GrabboToy and GrabboToyBox takes a GrabboToy, but a pile
    /// for GrabboToy alone refuses the box. The Carrot row has empty hands and a stocked pile, so
    /// there it is the player's stack that refuses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Items_move_only_when_the_receiver_takes_the_kind(HandOverDirection direction, ItemType kind, ItemType accepts, ItemType held, bool moves)
    {
        using var b = new Bench();
        var hands = b.rig.player.itemContainer;
        if (direction == HandOverDirection.ToCarrier)
        {
            b.Site(direction, accepts, 4, kind, 4);
            if (held != ItemType.None) b.rig.Carry(held, 1);
        }
        else
        {
            b.rig.Carry(kind, 3);
            b.Site(direction, accepts, 4);
        }
        int before = b.pile.count;

        b.rig.player.EnterRegion(b.region);
        // One transfer on entry and one after each of two intervals make 3; the extra 0.05 s keeps
        // the last one from falling just outside the wait.
        b.rig.RunFor(b.Interval(direction) * 2 + 0.05);

        // The pile goes from 4 to 1 when the player takes and from 0 to 3 when the player gives,
        // so the absolute difference serves both directions.
        int moved = Math.Abs(b.pile.count - before);
        Assert.Equal(moves ? 3 : 0, moved);
    }

    [Fact]
    public void One_item_moves_at_once_then_one_per_interval_and_none_after_leaving_while_the_one_in_flight_lands()
    {
        using var b = new Bench();
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 8, ItemType.GrabboToy, 8);
        var hands = b.rig.player.itemContainer;
        float interval = b.Interval(HandOverDirection.ToCarrier);

        b.rig.player.EnterRegion(b.region);
        Assert.Equal(1, hands.count);
        // This wait and the next bracket the interval: nothing may move up to 0.02 s before it,
        // and the second item must have moved by 0.02 s after it.
        b.rig.RunFor(interval - 0.02);
        Assert.Equal(1, hands.count);
        b.rig.RunFor(0.04);
        Assert.Equal(2, hands.count);
        Assert.Equal(1, b.handOver.servingCount);

        b.rig.player.ExitRegion(b.region);
        Assert.Equal(0, b.handOver.servingCount);
        // Four more intervals would bring four more items if the visit were still served. Both
        // tallies at 2 show that the item sent before leaving has landed too.
        b.rig.RunFor(interval * 4);
        Assert.Equal(2, hands.count);
        Assert.Equal(2, hands.items.Count);
        Assert.Equal(6, b.pile.count);
    }

    [Fact]
    public void A_full_carrier_stops_taking_and_the_rest_stays_on_the_pile()
    {
        using var b = new Bench();
        b.rig.player.itemContainer.Capacity = 3;
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 8, ItemType.GrabboToy, 8);

        b.rig.player.EnterRegion(b.region);
        b.rig.RunFor(2);

        Assert.Equal(3, b.rig.player.itemContainer.count);
        Assert.Equal(5, b.pile.count);
    }

    [Fact]
    public void A_full_receiver_stops_the_carrier_giving()
    {
        using var b = new Bench();
        b.rig.Carry(ItemType.GrabboToy, 4);
        b.Site(HandOverDirection.FromCarrier, ItemType.GrabboToy, 2);

        b.rig.player.EnterRegion(b.region);
        b.rig.RunFor(2);

        // The 4 carried items split into 2 and 2, so the refused ones stay in the hands and none
        // is lost on the way.
        Assert.Equal(2, b.pile.count);
        Assert.Equal(2, b.rig.player.itemContainer.count);
    }

    [Fact]
    public void A_second_carrier_is_served_on_its_own_rhythm_and_stays_served_when_the_first_leaves()
    {
        using var b = new Bench();
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 12, ItemType.GrabboToy, 12);
        var staff = StackCarrier.Create(b.rig.world, new Vector3(-2f, 0f, 3f), 6);
        b.rig.RunFor(0.1);

        b.rig.player.EnterRegion(b.region);
        // Enters in the same frame as the player and still gets its first item at once, without
        // waiting for the player's interval.
        b.region.CarrierEnter(staff);
        Assert.Equal(2, b.handOver.servingCount);
        Assert.Equal(1, staff.hands.count);

        b.rig.player.ExitRegion(b.region);
        Assert.Equal(1, b.handOver.servingCount);
        // 0.65 s holds two of the worker's 0.3 s intervals, so its 1 item becomes 3, while the
        // player who left stays at 1.
        b.rig.RunFor(staff.intervalSeconds * 2 + 0.05);
        Assert.Equal(3, staff.hands.count);
        Assert.Equal(1, b.rig.player.itemContainer.count);

        b.region.CarrierExit(staff);
        b.rig.RunFor(1);
        Assert.Equal(3, staff.hands.count);
        Assert.Equal(0, b.handOver.servingCount);
    }

    [Fact]
    public void A_staff_worker_passing_a_region_neither_grows_it_nor_counts_as_the_player()
    {
        using var b = new Bench();
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 4, ItemType.GrabboToy, 4);
        var staff = StackCarrier.Create(b.rig.world, new Vector3(-2f, 0f, 3f), 6);
        int playerEntries = 0;
        b.region.OnPlayerEnter.AddListener(() => playerEntries++);

        b.region.CarrierEnter(staff);
        b.rig.RunFor(0.5);

        Assert.Equal(0, playerEntries);
        Assert.Equal(Vector3.One, b.region.transform.localScale);
        // Proves that the worker really was served; without it the two checks above would also
        // pass if the region had ignored the worker altogether.
        Assert.True(staff.hands.count > 0);
    }

    [Fact]
    public void A_carrier_gone_with_its_object_is_served_no_more()
    {
        using var b = new Bench();
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 8, ItemType.GrabboToy, 8);
        var staff = StackCarrier.Create(b.rig.world, new Vector3(-2f, 0f, 3f), 6);
        b.rig.RunFor(0.1);
        b.region.CarrierEnter(staff);

        // No CarrierExit follows, so the HandOver has to drop the carrier by itself. Only the item
        // taken on entry is gone from the pile, 8 to 7, though the second that follows has room
        // for three more intervals.
        b.rig.world.Destroy(staff.sceneObject);
        b.rig.RunFor(1);

        Assert.Equal(0, b.handOver.servingCount);
        Assert.Equal(7, b.pile.count);
    }

    [Fact]
    public void Entering_and_leaving_again_and_again_allocates_nothing_once_warm()
    {
        using var b = new Bench();
        b.Site(HandOverDirection.ToCarrier, ItemType.GrabboToy, 4);
        var player = b.rig.player;
        // A visit to an empty pile: what is measured is the hand-over itself, not items flying. The warm-up is a
        // few dozen visits, so the lists of the rest of the hall (which ticks along) have reached their size too.
        for (int i = 0; i < 40; i++) Visit(b, player);

        // Garbage made by a visit shows in every stretch of visits; the runtime's own one-off work on this thread
        // (seen only when many tests run at once) does not, so one clean stretch of three is the proof.
        var stretches = new long[3];
        for (int s = 0; s < stretches.Length; s++)
        {
            // This counter covers the current thread only, so allocations by tests on other
            // threads do not reach it. The array for the results is created before the first
            // reading for the same reason: it must not be counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Visit(b, player);
            stretches[s] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The message is built on every run, passing or not, but only after the last reading, so
        // its strings do not disturb the result.
        Assert.True(Array.IndexOf(stretches, 0L) >= 0, "bytes per 100 visits: " + string.Join(", ", stretches));
    }

    /// <summary>
    /// Calls the HandOver directly, which keeps the region's own events out of the measurement. A
    /// tick follows both the entry and the exit, so the work each leaves for the next frame is
    /// measured as well.
    /// </summary>
    static void Visit(Bench b, IItemCarrier carrier)
    {
        b.handOver.Enter(carrier);
        b.rig.world.Tick(GameWorld.Step);
        b.handOver.Exit(carrier);
        b.rig.world.Tick(GameWorld.Step);
    }
}
