/*
 * Checks the player's walking, turning, collisions, speed and capacity boosts, and carry pose.
 * Each test builds a PlayerRig, pushes its fake stick or dispatches game events, runs the world
 * for a fixed time and reads position, animator values and the counts of start and stop events.
 * Event-driven changes are read straight after the dispatch, while movement and pose blends need
 * simulated time.
 */
using Toyworks.Engine.Animation;
using Toyworks.Engine.Physics;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Tests.Player;

public class PlayerMovementTests
{
    // stick deflection along +x, expected share of the movement speed
    public static readonly TheoryData<float, float> Deflections = new()
    {
        { 1f, 1f },
        { 0.5f, 0.5f },
        { 0.25f, 0.25f },
    };

    /// <summary>
    /// One second of walking makes the distance equal to the speed, so at speed 4 a half push ends
    /// at X = 2. The start event must come once for the whole walk, not on each frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deflections))]
    public void The_walking_speed_and_the_run_blend_follow_how_far_the_stick_is_pushed(float push, float share)
    {
        using var rig = new PlayerRig();
        rig.stick.Push(push, 0f);
        rig.RunFor(1.0);

        Assert.Equal(rig.player.MovementSpeed * share, rig.Position.X, 2);
        Assert.Equal(push, rig.player.animator!.GetFloat("Run"), 4);
        Assert.Equal(1, rig.starts);
    }

    [Fact]
    public void A_stick_at_rest_does_not_move_and_stopping_is_announced_once()
    {
        using var rig = new PlayerRig();
        // Just above zero, yet it must count as rest: no movement and no start event.
        rig.stick.Push(0.0009f, 0f);
        rig.RunFor(0.5);
        Assert.Equal(0f, rig.Position.X);
        Assert.Equal(0, rig.starts);

        rig.stick.Push(0f, 1f);
        rig.RunFor(0.5);
        rig.stick.Release();
        rig.RunFor(1.0);

        Assert.Equal(1, rig.starts);
        Assert.Equal(1, rig.stops);
        Assert.False(rig.player.isRunning);
    }

    [Fact]
    public void The_model_turns_towards_the_walking_direction()
    {
        using var rig = new PlayerRig();
        rig.stick.Push(-1f, 0f);
        rig.RunFor(1.0);

        var facing = rig.player.modelTrans!.forward;
        Assert.Equal(-1f, facing.X, 2);
        Assert.Equal(0f, facing.Z, 2);
    }

    /// <summary>
    /// The body has radius 0.4 and the wall covers ±3 in X and ±0.25 in Z. The route goes through X
    /// = 4 to clear the wall's end, which together with the radius reaches 3.4.
    /// </summary>
    [Fact]
    public void A_scripted_stick_walks_the_player_around_a_wall_to_the_far_side()
    {
        using var rig = new PlayerRig(spawn: new Vector3(0f, 0f, -4f));
        var wall = rig.world.CreateObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 0f);
        wall.AddComponent(new BoxCollider { size = new Vector3(6f, 2f, 0.5f) });
        var target = new Vector3(0f, 0f, 4f);
        Vector3[] route = [new(4f, 0f, -2f), new(4f, 0f, 2f), target];
        int leg = 0;

        // The bound of 900 turns keeps a stuck player from hanging the test; the leg count checked
        // afterwards then fails.
        for (int frame = 0; frame < 60 * 15 && leg < route.Length; frame++)
        {
            var to = route[leg] - rig.Position;
            var flat = new Vector2(to.X, to.Z);
            // Being within 0.2 counts as reached, because a step can overshoot the exact point.
            // Changing leg uses up a loop turn without a tick, and the stick stays pushed, so the
            // whole walk ends with a single stop.
            if (flat.Length() < 0.2f)
            {
                leg++;
                continue;
            }
            flat = Vector2.Normalize(flat);
            rig.stick.Push(flat.X, flat.Y);
            rig.world.Tick(GameWorld.Step);
            // Checked after each tick, so cutting through the wall fails at once even if the
            // player would still arrive.
            Assert.False(MathF.Abs(rig.Position.X) < 3f + 0.4f && MathF.Abs(rig.Position.Z) < 0.25f + 0.4f, $"walked into the wall at {rig.Position}");
        }
        rig.stick.Release();
        rig.RunFor(0.1);

