using Toyworks.Engine.UI;

namespace Toyworks.Engine.Rendering;

/// <summary>
/// Everything a world has to draw, kept as flat lists that components join when enabled and leave when disabled.
/// The backend reads these lists each frame; it never walks scenes for meshes or cameras and never allocates to find
/// them. Removal swaps the last entry into the hole, so the renderer list has no order; cameras and canvases are
/// handed out sorted.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> _renderers = new(1024);
    readonly List<Camera> _cameras = new(4);
    readonly List<DirectionalLight> _lights = new(2);
    readonly List<Canvas> _canvases = new(16);
    readonly List<Canvas> _sortedCanvases = new(16);
    readonly List<RenderTexture> _renderTextures = new(2);
    bool _canvasOrderDirty;

    internal RenderRegistry(World world) => this.world = world;

    public readonly World world;

    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The render textures that are created (<see cref="RenderTexture.Create"/>), in the order they were.</summary>
    public IReadOnlyList<RenderTexture> renderTextures => _renderTextures;

    /// <summary>Enabled graphics (images and texts) under any canvas; a cheap count for the frame statistics.</summary>
    public int graphicCount { get; internal set; }

    /// <summary>
    /// The camera tagged <see cref="Camera.MainCameraTag"/>, or else the first enabled one; a camera that draws into a
    /// texture (<see cref="Camera.targetTexture"/>) is never the main camera.
    /// </summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].targetTexture == null && _cameras[i].sceneObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].targetTexture == null) return _cameras[i];
            return null;
        }
    }

    public DirectionalLight? mainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Fills <paramref name="results"/> with the enabled cameras, lowest <see cref="Camera.depth"/> first.</summary>
    public void GetCamerasByDepth(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = results.Count;
            while (j > 0 && results[j - 1].depth > c.depth) j--;
            results.Insert(j, c);
        }
    }

    /// <summary>
    /// Every enabled canvas, lowest <see cref="Canvas.sortingOrder"/> first (drawn first, hit last); equal orders keep
    /// the order they were enabled in. Canvases nested in another canvas are listed too but drawn as part of it
    /// (<see cref="Canvas.isNested"/>), so consumers skip them.
    /// </summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        if (_canvasOrderDirty)
        {
            _sortedCanvases.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                int j = _sortedCanvases.Count;
                while (j > 0 && _sortedCanvases[j - 1].sortingOrder > c.sortingOrder) j--;
                _sortedCanvases.Insert(j, c);
            }
            _canvasOrderDirty = false;
        }
        return _sortedCanvases;
    }

    internal void MarkCanvasOrderDirty() => _canvasOrderDirty = true;

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.registryIndex = i;
        _renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(RenderTexture t)
    {
        if (!_renderTextures.Contains(t)) _renderTextures.Add(t);
    }

    internal void Remove(RenderTexture t) => _renderTextures.Remove(t);

    internal void Add(DirectionalLight l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.5f;

    float _uiScale = 1f;

    /// <summary>
    /// The player's interface size, multiplying the scale of every screen canvas on top of the window's own (0.8 to
    /// 1.5; 1 is the reference layout). At 1.25 a canvas is 1080 / 1.25 = 864 units tall: the same layout, larger,
    /// with edge-anchored panels keeping to their edges.
    /// </summary>
    public float uiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinUiScale, MaxUiScale);
    }

    /// <summary>The event system of this world, if one is enabled.</summary>
    public EventSystem? eventSystem { get; internal set; }

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void Remove(Canvas c)
    {
        if (_canvases.Remove(c)) _canvasOrderDirty = true;
    }
}
