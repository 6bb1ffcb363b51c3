/*
 * Checks that a baked grid is patched correctly when colliders change afterwards. The measure is
 * CellsOffAFreshBake, which bakes the scene anew and counts the cells that differ; zero means the
 * patches lost nothing. The tests change an obstacle, tick the world so that navigation notices,
 * and then compare. They also check that walkers replan only when their way is affected, that an
 * idle scene causes no patches and that patching allocates nothing.
 */
using System.Numerics;
using Toyworks.Engine.Core;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Navigation;

/// <summary>The baked walkable area keeps up with obstacles that appear, vanish, move or change how they count.</summary>
[Collection(AllocationCounting.Name)]
public class AreaUpdateTests
{
    /// <summary>
    /// Two opposite corners: 20 by 20 units of ground around the origin, 2 high.
    /// </summary>
    static readonly Bounds Floor = new(new Vector3(-10, 0, -10), new Vector3(10, 2, 10));

    /// <summary>Cells where <paramref name="grid"/> differs from a fresh bake of the scene as it is now.</summary>
    static int CellsOffAFreshBake(World world, NavGrid grid)
    {
        // Uses the grid's own radius and cell size, so both grids have the same cells and can be
        // compared index by index.
        var fresh = NavGrid.Bake(world.physics, new NavBakeSettings(Floor, grid.agentRadius, grid.cellSize), world.scenes.activeScene);
        int off = 0;
        for (int z = 0; z < grid.depth; z++)
        for (int x = 0; x < grid.width; x++)
            if (grid.IsWalkable(x, z) != fresh.IsWalkable(x, z)) off++;
        return off;
    }

    [Fact]
    public void A_box_switched_on_after_the_bake_blocks_the_way_walkers_go_round_it_and_switching_it_off_frees_the_cells()
    {
        var world = NewWorld();
        // A gate across the middle, 12 long, that is not there yet when the area is baked (a locked site's machine).
        var gate = world.AddBox("gate", new Vector3(0, 1, 0), new Vector3(0.6f, 2, 12));
        gate.sceneObject.SetActive(false);
        var grid = world.navigation.Bake(Floor);
        var obj = world.CreateObject("customer");
        obj.transform.position = new Vector3(-6, 0, 0);
        var agent = obj.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(6, 0, 0));
        world.Tick(Frame);
        // Two corners mean a straight line from start to goal: the inactive gate was left out of
        // the bake.
        Assert.Equal(2, agent.pathCorners.Count);

        gate.sceneObject.SetActive(true);
        world.Tick(Frame);

        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.Equal(0, CellsOffAFreshBake(world, grid));
        // The new path is ready within the tick that patched the grid, so the walker never waits
        // without one.
        Assert.False(agent.pathPending);
        Assert.True(agent.pathCorners.Count > 2, "The walker should have found a way round the gate.");
        // Stops on arrival or after 720 ticks; the distance check after the loop tells the two
        // apart.
        for (int i = 0; i < 60 * 12 && agent.remainingDistance > 0.05f; i++)
        {
            world.Tick(Frame);
            Assert.False(gate.InsideFootprint(agent.transform.position), $"walked into the gate at {agent.transform.position}");
        }
        Assert.InRange(Vector3.Distance(agent.transform.position, new Vector3(6, 0, 0)), 0f, 0.05f);

