namespace Toyworks.Engine.Physics;

/// <summary>
/// A volume on an object, in the object's local space (its position, its turn about Y and its world scale). An
/// enabled collider on an active object is part of its world's <see cref="PhysicsWorld"/>: a trigger reports enter
/// and exit to the <see cref="ITriggerListener"/>s of both objects; a solid one blocks the character mover, ray
/// casts and the navigation bake. Only the engine's three shapes exist, so the world can test them exactly.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider() { }

    /// <summary>Pads, door volumes and detectors are triggers: they report overlaps and block nothing.</summary>
    public bool isTrigger;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The world-space form as of the last <see cref="RefreshShape"/>.</summary>
    internal ColliderShape shape;

    // What the kept shape was made from: the transform's world version and the collider's own values. Colliders
    // of still objects (walls, machines, pads) are most of a factory; they keep their shape from frame to frame.
    int _shapeWorldVersion = -1;
    Vector3 _shapeCenter;
    Vector4 _shapeValues;

    /// <summary>Where the physics world's grid of cells holds this collider (see <see cref="ColliderGrid"/>).</summary>
    internal int gridX0, gridZ0, gridX1, gridZ1;
    internal ColliderGrid.Placement gridPlacement;
    internal int gridStamp;

    /// <summary>Given anew at every registration, so that a pair key seen once never means another pair later.</summary>
    internal int physicsId;

    internal bool registered;

    /// <summary>Where the navigation keeps this collider among those it watches; -1 when not watched.</summary>
    internal int navIndex = -1;

    /// <summary>The world-space box around the volume, as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(shape.min, shape.max);
        }
    }

    /// <summary>Layer of the collider's object; masks in queries test against it.</summary>
    public int layer => sceneObject.layer;

    protected internal sealed override void OnEnable() => world.physics.Register(this);

    // Disable comes before destroy too, so this one hook covers every way of leaving the world.
    protected internal sealed override void OnDisable() => world.physics.Unregister(this);

    internal abstract void ComputeShape(out ColliderShape s);

    /// <summary>The shape's own sizes (a box's size, a radius and height), packed for the change test.</summary>
    private protected abstract Vector4 shapeValues { get; }

    /// <summary>Brings <see cref="shape"/> up to date with the transform and the collider's values, working it
    /// out again only when one of them changed; returns whether it did.</summary>
    internal bool RefreshShape()
    {
        int version = transform.worldVersion;
        var values = shapeValues;
        if (version == _shapeWorldVersion && center == _shapeCenter && values == _shapeValues) return false;
        ComputeShape(out shape);
        _shapeWorldVersion = version;
        _shapeCenter = center;
        _shapeValues = values;
        return true;
    }

    /// <summary>The object's own X axis on the floor plane; objects that stand upright only turn about Y.</summary>
    private protected static Vector2 FloorAxisX(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var axis = new Vector2(right.X, right.Z);
        float len = axis.Length();
        return len > 1e-6f ? axis / len : Vector2.UnitX;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turning with its object about Y.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private protected override Vector4 shapeValues => new(size, 0f);

    internal override void ComputeShape(out ColliderShape s)
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        s = ColliderShape.Box(t.TransformPoint(center), Vector3.Abs(size) * scale * 0.5f, FloorAxisX(t.rotation));
    }
}

/// <summary>A ball around <see cref="Collider.center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private protected override Vector4 shapeValues => new(radius, 0f, 0f, 0f);

    internal override void ComputeShape(out ColliderShape s)
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        float r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        s = ColliderShape.Round(t.TransformPoint(center), r, 0f);
    }
}

/// <summary>An upright capsule: <see cref="height"/> from end to end, including both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    private protected override Vector4 shapeValues => new(radius, height, 0f, 0f);

    internal override void ComputeShape(out ColliderShape s)
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        float r = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z);
        float h = MathF.Abs(height) * scale.Y;
        // A capsule shorter than its width is a ball, as in the engines this one stands in for.
        s = ColliderShape.Round(t.TransformPoint(center), r, MathF.Max(0f, h * 0.5f - r));
    }
}
