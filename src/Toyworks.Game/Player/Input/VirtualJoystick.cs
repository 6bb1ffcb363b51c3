using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.Player.Input;

/// <summary>Which input moved the stick in the last frame.</summary>
public enum JoystickSource
{
    None,
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The factory's movement stick: the axes "Horizontal" and "Vertical", each in −1..1 with +Y meaning up on the screen
/// (away from the camera). Three inputs feed it and the one pushed furthest wins each frame:
/// <list type="bullet">
/// <item>a drag with the left mouse button, as a finger on a phone: a ring appears where the press landed and a knob
/// follows the pointer, held within <see cref="radius"/>; the axes are the knob's offset divided by the radius. A press
/// that lands on a UI graphic (a button) belongs to the UI and starts no stick.</item>
/// <item>WASD and the arrow keys, a diagonal scaled to length 1 so it is not faster than a straight line.</item>
/// <item>a gamepad's left stick.</item>
/// </list>
/// Deflections shorter than <see cref="deadZone"/> read as rest.
/// <para>It reads its inputs as a step of the input phase, right after the event system, so every Update of the
/// frame (the player's movement above all) sees this frame's axes whatever order the components were created in.</para>
/// <para><see cref="Release"/> drops the drag: the ring hides, the axes read 0, and a pointer still held down moves
/// nothing until it is pressed again. Keys and the gamepad are not latched: they are read afresh each frame, so a key
/// still held counts again from the next frame on, as a player holding it means it.</para>
/// </summary>
public sealed class VirtualJoystick : Component, IJoystick, ITickSystem
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>How far the knob may leave the ring's centre, in canvas units; a full deflection.</summary>
    public float radius = 110f;

    /// <summary>Share of a full deflection below which the stick reads as rest.</summary>
    public float deadZone = 0.08f;

    public float baseDiameter = 280f;
    public float knobDiameter = 120f;
    public float ringThickness = 14f;
    public Color baseColor = new(1f, 1f, 1f, 0.55f);
    public Color knobColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>Below the play screen's buttons, above the world.</summary>
    public int sortingOrder = 5;

    Canvas _canvas = null!;
    RectTransform _base = null!;
    RectTransform _knob = null!;
    bool _installed;
    bool _dragging;
    Vector2 _pressPixel;
    float _h, _v;

    public float Horizontal => _h;
    public float Vertical => _v;

    /// <summary>The input that gave this frame's axes.</summary>
    public JoystickSource source { get; private set; }

    /// <summary>True while a pointer drag drives (or may drive) the stick.</summary>
    public bool isDragging => _dragging;

    /// <summary>The screen canvas the ring and knob are drawn on.</summary>
    public Canvas canvas => _canvas;

    /// <summary>The ring, placed where the drag started (canvas units, its centre at its anchored position).</summary>
    public RectTransform baseRect => _base;

    /// <summary>The knob, offset from the ring's centre by the clamped drag.</summary>
    public RectTransform knobRect => _knob;

    /// <summary>The axis called <paramref name="axisName"/> ("Horizontal" or "Vertical"); 0 for any other name.</summary>
    public float GetAxis(string axisName) =>
        axisName == HorizontalAxis ? _h : axisName == VerticalAxis ? _v : 0f;

    public void Release()
    {
        EndDrag();
        _h = 0f;
        _v = 0f;
        source = JoystickSource.None;
    }

