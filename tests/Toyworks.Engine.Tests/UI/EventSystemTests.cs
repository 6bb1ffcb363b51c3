/*
 * Checks how pointer input reaches buttons and sliders. The constructor gives each test an event
 * system and one screen canvas; tests add widgets, feed a mouse position and button state into the
 * world's input and tick, and the event system then finds the top-most hit and calls its handlers.
 * Click handlers append the button's name to a list, so the list shows both who was clicked and in
 * what order. Input must be set before the tick that is meant to see it.
 */
using System.Numerics;
using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

public class EventSystemTests
{
    readonly TestWorld _t = new();
    readonly Canvas _canvas;
    readonly EventSystem _events;

    public EventSystemTests()
    {
        _events = _t.Add<EventSystem>("EventSystem");
        _canvas = UIBuilder.CreateCanvas(_t.world, "Canvas");
    }

    /// <summary>
    /// The name also serves as label and as the entry in the click list. The button is 200 × 100
    /// canvas units, about 133 × 67 pixels in this window.
    /// </summary>
    Button AddButton(Canvas canvas, string name, Vector2 position, List<string> clicks)
    {
        var b = UIBuilder.CreateButton(canvas.transform, name, name, Color.white, UIBuilder.Center, position, new Vector2(200f, 100f));
        b.onClick += () => clicks.Add(name);
        return b;
    }

    // The window is 1280 × 720, so canvas units are 2/3 of a pixel and the canvas centre is pixel (640, 360).
    void TapAt(Vector2 pixel)
    {
        // Press and release get a tick each, so the event system sees the button go down in one
        // frame and up in the next.
        _t.world.input.SetMousePosition(pixel);
        _t.world.input.SetMouseButton(MouseButton.Left, true);
        _t.Tick();
        _t.world.input.SetMouseButton(MouseButton.Left, false);
        _t.Tick();
    }

    /// <summary>
    /// "Below" covers pixels 573 to 707 across and "Above", shifted by 50 units or 33 pixels,
    /// covers 607 to 740. They share x = 640, where the later sibling wins, while x = 580 lies in
    /// "Below" alone.
    /// </summary>
    [Fact]
    public void A_tap_clicks_the_top_most_button_only()
    {
        var clicks = new List<string>();
        AddButton(_canvas, "Below", Vector2.Zero, clicks);
        AddButton(_canvas, "Above", new Vector2(50f, 0f), clicks);

        TapAt(new Vector2(640f, 360f));    // both overlap here
        TapAt(new Vector2(640f - 60f, 360f)); // only the lower one

        Assert.Equal(new[] { "Above", "Below" }, clicks);
    }

    /// <summary>
    /// On its own plane the button reaches from -100 to 100 across and from -50 to 50 down, which
    /// would contain (20, 20) if plane coordinates were taken for pixels.
    /// </summary>
    [Fact]
    public void A_canvas_lying_in_the_world_does_not_catch_the_pointer()
    {
        var clicks = new List<string>();
        var pad = UIBuilder.CreateWorldCanvas(_t.Object("Pad").transform, "Decal", Vector3.Zero, new Vector2(200f, 200f));
        pad.faceCamera = false;
        // Its plane coordinates would put this button over the window's top-left corner.
        AddButton(pad, "OnPad", Vector2.Zero, clicks);

        TapAt(new Vector2(20f, 20f));

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_tap_on_a_buttons_label_is_a_tap_on_the_button()
    {
        var clicks = new List<string>();
        var b = AddButton(_canvas, "Play", Vector2.Zero, clicks);
        // Makes the label itself a target for the pointer, so the click has to find its way from
        // the text up to the button that owns it.
        b.GetComponentInChildren<Text>()!.raycastTarget = true;

        TapAt(new Vector2(640f, 360f));

        Assert.Equal(new[] { "Play" }, clicks);
    }

    /// <summary>
    /// Both buttons cover the same spot. The locked one on top takes the hit without reacting, so
    /// the tap neither clicks it nor falls through, and the pointer still counts as over the UI.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_hears_nothing_and_shields_what_is_below()
    {
        var clicks = new List<string>();
        AddButton(_canvas, "Below", Vector2.Zero, clicks);
        var locked = AddButton(_canvas, "Locked", Vector2.Zero, clicks);
        locked.interactable = false;

        TapAt(new Vector2(640f, 360f));

        Assert.Empty(clicks);
        Assert.True(_events.isPointerOverUI);
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_raycasts_lets_the_tap_through()
    {
        var clicks = new List<string>();
        AddButton(_canvas, "Below", Vector2.Zero, clicks);
        var overlay = UIBuilder.CreateCanvas(_t.world, "Overlay", sortingOrder: 10);
        var over = AddButton(overlay, "Over", Vector2.Zero, clicks);
        // The group sits on the upper button itself. With blocksRaycasts off, the search goes on
        // to the canvas below, although this one sorts higher.
        over.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        TapAt(new Vector2(640f, 360f));

        Assert.Equal(new[] { "Below" }, clicks);
    }

    /// <summary>
    /// The popup's button is added before the screen's, so the order in which buttons were added
    /// cannot explain the result; the canvas sorting order decides.
    /// </summary>
    [Fact]
    public void Higher_sorting_order_canvases_are_hit_first()
    {
        var clicks = new List<string>();
        var popup = UIBuilder.CreateCanvas(_t.world, "Popup", sortingOrder: 5);
        AddButton(popup, "Popup", Vector2.Zero, clicks);
        AddButton(_canvas, "Screen", Vector2.Zero, clicks);

        TapAt(new Vector2(640f, 360f));

        Assert.Equal(new[] { "Popup" }, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_the_button_looks_pressed_only_while_held()
    {
        var clicks = new List<string>();
        var b = AddButton(_canvas, "Play", Vector2.Zero, clicks);
        var input = _t.world.input;

        input.SetMousePosition(new Vector2(640f, 360f));
        input.SetMouseButton(MouseButton.Left, true);
        _t.Tick();
        Assert.True(b.isPressed);
        Assert.Equal(b.pressedTint, b.targetGraphic!.stateTint);

        // The move and the release arrive in the same frame. The release is judged at the new
        // position, so there is no click, but the pressed look must still be cleared.
        input.SetMousePosition(new Vector2(10f, 10f));
        input.SetMouseButton(MouseButton.Left, false);
        _t.Tick();

        Assert.False(b.isPressed);
        Assert.Equal(Color.white, b.targetGraphic.stateTint);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dragging_an_interactable_slider_sets_its_value()
    {
        var slider = UIBuilder.CreateSlider(_canvas.transform, "Volume", Color.black, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(600f, 60f));
        slider.interactable = true;
        // Starts outside the slider's range, so a handler that was never called cannot pass for a
        // real value.
        float heard = -1f;
        slider.onValueChanged += v => heard = v;
        var input = _t.world.input;

        // The slider spans pixels 440..840 horizontally.
        input.SetMousePosition(new Vector2(540f, 360f));
        input.SetMouseButton(MouseButton.Left, true);
        _t.Tick();
        // The press alone sets the value, before any movement: (540 - 440) / 400 = 0.25. Moving to
        // 740 with the button held gives 300 / 400 = 0.75, which the event and the fill image must
        // follow.
        Assert.Equal(0.25f, slider.value, 3);
        input.SetMousePosition(new Vector2(740f, 360f));
        _t.Tick();

        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, heard, 3);
        Assert.Equal(0.75f, slider.fillImage!.fillAmount, 3);
    }
}
