using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, filling the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>A label at a point of the world (above a site or a character), projected by the main camera; or, with
    /// <see cref="Canvas.faceCamera"/> off, a decal lying in the world (the ring on a floor pad).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI objects, and the one place where that tree is laid out.
/// <para>Screen canvases scale with the window's height: the reference resolution is 1920 × 1080 (a landscape
/// 16:9 screen; the window opens at 1280 × 720), and with <see cref="matchWidthOrHeight"/> at 1 one canvas unit is
/// <c>windowHeight / 1080</c> pixels whatever the width. The canvas is therefore always 1080 units tall, and as wide as
/// the window's aspect makes it (1920 at 16:9, wider on wider windows): lay panels out against the edges with anchors,
/// not against a fixed width. Canvas coordinates have +Y up and their origin at the bottom left.</para>
/// <para>World canvases are as big as their own <see cref="RectTransform.sizeDelta"/> (canvas units), with
/// <see cref="worldUnitsPerCanvasUnit"/> world units per canvas unit, and their pivot sits at the object's position.
/// By default (<see cref="faceCamera"/>) they face the screen whatever the object's rotation (the game turns its labels
/// to the camera anyway) and draw after the 3D scene and before the screen canvases, farthest first, on top of the
/// meshes. A world canvas with <see cref="faceCamera"/> off keeps its object's orientation instead (a decal on a floor
/// pad): it lies in its object's local XY plane and reads the right way round seen along its +Z axis, as a label given
/// the camera's rotation does (so a canvas turned +90° about X lies face up, its top away from the factory camera).
/// It is drawn inside the 3D pass, in perspective and hidden by the meshes in front of it, from both sides. The
/// pointer does not reach such canvases.</para>
/// <para>A canvas under another canvas is drawn as part of it, in hierarchy order; only root canvases sort by
/// <see cref="sortingOrder"/>.</para>
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    readonly List<Graphic> _drawList = new(64);
    int _sortingOrder;

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (sceneObject != null && !isDestroyed) world.renderRegistry.MarkCanvasOrderDirty();
        }
    }

    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales with the width, 1 with the height, in between blends the two (logarithmically).</summary>
    public float matchWidthOrHeight = 1f;

    /// <summary>World canvases: world units one canvas unit covers (0.01: a 200-unit-wide label is 2 world units wide).</summary>
    public float worldUnitsPerCanvasUnit = 0.01f;

    /// <summary>World canvases: the camera that projects them; null uses the main camera. Unused when <see cref="faceCamera"/> is off.</summary>
    public Camera? worldCamera;

    /// <summary>
    /// World canvases: true draws the canvas as a label that always faces the screen (above a site or a character);
    /// false lays it in the world with its object's full rotation and scale (a ring and price lying on a floor pad).
    /// </summary>
    public bool faceCamera = true;

    /// <summary>A world canvas that keeps its object's orientation, drawn by the 3D pass instead of the UI pass.</summary>
    public bool keepsOrientation => renderMode == CanvasRenderMode.WorldSpace && !faceCamera;

    /// <summary>Screen pixels per canvas unit in the last layout; 1 on a canvas that <see cref="keepsOrientation"/>.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units in the last layout.</summary>
    public Vector2 size { get; private set; }

    /// <summary>
    /// Screen position (pixels, +Y down) of canvas point (0, 0) in the last layout. A canvas that
    /// <see cref="keepsOrientation"/> has no place on the screen: its "screen" is its own plane, origin at canvas
    /// point (0, 0), one unit per canvas unit and +Y down, which the 3D pass maps into the world.
    /// </summary>
    public Vector2 screenOrigin { get; private set; }

    /// <summary>False when the last layout found a world canvas that faces the camera behind its camera or without one.</summary>
    public bool isVisible { get; private set; }

    /// <summary>World canvases: distance in front of the camera in the last layout, for drawing far labels first.</summary>
    public float viewDepth { get; private set; }

    /// <summary>True when another canvas is above this one; it is then drawn as part of that canvas.</summary>
    public bool isNested
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var comps = t.sceneObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Canvas c && !c.isDestroyed && c.enabled) return true;
            }
            return false;
        }
    }

    /// <summary>The graphics of the last layout in draw order (back to front).</summary>
    public IReadOnlyList<Graphic> drawList => _drawList;

    /// <summary>Pixels per canvas unit on a screen of <paramref name="screenSize"/>.</summary>
    public static float ScaleFor(Vector2 screenSize, Vector2 reference, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / reference.X);
        float logH = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(logW, logH, MathX.Clamp01(matchWidthOrHeight)));
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) =>
        screenOrigin + new Vector2(canvasPoint.X, -canvasPoint.Y) * scaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var d = (screenPoint - screenOrigin) / scaleFactor;
        return new Vector2(d.X, -d.Y);
    }

    public Rect CanvasToScreen(Rect r)
    {
        var topLeft = CanvasToScreen(new Vector2(r.x, r.yMax));
        return new Rect(topLeft.X, topLeft.Y, r.width * scaleFactor, r.height * scaleFactor);
    }

    /// <summary>
    /// Lays the whole tree out for a window of <paramref name="screenSize"/> pixels: every rect transform's box,
    /// every graphic's screen box, alpha and scale, and the draw list. Allocation-free; called by the event system
    /// before it tests the pointer and by the backend before it draws.
    /// </summary>
    public void Layout(Vector2 screenSize)
    {
        _drawList.Clear();
        isVisible = false;
        Rect root;
        if (keepsOrientation)
        {
            // The 3D pass places the whole canvas with its object's matrix, so the layout needs no camera and does
            // not change as the view moves; the screen fields then hold the canvas's own plane (see screenOrigin).
            scaleFactor = 1f;
            screenOrigin = Vector2.Zero;
            viewDepth = 0f;
            var rt = GetComponent<RectTransform>();
            var s = rt != null ? rt.sizeDelta : new Vector2(100f, 100f);
            var pivot = rt != null ? rt.pivot : new Vector2(0.5f, 0.5f);
            root = new Rect(-s * pivot, s);
            size = s;
        }
        else if (renderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = worldCamera != null && worldCamera.isActiveAndEnabled ? worldCamera : world.renderRegistry.mainCamera;
            if (cam == null) return;
            var p = cam.WorldToScreenPoint(transform.position, screenSize);
            if (p.Z < cam.nearClipPlane || p.Z > cam.farClipPlane) return;
            viewDepth = p.Z;
            scaleFactor = cam.PixelsPerWorldUnit(p.Z, screenSize.Y) * worldUnitsPerCanvasUnit;
            screenOrigin = new Vector2(p.X, p.Y);
            var rt = GetComponent<RectTransform>();
            var s = rt != null ? rt.sizeDelta : new Vector2(100f, 100f);
            var pivot = rt != null ? rt.pivot : new Vector2(0.5f, 0.5f);
            root = new Rect(-s * pivot, s);
            size = s;
        }
        else
        {
            scaleFactor = ScaleFor(screenSize, referenceResolution, matchWidthOrHeight) * world.renderRegistry.uiScale;
            size = screenSize / scaleFactor;
            screenOrigin = new Vector2(0f, screenSize.Y);
            root = new Rect(Vector2.Zero, size);
        }
        if (scaleFactor <= 0f || float.IsNaN(scaleFactor)) return;
        isVisible = true;

        var own = GetComponent<RectTransform>();
        if (own != null)
        {
            own.localRect = root;
            own.rect = root;
        }
        var state = new Branch(1f, 1f, 0f, 0f, 1f, true, true);
        var comps = sceneObject.components;
        for (int i = 0; i < comps.Count; i++) Apply(comps[i], ref state);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !g.isDestroyed && g.enabled) Place(g, root, state);
        VisitChildren(transform, root, state);
    }

    struct Branch
    {
        public float sx, sy, ox, oy;
        public float alpha;
        public bool interactable, blocks;
        public bool clipped;
        public Rect clip; // screen pixels

        public Branch(float sx, float sy, float ox, float oy, float alpha, bool interactable, bool blocks)
        {
            this.sx = sx; this.sy = sy; this.ox = ox; this.oy = oy;
            this.alpha = alpha; this.interactable = interactable; this.blocks = blocks;
            clipped = false;
            clip = default;
        }

        public readonly Rect Apply(Rect r) => new(ox + sx * r.x, oy + sy * r.y, sx * r.width, sy * r.height);
    }

    static void Apply(Component c, ref Branch state)
    {
        if (c is CanvasGroup group && !group.isDestroyed && group.enabled)
        {
            state.alpha *= group.alpha;
            state.interactable &= group.interactable;
            state.blocks &= group.blocksRaycasts;
        }
    }

    void VisitChildren(Transform parent, Rect parentLocal, Branch parentState)
    {
        var kids = parent.children;
        for (int k = 0; k < kids.Count; k++)
        {
            var t = kids[k];
            var obj = t.sceneObject;
            if (!obj.activeInHierarchy || obj.isDestroyed) continue;

            RectTransform? rt = null;
            var comps = obj.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectTransform r && !r.isDestroyed) { rt = r; break; }

            var local = rt != null ? rt.ComputeLocalRect(parentLocal) : parentLocal;
            var pivot = rt != null ? rt.pivot : new Vector2(0.5f, 0.5f);
            var state = parentState;
            var scale = t.localScale;
            if (scale.X != 1f || scale.Y != 1f)
            {
                // Scale about the pivot, then hand the result to the parent's mapping.
                float cx = local.x + local.width * pivot.X, cy = local.y + local.height * pivot.Y;
                state.ox = parentState.ox + parentState.sx * cx * (1f - scale.X);
                state.oy = parentState.oy + parentState.sy * cy * (1f - scale.Y);
                state.sx = parentState.sx * scale.X;
                state.sy = parentState.sy * scale.Y;
            }
            for (int i = 0; i < comps.Count; i++) Apply(comps[i], ref state);

            if (rt != null)
            {
                rt.localRect = local;
                rt.rect = state.Apply(local);
            }
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && !g.isDestroyed && g.enabled) Place(g, local, state);
            // A mask clips what lies below it, not its own graphic (a scroll list's frame stays whole).
            var childState = state;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask mask && !mask.isDestroyed && mask.enabled)
                {
                    var box = CanvasToScreen(state.Apply(local));
                    childState.clip = childState.clipped ? Rect.Intersect(childState.clip, box) : box;
                    childState.clipped = true;
                    mask.screenRect = childState.clip;
                }
            VisitChildren(t, local, childState);
        }
    }

    void Place(Graphic g, Rect local, in Branch state)
    {
        var r = state.Apply(local);
        g.canvas = this;
        g.canvasRect = r;
        g.screenRect = CanvasToScreen(r);
        g.pixelScale = scaleFactor * state.sy;
        g.groupAlpha = state.alpha;
        g.groupInteractable = state.interactable;
        g.groupBlocksRaycasts = state.blocks;
        g.isClipped = state.clipped;
        g.clipRect = state.clip;
        _drawList.Add(g);
    }

    protected internal override void OnEnable() => world.renderRegistry.Add(this);

    protected internal override void OnDisable() => world.renderRegistry.Remove(this);
}
