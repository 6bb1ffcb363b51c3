/*
 * Pins down how a fixed pile of items places, counts, covers and releases what it holds. Each test
 * builds its own item world, makes piles with a grid, a spacing and a height limit, and sends
 * items to them either with the default move, which lands on the twelfth frame, or with an instant
 * one. Adding an item changes the count and parent at once, while the sender's callback, the
 * quantity event and the covering of lower items wait for the landing. Tests that care about that
 * difference therefore check once before stepping the frames and once after.
 */
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Items;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for the
/// allocation count in the last test.
/// </summary>
[Collection(AllocationCounting.Name)]
public class StaticItemContainerTests
{
    static readonly Vector3 Spacing = new(1f, 0.5f, 1f);

    // Columns: slot index, its local position in a 2 × 2 grid spaced (1, 0.5, 1).
    public static TheoryData<int, Vector3> SlotPositions => new()
    {
        { 0, new Vector3(-0.5f, 0f, -0.5f) },
        { 1, new Vector3(0.5f, 0f, -0.5f) },
        { 2, new Vector3(-0.5f, 0f, 0.5f) },
        { 3, new Vector3(0.5f, 0f, 0.5f) },
        { 5, new Vector3(0.5f, 0.5f, -0.5f) },
        { 11, new Vector3(0.5f, 1f, 0.5f) },
    };

    /// <summary>
    /// With four slots a layer, index 5 is layer 1 with remainder 1, so the first row's second
    /// column: (0.5, 0.5, -0.5). Index 11 is layer 2 with remainder 3, the last slot of the pile.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlotPositions))]
    public void Slots_fill_a_row_along_x_then_the_next_row_then_the_next_layer_centred_on_the_pile(int index, Vector3 local)
    {
        var w = new ItemTestWorld();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var pile = w.Pile(2, 2, Spacing, limited: true, height: 3, position: new Vector3(10f, 0f, 5f), rotation: turned);

        Assert.Equal(12, pile.capacity);
        // The local slot is turned first and moved afterwards. Slot 1 at (0.5, 0, -0.5) becomes
        // (-0.5, 0, -0.5) after the quarter turn and (9.5, 0, 4.5) in the world, so a pile that
        // ignored its own rotation would fail.
        var expected = new Vector3(10f, 0f, 5f) + Vector3.Transform(local, turned);
        var actual = pile.GetPositionAtIndex(index);
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void An_item_covered_from_the_layer_above_shows_its_simplified_model_until_the_cover_is_taken_off()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(2, 2, Spacing, limited: true, height: 3);
        var items = new List<Item>();
        // Four items fill the bottom layer, and the last two go to slots 4 and 5, directly above
        // slots 0 and 1.
        for (int i = 0; i < 6; i++)
        {
            var item = w.Spawn(ItemType.GrabboToy);
            items.Add(item);
            pile.AddItem(item, MoveOption.@default);
        }
        w.Frames(11);
        Assert.False(items[1].isOptimized); // slot 5's item has not landed yet

        w.Frames(1);
        Assert.True(items[1].isOptimized);
        Assert.True(items[0].isOptimized); // under slot 4
        // Slot 2 would be covered by slot 6, which is empty, and slot 5 is itself on top, so both
        // keep the full model.
        Assert.False(items[2].isOptimized);
        Assert.False(items[5].isOptimized);

        Assert.True(pile.RemoveItem(out var top));
        Assert.Same(items[5], top);
        // Taking slot 5's item uncovers slot 1 alone; slot 0 is still under slot 4.
        Assert.False(items[1].isOptimized);
        Assert.True(items[0].isOptimized);
    }

    [Fact]
    public void A_limited_pile_ignores_an_item_beyond_its_capacity_and_leaves_it_where_it_is()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(1, 2, Spacing, limited: true, height: 1);
        pile.AddItem(w.Spawn(ItemType.GrabboToy), MoveOption.@default);
        pile.AddItem(w.Spawn(ItemType.GrabboToy), MoveOption.@default);
        var extra = w.Spawn(ItemType.GrabboToy, new Vector3(7f, 0f, 0f));
        bool called = false;
        pile.AddItem(extra, MoveOption.@default, () => called = true);
        // Time passes before the checks so that a late landing or callback of the refused item
        // would show up too.
        w.RunFor(1);

