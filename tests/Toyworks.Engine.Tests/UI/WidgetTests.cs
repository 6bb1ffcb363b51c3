/*
 * Checks widgets as a player meets them: anchoring at different window sizes, clicks across
 * canvases and layers, keyboard focus, scrolling, masks, text that fits itself to its box, and
 * keyboard input. Each test starts with an event system and one screen canvas; input is written
 * into the world's input state, and a tick lets the widgets react to it. Positions given to the
 * pointer are window pixels with Y down, while widgets are placed in canvas units with Y up, 2/3
 * of a pixel each in the 1280 × 720 window. WidgetAllocationTests replays a mix of such input and
 * expects no allocation.
 */
using System.Numerics;
using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Scenes;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

public class WidgetTests
{
    readonly TestWorld _t = new();
    readonly Canvas _canvas;
    readonly EventSystem _events;

    public WidgetTests()
    {
        _events = _t.Add<EventSystem>("EventSystem");
        _canvas = UIBuilder.CreateCanvas(_t.world, "Canvas");
    }

    InputState Input => _t.world.input;

    /// <summary>
    /// Runs one frame with the mouse at this pixel and the left button in this state. Tests build a
    /// click from two calls and a drag from several with the button held.
    /// </summary>
    void Pointer(Vector2 pixel, bool down)
    {
        Input.SetMousePosition(pixel);
        Input.SetMouseButton(MouseButton.Left, down);
        _t.Tick();
    }

    /// <summary>
    /// The second tick lets the release be seen, so calling this again with the same key counts as
    /// a new press.
    /// </summary>
    void Press(Key key)
    {
        Input.SetKey(key, true);
        _t.Tick();
        Input.SetKey(key, false);
        _t.Tick();
    }

    // Columns: anchor (and pivot), offset, then the box in pixels on 1280 × 720 and on 2560 × 1080 (a wide screen).
    // A 300 × 150 box stays at its corner or edge at the same distance in canvas units whatever the window.
    public static TheoryData<Vector2, Vector2, Rect, Rect> Anchors => new()
    {
        { UIBuilder.TopLeft, new Vector2(30f, -30f), new Rect(20f, 20f, 200f, 100f), new Rect(30f, 30f, 300f, 150f) },
        { UIBuilder.TopRight, new Vector2(-30f, -30f), new Rect(1060f, 20f, 200f, 100f), new Rect(2230f, 30f, 300f, 150f) },
        { UIBuilder.BottomLeft, new Vector2(30f, 30f), new Rect(20f, 600f, 200f, 100f), new Rect(30f, 900f, 300f, 150f) },
        { UIBuilder.BottomRight, Vector2.Zero, new Rect(1080f, 620f, 200f, 100f), new Rect(2260f, 930f, 300f, 150f) },
        { UIBuilder.Center, Vector2.Zero, new Rect(540f, 310f, 200f, 100f), new Rect(1130f, 465f, 300f, 150f) },
        { UIBuilder.TopCenter, new Vector2(0f, -60f), new Rect(540f, 40f, 200f, 100f), new Rect(1130f, 60f, 300f, 150f) },
    };

    /// <summary>
    /// The same canvas is laid out twice, so nothing may stick from the first size. In the small
    /// window 300 × 150 units become 200 × 100 pixels and an offset of 30 becomes 20; in the wide
    /// one a unit is a pixel. The bottom-right box starts at 1280 - 200 = 1080 and 720 - 100 = 620.
    /// </summary>
    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchored_widgets_keep_their_place_when_the_window_is_resized(Vector2 anchor, Vector2 offset, Rect small, Rect wide)
    {
        var image = UIBuilder.CreateImage(_canvas.transform, "Box", Color.white, anchor, offset, new Vector2(300f, 150f));
        _canvas.Layout(new Vector2(1280f, 720f));
        AssertRect(small, image.screenRect);
        _canvas.Layout(new Vector2(2560f, 1080f));
        AssertRect(wide, image.screenRect);
    }

