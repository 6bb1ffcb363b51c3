/*
 * Checks how a line graph maps its values to points in a box, spreading them evenly in X and
 * scaling them between minimum and maximum in Y.
 */
using System.Numerics;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

public class LineGraphTests
{
    /// <summary>
    /// Four points leave three gaps of 300 / 3 = 100, and 50 of 100 lies halfway up, at 20 + 100 =
    /// 120.
    /// </summary>
    [Fact]
    public void Values_spread_across_the_box_from_the_bottom_at_the_minimum_to_the_top_at_the_maximum()
    {
        var graph = new LineGraph { minValue = 0f, maxValue = 100f, capacity = 4 };
        graph.SetValues([0f, 50f, 100f, 250f, 7f]); // the fifth does not fit
        var box = new Rect(10f, 20f, 300f, 200f);

        Assert.Equal(4, graph.count);
        Assert.Equal(new Vector2(10f, 20f), graph.PointIn(box, 0));
        Assert.Equal(new Vector2(110f, 120f), graph.PointIn(box, 1));
        Assert.Equal(new Vector2(210f, 220f), graph.PointIn(box, 2));
        Assert.Equal(new Vector2(310f, 220f), graph.PointIn(box, 3)); // above the maximum: held at the top
        Assert.Throws<ArgumentOutOfRangeException>(() => graph[4]);
    }

    /// <summary>
    /// Equal minimum and maximum leave no range to divide by, so even 9, above both, stays on the
    /// bottom.
    /// </summary>
    [Fact]
    public void A_flat_scale_keeps_every_point_on_the_bottom_and_a_graph_holds_at_least_two_points()
    {
        var graph = new LineGraph { minValue = 5f, maxValue = 5f };
        graph.SetValues([5f, 9f]);
        Assert.Equal(0f, graph.PointIn(new Rect(0f, 0f, 10f, 10f), 1).Y);
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.capacity = 1);
    }
}
