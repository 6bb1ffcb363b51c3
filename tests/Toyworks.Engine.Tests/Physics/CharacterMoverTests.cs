/*
 * Checks how a CharacterMover meets the world: sliding along walls, stopping in one long move,
 * being held off by a turned corner, and falling and stepping up. AddPlayer builds the character,
 * and the tests then tick the world before the mover acts, as a game frame would. Move takes a
 * displacement, so speeds are multiplied by Frame, while SimpleMove takes a velocity.
 */
using System.Numerics;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The object's position is at the feet: a capsule 1.8 high centred at 0.9 reaches from there
    /// up to 1.8.
    /// </summary>
    static CharacterMover AddPlayer(Toyworks.Engine.Core.World world, Vector3 at)
    {
        var obj = world.CreateObject("player");
        obj.transform.position = at;
        // Its own collider is for others to hit; the mover must not collide with it.
        obj.AddComponent(new CapsuleCollider { radius = 0.4f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        return obj.AddComponent(new CharacterMover { radius = 0.4f });
    }

    [Fact]
    public void The_mover_slides_along_a_wall_it_walks_into_and_never_passes_through_it()
    {
        var world = NewWorld();
        var wall = world.AddWall("wall", new Vector3(-10, 0, 2), new Vector3(10, 0, 2));
        var mover = AddPlayer(world, Vector3.Zero);
        float wallFace = wall.bounds.min.Z;

        for (int i = 0; i < 120; i++)
        {
            world.Tick(Frame);
            // Moves 4 / 60 along both axes, 8 units each over 120 frames. Z must halt 0.4 before
            // the wall's face at 1.9, while X has to keep more than 6 of its 8.
            mover.Move(new Vector3(1, 0, 1) * 4f * Frame);
            Assert.True(mover.transform.position.Z <= wallFace - mover.radius + 1e-3f);
        }

        Assert.True(mover.transform.position.X > 6f, $"slid to x = {mover.transform.position.X}");
        Assert.True(mover.collisionFlags.HasFlag(CollisionFlags.Sides));
    }

    [Fact]
    public void A_fast_move_in_one_frame_does_not_tunnel_through_a_thin_wall()
    {
        var world = NewWorld();
        world.AddWall("wall", new Vector3(-10, 0, 1), new Vector3(10, 0, 1), thickness: 0.1f);
        var mover = AddPlayer(world, Vector3.Zero);
        world.Tick(Frame);

        // One step of 5 units against a wall 0.1 thick: testing only the end position would find
        // free space beyond the wall.
        mover.Move(new Vector3(0, 0, 5));

        Assert.True(mover.transform.position.Z < 1f);
    }

    [Fact]
    public void The_mover_is_pushed_out_of_a_turned_box_corner_it_walks_into()
    {
        var world = NewWorld();
        // Turned by 45 degrees, the crate points a corner at the player, 0.707 in front of its
        // centre at z = 2.
        var crate = world.AddBox("crate", new Vector3(0, 0.5f, 2), new Vector3(1, 1, 1), yawDegrees: 45f);
        var mover = AddPlayer(world, Vector3.Zero);

        for (int i = 0; i < 60; i++)
        {
            world.Tick(Frame);
            mover.Move(new Vector3(0, 0, 3) * Frame);
        }

        var p = mover.transform.position;
        float halfDiagonal = MathF.Sqrt(0.5f);
        // The centre may come no nearer than 0.707 + 0.4, so it stops at about z = 0.89, although
        // the 60 moves add up to 3.
        Assert.True(2f - p.Z >= halfDiagonal + mover.radius - 0.01f, $"stopped at z = {p.Z}");
    }

    [Fact]
    public void Gravity_brings_the_mover_down_to_the_floor_and_onto_a_box_top()
    {
        var world = NewWorld();
        world.AddBox("step", new Vector3(3, 0.1f, 0), new Vector3(2, 0.2f, 2));
        var mover = AddPlayer(world, new Vector3(0, 2, 0));

        for (int i = 0; i < 90; i++)
        {
            world.Tick(Frame);
            // A zero move still lets gravity act, so the mover falls from y = 2. No floor box is
            // added here, yet it must come to rest at y = 0.
            mover.Move(Vector3.Zero);
        }
        Assert.True(mover.isGrounded);
        Assert.Equal(0f, mover.transform.position.Y, 4);
        Assert.Equal(0f, mover.transform.position.X, 4); // not pushed about by its own capsule

        for (int i = 0; i < 60; i++)
        {
            world.Tick(Frame);
            // 3 units a second for 60 frames leads to about x = 3, on top of the step, which spans
            // x from 2 to 4 and is 0.2 high.
            mover.SimpleMove(new Vector3(3, 0, 0));
        }
        Assert.True(mover.isGrounded);
        Assert.Equal(0.2f, mover.transform.position.Y, 4);
        Assert.InRange(mover.transform.position.X, 2.5f, 3.5f);
    }
}
