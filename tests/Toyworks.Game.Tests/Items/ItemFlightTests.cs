/*
 * Checks the moves of an item: arcing flights to a fixed pose or a moving slot, instant moves with
 * a shrink, the return to the pool and the puff effect. A test builds its own ItemTestWorld,
 * spawns an item from its pool, starts a move and then advances time by hand, so a callback can
 * run only inside the starting call or inside a tick. Steps last 1/60 s, which makes 12 frames the
 * length of a default flight. Most expected numbers follow from that step, so changing it or the
 * default duration shifts them.
 */
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Tests.Items;

public class ItemFlightTests
{
    [Fact]
    public void A_default_flight_passes_the_arc_height_at_half_time_and_lands_exactly_on_its_target_after_0_2_s()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.GrabboToy);
        var target = new Vector3(2f, 0f, 0f);
        bool landed = false;
        item.MoveToFixed(target, Quaternion.Identity, MoveOption.@default, () => landed = true);

        // Half of the flight has passed, so X is halfway from 0 to 2. Start and target both lie at
        // Y 0, which leaves the height of the arc alone in Y.
        w.Frames(6); // 0.1 s
        Assert.Equal(1f, item.transform.position.X, 4);
        Assert.Equal(Item.JumpHeight, item.transform.position.Y, 4);

        // Eleven frames are about 0.183 s, just short of the end, so the check pins the landing to
        // the twelfth frame rather than to some earlier one.
        w.Frames(5);
        Assert.False(landed);
        w.Frames(1); // 0.2 s
        Assert.True(landed);
        // Compared without a tolerance, unlike the midway position: the landing has to put the
        // item on the target itself, not on the last interpolated point.
        Assert.Equal(target, item.transform.position);
        Assert.False(item.isMoving);
    }

    // Columns: delay, duration, frames of 1/60 s after which the item has landed (0: inside the call).
    public static TheoryData<float, float, int> LandingFrames => new()
    {
        { 0f, 0.2f, 12 },
        { 0.1f, 0.2f, 18 },
        { 0.1f, 0f, 6 },
        { 0f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(LandingFrames))]
    public void A_flight_lands_after_its_delay_and_duration(float delay, float duration, int frames)
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Coffee);
        // Starts at -1 so that a landing inside the MoveToFixed call, which records frame 0, can
        // be told from no landing at all.
        int landedAfter = -1;
        int frame = 0;
        item.MoveToFixed(Vector3.One, Quaternion.Identity, new MoveOption { delay = delay, duration = duration }, () => landedAfter = frame);
        // The limit of 60 frames ends the loop for a flight that does not land; the test then
        // fails on -1 instead of hanging.
        while (landedAfter < 0 && frame < 60)
        {
            // Counted before the tick, so a callback during the n-th tick records n. For a delay
            // of 0.1 s and a duration of 0.2 s that is 0.3 × 60 = 18.
            frame++;
            w.Frames(1);
        }
        Assert.Equal(frames, landedAfter);
    }

    [Fact]
    public void MoveTo_a_moving_slot_ends_where_the_slot_is_at_the_end_as_its_child()
    {
        var w = new ItemTestWorld();
        var slot = w.world.CreateObject("Slot");
        slot.transform.position = new Vector3(0f, 1f, 3f);
        // The slot keeps walking at 3 units per second, so a flight aimed at its starting place
        // would miss it.
        slot.AddComponent(new Walker { velocity = new Vector3(3f, 0f, 0f) });
        var item = w.Spawn(ItemType.LankaToy);
        bool landed = false;
        item.MoveTo(slot.transform, MoveOption.@default, () => landed = true);

        w.Frames(12);

        Assert.True(landed);
        Assert.Same(slot.transform, item.transform.parent);
        // Zero local offset under the new parent means that the item sits on the slot and moves
        // along with it from here on.
        Assert.Equal(Vector3.Zero, item.transform.localPosition);
        Assert.Equal(Quaternion.Identity, item.transform.localRotation);
        // Confirms that the slot really moved during the flight: 3 units per second for 0.2 s is
        // 0.6.
        Assert.Equal(0.6f, slot.transform.position.X, 4);
    }

    [Fact]
    public void A_new_flight_abandons_the_one_in_progress_without_its_callback()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Carrot);
        int first = 0, second = 0;
        item.MoveToFixed(new Vector3(5f, 0f, 0f), Quaternion.Identity, MoveOption.@default, () => first++);
        // Three frames are 0.05 s, a quarter of the flight, so the first move is well under way
        // when the second replaces it.
        w.Frames(3);
        item.MoveToFixed(new Vector3(-5f, 0f, 0f), Quaternion.Identity, MoveOption.@default, () => second++);
        // A full second is five times the flight time; had the first flight survived, its callback
        // would have run by now.
        w.RunFor(1);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(new Vector3(-5f, 0f, 0f), item.transform.position);
    }

    [Fact]
    public void A_landing_callback_may_send_the_item_on_at_once()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Carrot);
        var end = new Vector3(0f, 0f, 4f);
        bool second = false;
        // The second flight starts from within the landing of the first, while that flight is
        // still finishing. Cleanup done after the callback must therefore not clear the state of
        // the new flight.
        item.MoveToFixed(Vector3.UnitX, Quaternion.Identity, MoveOption.@default,
            () => item.MoveToFixed(end, Quaternion.Identity, MoveOption.@default, () => second = true));
        // Two flights of 12 frames with no spare one: the second has to start in the very tick in
        // which the first lands.
        w.Frames(24);

        Assert.True(second);
        Assert.Equal(end, item.transform.position);
    }

    [Fact]
    public void MoveToFixed_with_destroyAfterMove_calls_back_before_the_item_goes_back_to_its_pool()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Money);
        // Captured at the moment of the callback, because by the end of the tick the object is
        // already inactive and the order could no longer be seen.
        bool activeInCallback = false;
        item.MoveToFixed(Vector3.One, Quaternion.Identity, new MoveOption { destroyAfterMove = true },
            () => activeInCallback = item.sceneObject.activeSelf);
        w.Frames(12);

        Assert.True(activeInCallback);
        Assert.False(item.sceneObject.activeSelf);
        Assert.True(w.world.pools.GetPool("Money")!.IsAvailable(item.sceneObject));
    }

    [Fact]
    public void An_animated_instant_move_shrinks_jumps_grows_back_and_only_then_calls_back()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.HopselToy);
        var target = w.world.CreateObject("Bag");
        target.transform.position = new Vector3(3f, 0.5f, 0f);
        bool done = false;
        item.InstantMoveTo(target.transform, true, () => done = true);

        // The first 0.2 s only shrink the item to nothing; the second 0.2 s grow it back at the
        // target. The callback belongs to the end of the growth, so it must still be outstanding
        // here.
        w.RunFor(0.2);
        Assert.Equal(0f, item.transform.localScale.X, 4);
        Assert.False(done);
        w.RunFor(0.2);

        Assert.True(done);
        Assert.Same(target.transform, item.transform.parent);
        Assert.Equal(target.transform.position, item.transform.position);
        Assert.Equal(Vector3.One, item.transform.localScale);
    }

    [Fact]
    public void A_flight_started_during_an_animated_instant_move_leaves_the_item_at_full_size()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.HopselToy);
        bool instantDone = false;
        item.InstantMoveTo(new Vector3(3f, 0f, 0f), Quaternion.Identity, null, true, () => instantDone = true);
        // After 0.1 s the item is halfway through the shrink and visibly too small. A flight that
        // merely stopped the shrink would leave it at that size for good.
        w.Frames(6);
        item.MoveToFixed(Vector3.Zero, Quaternion.Identity, MoveOption.@default);
        w.RunFor(1);

        // The replaced move drops its callback, just as a replaced flight does.
        Assert.False(instantDone);
        Assert.Equal(Vector3.One, item.transform.localScale);
        Assert.Equal(Vector3.Zero, item.transform.position);
    }

    [Fact]
    public void An_item_returned_with_the_shrink_comes_back_from_its_pool_as_the_same_object_at_full_size()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.GrabboToyBox);
        // Value and simplified model are changed on purpose, and the shrink alters the scale, so
        // that the checks after the second spawn show what reuse resets.
        item.value = 7;
        item.SetOptimized(true);
        item.Despawn(destroyAnimation: true, delay: 0.1f);
        // The delay uses up 0.1 s, so 0.25 s of the shrink have run here. The item must be gone by
        // 0.65 s in total.
        w.RunFor(0.35);
        Assert.True(item.sceneObject.activeSelf); // still shrinking
        w.RunFor(0.3);
        Assert.False(item.sceneObject.activeSelf);

        var again = w.Spawn(ItemType.GrabboToyBox, new Vector3(1f, 0f, 1f));

        // The same instance proves that the item came from the pool; with a new one the checks
        // below would pass without any reset.
        Assert.Same(item, again);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(new Vector3(1f, 0f, 1f), again.transform.position);
        Assert.False(again.isOptimized);
        Assert.False(again.isDespawning);
        Assert.Equal(0, again.value);
    }

    [Fact]
    public void A_second_despawn_while_the_first_is_pending_is_ignored()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Coffee);
        item.Despawn(destroyAnimation: true);
        // No time has passed since the first call, so its shrink is still pending. This call asks
        // for an immediate return and must not disturb it.
        item.Despawn();
        w.RunFor(1);
        Assert.True(w.world.pools.GetPool("Coffee")!.IsAvailable(item.sceneObject));
    }

    [Fact]
    public void SetOptimized_on_an_item_without_a_simplified_model_changes_nothing()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.GrabboToy);
        item.canOptimized = false;
        item.SetOptimized(true);

        Assert.False(item.isOptimized);
        // The renderers are checked as well as the flag, since the flag alone would not show that
        // the models had been swapped.
        Assert.True(item.normalModel!.GetComponent<Toyworks.Engine.Rendering.MeshRenderer>()!.visible);
        Assert.False(item.optimizedModel!.GetComponent<Toyworks.Engine.Rendering.MeshRenderer>()!.visible);
    }

    [Fact]
    public void The_puff_appears_below_the_item_from_its_own_pool_and_returns_when_it_has_played()
    {
        var w = new ItemTestWorld();
        var item = w.Spawn(ItemType.Carrot, new Vector3(1f, 2f, 3f));
        item.PlayPoofFx();
        var pool = w.world.pools.GetPool(Toyworks.Game.Fx.Effects.PoofPoolName)!;
        Assert.Equal(1, pool.spawnedCount);
        // The world holds no other effects, so the burst found is the one just played.
        var fx = w.world.FindObjectOfType<Toyworks.Engine.Particles.ParticleBurst>()!;
        Assert.Equal(new Vector3(1f, 2f - Item.PoofDrop, 3f), fx.transform.position);

        w.RunFor(1.0);

        Assert.Equal(0, pool.spawnedCount);
        Assert.Equal(1, pool.availableCount);
        // The pool was looked up by PoofPoolName; this ties that constant to the name of the enum
        // member.
        Assert.Equal(Pool.PoofFx.ToString(), pool.name);
    }
}
