using Toyworks.Engine.Input;

namespace Toyworks.Engine.UI;

/// <summary>
/// Turns the pointer and the keyboard into UI events. Once per frame, in the input phase (so handlers run before any
/// component's Update), it lays out every root canvas for the current window size and tests the pointer against the
/// graphics, top-most first: screen canvases before world canvases, higher sorting order first, later-drawn graphics
/// first. Graphics that are not raycast targets, lie on the <see cref="Layers.IgnoreRaycast"/> layer, sit under a
/// canvas group that does not block raycasts or outside the mask that clips them are passed through, and so are
/// graphics of world canvases with no pointer handler above them (a price label over a machine). The first
/// graphic hit stops the search; the event goes to the nearest pointer handler on its object or above it.
/// A click is a press and a release over the same handler.
/// <para>Drags: a handler that takes drags hears them from its own press; a drag handler above the pressed control
/// (a scroll list above its buttons) takes over once the pointer has moved <see cref="dragThresholdPixels"/>,
/// cancelling the control's press so no click follows. The mouse wheel goes to the nearest scroll handler above the
/// graphic under the pointer.</para>
/// <para>Keyboard: Tab and Shift+Tab move the focus through the interactable buttons under <see cref="focusRoot"/>
/// (or, without one, of the top-most screen canvas that has any), in draw order, wrapping round; Enter clicks the
/// focused button; Escape raises <see cref="onCancel"/>, which the panel manager uses as "back".</para>
/// Put one on an object of the start scene.
/// </summary>
public sealed class EventSystem : Component, ITickSystem
{
    IPointerHandler? _pressed;
    Canvas? _pressedCanvas;
    IDragHandler? _dragTarget;
    Canvas? _dragCanvas;
    bool _dragging;
    Vector2 _pressPosition;
    Button? _focused;
    readonly List<Button> _focusScratch = new(32);
    bool _installed;

    /// <summary>Pixels the pointer must travel before a drag handler above the pressed control takes the drag.</summary>
    public float dragThresholdPixels = 10f;

    /// <summary>Where Tab looks for buttons: the top panel's object, set by whoever keeps the panels; null for the top-most screen canvas.</summary>
    public Transform? focusRoot;

    /// <summary>Escape was pressed: close the top popup or go back a screen. Runs in the input phase.</summary>
    public Action? onCancel;

    /// <summary>True when the pointer is over a graphic that catches it; the joystick and floor taps ignore such presses.</summary>
    public bool isPointerOverUI { get; private set; }

    /// <summary>The handler the pointer went down on and has not been released from yet.</summary>
    public IPointerHandler? pressedHandler => _pressed;

