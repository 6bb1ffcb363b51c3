/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle, first as plain
 * arithmetic through ComputeLocalRect and then through a canvas layout of nested boxes. Y points
 * up here, so a rectangle's y is its bottom edge. The last test ties the anchored position to the
 * transform's local position.
 */
using System.Numerics;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

public class RectTransformTests
{
    // Columns: canvas width, canvas height, anchor min, anchor max, pivot, anchored position, size delta, expected x, y, width, height.
    public static TheoryData<float, float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // A 200 × 100 box centred on the canvas.
        { 1920f, 1080f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(860f, 490f, 200f, 100f) },
        { 2560f, 1080f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(1180f, 490f, 200f, 100f) },
        // Pinned to the top-right corner, 30 in from both edges.
        { 1920f, 1080f, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-30f, -30f), new(300f, 120f), new Rect(1590f, 930f, 300f, 120f) },
        { 2560f, 1080f, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-30f, -30f), new(300f, 120f), new Rect(2230f, 930f, 300f, 120f) },
        // Stretched over everything with a 10-unit inset.
        { 1920f, 1080f, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f), new Rect(10f, 10f, 1900f, 1060f) },
        { 2560f, 1080f, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f), new Rect(10f, 10f, 2540f, 1060f) },
        // A bottom bar stretched across, 80 high.
        { 1920f, 1080f, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, 80f), new Rect(0f, 0f, 1920f, 80f) },
        { 2560f, 1080f, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, 80f), new Rect(0f, 0f, 2560f, 80f) },
    };

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the pivot sits at the
    /// anchor point plus the anchored position. The top-right box therefore starts at 1920 - 30 -
    /// 300 = 1590 and 1080 - 30 - 120 = 930, and the stretched one is 1920 - 20 = 1900 wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_place_the_box_in_the_parent(float w, float h, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, Rect expected)
    {
        var r = RectTransform.ComputeLocalRect(new Rect(0f, 0f, w, h), min, max, pivot, pos, delta);
        Assert.Equal(expected, r);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Stretch_insets_hold_whatever_the_pivot(float pivotX, float pivotY)
    {
        var t = new TestWorld();
        var rt = t.Add<RectTransform>();
        // The pivot is set before SetStretch, and the same insets must give the same box for each
        // pivot: 1000 - 10 - 30 = 960 wide and 1000 - 20 - 40 = 940 high.
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.SetStretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        Assert.Equal(new Rect(10f, 20f, 960f, 940f), rt.ComputeLocalRect(new Rect(0f, 0f, 1000f, 1000f)));
    }

    [Fact]
    public void Children_nest_inside_their_parent_and_scale_about_its_pivot()
    {
        var t = new TestWorld();
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        var panel = UIBuilder.CreateRect(canvas.transform, "Panel", UIBuilder.Center, Vector2.Zero, new Vector2(400f, 200f));
        var child = UIBuilder.CreateRect(panel.transform, "Child", UIBuilder.TopLeft, new Vector2(10f, -10f), new Vector2(50f, 20f));

        canvas.Layout(new Vector2(1920f, 1080f));
        Assert.Equal(new Rect(760f, 440f, 400f, 200f), panel.rect);
        // The child's top edge is 10 below the panel's top at 640, so its bottom lies at 630 - 20
        // = 610.
        Assert.Equal(new Rect(770f, 610f, 50f, 20f), child.rect);

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // The rectangles hold the result of the last layout, so the new scale shows only after
        // this call. The panel shrinks around its centre, and the child's offset and size halve
        // with it: 860 + 5 = 865 across, 590 - 5 - 10 = 575 up.
        canvas.Layout(new Vector2(1920f, 1080f));
        Assert.Equal(new Rect(860f, 490f, 200f, 100f), panel.rect);
        Assert.Equal(new Rect(865f, 575f, 25f, 10f), child.rect);
    }

    /// <summary>
    /// Checked in both directions: writing either property must show in the other.
    /// </summary>
    [Fact]
    public void Anchored_position_is_the_transforms_local_position_so_tweens_move_ui()
    {
        var t = new TestWorld();
        var rt = t.Add<RectTransform>();
        rt.transform.localPosition = new Vector3(12f, -7f, 0f);
        Assert.Equal(new Vector2(12f, -7f), rt.anchoredPosition);
        rt.anchoredPosition = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), rt.transform.localPosition);
    }
}
