/*
 * Checks how a single agent, or a pair, walks from SetDestination to arrival. A destination is
 * only noted when set; the navigation step of the next tick finds the path, and further ticks move
 * and turn the agent. Most tests therefore bake the floor, add agents, set goals, tick, and then
 * read the agent's path state and transform. The rest cover disabling an agent, two agents meeting
 * in a corridor and walking without a baked area.
 */
using System.Numerics;
using Toyworks.Engine.Core;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Tests.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Navigation;

public class NavAgentTests
{
    static readonly Bounds Floor = new(new Vector3(-10, 0, -10), new Vector3(10, 2, 10));

    /// <summary>
    /// The position is set before the NavAgent is added, so the agent starts out at its place
    /// rather than at the origin.
    /// </summary>
    static NavAgent AddAgent(World world, string name, Vector3 at, float stoppingDistance = 0f, int priority = 50)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = at;
        return obj.AddComponent(new NavAgent { stoppingDistance = stoppingDistance, avoidancePriority = priority });
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_and_stops_within_its_stopping_distance()
    {
        var world = NewWorld();
        var machine = world.AddBox("machine", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        world.navigation.Bake(Floor);
        var agent = AddAgent(world, "customer", new Vector3(-6, 0, 0), stoppingDistance: 0.5f);
        var target = new Vector3(6, 0, 0);
        agent.SetDestination(target);

        for (int i = 0; i < 60 * 10; i++)
        {
            world.Tick(Frame);
            // Checked on every tick, because a look at the end alone would miss a shortcut through
            // the machine.
            Assert.False(machine.InsideFootprint(agent.transform.position), $"walked into the machine at {agent.transform.position}");
        }

        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"remaining {agent.remainingDistance}");
        // Measures the real distance too, so the agent's own remainingDistance is not the only
        // witness; the 1e-3 absorbs rounding.
        Assert.True(Vector3.Distance(agent.transform.position, target) <= agent.stoppingDistance + 1e-3f);
        Assert.Equal(0f, agent.velocity.Length(), 3);
    }

    [Fact]
    public void A_path_asked_for_in_Update_is_ready_after_that_ticks_navigation_step()
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var agent = AddAgent(world, "staff", new Vector3(-3, 0, 0));
        world.Tick(Frame);

        agent.SetDestination(new Vector3(3, 0, 0));

        Assert.True(agent.pathPending);
        // Infinite while pending, so a caller testing remainingDistance against stoppingDistance
        // can't take a path not yet found for an arrival.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        world.Tick(Frame);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // The straight way is 6 long, and the same tick may already have moved the agent a little
        // along it.
        Assert.InRange(agent.remainingDistance, 5.5f, 6f);
    }

    [Fact]
    public void Moving_the_destination_a_little_updates_the_path_without_pending()
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var agent = AddAgent(world, "worker", new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));
        world.Tick(Frame);

        // Shifts the goal by only 0.4 while a path exists. The new end shows at once, without a
        // tick, and the path doesn't go back to pending.
        agent.SetDestination(new Vector3(3, 0, 0.4f));

        Assert.False(agent.pathPending);
        Assert.Equal(new Vector3(3, 0, 0.4f), agent.pathEndPosition);
    }

    [Fact]
    public void An_agent_turns_towards_its_walk_at_its_angular_speed()
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var agent = AddAgent(world, "customer", Vector3.Zero);
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(5, 0, 0));

        world.RunFor(0.5);
        float halfway = MathX.YawOf(agent.transform.forward);
        world.RunFor(1.0);

        // At 90 degrees a second, half a second gives 45; the range leaves room for a tick more or
        // less. After 1.5 seconds an unchecked turn would have reached 135, so the 90 below shows
        // that it stops at the walking direction.
        Assert.InRange(halfway, 40f, 46f);
        Assert.Equal(90f, MathX.YawOf(agent.transform.forward), 2);
    }

    [Fact]
    public void Disabling_an_agent_drops_its_path_and_it_stays_put()
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var agent = AddAgent(world, "worker", Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        world.RunFor(0.3);

        agent.enabled = false;
        var at = agent.transform.position;
        world.RunFor(0.5);

        Assert.False(agent.hasPath);
        Assert.Equal(at, agent.transform.position);
        // A disabled agent refuses a new destination and says so by returning false.
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    // priorities of the agent going east and the one going west
    public static TheoryData<int, int> Priorities => new()
    {
        { 50, 50 },
        { 10, 90 },
        { 90, 10 },
    };

    /// <summary>
    /// Covers equal priorities and each side having the lower number, since the way they give way
    /// must work in all three cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Priorities))]
    public void Two_agents_swapping_ends_of_a_two_unit_corridor_both_arrive_without_walking_through_each_other(int eastPriority, int westPriority)
    {
        var world = NewWorld();
        // The only way between the halves of the room: a corridor 2 units wide from x = -4 to x = 4.
        world.AddBox("north block", new Vector3(0, 1, 5.5f), new Vector3(8, 2, 9));
        world.AddBox("south block", new Vector3(0, 1, -5.5f), new Vector3(8, 2, 9));
        // The blocks leave z from -1 to 1 open. With a radius of 0.35 the agents' centres can use
        // about -0.65 to 0.65, a band 1.3 wide in which two agents have to pass side by side.
        world.navigation.Bake(Floor, agentRadius: 0.35f, cellSize: 0.25f);
        var east = AddAgent(world, "east", new Vector3(-7, 0, 0), stoppingDistance: 0.2f, priority: eastPriority);
        var west = AddAgent(world, "west", new Vector3(7, 0, 0), stoppingDistance: 0.2f, priority: westPriority);
        // Dead head-on: neither has a side to prefer until they keep right.
        var eastGoal = new Vector3(7, 0, 0);
        var westGoal = new Vector3(-7, 0, 0);
        east.SetDestination(eastGoal);
        west.SetDestination(westGoal);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 15; i++)
        {
            world.Tick(Frame);
            // Keeps the smallest distance over the whole walk, as the moment of passing is long
            // over when the loop ends.
            closest = MathF.Min(closest, Vector3.Distance(east.transform.position, west.transform.position));
        }

        // Centres nearer than the two radii together mean overlap; 0.05 of it is tolerated while
        // they squeeze past.
        Assert.True(closest >= east.radius + west.radius - 0.05f, $"came as close as {closest}");
        Assert.True(east.remainingDistance <= east.stoppingDistance, $"east still {east.remainingDistance} away at {east.transform.position}");
        Assert.True(west.remainingDistance <= west.stoppingDistance, $"west still {west.remainingDistance} away at {west.transform.position}");
    }

    [Fact]
    public void Without_a_baked_area_an_agent_walks_straight_and_the_world_is_warned_once()
    {
        var sink = new MemoryLogSink();
        // Built by hand to keep hold of the log sink, and Bake is never called on it.
        var world = new World(new WorldOptions { logSink = sink });
        var agent = AddAgent(world, "customer", Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 4));

        world.RunFor(3);

        Assert.Equal(4f, agent.transform.position.Z, 3);
        // The agent walked without an area for three seconds, yet one line was logged, so the
        // warning is not repeated each tick and nothing else was reported.
        Assert.Single(sink.lines);
        Assert.True(sink.Contains("no baked area"));
    }
}
