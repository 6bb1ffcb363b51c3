using System.Threading;

namespace Toyworks.Engine.Rendering;

/// <summary>
/// Triangles ready to draw: positions, one normal per vertex, optional vertex colours and 16-bit indices. A mesh never
/// changes after it is built, so the backend uploads it once and keys its GPU copy by <see cref="id"/>; meshes that
/// many renderers share (every toy of a kind, every floor tile) are drawn together as one instanced batch.
/// Faces are flat: each triangle has its own three vertices, all carrying the face's normal.
/// A mesh with any vertex colour below full alpha is <see cref="isTranslucent"/>: the backend draws it after every
/// opaque mesh, blended and without writing depth (a blob shadow on the floor).
/// Winding: a triangle facing the camera appears counter-clockwise on screen, which in the engine's axes
/// (+X right, +Y up, +Z forward) means its outward normal is <c>normalize(cross(c - a, b - a))</c>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The backend indexes meshes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    static int s_nextId;

    readonly Vector3[] _positions;
    readonly Vector3[] _normals;
    readonly Color[]? _colors;
    readonly ushort[] _indices;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[]? colors, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.", nameof(normals));
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {colors.Length} colours.", nameof(colors));
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; split it, the limit is {MaxVertices}.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= positions.Length)
                throw new ArgumentException($"Mesh '{name}' index {i} points at vertex {indices[i]} of {positions.Length}.", nameof(indices));

        this.name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        id = Interlocked.Increment(ref s_nextId);
        if (colors != null)
            for (int i = 0; i < colors.Length && !isTranslucent; i++)
                isTranslucent = colors[i].a < 1f;

        if (positions.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
        }
        else
        {
            var min = positions[0];
            var max = positions[0];
            for (int i = 1; i < positions.Length; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            boundsMin = min;
            boundsMax = max;
        }
    }

    /// <summary>Unique for the life of the process; the backend's cache key.</summary>
    public readonly int id;

    public readonly string name;

    public ReadOnlySpan<Vector3> positions => _positions;
    public ReadOnlySpan<Vector3> normals => _normals;
    public ReadOnlySpan<Color> colors => _colors;
    public bool hasColors => _colors != null;

    /// <summary>Some vertex colour is see-through: drawn in the translucent pass, after the opaque meshes.</summary>
    public readonly bool isTranslucent;
    public ReadOnlySpan<ushort> indices => _indices;

    public int vertexCount => _positions.Length;
    public int triangleCount => _indices.Length / 3;

    /// <summary>Corners of the axis-aligned box around the mesh in its own space.</summary>
    public readonly Vector3 boundsMin;
    public readonly Vector3 boundsMax;

    public Vector3 boundsSize => boundsMax - boundsMin;

    public override string ToString() => $"{name} ({triangleCount} triangles)";
}
