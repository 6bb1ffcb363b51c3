/*
 * Keeps a box as two corners that the constructor sorts axis by axis; the tests rely on that
 * order, and `FromCenterSize` and `Expanded` build through it.
 */
namespace Toyworks.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its two corners.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 min, Vector3 max)
    {
        this.min = Vector3.Min(min, max);
        this.max = Vector3.Max(min, max);
    }

    /// <summary>
    /// The sign of a size is dropped: centre 5 with size -2 spans 4 to 6 on that axis.
    /// </summary>
    public static Bounds FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Bounds(center - half, center + half);
    }

    public readonly Vector3 min;
    public readonly Vector3 max;

    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// A gap on one axis is enough to separate the boxes; touching faces count as overlap, so 0..1
    /// meets 1..2.
    /// </summary>
    public bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X &&
        min.Y <= other.max.Y && max.Y >= other.min.Y &&
        min.Z <= other.max.Z && max.Z >= other.min.Z;

    /// <summary>
    /// Both sides move by the amount, so size 2 expanded by 0.5 becomes 3.
    /// </summary>
    public Bounds Expanded(float amount) => new(min - new Vector3(amount), max + new Vector3(amount));

    public override string ToString() => $"Bounds({min} .. {max})";
}
