/*
 * Checks how canvases turn canvas units into window pixels and which graphics they put in the draw
 * list. Each test builds a small tree with UIBuilder, calls Layout with a window size and then
 * reads scaleFactor, screenRect or drawList, which hold the results of that call. Screen canvases
 * scale with the window, while world canvases are placed either through the main camera or on
 * their own plane. The last test repeats layout and pointer handling and expects no allocation.
 */
using System.Numerics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

/// <summary>
/// Shares a collection with the other classes that count allocated bytes, so that xunit does not
/// run them side by side.
/// </summary>
[Collection(AllocationCounting.Name)]
public class CanvasTests
{
    // Columns: window width, window height, pixels per canvas unit, canvas width in units.
    public static TheoryData<float, float, float, float> Windows => new()
    {
        { 1280f, 720f, 720f / 1080f, 1920f },
        { 1920f, 1080f, 1f, 1920f },
        { 2560f, 1080f, 1f, 2560f },
        { 1024f, 768f, 768f / 1080f, 1440f },
    };

    /// <summary>
    /// The scale is the window height over 1080, so the canvas stays 1080 units high and only its
    /// width varies: 1024 × 768 gives 1024 / (768 / 1080) = 1440 units.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Screen_canvases_scale_with_the_window_height(float w, float h, float scale, float canvasWidth)
    {
        var t = new TestWorld();
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        canvas.Layout(new Vector2(w, h));
        Assert.Equal(scale, canvas.scaleFactor, 5);
        Assert.Equal(1080f, canvas.size.Y, 3);
        Assert.Equal(canvasWidth, canvas.size.X, 2);
    }

    /// <summary>
    /// A match of 0 looks at the width alone: 960 pixels over the reference width of 1920 give 0.5,
    /// while the height would have given 1.
    /// </summary>
    [Fact]
    public void Matching_the_width_scales_with_the_width()
    {
        Assert.Equal(0.5f, Canvas.ScaleFor(new Vector2(960f, 1080f), Canvas.DefaultReferenceResolution, 0f), 5);
    }

    /// <summary>
    /// At 1280 × 720 a canvas unit is 2/3 of a pixel, so the 300 × 150 image covers 200 × 100
    /// pixels. A parent comes before its child in the draw list, because later entries are drawn on
    /// top, and an inactive object is left out.
    /// </summary>
    [Fact]
    public void Graphics_land_on_screen_in_pixels_from_the_top_left_in_hierarchy_order()
    {
        var t = new TestWorld();
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        var back = UIBuilder.CreateImage(canvas.transform, "Back", Color.white, UIBuilder.TopLeft, Vector2.Zero, new Vector2(300f, 150f));
        var front = UIBuilder.CreateImage(back.transform, "Front", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(30f, 30f));
        var hidden = UIBuilder.CreateImage(canvas.transform, "Hidden", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(30f, 30f));
        hidden.sceneObject.SetActive(false);

        canvas.Layout(new Vector2(1280f, 720f));

        Assert.Equal(new Rect(0f, 0f, 200f, 100f), back.screenRect);
        Assert.Equal(new[] { (Graphic)back, front }, canvas.drawList);
    }

    /// <summary>
    /// The panel's 0.5 and the image's own 0.5 multiply to 0.25, so a group also affects the
    /// graphic on its own object. The colour's alpha of 0.8 then gives 0.8 × 0.25 = 0.2 for
    /// drawing.
    /// </summary>
    [Fact]
    public void Canvas_groups_multiply_their_alpha_down_the_tree()
    {
        var t = new TestWorld();
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        var panel = UIBuilder.CreateRect(canvas.transform, "Panel", UIBuilder.Center, Vector2.Zero, new Vector2(100f, 100f));
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIBuilder.CreateImage(panel.transform, "Inner", Color.white.WithAlpha(0.8f), UIBuilder.Center, Vector2.Zero, new Vector2(10f, 10f));
        inner.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        canvas.Layout(new Vector2(1920f, 1080f));

        Assert.Equal(0.25f, inner.groupAlpha, 5);
        Assert.Equal(0.2f, inner.drawColor.a, 5);
    }