    /// <summary>
    /// Compares to two decimals, because scaling by 2/3 does not give exact floats.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Theory]
    [InlineData(1.25f, 1.25f, 864f)]
    [InlineData(0.8f, 0.8f, 1350f)]
    [InlineData(0.5f, 0.8f, 1350f)]  // clamped to the smallest size
    [InlineData(3f, 1.5f, 720f)]     // and to the largest
    public void The_ui_scale_enlarges_every_screen_canvas_on_top_of_the_window_scale(float asked, float applied, float canvasHeight)
    {
        // The value is held between 0.8 and 1.5 and reads back as applied. At 1920 × 1080 the
        // window scale is 1, so the canvas scale equals it and the canvas height is 1080 divided
        // by it: 1080 / 1.25 = 864.
        _t.world.renderRegistry.uiScale = asked;
        var corner = UIBuilder.CreateImage(_canvas.transform, "Corner", Color.white, UIBuilder.TopRight, Vector2.Zero, new Vector2(100f, 100f));
        _canvas.Layout(new Vector2(1920f, 1080f));
        Assert.Equal(applied, _t.world.renderRegistry.uiScale);
        Assert.Equal(applied, _canvas.scaleFactor, 4);
        Assert.Equal(canvasHeight, _canvas.size.Y, 2);
        // Still in the corner, only bigger.
        Assert.Equal(1920f, corner.screenRect.xMax, 2);
        Assert.Equal(0f, corner.screenRect.y, 2);
        Assert.Equal(100f * applied, corner.screenRect.width, 2);
    }

