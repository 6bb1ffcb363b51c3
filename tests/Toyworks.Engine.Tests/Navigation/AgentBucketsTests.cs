/*
 * Checks the grid that sorts agents into cells so that neighbours can be found without comparing
 * every pair. Sort fills a second array in cell order, Cells turns a rectangle into a range of
 * columns and rows, and Stretch gives the slice of the sorted array for one row of that range.
 * Sort must run first, since the other two describe its result.
 */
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
    public void The_cells_round_a_rectangle_hold_every_agent_standing_in_it_once(float spread, float farOff)
    {
        // A fixed seed gives the same crowd on each run, so a failure can be repeated.
        var random = new Random(7);
        const int n = 150;
        var steps = new NavigationSystem.AgentStep[n];
        for (int i = 0; i < n; i++)
        {
            steps[i].position = new Vector2((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread);
            steps[i].agent = i;
        }
        if (farOff > 0f) steps[n - 1].position = new Vector2(farOff, -farOff);
        var buckets = new AgentBuckets();
        var sorted = new NavigationSystem.AgentStep[n];
        buckets.Sort(steps, sorted, n);
        // Sorting must neither lose nor double an agent: the ids in order are still 0 to 149.
        Assert.Equal(Enumerable.Range(0, n), sorted.Select(s => s.agent).Order());

        foreach (var (halfX, halfZ) in new[] { (0.5f, 0.5f), (1.2f, 1.2f), (7.7f, 7.7f), (4f, 9f) })
        {
            for (int self = 0; self < n; self++)
            {
                var at = steps[self].position;
                buckets.Cells(at.X - halfX, at.Y - halfZ, at.X + halfX, at.Y + halfZ, out int x0, out int x1, out int z0, out int z1);
                var got = new List<int>();
                for (int z = z0; z <= z1; z++)
                {
                    buckets.Stretch(z, x0, x1, out int from, out int to);
                    for (int s = from; s < to; s++) got.Add(sorted[s].agent);
                }
                // The stretches of different rows must not overlap, or an agent would be met
                // twice.
                Assert.Equal(got.Count, got.Distinct().Count());
                for (int j = 0; j < n; j++)
                {
                    var d = steps[j].position - at;
                    // Checks one direction only: agents inside the rectangle must be found, while
                    // extra ones from the edges of the cells are allowed. The position's Y holds
                    // the ground's z.
                    if (MathF.Abs(d.X) <= halfX && MathF.Abs(d.Y) <= halfZ) Assert.Contains(j, got);
                }
            }
        }
    }

    [Fact]
    public void Agents_sharing_a_cell_keep_the_order_they_were_given()
    {
        var steps = new NavigationSystem.AgentStep[4];
        for (int i = 0; i < 4; i++)
        {
            steps[i].position = new Vector2(i % 2 == 0 ? 0.5f : 9f, 0.2f * i);
            steps[i].agent = i;
        }
        var sorted = new NavigationSystem.AgentStep[4];
        new AgentBuckets().Sort(steps, sorted, 4);
        // Agents 0 and 2 stand at x 0.5, agents 1 and 3 at x 9, so the lower cell comes first and
        // each pair keeps its given order.
        Assert.Equal(new[] { 0, 2, 1, 3 }, sorted.Select(s => s.agent));
    }
}
