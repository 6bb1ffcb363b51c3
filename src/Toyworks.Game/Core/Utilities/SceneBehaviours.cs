using Toyworks.Engine.Animation;

namespace Toyworks.Game.Core.Utilities;

/// <summary>The named pools besides the item pools (which are named after their item kind).</summary>
public enum Pool
{
    None = 0,
    Ingredient = 1,
    PoofFx = 2,
}

public enum TypeDestroy
{
    Disable = 0,
    Despawn = 1,
    Destroy = 2,
}

public enum RotateAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Spins its object about one local axis at a constant speed.</summary>
public sealed class AutoRotate : QVBehaviour
{
    public RotateAxis axis = RotateAxis.Z;

    /// <summary>Degrees per second.</summary>
    public float speed;

    float _angle;

    // The other two angles are read once: converting back and forth through a rotation every frame would let them drift.
    Vector3 _baseAngles;

    protected override void Awake() => _baseAngles = transform.localEulerAngles;

    protected override void Update()
    {
        _angle += speed * Time.deltaTime;
        var e = _baseAngles;
        switch (axis)
        {
            case RotateAxis.X: e.X = _angle; break;
            case RotateAxis.Y: e.Y = _angle; break;
            default: e.Z = _angle; break;
        }
        transform.localEulerAngles = e;
    }
}

/// <summary>The animator parameter names the characters and machines share, hashed once.</summary>
public static class AnimatorParam
{
    public static readonly int Run = AnimatorHash.StringToHash("Run");
    public static readonly int Running = AnimatorHash.StringToHash("Running");
    public static readonly int Pack = AnimatorHash.StringToHash("Pack");
    public static readonly int Walk = AnimatorHash.StringToHash("Walk");
    public static readonly int Work = AnimatorHash.StringToHash("Work");
    public static readonly int Talk = AnimatorHash.StringToHash("Talk");
    public static readonly int Idle = AnimatorHash.StringToHash("Idle");
    public static readonly int Playing = AnimatorHash.StringToHash("Playing");
    public static readonly int Thirsty = AnimatorHash.StringToHash("Thirsty");
    public static readonly int Drink = AnimatorHash.StringToHash("Drink");
    public static readonly int Hungry = AnimatorHash.StringToHash("Hungry");
    public static readonly int Eat = AnimatorHash.StringToHash("Eat");
    public static readonly int Patin = AnimatorHash.StringToHash("Patin");
}

/// <summary>
/// Ends its object a while after it appeared: deactivates it, returns it to its pool, or destroys it. The clock
/// restarts when the object is enabled and when it is taken from a pool.
/// </summary>
public sealed class AutoDestroy : QVBehaviour
{
    public float timeOut = 0.5f;
    public TypeDestroy typeDestroy;
    public Pool pool;
    // In double: pooled effects live for a whole session, and a float clock hours in cannot tell half a second apart.
    double _startTime;

    protected override void OnEnable() => _startTime = Time.timeAsDouble;

    public override void OnSpawned() => _startTime = Time.timeAsDouble;

    protected override void Update()
    {
        if (Time.timeAsDouble - _startTime <= timeOut) return;
        switch (typeDestroy)
        {
            case TypeDestroy.Disable: sceneObject.SetActive(false); break;
            case TypeDestroy.Despawn: PoolHelper.Despawn(sceneObject, pool); break;
            default: world.Destroy(sceneObject); break;
        }
    }
}
