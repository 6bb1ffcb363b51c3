using System.Numerics;
using Toyworks.Engine.Core;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Navigation;

/// <summary>Many agents at once: they see each other coming early enough, keep apart and do not jam.</summary>
public class CrowdTests
{
    static readonly Bounds Floor = new(new Vector3(-12, 0, -12), new Vector3(12, 2, 12));

    static NavAgent AddAgent(World world, int index, Vector3 at)
    {
        var obj = world.CreateObject("walker " + index);
        obj.transform.position = at;
        return obj.AddComponent(new NavAgent { stoppingDistance = 0.2f, avoidancePriority = 40 + index % 20 });
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Two_agents_meeting_head_on_start_to_step_aside_while_still_far_apart()
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var east = AddAgent(world, 0, new Vector3(-10, 0, 0.05f));
        var west = AddAgent(world, 1, new Vector3(10, 0, -0.05f));
        east.SetDestination(new Vector3(10, 0, 0.05f));
        west.SetDestination(new Vector3(-10, 0, -0.05f));

        // Closing at 7 m/s with a one second look ahead, each should turn aside from about 7 m apart on.
        float startedAt = 0f;
        for (int f = 0; f < 60 * 5 && startedAt == 0f; f++)
        {
            world.Tick(Frame);
            if (MathF.Abs(east.transform.position.Z - west.transform.position.Z) > 0.105f)
                startedAt = Flat(east.transform.position, west.transform.position);
        }
        Assert.True(startedAt > 6.3f, $"they began to step aside only {startedAt} m apart");
    }

    // Columns: agents per group, spacing within a group (metres; under 0.7 the agents start overlapping).
    public static TheoryData<int, float> Groups => new()
    {
        { 12, 1.2f },
        { 20, 0.8f },
        { 30, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Two_dense_groups_walking_through_each_other_all_arrive_within_twenty_seconds(int perGroup, float spacing)
    {
        var world = NewWorld();
        world.navigation.Bake(Floor);
        var agents = new List<NavAgent>();
        var goals = new List<Vector3>();
        const int columns = 5;
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            for (int k = 0; k < perGroup; k++)
            {
                float x = sign * (8f - (k / columns) * spacing);
                float z = (k % columns - (columns - 1) / 2f) * spacing;
                var agent = AddAgent(world, agents.Count, new Vector3(x, 0, z));
                // The goals are spread wider than the start, so that every agent has room to stand at its own.
                var goal = new Vector3(-sign * (8f - (k / columns) * 1.2f), 0, (k % columns - (columns - 1) / 2f) * 1.2f);
                agent.SetDestination(goal);
                agents.Add(agent);
                goals.Add(goal);
            }
        }

        float worstOverlap = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            world.Tick(Frame);
            if (f < 60) continue; // a group packed tighter than its agents' size is pushed apart first
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                {
                    float overlap = agents[i].radius + agents[j].radius - Flat(agents[i].transform.position, agents[j].transform.position);
                    worstOverlap = MathF.Max(worstOverlap, overlap);
                }
        }

        // Squeezed through a crowd coming the other way they may press into each other, but never so far that one
        // stands inside the other.
        Assert.True(worstOverlap < agents[0].radius, $"two agents overlapped by {worstOverlap}");
        for (int i = 0; i < agents.Count; i++)
            Assert.True(Flat(agents[i].transform.position, goals[i]) < 0.5f,
                $"agent {i} is still {Flat(agents[i].transform.position, goals[i])} from its goal at {agents[i].transform.position}");
    }
}
