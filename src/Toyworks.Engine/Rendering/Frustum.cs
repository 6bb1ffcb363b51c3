using System.Numerics;

namespace Toyworks.Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees, taken from its view-projection matrix (row vectors, OpenGL clip depth),
/// for leaving out what lies wholly outside before it is drawn: a factory floor is much larger than the part the
/// follow camera shows, and a software rasteriser transforms every vertex it is handed, seen or not.
/// </summary>
public readonly struct Frustum
{
    // Each plane as (normal, distance): a point p is inside when dot(normal, p) + distance >= 0 for all six.
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The planes of <paramref name="viewProjection"/> (clip = world · M), whose clip depth runs from -w to +w.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // The clip coordinates are the matrix's columns applied to the point; -w <= x, y, z <= w gives the planes.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    /// <summary>
    /// Whether the box from <paramref name="localMin"/> to <paramref name="localMax"/>, placed by
    /// <paramref name="world"/>, may be seen: false only when it lies wholly outside one plane. The box is widened to
    /// the world-axis box around it, so the answer errs on the side of drawing.
    /// </summary>
    public bool Intersects(Vector3 localMin, Vector3 localMax, in Matrix4x4 world)
    {
        var center = Vector3.Transform((localMin + localMax) * 0.5f, world);
        var half = (localMax - localMin) * 0.5f;
        // Each world axis's reach is the sum of the box's axes' reaches along it (the absolute matrix).
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return Inside(_left, center, extent) && Inside(_right, center, extent) && Inside(_bottom, center, extent) &&
               Inside(_top, center, extent) && Inside(_near, center, extent) && Inside(_far, center, extent);
    }

    static bool Inside(Vector4 plane, Vector3 center, Vector3 extent)
    {
        float distance = plane.X * center.X + plane.Y * center.Y + plane.Z * center.Z + plane.W;
        float reach = MathF.Abs(plane.X) * extent.X + MathF.Abs(plane.Y) * extent.Y + MathF.Abs(plane.Z) * extent.Z;
        return distance + reach >= 0f;
    }
}
