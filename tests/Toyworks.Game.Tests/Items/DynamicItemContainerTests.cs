/*
 * Checks the rules of an item stack, chiefly that it keeps two tallies: count rises the moment an
 * item is sent, while items grows only when it lands. HasSlot and HasItem go by the first, IsFull
 * and IsEmpty by the second, so a stack can be out of room without being full yet. The tests build
 * their own ItemTestWorld, and those that send items with a flight time step it with RunFor or
 * Frames before looking at what has landed. Sends with ItemTestWorld.Instant land inside the call
 * and need no step.
 */
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Items;

public class DynamicItemContainerTests
{
    [Fact]
    public void Three_sends_in_one_frame_fill_a_hand_of_three_a_fourth_is_ignored_and_it_is_full_only_when_all_have_landed()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 5, capacity: 3);
        var sent = new List<Item>();
        for (int i = 0; i < 4; i++)
        {
            var item = w.Spawn(ItemType.GrabboToy);
            sent.Add(item);
            // The flights last 0.1, 0.2, 0.3 and 0.4 s. The fourth send meets count 3 at capacity
            // 3 and is ignored although nothing has landed, because flying items already hold
            // their places.
            hands.AddItem(item, new MoveOption { duration = 0.1f * (i + 1) });
        }
        Assert.Equal(3, hands.count);
        Assert.False(hands.HasSlot);

        // 0.2 s covers the first two flights but not the third, so the hand has no slot left and
        // still is not full.
        w.RunFor(0.2);
        Assert.Equal(2, hands.items.Count);
        Assert.False(hands.IsFull);
        w.RunFor(0.1);
        Assert.True(hands.IsFull);
        Assert.Equal(sent.GetRange(0, 3), hands.items);
        Assert.Null(sent[3].transform.parent);
    }

    // Columns: number of slots, capacity written, capacity kept.
    public static TheoryData<int, int, int> Capacities => new()
    {
        { 4, 10, 4 },
        { 4, -1, 0 },
        { 4, 2, 2 },
        { 0, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Capacities))]
    public void A_capacity_outside_the_slots_is_clamped(int slots, int written, int kept)
    {
        var w = new ItemTestWorld();
        // Starting from 0, a kept capacity above 0 can only come from the write below: 10 over 4
        // slots becomes 4, and 2 stays 2.
        var hands = w.Hands(slots, capacity: 0);
        hands.Capacity = written;
        Assert.Equal(kept, hands.Capacity);
    }

    [Fact]
    public void An_empty_hand_accepts_any_kind_even_after_carrying_another_but_a_stack_takes_one_kind_only()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 3, capacity: 3);
        var lanka = w.Spawn(ItemType.LankaToy);
        hands.AddItem(lanka, MoveOption.@default);
        Assert.False(hands.AcceptItem(ItemType.GrabboToy)); // on its way: the stack is already Lanka's
        w.Frames(12);
        Assert.False(hands.AcceptItem(ItemType.GrabboToy));
        Assert.True(hands.AcceptItem(ItemType.LankaToy));

        Assert.False(hands.RemoveItem(ItemType.GrabboToy, out _));
        Assert.True(hands.RemoveItem(ItemType.LankaToy, out _));

        // The last kind is remembered after the stack empties, so currentItemType alone does not
        // tell that an item is held; acceptance has to look at emptiness first.
        Assert.True(hands.AcceptItem(ItemType.GrabboToy));
        Assert.Equal(ItemType.LankaToy, hands.currentItemType);
    }

    [Fact]
    public void A_hand_whose_items_are_all_still_flying_gives_nothing()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 2, capacity: 2);
        // No time is stepped after this send, so the item is counted but cannot be taken. The
        // failed removal must hand out null and leave count at 1, or the flying item would lose
        // its place.
        hands.AddItem(w.Spawn(ItemType.GrabboToy), MoveOption.@default);

        Assert.True(hands.HasItem);
        Assert.True(hands.IsEmpty);
        Assert.False(hands.RemoveItem(out var item));
        Assert.Null(item);
        Assert.Equal(1, hands.count);
    }

    [Fact]
    public void The_top_item_leaves_first_and_the_one_below_shows_its_full_model_again()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 3, capacity: 3);
        var sent = new List<Item>();
        for (int i = 0; i < 3; i++)
        {
            sent.Add(w.Spawn(ItemType.GrabboToy));
            hands.AddItem(sent[i], ItemTestWorld.Instant);
        }
        // Only the uncovered top keeps its full model, so each landing has to switch the item
        // below and each removal has to switch it back.
        Assert.True(sent[0].isOptimized);
        Assert.True(sent[1].isOptimized);
        Assert.False(sent[2].isOptimized);

        Assert.True(hands.RemoveItem(out var top));

        Assert.Same(sent[2], top);
        Assert.False(sent[1].isOptimized);
        Assert.Equal(2, hands.count);
        Assert.Same(hands.itemSlots[1], sent[1].transform.parent);
    }

    [Fact]
    public void On_landing_the_old_top_is_covered_the_item_is_listed_the_sender_hears_then_it_sits_in_its_slot_and_the_quantity_change_follows()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 2, capacity: 2);
        var below = w.Spawn(ItemType.GrabboToy);
        hands.AddItem(below, ItemTestWorld.Instant);
        var item = w.Spawn(ItemType.GrabboToy);
        var log = new List<string>();
        // Added after the first item has landed, so only the second one is logged. The text
        // records the state at the moment of the call, which lets one list comparison check order,
        // state and that each callback fires once.
        hands.OnQuantityChange.AddListener(() => log.Add(item.transform.parent == hands.itemSlots[1] ? "quantity in slot" : "quantity"));
        hands.AddItem(item, MoveOption.@default, () => log.Add(below.isOptimized && hands.items.Contains(item) ? "sender after cover" : "sender"));

        w.Frames(12);

        Assert.Equal(["sender after cover", "quantity in slot"], log);
    }

    [Fact]
    public void An_item_that_lands_after_the_stack_lost_an_item_closes_the_gap()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 3, capacity: 3);
        var first = w.Spawn(ItemType.GrabboToy);
        hands.AddItem(first, ItemTestWorld.Instant);
        var flying = w.Spawn(ItemType.GrabboToy);
        hands.AddItem(flying, MoveOption.@default); // aimed at slot 1
        // Takes the landed item from slot 0 while the other still flies towards slot 1. The slot
        // chosen at sending is now wrong, so the landing has to settle on slot 0.
        Assert.True(hands.RemoveItem(out _));

        w.Frames(12);

        Assert.Same(hands.itemSlots[0], flying.transform.parent);
        Assert.Equal(hands.itemSlots[0].position, flying.transform.position);
        Assert.Equal(1, hands.count);
    }

    [Fact]
    public void A_hand_that_carries_more_than_its_lowered_capacity_is_full()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 5, capacity: 5);
        for (int i = 0; i < 4; i++) hands.AddItem(w.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        hands.Capacity = 2;

        // Four items against a capacity of 2: a check for equality would call this hand not full,
        // so anything at or above the capacity must count.
        Assert.True(hands.IsFull);
        Assert.False(hands.HasSlot);
    }

    [Fact]
    public void An_instant_add_shrinks_the_item_into_its_slot_and_counts_it_at_once()
    {
        var w = new ItemTestWorld();
        var bag = w.Hands(slots: 2, capacity: 2);
        var item = w.Spawn(ItemType.HopselToyBox, new Vector3(4f, 0f, 0f));
        bool done = false;
        bag.AddItemInstant(item, () => done = true);
        Assert.Equal(1, bag.count);

        // Unlike a send with ItemTestWorld.Instant, this add still needs time to finish, and only
        // count changes at once. Afterwards the item must be back at full scale in its slot.
        w.RunFor(0.4);

        Assert.True(done);
        Assert.Same(bag.itemSlots[0], item.transform.parent);
        Assert.Equal(Vector3.One, item.transform.localScale);
        Assert.Single(bag.items);
    }

    [Fact]
    public void The_players_relays_are_the_containers_own_and_call_the_newest_listener_first()
    {
        var w = new ItemTestWorld();
        var hands = w.Hands(slots: 1, capacity: 1);
        var heard = new List<string>();
        hands.OnGiveItemToPlayer.AddListener(() => heard.Add("old"));
        hands.OnGiveItemToPlayer.AddListener(() => heard.Add("new"));
        hands.OnGiveItemToPlayer.Dispatch();
        // Nobody listens to this relay, so the dispatch must leave the list alone; an extra entry
        // would mean the two relays share listeners.
        hands.OnGetItemFromPlayer.Dispatch();
        Assert.Equal(["new", "old"], heard);
    }
}