    protected override void Awake()
    {
        var canvasObject = sceneObject.CreateChild("JoystickCanvas");
        canvasObject.AddComponent<RectTransform>();
        _canvas = canvasObject.AddComponent(new Canvas { sortingOrder = sortingOrder });

        var ring = UIBuilder.CreateImage(canvasObject.transform, "Base", baseColor, UIBuilder.BottomLeft, Vector2.Zero,
            new Vector2(baseDiameter, baseDiameter));
        ring.fillMethod = ImageFillMethod.Radial360;
        ring.ringThickness = ringThickness;
        // The stick must never catch the pointer itself, or the drag would count as "over the UI".
        ring.raycastTarget = false;
        _base = ring.GetComponent<RectTransform>()!;
        _base.pivot = UIBuilder.Center;

        var knob = UIBuilder.CreateImage(ring.transform, "Knob", knobColor, UIBuilder.Center, Vector2.Zero,
            new Vector2(knobDiameter, knobDiameter));
        knob.ellipse = true;
        knob.raycastTarget = false;
        _knob = knob.GetComponent<RectTransform>()!;

        ring.sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_installed) return;
        world.AddSystem(TickPhase.Input, this);
        _installed = true;
    }

    protected override void OnDisable()
    {
        Release();
        if (!_installed) return;
        world.RemoveSystem(TickPhase.Input, this);
        _installed = false;
    }

    void ITickSystem.Tick(World w)
    {
        if (isActiveAndEnabled) Read(w.input);
    }

    void Read(InputState input)
    {
        var pointer = ReadPointer(input);
        var keys = ReadKeys(input);
        var pad = ReadGamepad(input.gamepadLeftStick);

        var best = Vector2.Zero;
        var from = JoystickSource.None;
        float bestLength = 0f;
        Pick(pointer, JoystickSource.Pointer, ref best, ref from, ref bestLength);
        Pick(keys, JoystickSource.Keyboard, ref best, ref from, ref bestLength);
        Pick(pad, JoystickSource.Gamepad, ref best, ref from, ref bestLength);

        _h = best.X;
        _v = best.Y;
        source = from;
    }

    static void Pick(Vector2 axes, JoystickSource kind, ref Vector2 best, ref JoystickSource from, ref float bestLength)
    {
        float length = axes.LengthSquared();
        if (length <= bestLength) return;
        best = axes;
        from = kind;
        bestLength = length;
    }

    Vector2 ReadPointer(InputState input)
    {
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            var events = world.renderRegistry.eventSystem;
            if (events != null && events.isPointerOverUI) EndDrag();
            else BeginDrag(input);
        }
        else if (_dragging && !input.GetMouseButton(MouseButton.Left))
        {
            EndDrag();
        }
        if (!_dragging) return Vector2.Zero;

        // Screen pixels run +Y down; the stick's axes run +Y up. Canvas units keep the radius the same share of the
        // screen on any window.
        float scale = PixelsPerCanvasUnit(input.screenSize);
        var delta = input.mousePosition - _pressPixel;
        var offset = new Vector2(delta.X, -delta.Y) / scale;
        float length = offset.Length();
        if (length > radius && length > 0f) offset *= radius / length;
        _knob.anchoredPosition = offset;

        var axes = radius > 0f ? offset / radius : Vector2.Zero;
        return ApplyDeadZone(axes);
    }

    static Vector2 ReadKeys(InputState input)
    {
        float h = 0f, v = 0f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) h += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) h -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) v += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) v -= 1f;
        var axes = new Vector2(h, v);
        float lengthSquared = axes.LengthSquared();
        return lengthSquared > 1f ? axes / MathF.Sqrt(lengthSquared) : axes;
    }

    Vector2 ReadGamepad(Vector2 stick)
    {
        // Each axis arrives clamped on its own, so a full diagonal can be longer than 1.
        float length = stick.Length();
        if (length > 1f) stick /= length;
        return ApplyDeadZone(stick);
    }

    Vector2 ApplyDeadZone(Vector2 axes) => axes.LengthSquared() < deadZone * deadZone ? Vector2.Zero : axes;

    void BeginDrag(InputState input)
    {
        _dragging = true;
        _pressPixel = input.mousePosition;
        float scale = PixelsPerCanvasUnit(input.screenSize);
        _base.anchoredPosition = new Vector2(_pressPixel.X / scale, (input.screenSize.Y - _pressPixel.Y) / scale);
        _knob.anchoredPosition = Vector2.Zero;
        _base.sceneObject.SetActive(true);
    }

    void EndDrag()
    {
        _dragging = false;
        if (_base == null) return;
        _knob.anchoredPosition = Vector2.Zero;
        _base.sceneObject.SetActive(false);
    }

    float PixelsPerCanvasUnit(Vector2 screenSize)
    {
        float s = Canvas.ScaleFor(screenSize, _canvas.referenceResolution, _canvas.matchWidthOrHeight);
        return s > 0f ? s : 1f;
    }
}