        gate.sceneObject.SetActive(false);
        world.Tick(Frame);
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.Equal(0, CellsOffAFreshBake(world, grid));
        // Sends the walker back across the middle, where two corners again show that the freed
        // cells are really used by the path search.
        agent.SetDestination(new Vector3(-6, 0, 0));
        world.Tick(Frame);
        Assert.Equal(2, agent.pathCorners.Count);
    }

    [Fact]
    public void A_walker_whose_path_stays_clear_of_a_change_keeps_its_path()
    {
        var world = NewWorld();
        var grid = world.navigation.Bake(Floor);
        var obj = world.CreateObject("staff");
        obj.transform.position = new Vector3(-6, 0, -6);
        var agent = obj.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(6, 0, -6));
        world.Tick(Frame);
        int version = grid.version;
        var corner = agent.steeringTarget;

        // Stands at z 6 while the walk runs along z -6, so the grid changes without touching the
        // path.
        world.AddBox("far machine", new Vector3(0, 1, 6), new Vector3(2, 2, 2));
        world.Tick(Frame);

        // The version rises with a patch anywhere, so it alone can't tell a walker to replan;
        // PathChangedSince narrows that down to its own corners.
        Assert.True(grid.version > version);
        Assert.False(grid.PathChangedSince(version, agent.transform.position, agent.pathCorners, 1));
        Assert.Equal(corner, agent.steeringTarget);
        Assert.Equal(2, agent.pathCorners.Count);
    }

    public static TheoryData<string> Shapes => new() { "box", "turned box", "ball", "capsule" };

    /// <summary>
    /// The capsule's place lies in its collider's center, not in its object's position, so turning
    /// the object swings the capsule around the object's origin.
    /// </summary>
    static Collider AddShape(World world, string kind, Vector3 at) => kind switch
    {
        "box" => world.AddBox(kind, at, new Vector3(2, 2, 1.2f)),
        "turned box" => world.AddBox(kind, at, new Vector3(3, 2, 0.8f), yawDegrees: 33f),
        "ball" => world.AddSphere(kind, at, 0.9f),
        _ => world.CreateObject(kind).AddComponent(new CapsuleCollider { radius = 0.6f, height = 2f, center = at }),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void After_every_change_to_an_obstacle_the_patched_areas_equal_a_fresh_bake(string kind)
    {
        var world = NewWorld();
        world.AddBox("machine", new Vector3(2, 1, 1), new Vector3(2, 2, 2));
        world.AddWall("wall", new Vector3(-9, 0, 5), new Vector3(3, 0, 5));
        var grid = world.navigation.Bake(Floor);
        // A wider walker's area over the same floor, kept current with the agents' one.
        var wide = world.navigation.SurfaceFor(0.45f)!;
        // Another radius needs its own grid, made on the first request and returned again on later
        // ones; the baked radius yields the baked grid itself.
        Assert.NotSame(grid, wide);
        Assert.Same(wide, world.navigation.SurfaceFor(0.45f));
        Assert.Same(grid, world.navigation.SurfaceFor(grid.agentRadius));

        var shape = AddShape(world, kind, new Vector3(-3, 1, 1));
        var obj = shape.sceneObject;
        // The steps build on each other, so their order matters. The shape's centre starts at x
        // -3, goes to 0.4, where the box spans -0.6 to 1.4 and overlaps the machine beginning at
        // 1, and then to -11.1, beyond the floor's edge at -10. Overlaps matter because cells
        // freed by one obstacle may still be blocked by another.
        var steps = new (string what, Action change)[]
        {
            ("appears", () => { }),
            ("moves against the machine", () => obj.transform.position += new Vector3(3.4f, 0, 0.3f)),
            ("moves over the floor's edge", () => obj.transform.position += new Vector3(-11.5f, 0, 0)),
            ("turns and comes back", () =>
            {
                obj.transform.position = new Vector3(-1, 0, 4);
                obj.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
            }),
            ("rises above the walkers", () => obj.transform.position += new Vector3(0, 2.5f, 0)),
            ("comes down", () => obj.transform.position -= new Vector3(0, 2.5f, 0)),
            ("stops carving", () => obj.AddComponent(new NavObstacle { carve = false })),
            ("carves again", () => obj.GetComponent<NavObstacle>()!.carve = true),
            ("is switched off", () => obj.SetActive(false)),
            ("is switched on", () => obj.SetActive(true)),
            ("is destroyed", () => world.Destroy(obj)),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // A move shows in the next physics step's shapes, so the patch lands a frame later.
            world.Tick(Frame);
            world.Tick(Frame);
            // The step's name is in the message, since one test run goes through all the changes.
            Assert.True(CellsOffAFreshBake(world, grid) == 0, $"The agents' area is off a fresh bake after the {kind} {what}.");
            Assert.True(CellsOffAFreshBake(world, wide) == 0, $"The wide area is off a fresh bake after the {kind} {what}.");
        }

        // With nothing changing for 30 ticks the count must stand still; a patch here would mean
        // that unchanged obstacles are taken for moved ones.
        int patches = world.navigation.patchCount;
        for (int i = 0; i < 30; i++) world.Tick(Frame);
        Assert.Equal(patches, world.navigation.patchCount);
    }

    [Fact]
    public void A_box_sliding_across_the_floor_is_patched_every_frame_without_allocating()
    {
        var world = NewWorld();
        var grid = world.navigation.Bake(Floor);
        var wide = world.navigation.SurfaceFor(0.45f)!;
        var cart = world.AddBox("cart", new Vector3(-8, 1, 0), new Vector3(1.5f, 2, 1));
        var walker = world.CreateObject("customer");
        walker.transform.position = new Vector3(0, 0, -8);
        var agent = walker.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(0, 0, 8));
        // Moves the cart 0.05 a tick: from x -8 to -6.5 in the first 30 ticks and to -0.5 in the
        // next 120. Being 1.5 wide, it then reaches x 0.25, across the walker's straight line at x
        // 0.
        void Slide(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                cart.transform.position += new Vector3(0.05f, 0, 0);
                world.Tick(Frame);
            }
        }

        // Warms up first, so that buffers and other one-time allocations are not counted below.
        Slide(30);
        int patches = world.navigation.patchCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Slide(120);
        // Read before the assertions, which may allocate themselves. The counter covers the
        // current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards the zero above: without patches, a run free of allocations would prove nothing.
        Assert.True(world.navigation.patchCount - patches >= 100, "The moving cart should be patched as it goes.");
        // The last move reaches the grids one frame late, so they are compared only after another
        // tick.
        world.Tick(Frame);
        Assert.Equal(0, CellsOffAFreshBake(world, grid));
        Assert.Equal(0, CellsOffAFreshBake(world, wide));
    }
}
