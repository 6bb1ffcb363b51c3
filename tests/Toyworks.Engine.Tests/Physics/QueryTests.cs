/*
 * Checks the direct queries of the physics world: rays, with their hit point, distance, normal and
 * layer mask, and sphere overlaps. The tests place a few colliders and query at once without
 * ticking the world, so the answers must not depend on a step having run.
 */
using System.Numerics;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_downward_ray_hits_the_top_of_a_box()
    {
        var world = NewWorld();
        var table = world.AddBox("table", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));

        Assert.True(world.physics.RaycastDown(new Vector3(0.5f, 5, 0.5f), out var hit));

        Assert.Same(table, hit.collider);
        Assert.Equal(1f, hit.point.Y, 4);
        // From y = 5 down to the top at 0.5 + 0.5 = 1.
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void A_ray_passes_through_triggers_and_colliders_outside_its_layer_mask()
    {
        var world = NewWorld();
        world.AddBox("pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var shelf = world.AddBox("shelf", new Vector3(0, 2.5f, 0), new Vector3(2, 1, 2));
        shelf.sceneObject.layer = 3;

        // Two rules together leave nothing to hit: the mask covers all layers but 3 and so skips
        // the shelf, and the pad is skipped as a trigger.
        Assert.False(world.physics.RaycastDown(new Vector3(0, 5, 0), out _, 10f, layerMask: ~(1 << 3)));
        Assert.True(world.physics.RaycastDown(new Vector3(0, 5, 0), out var hit, 10f, layerMask: 1 << 3));
        // The shelf is centred at 2.5 and 1 high, so its top is at 3.
        Assert.Equal(3f, hit.point.Y, 4);
    }

    [Fact]
    public void A_ray_hits_the_nearest_of_a_capsule_and_a_sphere_on_their_sides()
    {
        var world = NewWorld();
        var capsuleObject = world.CreateObject("worker");
        capsuleObject.transform.position = new Vector3(5, 1, 0);
        var capsule = capsuleObject.AddComponent(new CapsuleCollider { radius = 0.5f, height = 2f });
        world.AddSphere("ball", new Vector3(9, 1, 0), 0.5f);

        Assert.True(world.physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 20f));

        Assert.Same(capsule, hit.collider);
        // The capsule's side is at 5 - 0.5 = 4.5 and the ball's at 8.5, both within reach, so the
        // nearer one must win. The normal points back against the ray.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(-1f, hit.normal.X, 4);
    }

    [Fact]
    public void An_overlap_query_lists_the_colliders_a_ball_touches()
    {
        var world = NewWorld();
        // Starts at x = 0.5, so a ball of radius 0.6 at the origin reaches 0.1 into it.
        var near = world.AddBox("near", new Vector3(1, 0, 0), Vector3.One);
        var pad = world.AddSphere("pad", new Vector3(0, 0, -1), 0.6f, trigger: true);
        world.AddBox("far", new Vector3(5, 0, 0), Vector3.One);
        var results = new List<Collider>();

        // Unlike the rays above, an overlap query includes triggers unless told otherwise, so the
        // pad counts.
        Assert.Equal(2, world.physics.OverlapSphere(Vector3.Zero, 0.6f, results));
        Assert.Contains(near, results);
        Assert.Contains(pad, results);
        // The same list is passed again, and the returned count covers this query alone.
        Assert.Equal(1, world.physics.OverlapSphere(Vector3.Zero, 0.6f, results, includeTriggers: false));
    }
}
