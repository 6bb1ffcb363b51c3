using Toyworks.Engine.Physics;
using Toyworks.Game.Bot;

namespace Toyworks.Game.Tests.Bot;

/// <summary>The bot's walking, on a bare floor with a wall, by a body that reads the stick in its own turned axes.</summary>
[Collection(AllocationCounting.Name)]
public class BotNavigatorTests
{
    /// <summary>Moves its object as the player does: the stick's axes are the object's own, at a fixed speed.</summary>
    sealed class StickWalker : Component
    {
        public BotStick stick = null!;
        public CharacterMover mover = null!;
        public float speed = 4f;

        protected override void Update()
        {
            var velocity = transform.TransformDirection(new Vector3(stick.Horizontal * speed, 0f, stick.Vertical * speed));
            mover.Move(velocity * Time.deltaTime);
        }
    }

    sealed class Floor
    {
        public readonly World world = new(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
        public readonly BotStick stick = new();
        public readonly BotNavigator navigator;
        public readonly Transform body;

        public Floor(Vector3 start)
        {
            // A wall across the middle, 10 wide, with open floor round both ends.
            var wall = world.CreateObject("Wall");
            wall.transform.position = new Vector3(0f, 0f, 0f);
            wall.AddComponent(new BoxCollider { size = new Vector3(10f, 2f, 0.6f), center = new Vector3(0f, 1f, 0f) });
            world.navigation.Bake(Bounds.FromCenterSize(new Vector3(0f, 1f, 0f), new Vector3(24f, 2f, 24f)));

            var walker = world.CreateObject("Walker");
            walker.transform.position = start;
            // Turned as the player's root is turned by the camera's yaw.
            walker.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            var mover = walker.AddComponent(new CharacterMover { radius = 0.4f, height = 1.8f });
            walker.AddComponent(new StickWalker { stick = stick, mover = mover });
            body = walker.transform;
            navigator = new BotNavigator(world, stick);
            world.Tick(GameWorld.Step);
        }

        /// <summary>Steers until arrival; false when the time ran out.</summary>
        public bool WalkUntilArrived(double maxSeconds)
        {
            for (int frame = 0; frame < maxSeconds * 60; frame++)
            {
                navigator.Tick(body, GameWorld.Step);
                if (navigator.arrived) return true;
                world.Tick(GameWorld.Step);
            }
            return false;
        }
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_walker_goes_round_a_wall_to_the_point_behind_it()
    {
        var floor = new Floor(new Vector3(1f, 0f, -4f));
        var goal = new Vector3(-1f, 0f, 4f);
        Assert.False(floor.world.navigation.surface!.HasLineOfSight(floor.body.position, goal));

        floor.navigator.SetDestination(goal, 0.3f, floor.body.position);
        Assert.True(floor.navigator.corners.Count > 2, "The path should turn round an end of the wall.");

        Assert.True(floor.WalkUntilArrived(20), $"Stuck at {floor.body.position} on the way to {goal}.");
        Assert.InRange(Flat(floor.body.position, goal), 0f, 0.3f);
        Assert.Equal(0f, floor.stick.Horizontal);
        Assert.Equal(0f, floor.stick.Vertical);
    }

    [Fact]
    public void A_wall_that_appears_across_the_way_after_the_bake_is_walked_round()
    {
        var floor = new Floor(new Vector3(-8f, 0f, -6f));
        var goal = new Vector3(-8f, 0f, 6f);
        floor.navigator.SetDestination(goal, 0.3f, floor.body.position);

        // A machine drops in across the way, as a bought site does; the area follows it and the walk re-plans.
        var machine = floor.world.CreateObject("Machine");
        machine.transform.position = new Vector3(-8f, 0f, -3f);
        machine.AddComponent(new BoxCollider { size = new Vector3(6f, 2f, 0.6f), center = new Vector3(0f, 1f, 0f) });
        Assert.Equal(2, floor.navigator.corners.Count);
        floor.world.Tick(GameWorld.Step);
        floor.navigator.Tick(floor.body, GameWorld.Step);
        Assert.True(floor.navigator.corners.Count > 2, "The walk should turn round the machine as soon as the area has it.");

        Assert.True(floor.WalkUntilArrived(20), $"Stuck at {floor.body.position} on the way to {goal}.");
        Assert.InRange(Flat(floor.body.position, goal), 0f, 0.3f);
    }

    [Fact]
    public void Steering_along_a_path_allocates_nothing()
    {
        var floor = new Floor(new Vector3(1f, 0f, -4f));
        floor.navigator.SetDestination(new Vector3(-1f, 0f, 4f), 0.3f, floor.body.position);
        floor.navigator.Tick(floor.body, GameWorld.Step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) floor.navigator.Tick(floor.body, GameWorld.Step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
