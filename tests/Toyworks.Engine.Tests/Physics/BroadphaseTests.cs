/*
 * Guards the shortcuts in collider queries by setting them against plain recomputation. One test
 * follows when a kept shape is refreshed, one compares random rays and overlaps with a search of
 * all colliders, and one moves a character against a wall that has just been added or moved.
 * Expected is the reference for rays: it works out each shape anew with ComputeShape and uses
 * neither the kept shapes nor the cells.
 */
using System.Numerics;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Physics;

/// <summary>
/// Queries look only at the colliders in the cells near them and shapes are worked out again only when something
/// they are made of changed; neither may ever give a different answer than testing every collider afresh.
/// </summary>
public class BroadphaseTests
{
    [Fact]
    public void A_kept_shape_follows_its_object_its_parent_and_its_own_sizes()
    {
        var world = NewWorld();
        var parent = world.CreateObject("table");
        var box = world.AddBox("crate", new Vector3(1, 0.5f, 0), Vector3.One);
        box.transform.SetParent(parent.transform);
        // Takes in the changes made by creating and parenting the crate, so that the next call has
        // nothing left to do and returns false.
        box.RefreshShape();
        Assert.False(box.RefreshShape());

        parent.transform.position = new Vector3(10, 0, 0);
        Assert.True(box.RefreshShape());
        // The crate sat at x = 1 when it was parented to a table at the origin, so moving the
        // table to 10 puts it at 11.
        Assert.Equal(11f, box.bounds.center.X, 4);

        // No RefreshShape call follows: reading bounds has to notice the new size by itself.
        box.size = new Vector3(3, 1, 1);
        Assert.Equal(3f, box.bounds.size.X, 4);

        box.center = new Vector3(0, 0, 2);
        Assert.Equal(2f, box.bounds.center.Z, 4);
        // Reading bounds has already brought the shape up to date, so nothing is left to refresh.
        Assert.False(box.RefreshShape());
    }

    [Fact]
    public void Rays_and_overlaps_see_the_same_colliders_as_a_search_of_every_one()
    {
        var world = NewWorld();
        // The fixed seed makes the layout and the queries the same on each run, so a failure can
        // be repeated.
        var random = new Random(3);
        float Anywhere() => (float)(random.NextDouble() * 2 - 1) * 40f;
        var all = new List<Collider> { world.AddBox("floor", new Vector3(0, -0.05f, 0), new Vector3(100, 0.1f, 100)) };
        for (int i = 0; i < 300; i++)
        {
            // Every third collider is a ball and the rest are boxes, each turned 7 degrees further
            // per index, so the cells are tested with slanted footprints too.
            all.Add(i % 3 == 0
                ? world.AddSphere("ball", new Vector3(Anywhere(), 0.5f, Anywhere()), 0.3f + (float)random.NextDouble())
                : world.AddBox("box", new Vector3(Anywhere(), (float)random.NextDouble() * 2, Anywhere()),
                    new Vector3(0.2f + 3f * (float)random.NextDouble(), 1, 0.2f + 3f * (float)random.NextDouble()), yawDegrees: i * 7f));
        }
        // One list serves all the overlap queries; results left over from an earlier query would
        // break the comparison below.
        var found = new List<Collider>();
        for (int round = 0; round < 3; round++)
        {
            // Rounds 0 and 1 ask before any step placed the colliders and after; round 2 after some moved a little.
            if (round > 0) world.Tick(Frame);
            // Moves every fourth collider, the floor at index 0 included, after the tick, so the
            // queries must see positions that no step has processed.
            if (round == 2)
                for (int i = 0; i < all.Count; i += 4)
                    all[i].transform.position += new Vector3(0.4f, 0f, -0.3f);
            for (int q = 0; q < 200; q++)
            {
                var at = new Vector3(Anywhere(), 5f, Anywhere());
                bool hit = world.physics.RaycastDown(at, out var down);
                Assert.Equal(Expected(all, at, -Vector3.UnitY, 100f), hit ? down.collider : null);

                // The direction has unit length so that distances are in world units. From y = 1
                // the ray drops about 0.18 per unit and meets the floor after some 5.7, well
                // within its reach of 12.
                var slant = Vector3.Normalize(new Vector3(1f, -0.2f, 0.5f));
                hit = world.physics.Raycast(at with { Y = 1f }, slant, 12f, PhysicsWorld.AllLayers, out var side);
                Assert.Equal(Expected(all, at with { Y = 1f }, slant, 12f), hit ? side.collider : null);

                float radius = 0.2f + (float)random.NextDouble() * 3f;
                world.physics.OverlapSphere(at with { Y = 0.5f }, radius, found);
                var probe = ColliderShape.Round(at with { Y = 0.5f }, radius, 0f);
                var expected = new HashSet<Collider>();
                foreach (var c in all)
                {
                    c.ComputeShape(out var s);
                    if (ColliderShape.Overlap(probe, s)) expected.Add(c);
                }
                // Compared as sets, because the order in which the cells yield colliders does not
                // matter.
                Assert.True(expected.SetEquals(found), $"overlap at {at} radius {radius}");
            }
        }
    }

    static Collider? Expected(List<Collider> all, Vector3 origin, Vector3 dir, float maxDistance)
    {
        Collider? best = null;
        float bestDistance = maxDistance;
        foreach (var c in all)
        {
            c.ComputeShape(out var s);
            // Each hit shortens the reach for the colliders after it: with hits at 5, then 3, a
            // third at 4 is out of range. On a tie the earlier collider stays, and the null check
            // lets a first hit at exactly maxDistance count.
            if (s.Raycast(origin, dir, bestDistance, out float t, out _) && (best == null || t < bestDistance))
            {
                best = c;
                bestDistance = t;
            }
        }
        return best;
    }

    [Fact]
    public void A_mover_is_stopped_by_a_wall_that_joined_after_the_last_step_far_from_where_colliders_were()
    {
        var world = NewWorld();
        world.AddBox("floor", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400));
        var obj = world.CreateObject("player");
        obj.transform.position = new Vector3(150, 0, 150);
        var mover = obj.AddComponent(new CharacterMover { radius = 0.4f });
        world.Tick(Frame);
        // Joins after the tick, so the mover must find it without a step in between. Unhindered,
        // the move would end at z = 152.
        var wall = world.AddBox("wall", new Vector3(150, 1, 151), new Vector3(4, 2, 0.2f));
        mover.Move(new Vector3(0, 0, 2f));
        Assert.True(obj.transform.position.Z < 151f - 0.4f + 1e-3f);
        world.Tick(Frame);
        wall.transform.position = new Vector3(150, 1, 149.5f);
        world.Tick(Frame);
        obj.transform.position = new Vector3(150, 0, 148f);
        // Would end at z = 150 if the mover missed the wall's new place at 149.5; the wall's old
        // place at 151 could not stop it.
        mover.Move(new Vector3(0, 0, 2f));
        Assert.True(obj.transform.position.Z < 149.5f - 0.4f + 1e-3f);
    }
}