        Assert.False(pile.HasSlot);
        Assert.True(pile.IsFull);
        Assert.Equal(2, pile.count);
        Assert.False(called);
        Assert.Null(extra.transform.parent);
        Assert.Equal(new Vector3(7f, 0f, 0f), extra.transform.position);
    }

    [Fact]
    public void An_unlimited_pile_counts_past_what_it_shows_and_hands_out_fresh_items_until_the_count_meets_the_pile()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(2, 2, Spacing, limited: false, maxVisibleHeight: 2);
        // 2 × 2 slots in 2 visible layers make 8. The limit is on what is shown, not on the count.
        Assert.Equal(8, pile.maxVisibleItem);
        for (int i = 0; i < 8; i++) pile.AddItem(w.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        var shown = new List<Item>(pile.items);

        var ninth = w.Spawn(ItemType.GrabboToy);
        Vector3 landedAt = default;
        // Caught inside the event, because by the time the test can look the item has left the
        // pile for its pool.
        pile.OnQuantityChange.AddListener(() => landedAt = ninth.transform.position);
        pile.AddItem(ninth, MoveOption.@default);
        Assert.Equal(9, pile.count);
        w.Frames(12);

        Assert.Equal(pile.GetPositionAtIndex(8), landedAt); // on top of the visible pile

        Assert.False(ninth.sceneObject.activeSelf); // back in its pool on landing
        Assert.Equal(8, pile.items.Count);

        // The count is 9 with 8 items shown, so this removal is served by an item from outside the
        // pile, placed where the top one lies. The count drops to 8 and the shown items stay
        // untouched.
        Assert.True(pile.RemoveItem(out var fresh));
        Assert.DoesNotContain(fresh, shown);
        Assert.Null(fresh.transform.parent);
        Assert.Equal(shown[7].transform.position, fresh.transform.position);
        Assert.Equal(8, pile.count);
        Assert.Equal(shown, pile.items);

        // Count and shown items are now equal at 8, so from here on a removal takes a real item
        // off the top.
        Assert.True(pile.RemoveItem(out var own));
        Assert.Same(shown[7], own);
        Assert.Equal(7, pile.count);
        Assert.Equal(7, pile.items.Count);
    }

    [Fact]
    public void Items_leave_last_in_first_out_and_an_empty_pile_gives_nothing()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(2, 1, Spacing, limited: true, height: 2);
        var a = w.Spawn(ItemType.GrabboToy);
        var b = w.Spawn(ItemType.GrabboToy);
        pile.AddItem(a, MoveOption.@default);
        pile.AddItem(b, MoveOption.@default);

        // Sent but not landed: a static pile already lists them, so they can be taken back.
        Assert.True(pile.RemoveItem(out var first));
        Assert.True(pile.RemoveItem(out var second));
        Assert.False(pile.RemoveItem(out var none));

        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.Null(none);
        Assert.Equal(0, pile.count);
    }

    [Fact]
    public void On_landing_the_senders_callback_runs_then_the_item_sits_exactly_on_its_slot_and_the_quantity_change_follows()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(2, 2, Spacing, limited: true, height: 2, position: new Vector3(3f, 0f, 0f));
        var item = w.Spawn(ItemType.GrabboToy);
        var log = new List<string>();
        // The entry depends on the item's position at the moment of the event, compared exactly:
        // the item must be put on its slot before listeners hear of the change.
        pile.OnQuantityChange.AddListener(() =>
            log.Add(item.transform.position == pile.GetPositionAtIndex(0) ? "quantity on slot" : "quantity off slot"));
        pile.AddItem(item, MoveOption.@default, () => log.Add("sender"));
        Assert.Equal(1, pile.count);
        Assert.Same(pile.transform, item.transform.parent);
        Assert.Empty(log);

        w.Frames(12);

        Assert.Equal(["sender", "quantity on slot"], log);
    }

    [Fact]
    public void Removing_raises_the_quantity_change_at_once()
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(1, 1, Spacing);
        pile.AddItem(w.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        // Counting starts after the instant add, so the landing's own event is left out and the 1
        // belongs to the removal.
        int changes = 0;
        pile.OnQuantityChange.AddListener(() => changes++);
        pile.RemoveItem(out _);
        Assert.Equal(1, changes);
    }

    // Columns: accepted kinds, asked kinds, expected answer while one item is held.
    public static TheoryData<ItemType, ItemType, bool> Containment => new()
    {
        { ItemType.GrabboToy | ItemType.GrabboToyBox, ItemType.GrabboToy | ItemType.GrabboToyBox, true },
        { ItemType.GrabboToy, ItemType.GrabboToy | ItemType.GrabboToyBox, false },
        { ItemType.GrabboToy | ItemType.GrabboToyBox, ItemType.GrabboToyBox, true },
    };

    [Theory]
    [MemberData(nameof(Containment))]
    public void Contain_is_true_when_something_is_held_and_every_asked_kind_is_accepted(ItemType accepts, ItemType asked, bool expected)
    {
        var w = new ItemTestWorld();
        var pile = w.Pile(1, 1, Spacing, accepts: accepts);
        // An empty pile answers false even for kinds it accepts.
        Assert.False(pile.Contain(asked));
        pile.AddItem(w.Spawn(ItemType.GrabboToy), MoveOption.@default);
        // The held item is a toy in all three rows. The third row still expects true for a box, so
        // the answer comes from the accepted kinds and not from the kind of the item held.
        Assert.Equal(expected, pile.Contain(asked));
    }

    /// <summary>
    /// A pile that grows taller than it ever was (a stall's shelf stocked to the top for the first time, late in a
    /// game) makes no garbage then: its lists have room for a full pile from the start. Counted in bytes.
    /// </summary>
    [Fact]
    public void A_pile_first_filled_to_the_top_makes_no_garbage()
    {
        var w = new ItemTestWorld();
        var spare = w.Pile(2, 2, Spacing, limited: true, height: 6);
        // Built before the measurement starts, so the room its lists reserve is not counted.
        var pile = w.Pile(2, 2, Spacing, limited: true, height: 6);
        // The pool and the code paths warmed on another pile first.
        for (int i = 0; i < 24; i++) spare.AddItem(w.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        while (spare.RemoveItem(out var item)) item.Despawn();
        w.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 2 × 2 × 6 = 24 items fill the pile exactly. The byte counter covers this thread only, so
        // work on other threads does not disturb it.
        for (int i = 0; i < 24; i++) pile.AddItem(w.Spawn(ItemType.GrabboToy), ItemTestWorld.Instant);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(24, pile.count);
        Assert.Equal(0, bytes);
    }
}
