namespace Toyworks.Engine.Rendering;

/// <summary>A half line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Vector3.Normalize(direction);
    }

    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/> (the floor, for a tap on it).</summary>
    public bool IntersectHorizontalPlane(float height, out Vector3 hit)
    {
        hit = default;
        if (MathF.Abs(direction.Y) < 1e-6f) return false;
        float t = (height - origin.Y) / direction.Y;
        if (t < 0f) return false;
        hit = GetPoint(t);
        return true;
    }

    public override string ToString() => $"Ray({origin} → {direction})";
}
