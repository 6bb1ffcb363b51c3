using Toyworks.Engine.Input;

namespace Toyworks.Engine.UI;

/// <summary>
/// Turns the pointer into UI events. Once per frame, in the input phase (so handlers run before any component's
/// Update), it lays out every root canvas for the current window size and tests the pointer against the graphics,
/// top-most first: screen canvases before world canvases, higher sorting order first, later-drawn graphics first.
/// The first graphic hit stops the search; the event goes to the nearest pointer handler on its object or above it.
/// A click is a press and a release over the same handler. Put one on an object of the start scene.
/// </summary>
public sealed class EventSystem : Component, ITickSystem
{
    IPointerHandler? _pressed;
    Canvas? _pressedCanvas;
    bool _installed;

    /// <summary>True when the pointer is over a graphic that catches it; the joystick and floor taps ignore such presses.</summary>
    public bool isPointerOverUI { get; private set; }

    /// <summary>The handler the pointer went down on and has not been released from yet.</summary>
    public IPointerHandler? pressedHandler => _pressed;

    protected internal override void OnEnable()
    {
        world.renderRegistry.eventSystem = this;
        if (!_installed)
        {
            world.AddSystem(TickPhase.Input, this);
            _installed = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (world.renderRegistry.eventSystem == this) world.renderRegistry.eventSystem = null;
        if (_installed)
        {
            world.RemoveSystem(TickPhase.Input, this);
            _installed = false;
        }
        _pressed = null;
        _pressedCanvas = null;
    }

    void ITickSystem.Tick(World w) => Process(w.input);

    /// <summary>Runs one frame of pointer handling against <paramref name="input"/>; the world calls it each tick.</summary>
    public void Process(InputState input)
    {
        var screen = input.screenSize;
        var pos = input.mousePosition;
        LayoutAll(screen);
        var hit = Raycast(pos, out var canvas, out var handler);
        isPointerOverUI = hit != null;

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressed = null;
            _pressedCanvas = null;
            if (handler != null && canvas != null && IsLive(handler) && hit!.groupInteractable && handler.interactable)
            {
                _pressed = handler;
                _pressedCanvas = canvas;
                if (handler is IPointerDownHandler down) down.OnPointerDown(new PointerEvent(pos, canvas));
            }
        }
        else if (_pressed != null && input.GetMouseButton(MouseButton.Left))
        {
            if (_pressed is IDragHandler drag && IsLive(_pressed) && _pressed.interactable)
                drag.OnDrag(new PointerEvent(pos, _pressedCanvas!));
        }

        if (input.GetMouseButtonUp(MouseButton.Left) && _pressed != null)
        {
            var was = _pressed;
            var wasCanvas = _pressedCanvas!;
            _pressed = null;
            _pressedCanvas = null;
            if (!IsLive(was)) return;
            if (was is IPointerUpHandler up) up.OnPointerUp(new PointerEvent(pos, wasCanvas));
            if (ReferenceEquals(was, handler) && was.interactable && hit!.groupInteractable && was is IPointerClickHandler click)
                click.OnPointerClick(new PointerEvent(pos, canvas!));
        }
    }

    static bool IsLive(IPointerHandler h) => h is not Component c || c.isActiveAndEnabled;

    void LayoutAll(Vector2 screen)
    {
        var list = world.renderRegistry.GetCanvasesInDrawOrder();
        for (int i = 0; i < list.Count; i++)
            if (!list[i].isNested) list[i].Layout(screen);
    }

    /// <summary>The top-most graphic under <paramref name="screenPoint"/> that catches the pointer, using the last layout.</summary>
    public Graphic? Raycast(Vector2 screenPoint, out Canvas? canvas, out IPointerHandler? handler)
    {
        var list = world.renderRegistry.GetCanvasesInDrawOrder();
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.WorldSpace;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                // A canvas lying in the world has no screen boxes to test; nothing on the floor pads takes a tap.
                if (c.renderMode != mode || !c.isVisible || c.isNested || c.keepsOrientation) continue;
                var graphics = c.drawList;
                for (int j = graphics.Count - 1; j >= 0; j--)
                {
                    var g = graphics[j];
                    if (!g.raycastTarget || !g.groupBlocksRaycasts || !g.screenRect.Contains(screenPoint)) continue;
                    canvas = c;
                    handler = FindHandler(g, c);
                    return g;
                }
            }
        }
        canvas = null;
        handler = null;
        return null;
    }

    static IPointerHandler? FindHandler(Graphic g, Canvas canvas)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && !comps[i].isDestroyed && comps[i].enabled) return h;
            if (t == canvas.transform) break;
        }
        return null;
    }
}