    [Fact]
    public void A_world_canvas_sits_where_the_main_camera_sees_its_object()
    {
        var t = new TestWorld();
        var cam = t.Add<Camera>("Camera");
        // The label is laid out through the camera that carries this tag.
        cam.sceneObject.tag = Camera.MainCameraTag;
        cam.orthographicSize = 5f;
        // The camera looks at the origin, where the site stands, so the label's centre falls on
        // the window's centre, (640, 360).
        cam.LookAtFrom(Vector3.Zero, 52f, 45f, 20f);
        var site = t.Object("Site");
        var label = UIBuilder.CreateWorldCanvas(site.transform, "Label", Vector3.Zero, new Vector2(200f, 100f));
        var bg = UIBuilder.CreateImage(label.transform, "Bg", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));

        label.Layout(new Vector2(1280f, 720f));

        // 720 px over 10 world units, 0.01 world units per canvas unit: 0.72 px per canvas unit.
        Assert.True(label.isVisible);
        Assert.Equal(0.72f, label.scaleFactor, 4);
        // The label is 200 × 0.72 = 144 pixels wide and 100 × 0.72 = 72 high, so its top-left
        // corner lies 72 left of the centre and 36 above it.
        Assert.Equal(640f - 72f, bg.screenRect.x, 2);
        Assert.Equal(360f - 36f, bg.screenRect.y, 2);
        Assert.Equal(144f, bg.screenRect.width, 2);
    }

    /// <summary>
    /// The world holds no camera, and the canvas must still be visible with a scale of 1. The
    /// window size passed to Layout has no effect on the expected rectangle.
    /// </summary>
    [Fact]
    public void A_world_canvas_that_keeps_its_orientation_lays_out_on_its_own_plane_with_no_camera()
    {
        var t = new TestWorld();
        var pad = t.Object("Pad");
        var decal = UIBuilder.CreateWorldCanvas(pad.transform, "Decal", Vector3.Zero, new Vector2(200f, 200f));
        decal.faceCamera = false;
        var price = UIBuilder.CreateText(decal.transform, "Price", "150", 46f, Color.white, UIBuilder.Center, new Vector2(0f, -22f), new Vector2(180f, 56f));

        decal.Layout(new Vector2(1280f, 720f));

        // One plane unit per canvas unit, origin at the pivot, +Y down: the box's top edge is canvas y = -22 + 28.
        Assert.True(decal.keepsOrientation);
        Assert.True(decal.isVisible);
        Assert.Equal(1f, decal.scaleFactor);
        // The text is 180 wide around x = 0, so it starts at -90. Its top edge is 6 above the
        // origin, which becomes -6 once Y points down.
        Assert.Equal(new Rect(-90f, -6f, 180f, 56f), price.screenRect);
        Assert.Equal(1f, price.pixelScale);
    }

    [Fact]
    public void Laying_out_and_handling_the_pointer_allocates_nothing_once_warm()
    {
        var t = new TestWorld();
        t.Add<EventSystem>("EventSystem");
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        for (int i = 0; i < 20; i++)
            UIBuilder.CreateButton(canvas.transform, "Button", "升级", Color.white, UIBuilder.Center, new Vector2(i * 10f, 0f), new Vector2(100f, 50f));
        var label = UIBuilder.CreateText(canvas.transform, "Money", "0", 40f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(100f, 50f));
        label.SetNumber(1234);
        // The pointer rests at the window's centre, over the buttons, so the ticks include the
        // work of finding what lies under it.
        t.world.input.SetMousePosition(new Vector2(640f, 360f));
        // Three frames let one-time allocations happen before the count starts.
        t.Frames(3);

        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Setting the number it already shows must cost nothing either.
                label.SetNumber(1234);
                canvas.Layout(new Vector2(1280f, 720f));
                t.Tick();
            }
        });

        Assert.Equal(0, bytes);
    }
}
