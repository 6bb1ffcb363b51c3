namespace Toyworks.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;

    /// <summary>Unit normal of the surface at <see cref="point"/>, facing the ray's origin side.</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance;
}