    /// <summary>The button with the keyboard focus, if it is still on screen and interactable.</summary>
    public Button? focused
    {
        get
        {
            if (_focused != null && !IsFocusable(_focused)) SetFocus(null);
            return _focused;
        }
    }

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
        _dragTarget = null;
        _dragCanvas = null;
        _dragging = false;
        SetFocus(null);
    }

    void ITickSystem.Tick(World w) => Process(w.input);

    /// <summary>Runs one frame of pointer and keyboard handling against <paramref name="input"/>; the world calls it each tick.</summary>
    public void Process(InputState input)
    {
        var screen = input.screenSize;
        var pos = input.mousePosition;
        LayoutAll(screen);
        var hit = Raycast(pos, out var canvas, out var handler);
        isPointerOverUI = hit != null;

        if (input.GetMouseButtonDown(MouseButton.Left)) PointerDown(hit, canvas, handler, pos);
        else if (input.GetMouseButton(MouseButton.Left)) PointerHeld(pos);
        if (input.GetMouseButtonUp(MouseButton.Left)) PointerUp(hit, canvas, handler, pos);

        if (input.mouseWheel != 0f && hit != null && canvas != null)
        {
            var scroll = FindScrollHandler(hit, canvas);
            if (scroll != null && scroll.interactable && hit.groupInteractable) scroll.OnScroll(new PointerEvent(pos, canvas), input.mouseWheel);
        }

        ProcessKeys(input);
    }

    void PointerDown(Graphic? hit, Canvas? canvas, IPointerHandler? handler, Vector2 pos)
    {
        _pressed = null;
        _pressedCanvas = null;
        _dragTarget = null;
        _dragCanvas = null;
        _dragging = false;
        _pressPosition = pos;
        if (hit == null || canvas == null || !hit.groupInteractable) return;
        if (handler != null && IsLive(handler) && handler.interactable)
        {
            _pressed = handler;
            _pressedCanvas = canvas;
            if (handler is IPointerDownHandler down) down.OnPointerDown(new PointerEvent(pos, canvas));
        }
        var drag = FindDragHandler(hit, canvas);
        if (drag == null || !drag.interactable) return;
        _dragTarget = drag;
        _dragCanvas = canvas;
        if (ReferenceEquals(drag, _pressed))
        {
            _dragging = true;
            if (drag is IBeginDragHandler begin) begin.OnBeginDrag(new PointerEvent(pos, canvas));
        }
    }

    void PointerHeld(Vector2 pos)
    {
        if (_dragTarget == null) return;
        if (!IsLive(_dragTarget) || !_dragTarget.interactable)
        {
            _dragTarget = null;
            _dragging = false;
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _pressPosition) < dragThresholdPixels) return;
            // The drag belongs to the list now: the control under the finger lets go without a click.
            if (_pressed is IPointerUpHandler up && IsLive(_pressed)) up.OnPointerUp(new PointerEvent(pos, _pressedCanvas!));
            _pressed = null;
            _pressedCanvas = null;
            _dragging = true;
            if (_dragTarget is IBeginDragHandler begin) begin.OnBeginDrag(new PointerEvent(_pressPosition, _dragCanvas!));
        }
        _dragTarget.OnDrag(new PointerEvent(pos, _dragCanvas!));
    }

    void PointerUp(Graphic? hit, Canvas? canvas, IPointerHandler? handler, Vector2 pos)
    {
        if (_dragging && _dragTarget is IEndDragHandler end && IsLive(_dragTarget)) end.OnEndDrag(new PointerEvent(pos, _dragCanvas!));
        _dragTarget = null;
        _dragCanvas = null;
        _dragging = false;
        if (_pressed == null) return;
        var was = _pressed;
        var wasCanvas = _pressedCanvas!;
        _pressed = null;
        _pressedCanvas = null;
        if (!IsLive(was)) return;
        if (was is IPointerUpHandler up) up.OnPointerUp(new PointerEvent(pos, wasCanvas));
        if (ReferenceEquals(was, handler) && was.interactable && hit!.groupInteractable && was is IPointerClickHandler click)
            click.OnPointerClick(new PointerEvent(pos, canvas!));
    }

    void ProcessKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape)) onCancel?.Invoke();
        if (input.GetKeyPressed(Key.Tab)) MoveFocus(input.GetKey(Key.LeftShift) ? -1 : 1);
        if (input.GetKeyDown(Key.Enter))
        {
            var f = focused;
            f?.Click();
        }
    }

    /// <summary>Moves the focus to the next (<paramref name="step"/> 1) or previous (-1) interactable button of the focus scope.</summary>
    public void MoveFocus(int step)
    {
        CollectFocusable(_focusScratch);
        if (_focusScratch.Count == 0)
        {
            SetFocus(null);
            return;
        }
        var current = focused;
        int at = current != null ? _focusScratch.IndexOf(current) : -1;
        int next;
        if (at < 0) next = step >= 0 ? 0 : _focusScratch.Count - 1;
        else next = ((at + step) % _focusScratch.Count + _focusScratch.Count) % _focusScratch.Count;
        SetFocus(_focusScratch[next]);
        _focusScratch.Clear();
    }

    /// <summary>Puts the keyboard focus on <paramref name="button"/> (null: nowhere).</summary>
    public void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, _focused)) return;
        if (_focused != null) _focused.isFocused = false;
        _focused = button;
        if (button != null) button.isFocused = true;
    }

    /// <summary>
    /// The buttons Tab walks, in draw order: every interactable, shown button under <see cref="focusRoot"/>, or, without
    /// one, of the top-most screen canvas that has any. Uses the last layout.
    /// </summary>
    public void CollectFocusable(List<Button> results)
    {
        results.Clear();
        var list = world.renderRegistry.GetCanvasesInDrawOrder();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.renderMode != CanvasRenderMode.ScreenSpaceOverlay || c.isNested || !c.isVisible) continue;
            if (focusRoot != null && !IsUnder(c.transform, focusRoot) && !IsUnder(focusRoot, c.transform)) continue;
            var graphics = c.drawList;
            for (int j = 0; j < graphics.Count; j++)
            {
                var g = graphics[j];
                var b = g.sceneObject.GetComponent<Button>();
                if (b == null || !ReferenceEquals(b.targetGraphic, g) || results.Contains(b)) continue;
                if (focusRoot != null && !IsUnder(b.transform, focusRoot)) continue;
                if (IsFocusable(b)) results.Add(b);
            }
            if (results.Count > 0 && focusRoot == null) return;
        }
    }

    bool IsFocusable(Button b)
    {
        if (b.isDestroyed || !b.isActiveAndEnabled || !b.interactable) return false;
        var g = b.targetGraphic;
        if (g == null || !g.isActiveAndEnabled || !g.groupInteractable || g.canvas == null || !g.canvas.isVisible) return false;
        return focusRoot == null || IsUnder(b.transform, focusRoot);
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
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
                    if (!CatchesPointer(g, screenPoint)) continue;
                    var h = FindHandler(g, c);
                    // A label over the factory with nothing to press does not stand between the finger and the floor.
                    if (h == null && mode == CanvasRenderMode.WorldSpace) continue;
                    canvas = c;
                    handler = h;
                    return g;
                }
            }
        }
        canvas = null;
        handler = null;
        return null;
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/> that would catch the pointer, top-most first, using the last layout.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var list = world.renderRegistry.GetCanvasesInDrawOrder();
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.WorldSpace;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.renderMode != mode || !c.isVisible || c.isNested || c.keepsOrientation) continue;
                var graphics = c.drawList;
                for (int j = graphics.Count - 1; j >= 0; j--)
                {
                    var g = graphics[j];
                    if (!CatchesPointer(g, screenPoint)) continue;
                    if (mode == CanvasRenderMode.WorldSpace && FindHandler(g, c) == null) continue;
                    results.Add(g);
                }
            }
        }
    }

    static bool CatchesPointer(Graphic g, Vector2 p) =>
        g.raycastTarget && g.groupBlocksRaycasts && g.sceneObject.layer != Layers.IgnoreRaycast
        && g.screenRect.Contains(p) && (!g.isClipped || g.clipRect.Contains(p));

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

    static IDragHandler? FindDragHandler(Graphic g, Canvas canvas)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler h && !comps[i].isDestroyed && comps[i].enabled) return h;
            if (t == canvas.transform) break;
        }
        return null;
    }

    static IScrollHandler? FindScrollHandler(Graphic g, Canvas canvas)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IScrollHandler h && !comps[i].isDestroyed && comps[i].enabled) return h;
            if (t == canvas.transform) break;
        }
        return null;
    }
}
