/*
 * Checks an on-screen joystick that reads pointer, keyboard and gamepad and reports one pair of
 * axes. The constructor creates a world with an event system and the stick; Press, DragTo and Lift
 * change the shared input state and then tick once, since the stick takes in new input during a
 * tick. The tests cover scaling, clamping, the dead zone, release and the choice between sources.
 * A second class measures allocations and builds its own world.
 */
using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Input;

namespace Toyworks.Game.Tests.Player.Input;

public class VirtualJoystickTests
{
    const float Step = 1f / 60f;
    const float Diagonal = 0.70710677f;

    // The window is 1280 × 720 against a 1080-unit-tall canvas: one canvas unit is 2/3 of a pixel, so the default
    // radius of 110 units is 73.33 pixels.
    const float PixelsPerUnit = 720f / 1080f;

    readonly World _world = new(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
    readonly InputState _input;
    readonly VirtualJoystick _stick;

    public VirtualJoystickTests()
    {
        _input = _world.input;
        _world.CreateObject("EventSystem").AddComponent<EventSystem>();
        _stick = _world.CreateObject("Joystick").AddComponent<VirtualJoystick>();
    }

    /// <summary>
    /// The position is set before the button, so the tick sees the press at the given pixel and not
    /// at the previous pointer place.
    /// </summary>
    void Press(Vector2 pixel)
    {
        _input.SetMousePosition(pixel);
        _input.SetMouseButton(MouseButton.Left, true);
        _world.Tick(Step);
    }

    void DragTo(Vector2 pixel)
    {
        _input.SetMousePosition(pixel);
        _world.Tick(Step);
    }

    void Lift()
    {
        _input.SetMouseButton(MouseButton.Left, false);
        _world.Tick(Step);
    }

    // Columns: keys held, expected Horizontal, expected Vertical.
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Right }, 1f, 0f },
        { new[] { Key.W, Key.D }, Diagonal, Diagonal },
        { new[] { Key.Down, Key.Left }, -Diagonal, -Diagonal },
        { new[] { Key.A, Key.D }, 0f, 0f },
        { new[] { Key.A, Key.Left, Key.Up }, -Diagonal, Diagonal },
    };

    /// <summary>
    /// Opposite keys cancel, and two keys for the same direction count once. If A and Left were
    /// added up, A + Left + Up would normalise to about (-0.894, 0.447) instead of the expected
    /// equal diagonal.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_give_unit_axes_and_diagonals_are_normalised(Key[] keys, float h, float v)
    {
        foreach (var k in keys) _input.SetKey(k, true);

        _world.Tick(Step);

        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.Equal(_stick.Horizontal, _stick.GetAxis(VirtualJoystick.HorizontalAxis));
        Assert.Equal(_stick.Vertical, _stick.GetAxis(VirtualJoystick.VerticalAxis));
    }

    // Columns: drag in pixels from the press point (+Y down on screen), expected Horizontal, expected Vertical.
    public static TheoryData<float, float, float, float> DragCases => new()
    {
        { 110f * PixelsPerUnit * 0.5f, 0f, 0.5f, 0f },      // half the radius to the right
        { 0f, -110f * PixelsPerUnit * 0.25f, 0f, 0.25f },   // up on screen is +Vertical
        { 300f, 0f, 1f, 0f },                               // beyond the radius: clamped
        { -300f, 300f, -Diagonal, -Diagonal },              // clamped along the drag's direction
    };

    /// <summary>
    /// The axis is the drag divided by the radius: 36.67 of 73.33 pixels gives 0.5. The drag of
    /// (-300, 300) is about 424 pixels long and is shortened to length 1 with its direction kept;
    /// its downward part turns into a negative Vertical.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_mouse_drag_gives_axes_proportional_to_the_drag_and_clamps_at_the_radius(float dx, float dy, float h, float v)
    {
        var start = new Vector2(400f, 500f);
        Press(start);
        Assert.True(_stick.isDragging);
        Assert.True(_stick.baseRect.sceneObject.activeInHierarchy);
        // The base appears at the press point, converted to canvas units with Y counted from the
        // bottom: pixel (400, 500) becomes (600, 330).
        Assert.Equal(start.X / PixelsPerUnit, _stick.baseRect.anchoredPosition.X, 2);
        Assert.Equal((720f - start.Y) / PixelsPerUnit, _stick.baseRect.anchoredPosition.Y, 2);

        DragTo(start + new Vector2(dx, dy));

        Assert.Equal(h, _stick.Horizontal, 4);
        Assert.Equal(v, _stick.Vertical, 4);
        // The knob stays within the radius even when the pointer is far outside; the small margin
        // absorbs float rounding.
        Assert.True(_stick.knobRect.anchoredPosition.Length() <= _stick.radius + 1e-3f);
        Assert.Equal(JoystickSource.Pointer, _stick.source);
    }

    /// <summary>
    /// Three pixels of 73.33 are a deflection of about 0.04, which must read as exactly 0 with no
    /// source, not as a very slow walk.
    /// </summary>
    [Fact]
    public void A_tiny_drag_inside_the_dead_zone_reads_as_rest()
    {
        Press(new Vector2(400f, 500f));
        DragTo(new Vector2(403f, 500f));

        Assert.Equal(0f, _stick.Horizontal);
        Assert.Equal(JoystickSource.None, _stick.source);
    }

    [Fact]
    public void Lifting_the_pointer_returns_the_stick_to_rest_and_hides_it()
    {
        Press(new Vector2(400f, 500f));
        DragTo(new Vector2(460f, 500f));
        Lift();

        Assert.Equal(0f, _stick.Horizontal);
        Assert.False(_stick.baseRect.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// The button is 200 × 100 pixels around the centre of the window, so the press at (640, 360)
    /// hits it. The 100-pixel drag that follows would be a full push had the stick started.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_starts_no_stick()
    {
        var canvas = UIBuilder.CreateCanvas(_world, "Screen");
        UIBuilder.CreateButton(canvas.transform, "Play", "Play", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(300f, 150f));
        _world.Tick(Step);

        Press(new Vector2(640f, 360f));
        DragTo(new Vector2(740f, 360f));

        Assert.False(_stick.isDragging);
        Assert.Equal(0f, _stick.Horizontal);
    }

    /// <summary>
    /// Release acts at once, without a tick, and the pointer that is still down must not bring the
    /// stick back. A new press is needed; the 60-pixel drag after it gives about 0.82.
    /// </summary>
    [Fact]
    public void Release_zeroes_the_axes_until_the_pointer_is_pressed_again()
    {
        Press(new Vector2(400f, 500f));
        DragTo(new Vector2(460f, 500f));
        Assert.True(_stick.Horizontal > 0.5f);

        _stick.Release();
        Assert.Equal(0f, _stick.Horizontal);
        DragTo(new Vector2(470f, 480f)); // still held, still moving
        DragTo(new Vector2(480f, 470f));
        Assert.Equal(0f, _stick.Horizontal);
        Assert.Equal(0f, _stick.Vertical);
        Assert.False(_stick.baseRect.sceneObject.activeInHierarchy);

        Lift();
        Press(new Vector2(400f, 500f));
        DragTo(new Vector2(460f, 500f));
        Assert.True(_stick.Horizontal > 0.5f);
    }

    /// <summary>
    /// Unlike a held pointer, a held key is not blocked by Release: the axes are zero just until
    /// the next tick reads the keyboard again.
    /// </summary>
    [Fact]
    public void A_held_key_counts_again_on_the_frame_after_a_release()
    {
        _input.SetKey(Key.W, true);
        _world.Tick(Step);

        _stick.Release();
        Assert.Equal(0f, _stick.Vertical);
        _world.Tick(Step);

        Assert.Equal(1f, _stick.Vertical);
    }

    /// <summary>
    /// Sources are not mixed. The key's full push beats the gamepad's 0.3, and the result is (0, 1)
    /// and not (0.3, 1). Once the key is up, the gamepad, still held at 0.3, takes over.
    /// </summary>
    [Fact]
    public void The_input_pushed_furthest_wins()
    {
        _input.SetGamepadLeftStick(new Vector2(0.3f, 0f));
        _input.SetKey(Key.Up, true);
        _world.Tick(Step);
        Assert.Equal(JoystickSource.Keyboard, _stick.source);
        Assert.Equal((0f, 1f), (_stick.Horizontal, _stick.Vertical));

        _input.SetKey(Key.Up, false);
        _world.Tick(Step);
        Assert.Equal(JoystickSource.Gamepad, _stick.source);
        Assert.Equal(0.3f, _stick.Horizontal, 5);
    }
}

[Collection(AllocationCounting.Name)]
public class VirtualJoystickAllocationTests
{
    [Fact]
    public void Dragging_and_lifting_the_stick_allocates_nothing_per_frame()
    {
        var world = new World(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        world.CreateObject("Joystick").AddComponent<VirtualJoystick>();
        var input = world.input;
        // One gesture covers press, drag and lift. The last drag step is about 145 pixels from the
        // press, well past the radius, so clamping is exercised too.
        void Gesture()
        {
            input.SetMousePosition(new Vector2(400f, 500f));
            input.SetMouseButton(MouseButton.Left, true);
            world.Tick(1f / 60f);
            for (int i = 0; i < 20; i++)
            {
                input.SetMousePosition(new Vector2(400f + i * 7f, 500f - i * 3f));
                // Bit 4 is set for i = 4–7 and 12–15, so W goes down and up twice during the drag
                // and the keyboard competes with the pointer.
                input.SetKey(Key.W, (i & 4) != 0);
                world.Tick(1f / 60f);
            }
            input.SetMouseButton(MouseButton.Left, false);
            input.SetKey(Key.W, false);
            world.Tick(1f / 60f);
        }
        // The first run pays for one-time costs such as JIT compilation and first-use buffers; the
        // second run is the one measured.
        Gesture();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Gesture();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