        Assert.Equal(route.Length, leg);
        Assert.InRange(Vector3.Distance(rig.Position, target), 0f, 0.3f);
        Assert.Equal(0f, rig.Position.Y);
        Assert.Equal(1, rig.stops);
    }

    [Fact]
    public void Walking_straight_at_the_wall_slides_along_it_instead_of_passing()
    {
        using var rig = new PlayerRig(spawn: new Vector3(0f, 0f, -2f));
        var wall = rig.world.CreateObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 0f);
        wall.AddComponent(new BoxCollider { size = new Vector3(6f, 2f, 0.5f) });

        rig.stick.Push(0.3f, 1f);
        rig.RunFor(2.0);

        // Touching the wall puts the centre at Z = -0.65; the limit of -0.64 leaves 0.01 of
        // tolerance.
        Assert.True(rig.Position.Z < -0.25f - 0.39f, $"passed the wall: {rig.Position}");
        // The player has gone about 0.4 sideways when it meets the wall, so X above 1 shows that
        // it kept moving along it.
        Assert.True(rig.Position.X > 1f, $"did not slide: {rig.Position}");
    }

    /// <summary>
    /// The boost overrides the level-based values instead of adding to them. An upgrade to
    /// hand-size level 2 during the boost leaves the capacity at 22 and shows up as 6 when the
    /// boost ends. Speed falls back to 4, as its level was not raised.
    /// </summary>
    [Fact]
    public void During_the_productivity_boost_the_hands_and_speed_are_the_top_of_the_curves_even_after_an_upgrade()
    {
        using var rig = new PlayerRig();
        var curves = rig.game.Gm.data.gameplay;
        Assert.Equal(4, rig.player.itemContainer.Capacity);
        Assert.Equal(4f, rig.player.speed);

        rig.game.Evm.OnProductivityBoostStart.Dispatch();
        Assert.Equal(22, rig.player.itemContainer.Capacity);
        Assert.Equal(7f, rig.player.speed);

        curves.playerHandSizeLevel = 2;
        rig.game.Evm.OnUpdatePlayerData.Dispatch();
        Assert.Equal(22, rig.player.itemContainer.Capacity);

        rig.game.Evm.OnProductivityBoostEnd.Dispatch();
        Assert.Equal(6, rig.player.itemContainer.Capacity);
        Assert.Equal(4f, rig.player.speed);
    }

    /// <summary>
    /// The factors multiply: 4 × 1.5 × 1.2 = 7.2 on skates. The pet factor does not depend on the
    /// skates, so 4.8 remains after they end.
    /// </summary>
    [Fact]
    public void On_skates_the_player_walks_faster_by_their_factor_and_the_pet_factor()
    {
        using var rig = new PlayerRig();
        rig.player.patinSpeedMultiplier = 1.5f;
        BuffManager.Instance!.playerSpeedPetBuffFactor = 1.2f;
        rig.game.Evm.OnPatinBuffStart.Dispatch();

        Assert.Equal(4f * 1.5f * 1.2f, rig.player.MovementSpeed, 4);
        Assert.Equal(1f, rig.player.animator!.GetFloat("Patin"));

        rig.game.Evm.OnPatinBuffEnd.Dispatch();
        Assert.Equal(4f * 1.2f, rig.player.MovementSpeed, 4);
        Assert.Equal(0f, rig.player.animator.GetFloat("Patin"));
    }

    [Fact]
    public void Carrying_anything_raises_the_carry_pose_and_puts_stack_and_tray_side_by_side_while_both_hold_items()
    {
        using var rig = new PlayerRig();
        var animator = rig.player.animator!;
        rig.Carry(ItemType.GrabboToy, 2);
        rig.RunFor(0.2);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(PlayerRig.HandsPlace, rig.player.itemContainer.transform.localPosition);

        // With both containers in use they move half a unit apart in opposite directions, and go
        // back as soon as one is empty, without waiting for a tick.
        rig.Carry(ItemType.Coffee, 1, food: true);
        Assert.Equal(PlayerRig.HandsPlace + new Vector3(-0.5f, 0f, 0f), rig.player.itemContainer.transform.localPosition);
        Assert.Equal(PlayerRig.TrayPlace + new Vector3(0.5f, 0f, 0f), rig.player.foodContainer.transform.localPosition);

        rig.player.foodContainer.RemoveItem(out var coffee);
        coffee!.Despawn();
        Assert.Equal(PlayerRig.HandsPlace, rig.player.itemContainer.transform.localPosition);
        Assert.Equal(PlayerRig.TrayPlace, rig.player.foodContainer.transform.localPosition);

        rig.player.itemContainer.RemoveItem(out _);
        rig.player.itemContainer.RemoveItem(out _);
        rig.RunFor(0.1);
        // The pose fades out: the layer weight is still between 0 and 1 after 0.1 s and reaches 0
        // by 0.25 s.
        Assert.InRange(animator.GetLayerWeight(1), 0.01f, 0.99f);
        rig.RunFor(0.15);
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }
}