    [Fact]
    public void The_pointer_passes_through_the_ignore_raycast_layer_and_reaches_lower_canvases_in_sort_order()
    {
        var clicks = new List<string>();
        var low = UIBuilder.CreateButton(_canvas.transform, "Low", "Low", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));
        // Assigning with = leaves this as the button's only handler, so a click adds exactly one
        // entry.
        low.onClick = () => clicks.Add("Low");
        var over = UIBuilder.CreateCanvas(_t.world, "Over", sortingOrder: 5);
        var high = UIBuilder.CreateButton(over.transform, "High", "High", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));
        high.onClick = () => clicks.Add("High");
        var centre = new Vector2(640f, 360f);

        Pointer(centre, true);
        Pointer(centre, false);
        // The layer is set on the button and on its label separately, so that neither object can
        // catch the pointer.
        high.sceneObject.layer = Layers.IgnoreRaycast;
        high.transform.GetChild(0).sceneObject.layer = Layers.IgnoreRaycast;
        Pointer(centre, true);
        Pointer(centre, false);

        Assert.Equal(new[] { "High", "Low" }, clicks);
        var hits = new List<Graphic>();
        _events.RaycastAll(centre, hits);
        // Hits are listed from front to back. The lower button's graphic comes last, and the
        // ignored one must be missing although it lies at the same spot.
        Assert.Equal(low.targetGraphic, hits[^1]);
        Assert.DoesNotContain(high.targetGraphic!, hits);
    }

    [Fact]
    public void A_world_label_with_nothing_to_press_lets_the_pointer_through_to_the_floor()
    {
        var cam = _t.Add<Camera>("Camera");
        cam.sceneObject.tag = Camera.MainCameraTag;
        cam.orthographicSize = 5f;
        cam.LookAtFrom(Vector3.Zero, 52f, 45f, 20f);
        var label = UIBuilder.CreateWorldCanvas(_t.Object("Site").transform, "Label", Vector3.Zero, new Vector2(200f, 100f));
        // A plain image on a world canvas does not count as UI under the pointer, even though it
        // lies exactly at the window's centre, where the camera sees the site.
        UIBuilder.CreateImage(label.transform, "Bubble", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));
        var centre = new Vector2(640f, 360f);

        Pointer(centre, true);
        Assert.False(_events.isPointerOverUI);
        Pointer(centre, false);

        var clicks = 0;
        // With a button in it the same label does catch the pointer, and the first press after
        // adding it already counts.
        var b = UIBuilder.CreateButton(label.transform, "Tap", "Tap", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(100f, 50f));
        b.onClick = () => clicks++;
        Pointer(centre, true);
        Assert.True(_events.isPointerOverUI);
        Pointer(centre, false);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first pair presses outside and releases on the button, which must not click. The second
    /// pair does both inside, so the count of 1 comes from it alone.
    /// </summary>
    [Fact]
    public void A_click_needs_the_press_and_the_release_inside_the_same_button()
    {
        var clicks = 0;
        var b = UIBuilder.CreateButton(_canvas.transform, "B", "B", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));
        b.onClick = () => clicks++;
        var inside = new Vector2(640f, 360f);
        var outside = new Vector2(100f, 100f);

        Pointer(outside, true);
        Pointer(inside, false); // pressed elsewhere, released on it
        Assert.Equal(0, clicks);
        Pointer(inside, true);
        Pointer(inside, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_walks_the_interactable_buttons_in_draw_order_and_enter_clicks_the_focused_one()
    {
        var clicks = new List<string>();
        var a = UIBuilder.CreateButton(_canvas.transform, "A", "A", Color.white, UIBuilder.Center, new Vector2(-300f, 0f), new Vector2(200f, 100f));
        var off = UIBuilder.CreateButton(_canvas.transform, "Off", "Off", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 100f));
        var c = UIBuilder.CreateButton(_canvas.transform, "C", "C", Color.white, UIBuilder.Center, new Vector2(300f, 0f), new Vector2(200f, 100f));
        // The button between the other two is switched off, so Tab has to skip it both forwards
        // and backwards.
        off.interactable = false;
        a.onClick = () => clicks.Add("A");
        c.onClick = () => clicks.Add("C");
        // A frame runs before the first Tab, so that the new buttons have been laid out and have a
        // draw order to walk.
        _t.Tick();

        Press(Key.Tab);
        Assert.Same(a, _events.focused);
        Assert.True(a.isFocused);
        Press(Key.Tab);
        Assert.Same(c, _events.focused);
        Assert.False(a.isFocused);
        Press(Key.Tab);
        Assert.Same(a, _events.focused); // wraps round
        // Shift is held across the whole Tab press and turns the walk round: going back from the
        // first button wraps to the last.
        Input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        Input.SetKey(Key.LeftShift, false);
        Assert.Same(c, _events.focused);
        Press(Key.Enter);
        Assert.Equal(new[] { "C" }, clicks);

        // Only the focus scope's buttons count; a button that stops being interactable loses the focus.
        _events.focusRoot = a.transform;
        Press(Key.Tab);
        Assert.Same(a, _events.focused);
        a.interactable = false;
        // No frame is stepped after the button is switched off, so reading the focus must already
        // take its state into account.
        Assert.Null(_events.focused);
    }

    /// <summary>
    /// Press runs two frames, one with the key down and one with it up, and the signal must come
    /// just once.
    /// </summary>
    [Fact]
    public void Escape_is_the_cancel_signal()
    {
        var cancels = 0;
        _events.onCancel += () => cancels++;
        Press(Key.Escape);
        Assert.Equal(1, cancels);
    }

    /// <summary>A 400-unit viewport with ten 100-unit rows, each a button, under a mask.</summary>
    (ScrollRect scroll, RectTransform content, List<Button> rows) ScrollList()
    {
        // The viewport object carries the background image, the mask and the scroll component
        // together, so tests can reach all three from the scroll component.
        var view = UIBuilder.CreateImage(_canvas.transform, "View", Color.black, UIBuilder.Center, Vector2.Zero, new Vector2(600f, 400f));
        view.sceneObject.AddComponent<RectMask>();
        var content = UIBuilder.CreateRect(view.transform, "Content", UIBuilder.TopCenter, Vector2.Zero, new Vector2(600f, 1000f));
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
            rows.Add(UIBuilder.CreateButton(content.transform, "Row" + i, "Row " + i, Color.white, UIBuilder.TopCenter, new Vector2(0f, -100f * i), new Vector2(600f, 90f)));
        // Inertia is off, so the offset changes only through the input a test sends. The glide
        // test switches it back on.
        var scroll = view.sceneObject.AddComponent(new ScrollRect { inertia = false });
        scroll.content = content;
        // A layout has to run before sizes, clip rectangles and the largest offset can be read.
        _t.Tick();
        return (scroll, content, rows);
    }

    [Fact]
    public void A_scroll_list_follows_the_wheel_and_stays_within_its_content()
    {
        var (scroll, _, _) = ScrollList();
        // The content is 1000 units high and the viewport 400, so 600 units can be scrolled.
        Assert.Equal(600f, scroll.maxOffset, 2);
        Input.SetMousePosition(new Vector2(640f, 360f));

        Input.AddMouseWheel(-2f); // two notches towards the player: down the list
        _t.Tick();
        // Two notches move 180 units, so a notch is worth 90. The 50-notch turns go far beyond
        // either end and must stop at 600 and 0.
        Assert.Equal(180f, scroll.offset, 2);
        Input.AddMouseWheel(-50f);
        _t.Tick();
        Assert.Equal(600f, scroll.offset, 2);
        Input.AddMouseWheel(50f);
        _t.Tick();
        Assert.Equal(0f, scroll.offset, 2);
    }

    [Fact]
    public void Dragging_on_a_row_scrolls_the_list_and_cancels_the_rows_click()
    {
        var (scroll, _, rows) = ScrollList();
        var clicks = 0;
        rows[1].onClick = () => clicks++;
        // Row 1 spans canvas units 100..190 below the viewport's top (at 740 units up): pixels 293..353.
        var start = new Vector2(640f, 320f);
        Pointer(start, true);
        Assert.True(rows[1].isPressed);
        // The row loses its pressed look while the mouse button is still held, so the later
        // release cannot click it.
        Pointer(start - new Vector2(0f, 100f), true); // 100 pixels up = 150 units
        Assert.False(rows[1].isPressed);
        Pointer(start - new Vector2(0f, 100f), false);
        // The full 150 units count from where the press began; nothing is lost to recognising the
        // movement as a drag.
        Assert.Equal(150f, scroll.offset, 1);
        Assert.Equal(0, clicks);

        Pointer(start, true);
        Pointer(start + new Vector2(0f, 2000f), true); // far past the top: clamped
        Pointer(start + new Vector2(0f, 2000f), false);
        Assert.Equal(0f, scroll.offset, 2);
    }

    [Fact]
    public void A_released_drag_glides_on_and_stops_inside_the_content()
    {
        var (scroll, _, _) = ScrollList();
        scroll.inertia = true;
        var p = new Vector2(640f, 400f);
        Pointer(p, true);
        // The drag is spread over five frames of 15 pixels, 22.5 units each, so the list has a
        // speed to keep when it is let go.
        for (int i = 1; i <= 5; i++) Pointer(p - new Vector2(0f, 15f * i), true);
        // Released where the last move ended, so the release itself adds no distance and further
        // scrolling must come from the glide.
        Pointer(p - new Vector2(0f, 75f), false);
        float released = scroll.offset;
        _t.RunFor(0.2);
        Assert.True(scroll.offset > released);
        // Five seconds are enough for the glide to end. The speed must then be exactly 0, and the
        // offset must lie between the release point and the content's end.
        _t.RunFor(5);
        Assert.Equal(0f, scroll.velocity);
        Assert.InRange(scroll.offset, released, scroll.maxOffset);
    }

    [Fact]
    public void A_mask_clips_the_graphics_below_it_for_drawing_and_for_the_pointer()
    {
        var (scroll, _, rows) = ScrollList();
        var view = scroll.GetComponent<RectMask>()!;
        // The 600 × 400 viewport in the middle of a 1280 × 720 window: 400 × 266.7 pixels.
        AssertRect(new Rect(440f, 226.667f, 400f, 266.667f), view.screenRect);
        // The last row starts 900 units down, far below the 400-unit viewport. It still carries
        // the mask's rectangle as its clip, and the two do not overlap.
        var last = rows[9].targetGraphic!;
        Assert.True(last.isClipped);
        Assert.Equal(view.screenRect, last.clipRect);
        Assert.False(last.screenRect.Overlaps(last.clipRect)); // wholly below the viewport
        Assert.False(scroll.GetComponent<Image>()!.isClipped);  // the mask's own graphic is whole

        // Row 4 straddles the bottom edge: a tap below the edge misses it.
        var row4 = rows[4].targetGraphic!;
        // This point, at about y = 498, is inside the row's own rectangle, which runs from 493 to
        // 553. Only the clip can keep the pointer from hitting it.
        var below = new Vector2(640f, view.screenRect.yMax + 5f);
        Assert.True(row4.screenRect.Contains(below));
        Assert.Null(_events.Raycast(below, out _, out _));
    }

    /// <summary>
    /// Glyphs half an em wide make a text's width its glyph count × 0.5 × font size.
    /// </summary>
    sealed class HalfEm : IFontMetrics
    {
        public float GetAdvance(int codepoint) => 0.5f;
        public float lineHeight => 1.25f;
    }

    [Fact]
    public void Best_fit_text_shrinks_between_its_sizes_to_fit_its_box()
    {
        var label = UIBuilder.CreateText(_canvas.transform, "Money", "", 40f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(300f, 100f));
        label.bestFit = true;
        label.minFontSize = 20f;
        label.maxFontSize = 60f;
        var metrics = new HalfEm();
        // The fitting needs the label's box, which the canvas layout sets. At 1920 × 1080 the
        // scale is 1, so the box is 300 × 100. Later text changes need no new canvas layout.
        _canvas.Layout(new Vector2(1920f, 1080f));

        label.text = "12";           // 2 × 0.5 × 60 = 60 wide, 75 tall: the largest size fits
        Assert.Equal(60f, label.GetLayout(metrics).fontSize);
        label.text = "1,234,567,890"; // 13 glyphs: 390 wide at 60, so 300 / 6.5 ≈ 46
        var fitted = label.GetLayout(metrics);
        // The range leaves room for a search that stops slightly under the ideal 46.15, but the
        // upper bound and the width check keep the text from spilling over its box.
        Assert.InRange(fitted.fontSize, 45f, 46.2f);
        Assert.InRange(fitted.width, 295f, 300f);
        label.text = "1,234,567,890,123,456,789,012,345,678"; // 37 glyphs would need 16: stops at the smallest size
        // 300 / (37 × 0.5) is about 16.2, below the minimum of 20, so the minimum wins even though
        // the text does not fit.
        Assert.Equal(20f, label.GetLayout(metrics).fontSize);
    }

    /// <summary>
    /// Input added between frames is readable after the next tick and gone after the one that
    /// follows. Typed characters arrive as code points, in the order they were added.
    /// </summary>
    [Fact]
    public void Key_repeats_and_typed_characters_last_one_frame()
    {
        Input.AddKeyPress(Key.Tab);
        Input.AddTypedChar('a');
        Input.AddTypedChar(0x73A9);
        _t.Tick();
        Assert.True(Input.GetKeyPressed(Key.Tab));
        Assert.Equal(new[] { (int)'a', 0x73A9 }, Input.typedChars.ToArray());
        _t.Tick();
        Assert.False(Input.GetKeyPressed(Key.Tab));
        Assert.Equal(0, Input.typedChars.Length);
    }
}

