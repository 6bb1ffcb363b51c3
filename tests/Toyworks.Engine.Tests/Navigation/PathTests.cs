/*
 * Checks what a baked navigation grid answers: paths, the nearest walkable point, which colliders
 * carve the floor, and line of sight. Each test builds its own world with the FloorBuilder
 * helpers, places colliders, calls Bake over the same Floor area and then queries the grid it
 * returns. The colliders and any NavObstacle must be in place before Bake, because the tests make
 * no later call that would bring them into that grid. CalculatePath reports through two channels,
 * a status and a list of corners the caller supplies, and the tests check both.
 */
using System.Numerics;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Tests.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Navigation;

public class PathTests
{
    /// <summary>
    /// 20 by 20 units on the ground, centred on the origin, so a cell size of 1 gives 20 cells
    /// along each side.
    /// </summary>
    static readonly Bounds Floor = new(new Vector3(-10, 0, -10), new Vector3(10, 2, 10));

    [Fact]
    public void A_path_around_an_obstacle_never_crosses_it_and_is_pulled_tight_to_few_corners()
    {
        var world = NewWorld();
        var machine = world.AddBox("machine", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        // The machine reaches 2 units from the origin; the agent's radius pushes the blocked area
        // out to about 2.35.
        var grid = world.navigation.Bake(Floor, agentRadius: 0.35f, cellSize: 0.25f);
        var corners = new List<Vector3>();

        var status = grid.CalculatePath(new Vector3(-6, 0, 0.3f), new Vector3(6, 0, 0.3f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The start and the end are corners too, so 3 to 4 leaves one or two bends for the detour.
        Assert.InRange(corners.Count, 3, 4);
        Assert.Equal(new Vector3(-6, 0, 0.3f), corners[0]);
        Assert.Equal(new Vector3(6, 0, 0.3f), corners[^1]);
        // The straight distance is 12. Bending at about (±2.35, 2.35) gives 4.19 + 4.7 + 4.19,
        // roughly 13.1, which sits inside the range checked below.
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
            // Walks each segment in steps of a fiftieth, since two good corners can still be
            // joined by a line that cuts through the machine.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.False(machine.InsideFootprint(p), $"path point {p} is inside the machine");
                Assert.True(grid.IsWalkable(p), $"path point {p} is off the walkable area");
            }
        }
        // Round the machine's corners with the agent's clearance: barely longer than the taut string.
        Assert.InRange(length, 12.5f, 14.5f);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_ends_the_path_at_the_nearest_walkable_point()
    {
        var world = NewWorld();
        world.AddBox("stall", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var grid = world.navigation.Bake(Floor);
        var corners = new List<Vector3>();

        // The stall spans x from -1 to 1, so the destination is 0.8 from its +X face but 1.2 from
        // its -X face. The end must therefore lie on the +X side, although the walk starts at x =
        // -5.
        var status = grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(0.2f, 0, 0), corners);

        // A blocked destination still counts as Complete when the walkable point nearest to it can
        // be reached; Partial is for one that cannot.
        Assert.Equal(NavPathStatus.Complete, status);
        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        Assert.InRange(end.X, 1.3f, 1.9f); // the near side of the stall, not the side the walk comes from
        // The path must end on exactly the point that SamplePosition gives for the same
        // destination, so the two have to agree on what nearest means.
        Assert.True(grid.SamplePosition(new Vector3(0.2f, 0, 0), 3f, out var sampled));
        Assert.Equal(end, sampled);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var world = NewWorld();
        // A closed room: four walls around the destination.
        world.AddWall("north", new Vector3(3, 0, 3), new Vector3(7, 0, 3));
        world.AddWall("south", new Vector3(3, 0, -3), new Vector3(7, 0, -3));
        world.AddWall("west", new Vector3(3, 0, -3), new Vector3(3, 0, 3));
        world.AddWall("east", new Vector3(7, 0, -3), new Vector3(7, 0, 3));
        var grid = world.navigation.Bake(Floor);
        var corners = new List<Vector3>();

        // The destination is on free floor inside the room, which spans x from 3 to 7, so it is
        // cut off rather than blocked. An end between 2 and 3 lies outside the west wall.
        var status = grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(4, 0, 0), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.InRange(corners[^1].X, 2f, 3f);
    }

    [Fact]
    public void Triggers_and_colliders_marked_not_to_carve_leave_the_floor_walkable()
    {
        var world = NewWorld();
        world.AddBox("door volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var leaf = world.AddBox("door leaf", new Vector3(4, 1, 0), new Vector3(2, 2, 0.2f));
        // The leaf is solid and would block the floor at x = 4; the NavObstacle beside its
        // collider is what exempts it.
        leaf.sceneObject.AddComponent(new NavObstacle { carve = false });
        // Its top is at y = -0.5 + 0.5 = 0, level with the bottom of the baked area, so a floor
        // that only touches that area must not carve it.
        world.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var grid = world.navigation.Bake(Floor);

        Assert.True(grid.IsWalkable(Vector3.Zero));
        Assert.True(grid.IsWalkable(new Vector3(4, 0, 0)));
        Assert.Equal(grid.width * grid.depth, grid.walkableCount);
    }

    [Fact]
    public void Line_of_sight_fails_through_a_wall_and_across_a_blocked_diagonal_corner()
    {
        var world = NewWorld();
        world.AddWall("wall", new Vector3(0, 0, -3), new Vector3(0, 0, 3));
        // With no agent radius the blocked cells come from the wall alone, and cells of 1 unit
        // keep the indices below easy to follow.
        var grid = world.navigation.Bake(Floor, agentRadius: 0f, cellSize: 1f);

        Assert.False(grid.HasLineOfSight(new Vector3(-2.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f)));
        // Runs parallel to the wall at 2.5 units from it, so nothing lies between the two points.
        Assert.True(grid.HasLineOfSight(new Vector3(-2.5f, 0, 0.5f), new Vector3(-2.5f, 0, 5.5f)));

        var open = world.navigation.Bake(Floor, agentRadius: 0f, cellSize: 1f);
        // Cells (10, 11) and (11, 10) are the two that flank the diagonal step from (10, 10) to
        // (11, 11).
        open.SetWalkable(10, 11, false);
        open.SetWalkable(11, 10, false);
        // From the centre of cell (10, 10) to that of (11, 11): exactly through the corner between two blocked cells.
        Assert.False(open.HasLineOfSight(open.CellCenter(10, 10), open.CellCenter(11, 11)));
    }
}
