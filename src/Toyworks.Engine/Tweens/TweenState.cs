using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tweens;

/// <summary>What a tween drives; the manager switches on it rather than calling through closures.</summary>
enum TweenKind : byte
{
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Euler,
    LocalEuler,
    Rotation,
    LocalRotation,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    Fade,
    FloatProperty,
    IntProperty,
    Vector3Property,
    Vector4Property,
    ColorProperty,
    FloatValue,
    IntValue,
    Delay,
}

/// <summary>The pooled body of a tween. <see cref="version"/> changes each time it goes back to the pool.</summary>
sealed class TweenState
{
    public TweenState(TweenManager manager)
    {
        this.manager = manager;
        Reset();
    }

    public readonly TweenManager manager;
    public int version;

    public TweenKind kind;
    public bool done;
    public bool started;
    public bool paused;
    public bool unscaled;
    public bool relative;
    public bool speedBased;
    public long createdFrame;

    public EasingType ease;
    public AnimationCurve? curve;
    public float delay;
    public float duration;
    public int loops;
    public LoopType loopType;
    public double elapsed;

    public object? target;
    public Component? targetComponent;
    public SceneObject? targetObject;
    public object? id;
    public int intId;
    public bool hasIntId;

    public Transform? transform;
    public IFadeable? fadeable;
    public Delegate? getter;
    public Delegate? setter;

    // Vectors, rotations (x, y, z, w) and colours (r, g, b, a) in the four lanes; single values in the first one.
    public Vector4 from;
    public Vector4 to;
    // Whole numbers and value tweens in double, so that large money amounts keep every unit.
    public double fromNumber;
    public double toNumber;

    public Action? onComplete;
    public Action? onUpdate;

    public void SetTarget(object? value)
    {
        target = value;
        targetComponent = value as Component;
        targetObject = value switch
        {
            SceneObject o => o,
            Transform t => t.sceneObject,
            _ => null,
        };
    }

    /// <summary>The tween belongs to something that no longer exists.</summary>
    public bool ownerGone =>
        (transform != null && transform.sceneObject.isDestroyed)
        || (targetComponent != null && targetComponent.isDestroyed)
        || (targetObject != null && targetObject.isDestroyed);

    public void Reset()
    {
        version++;
        kind = TweenKind.Delay;
        done = false;
        started = false;
        paused = false;
        unscaled = false;
        relative = false;
        speedBased = false;
        createdFrame = 0;
        ease = EasingType.OutQuad;
        curve = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        elapsed = 0.0;
        target = null;
        targetComponent = null;
        targetObject = null;
        id = null;
        intId = 0;
        hasIntId = false;
        transform = null;
        fadeable = null;
        getter = null;
        setter = null;
        from = default;
        to = default;
        fromNumber = 0.0;
        toNumber = 0.0;
        onComplete = null;
        onUpdate = null;
    }

    public static Vector4 Pack(Vector3 v) => new(v, 0f);
    public static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Vector4 Pack(Color c) => new(c.r, c.g, c.b, c.a);
    public static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    public static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Color AsColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