/// <summary>
/// Kept apart from WidgetTests so that only this class joins the collection of allocation-counting
/// tests.
/// </summary>
[Collection(AllocationCounting.Name)]
public class WidgetAllocationTests
{
    [Fact]
    public void Scrolling_dragging_and_moving_the_focus_allocate_nothing_once_warm()
    {
        var t = new TestWorld();
        t.Add<EventSystem>("EventSystem");
        var canvas = UIBuilder.CreateCanvas(t.world, "Canvas");
        var view = UIBuilder.CreateImage(canvas.transform, "View", Color.black, UIBuilder.Center, Vector2.Zero, new Vector2(600f, 400f));
        view.sceneObject.AddComponent<RectMask>();
        // 2000 units of content in a 400-unit viewport leave plenty of room, so wheel and drag do
        // move the list.
        var content = UIBuilder.CreateRect(view.transform, "Content", UIBuilder.TopCenter, Vector2.Zero, new Vector2(600f, 2000f));
        for (int i = 0; i < 20; i++)
            UIBuilder.CreateButton(content.transform, "Row", "行", Color.white, UIBuilder.TopCenter, new Vector2(0f, -100f * i), new Vector2(600f, 90f));
        view.sceneObject.AddComponent(new ScrollRect()).content = content;
        var input = t.world.input;
        void Frame(int i)
        {
            // The pointer runs from y = 300 to 416 in 30-frame cycles, inside the viewport
            // throughout, with the button held for the first 20 frames of each. That makes a drag,
            // a release and a glide in each cycle.
            input.SetMousePosition(new Vector2(640f, 300f + (i % 30) * 4f));
            input.SetMouseButton(MouseButton.Left, i % 30 < 20);
            // A wheel notch comes on each seventh frame, and its direction changes with the parity
            // of the frame number, so both directions occur.
            if (i % 7 == 0) input.AddMouseWheel(i % 2 == 0 ? -1f : 1f);
            // Tab is down for one frame in five, so each time it counts as a fresh press and moves
            // the focus.
            input.SetKey(Key.Tab, i % 5 == 0);
            t.Tick();
        }
        // Three full cycles warm things up before the count; the measured 120 frames are four more
        // of the same.
        for (int i = 0; i < 90; i++) Frame(i);

        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 0; i < 120; i++) Frame(i);
        });

        Assert.Equal(0, bytes);
    }
}
