/*
 * Measures that a busy world allocates no managed memory per frame once its buffers have grown. It
 * fills a floor with machines, trigger pads, 50 agents that walk back and forth and a player that
 * circles, then runs the same local Frames function twice: 40 seconds to warm up and 10 seconds
 * under measurement. The trip, pad and collider counts checked at the end show that the zero was
 * reached under real load and not because nothing moved.
 */
using System.Numerics;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Scenes;
using Toyworks.Engine.Tests.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Navigation;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those sharing this name do not
/// overlap.
/// </summary>
[Collection(AllocationCounting.Name)]
public class SteadyStateAllocationTests
{
    /// <summary>
    /// Counts in plain integers so that the listener itself allocates nothing; TriggerLog would add
    /// a string for each event.
    /// </summary>
    sealed class PadCounter : Component, ITriggerListener
    {
        public int enters, exits;
        public void OnTriggerEnter(Collider other) => enters++;
        public void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void Fifty_walking_agents_among_two_hundred_colliders_allocate_nothing_per_frame_once_warmed_up()
    {
        var world = NewWorld();
        // 15 rows of 10 make 150 machines; with 50 pads and 50 agent capsules that reaches the 250
        // colliders required at the end.
        for (int row = 0; row < 15; row++)
        for (int col = 0; col < 10; col++)
            world.AddBox("machine", new Vector3(-16 + col * 3.5f, 0.5f, -21 + row * 3), new Vector3(0.8f, 1, 0.8f));
        var pads = new List<PadCounter>();
        for (int i = 0; i < 50; i++)
        {
            // Pads lie half a column and half a row off the machines, x = -17.75 against -16 and z
            // = -19.5 against -21, so they sit in the aisles. The integer division i / 10 picks
            // one of five rows.
            var pad = world.AddBox("pad", new Vector3(-17.75f + (i % 10) * 3.5f, 0.05f, -19.5f + (i / 10) * 9), new Vector3(1, 0.1f, 1), trigger: true);
            pads.Add(pad.sceneObject.AddComponent<PadCounter>());
        }
        // Baked before the agents exist, so their capsules are not obstacles in this grid.
        world.navigation.Bake(new Bounds(new Vector3(-20, 0, -25), new Vector3(20, 2, 25)));

        var agents = new NavAgent[50];
        var ends = new Vector3[50, 2];
        var heading = new int[50];
        for (int i = 0; i < agents.Length; i++)
        {
            var start = new Vector3(-17.75f + (i % 10) * 3.5f, 0, -22.5f + (i / 10) * 3);
            ends[i, 0] = start;
            // The far end is the start mirrored through the origin, which sends the agents across
            // the floor and through each other's way.
            ends[i, 1] = new Vector3(-start.X, 0, -start.Z);
            var obj = world.CreateObject("customer");
            obj.transform.position = start;
            obj.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
            agents[i] = obj.AddComponent(new NavAgent { stoppingDistance = 0.3f, avoidancePriority = 50 + i % 40 });
            heading[i] = 1;
            agents[i].SetDestination(ends[i, 1]);
        }
        var playerObject = world.CreateObject("player");
        playerObject.transform.position = new Vector3(0, 0, 23);
        var player = playerObject.AddComponent(new CharacterMover());

        int trips = 0;
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                world.Tick(Frame);
                float angle = world.time.frameCount * 0.02f;
                // The heading turns 0.02 radians a frame and each step is 0.05 units, so the
                // player walks a circle of radius 2.5 in about 314 frames.
                player.Move(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f * Frame);
                for (int i = 0; i < agents.Length; i++)
                {
                    var agent = agents[i];
                    // The distance is looked at only once the path is ready; an agent that has
                    // arrived turns round, as 1 - heading switches between ends 0 and 1.
                    if (agent.pathPending || agent.remainingDistance > agent.stoppingDistance) continue;
                    heading[i] = 1 - heading[i];
                    trips++;
                    agent.SetDestination(ends[i, heading[i]]);
                }
            }
        }

        Frames(60 * 40);
        int tripsBefore = trips;
        // Counts this thread's allocations only. Nothing but Frames may stand between the two
        // readings, or its allocations would be measured too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60 * 10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(trips - tripsBefore >= 10, $"only {trips - tripsBefore} new paths while measuring");
        int visits = 0;
        foreach (var pad in pads) visits += pad.enters;
        Assert.True(visits > 50, $"only {visits} pad visits: the agents are not walking across the floor");
        Assert.True(world.physics.colliderCount >= 250);
    }
}
