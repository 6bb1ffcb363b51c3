namespace Toyworks.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes in code: boxes, cylinders, cones, spheres and planes, each placed by a local
/// transform and coloured per part, all merged into one <see cref="Mesh"/> (a machine is a few boxes and cylinders;
/// drawn as one mesh it costs one draw call). Primitives are centred on their origin before the transform is applied;
/// cylinders, cones and spheres stand along +Y.
/// <para>Every triangle gets its own three vertices and the normal of its face, computed after the transform, so
/// scaled or mirrored parts stay correctly lit and facing outward. Meant for load time, not for the frame.</para>
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new(256);
    readonly List<Vector3> _normals = new(256);
    readonly List<Color> _colors = new(256);

    Matrix4x4 _transform = Matrix4x4.Identity;
    bool _mirrored;

    public int vertexCount => _positions.Count;
    public int triangleCount => _positions.Count / 3;

    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        return this;
    }

    /// <summary>Adds one triangle given in builder space, wound as <see cref="Mesh"/> describes.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(c - a, b - a);
        float len = n.Length();
        // A sliver that has no area has no facing either; dropping it keeps every normal a unit vector.
        if (len < 1e-12f) return this;
        n /= len;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A box of <paramref name="size"/>, centred on the origin of <paramref name="transform"/>: 12 triangles.</summary>
    public MeshBuilder AddBox(Matrix4x4 transform, Vector3 size, Color color)
    {
        Begin(transform);
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(p[0], p[1], p[3], p[2], color); // -Z
        Quad(p[4], p[5], p[7], p[6], color); // +Z
        Quad(p[0], p[2], p[6], p[4], color); // -X
        Quad(p[1], p[3], p[7], p[5], color); // +X
        Quad(p[0], p[1], p[5], p[4], color); // -Y
        Quad(p[2], p[3], p[7], p[6], color); // +Y
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int sides, Color color) =>
        AddCylinder(Matrix4x4.CreateTranslation(center), radius, height, sides, color);

    /// <summary>An upright prism of <paramref name="sides"/> sides: 4 × sides − 4 triangles.</summary>
    public MeshBuilder AddCylinder(Matrix4x4 transform, float radius, float height, int sides, Color color)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "A cylinder needs at least 3 sides.");
        Begin(transform);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            var a = Around(i, sides, radius);
            var b = Around(i + 1, sides, radius);
            Quad(a + new Vector3(0, y0, 0), b + new Vector3(0, y0, 0), b + new Vector3(0, y1, 0), a + new Vector3(0, y1, 0), color);
        }
        Cap(sides, radius, y0, color);
        Cap(sides, radius, y1, color);
        return this;
    }

    public MeshBuilder AddCone(Vector3 center, float radius, float height, int sides, Color color) =>
        AddCone(Matrix4x4.CreateTranslation(center), radius, height, sides, color);

    /// <summary>A pyramid of <paramref name="sides"/> sides with its apex up: 2 × sides − 2 triangles.</summary>
    public MeshBuilder AddCone(Matrix4x4 transform, float radius, float height, int sides, Color color)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "A cone needs at least 3 sides.");
        Begin(transform);
        float y0 = -height * 0.5f;
        var apex = new Vector3(0, height * 0.5f, 0);
        for (int i = 0; i < sides; i++)
            Tri(Around(i, sides, radius) + new Vector3(0, y0, 0), Around(i + 1, sides, radius) + new Vector3(0, y0, 0), apex, color);
        Cap(sides, radius, y0, color);
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 10, int rings = 6) =>
        AddSphere(Matrix4x4.CreateTranslation(center), radius, color, segments, rings);

    /// <summary>A faceted globe of <paramref name="segments"/> around and <paramref name="rings"/> bands: 2 × segments × (rings − 1) triangles.</summary>
    public MeshBuilder AddSphere(Matrix4x4 transform, float radius, Color color, int segments = 10, int rings = 6)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        Begin(transform);
        for (int k = 0; k < rings; k++)
        {
            float phi0 = MathF.PI * k / rings, phi1 = MathF.PI * (k + 1) / rings;
            float y0 = MathF.Cos(phi0) * radius, y1 = MathF.Cos(phi1) * radius;
            float r0 = MathF.Sin(phi0) * radius, r1 = MathF.Sin(phi1) * radius;
            for (int i = 0; i < segments; i++)
            {
                var a0 = Around(i, segments, r0) + new Vector3(0, y0, 0);
                var b0 = Around(i + 1, segments, r0) + new Vector3(0, y0, 0);
                var a1 = Around(i, segments, r1) + new Vector3(0, y1, 0);
                var b1 = Around(i + 1, segments, r1) + new Vector3(0, y1, 0);
                if (k == 0) Tri(a0, a1, b1, color);
                else if (k == rings - 1) Tri(a0, b0, a1, color);
                else Quad(a0, b0, b1, a1, color);
            }
        }
        return this;
    }

    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color) =>
        AddPlane(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A one-sided rectangle in the XZ plane facing +Y (a floor, a region's glow): 2 triangles.</summary>
    public MeshBuilder AddPlane(Matrix4x4 transform, Vector2 size, Color color)
    {
        Begin(transform);
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        Quad(new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz), color, Vector3.UnitY);
        return this;
    }

    /// <summary>Copies another mesh in, placed by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Begin(transform);
        var pos = mesh.positions;
        var idx = mesh.indices;
        var cols = mesh.colors;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var c = mesh.hasColors ? cols[idx[i]] * tint : tint;
            var a = Vector3.Transform(pos[idx[i]], _transform);
            var b = Vector3.Transform(pos[idx[i + 1]], _transform);
            var d = Vector3.Transform(pos[idx[i + 2]], _transform);
            if (_mirrored) AddTriangle(a, d, b, c);
            else AddTriangle(a, b, d, c);
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 offset) => Append(mesh, Matrix4x4.CreateTranslation(offset), Color.white);

    public Mesh Build(string name)
    {
        int n = _positions.Count;
        if (n > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' would have {n} vertices; the limit is {Mesh.MaxVertices}. Build it in parts.");
        var indices = new ushort[n];
        for (int i = 0; i < n; i++) indices[i] = (ushort)i;
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), indices);
    }

    public static Mesh Box(Vector3 size, Color color, string name = "Box") => new MeshBuilder().AddBox(Vector3.Zero, size, color).Build(name);

    public static Mesh Cylinder(float radius, float height, int sides, Color color, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, sides, color).Build(name);

    public static Mesh Cone(float radius, float height, int sides, Color color, string name = "Cone") =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, sides, color).Build(name);

    public static Mesh Sphere(float radius, Color color, int segments = 10, int rings = 6, string name = "Sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color, segments, rings).Build(name);

    public static Mesh Plane(Vector2 size, Color color, string name = "Plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, size, color).Build(name);

    void Begin(Matrix4x4 transform)
    {
        _transform = transform;
        _mirrored = transform.GetDeterminant() < 0f;
    }

    static Vector3 Around(int i, int sides, float radius)
    {
        float angle = MathF.Tau * (i % sides) / sides;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    void Cap(int sides, float radius, float y, Color color)
    {
        var first = Around(0, sides, radius) + new Vector3(0, y, 0);
        for (int i = 1; i < sides - 1; i++)
            Tri(first, Around(i, sides, radius) + new Vector3(0, y, 0), Around(i + 1, sides, radius) + new Vector3(0, y, 0), color);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Tri(a, b, c, color, outward);
        Tri(a, c, d, color, outward);
    }

    // Primitives are convex and centred on their local origin, so a face's centre points outward; winding each
    // triangle against it spares every generator from getting the vertex order right by hand.
    void Tri(Vector3 a, Vector3 b, Vector3 c, Color color) => Tri(a, b, c, color, (a + b + c) / 3f);

    void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), outward) < 0f) (b, c) = (c, b);
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        if (_mirrored) (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }
}
