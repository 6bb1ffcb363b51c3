using System.Numerics;
using Toyworks.Engine.Navigation;

namespace Toyworks.Engine.Tests.Navigation;

/// <summary>The cells agents are sorted into never hide a neighbour, whatever the crowd's spread.</summary>
public class AgentBucketsTests
{
    // Columns: how the crowd is spread (metres around the origin), one far-flung agent's distance (0: none).
    public static TheoryData<float, float> Spreads => new()
    {
        { 3f, 0f },
        { 40f, 0f },
        { 40f, 5000f },   // one agent so far off that 2 m cells would pass the grid's cap
        { 0f, 0f },       // everyone on one spot
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Gather_finds_every_agent_within_the_radius_in_ascending_order(float spread, float farOff)
    {
        var random = new Random(7);
        const int n = 150;
        var steps = new NavigationSystem.AgentStep[n];
        for (int i = 0; i < n; i++)
            steps[i].position = new Vector2((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread);
        if (farOff > 0f) steps[n - 1].position = new Vector2(farOff, -farOff);
        var buckets = new AgentBuckets();
        buckets.Fill(steps, n);
        var found = new int[n];
        foreach (float radius in new[] { 0.5f, 1.2f, 7.7f })
        {
            for (int self = 0; self < n; self++)
            {
                int after = self % 3 == 0 ? self : -1;
                int count = buckets.Gather(steps[self].position, radius, after, found);
                for (int k = 1; k < count; k++) Assert.True(found[k - 1] < found[k], "not in ascending order");
                var got = new HashSet<int>(found[..count]);
                for (int j = after + 1; j < n; j++)
                    if (Vector2.Distance(steps[j].position, steps[self].position) <= radius)
                        Assert.Contains(j, got);
                Assert.DoesNotContain(got, i => i <= after);
            }
        }
    }
}
