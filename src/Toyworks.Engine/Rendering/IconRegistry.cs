namespace Toyworks.Engine.Rendering;

/// <summary>
/// How an icon looks at its mesh: turned <see cref="yawDegrees"/> about the vertical and looking down
/// <see cref="pitchDegrees"/> below the horizon (the angles of <see cref="Camera.LookAtFrom"/>), orthographic, the mesh
/// fitted into the square picture with a small margin and then scaled by <see cref="zoom"/>. The picture is
/// transparent around the mesh unless <see cref="background"/> has some alpha.
/// A camera at yaw 0 looks along +Z, so it sees the back of a model that faces +Z; yaw 180 shows its front.
/// </summary>
public readonly struct IconView
{
    /// <summary>Share of the picture's half-size left free around the fitted mesh, so no edge touches the border.</summary>
    public const float Margin = 0.08f;

    public readonly float yawDegrees;
    public readonly float pitchDegrees;

    /// <summary>1 fits the mesh; above 1 crops into it, below 1 leaves more room around it.</summary>
    public readonly float zoom;

    public readonly Color background;

    public IconView(float yawDegrees, float pitchDegrees, float zoom = 1f, Color background = default)
    {
        if (!(zoom > 0f) || float.IsInfinity(zoom))
            throw new ArgumentOutOfRangeException(nameof(zoom), zoom, "An icon's zoom is a positive number; 1 fits the mesh.");
        this.yawDegrees = yawDegrees;
        this.pitchDegrees = pitchDegrees;
        this.zoom = zoom;
        this.background = background;
    }

    /// <summary>
    /// The matrices that draw <paramref name="mesh"/> (in its own space) into a square picture, as row-vector
    /// matrices with the conventions of <see cref="Camera"/>: after both, every vertex lies inside the clip square and
    /// its depth range, centred, the larger side filling the picture but for the margin.
    /// </summary>
    /// <remarks>
    /// The fit is taken from the vertices seen from the view's angle rather than from the mesh's bounding box: a box
    /// turned three-quarters projects much wider than a round toy inside it, and the toy would come out small.
    /// This runs once per icon, so the walk over the vertices costs nothing per frame.
    /// </remarks>
    public void Frame(Mesh mesh, out Matrix4x4 worldToView, out Matrix4x4 projection)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var rotation = MathX.FromEulerDegrees(new Vector3(pitchDegrees, yawDegrees, 0f));
        var inverse = Quaternion.Inverse(rotation);
        var positions = mesh.positions;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], inverse);
            if (i == 0) min = max = p;
            else
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        // A point or an empty mesh still gets a finite view; there is simply nothing to see in it.
        if (half < 1e-5f) half = 0.5f;
        half *= (1f + 2f * Margin) / zoom;

        // One unit in front of the nearest vertex, so the near plane never clips the mesh.
        var eye = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, min.Z - 1f), rotation);
        worldToView = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);

        float n = 0.5f, f = max.Z - min.Z + 1.5f;
        projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }
}

/// <summary>One registered icon: the mesh it shows and the view it is pictured from. Replacing an icon makes a new one.</summary>
public sealed class Icon
{
    internal Icon(string name, Mesh mesh, IconView view)
    {
        this.name = name;
        this.mesh = mesh;
        this.view = view;
    }

    public readonly string name;
    public readonly Mesh mesh;
    public readonly IconView view;
}

/// <summary>
/// The pictures a world's images can show by <see cref="UI.Image.sprite"/> name without a picture file: each a mesh
/// and a view. The backend renders an icon into a texture the first time it draws after the icon was registered and
/// then draws that texture like a loaded picture; a registered name takes precedence over a file of the same name.
/// Game code registers its icons at start; registering a name again replaces its icon (the backend pictures it
/// anew), which is meant for start-up and tools, not for every frame.
/// </summary>
public sealed class IconRegistry
{
    readonly Dictionary<string, Icon> _byName = new(StringComparer.Ordinal);
    readonly List<Icon> _icons = new(16);

    /// <summary>Every registered icon, in the order the names were first registered.</summary>
    public IReadOnlyList<Icon> icons => _icons;

    public int count => _icons.Count;

    /// <summary>
    /// Goes up by one at every change, so that the backend can tell in one comparison per frame that there is nothing
    /// new to picture.
    /// </summary>
    public int version { get; private set; }

    /// <summary>Registers <paramref name="mesh"/> as the icon <paramref name="name"/>, replacing any icon of that name.</summary>
    public Icon Register(string name, Mesh mesh, IconView view)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(view.zoom > 0f))
            throw new ArgumentException($"Icon '{name}' has a zoom of {view.zoom}; make its view with the IconView constructor.", nameof(view));
        var icon = new Icon(name, mesh, view);
        if (_byName.TryGetValue(name, out var old)) _icons[_icons.IndexOf(old)] = icon;
        else _icons.Add(icon);
        _byName[name] = icon;
        version++;
        return icon;
    }

    public bool TryGet(string? name, out Icon icon)
    {
        if (name != null && _byName.TryGetValue(name, out var found))
        {
            icon = found;
            return true;
        }
        icon = null!;
        return false;
    }

    public bool Contains(string? name) => name != null && _byName.ContainsKey(name);

    /// <summary>Forgets every icon; images naming one fall back to a picture file or a flat shape.</summary>
    public void Clear()
    {
        if (_icons.Count == 0) return;
        _byName.Clear();
        _icons.Clear();
        version++;
    }
}
