namespace Toyworks.Engine.Animation;

/// <summary>
/// Turns an animator's parameters into a pose: once per frame, from the animator's LateUpdate (after game code,
/// routines, tweens and navigation have set this frame's parameters), it writes the local transforms of the parts it
/// drives. A driver that reacts to a trigger consumes it (<see cref="Animator.ConsumeTrigger(int)"/>).
/// </summary>
public interface IPoseDriver
{
    /// <param name="animator">The animator whose parameters to read.</param>
    /// <param name="deltaSeconds">This frame's animation time: the frame's (scaled or unscaled) seconds times <see cref="Animator.speed"/>.</param>
    void ApplyPose(Animator animator, float deltaSeconds);
}

/// <summary>
/// The animation controller of a character, a machine or a box: float, bool and trigger parameters kept by the hash
/// of their name (<see cref="AnimatorHash"/>), layer weights, and the pose drivers that read them.
/// <para>
/// Parameters have no declared type. A bool is stored as 0 or 1 and read back as a float unchanged, so one driver that
/// reads a speed as a float serves both the characters that set "Run" as a float and those that set it as a bool.
/// An unknown parameter reads as 0 (false) and is created by its first set.
/// </para>
/// <para>
/// Triggers are kept apart from the values: <see cref="SetTrigger(int)"/> raises one and it stays raised, frame after
/// frame, until a driver consumes it or <see cref="ResetTrigger(int)"/> lowers it. That is what lets game code raise a
/// trigger in any phase of the frame (a tween's completion, a routine) without racing the driver. Each raise is stamped,
/// so a driver choosing among several raised triggers can take the newest (<see cref="ConsumeLatestTrigger"/>).
/// </para>
/// <para>
/// Layer 0 is the base pose and weighs 1 until told otherwise; higher layers (the carrying arms on layer 1) start at
/// 0. Weights are clamped to 0..1; easing them over time is the caller's business (a tween on
/// <see cref="SetLayerWeight"/>), as drivers apply them as they find them.
/// </para>
/// Nothing here allocates once the parameters and drivers exist.
/// </summary>
public sealed class Animator : Component
{
    public const int MaxLayers = 8;

    struct Parameter
    {
        public int hash;
        public float value;
        public bool triggered;
        public int triggerStamp;
    }

    Parameter[] _parameters = new Parameter[8];
    int _parameterCount;
    int _nextTriggerStamp;
    readonly float[] _layerWeights = new float[MaxLayers];
    readonly List<IPoseDriver> _drivers = new(2);

    public Animator() => _layerWeights[0] = 1f;

    /// <summary>Multiplies the time handed to the drivers; 0 freezes the pose.</summary>
    public float speed = 1f;

    /// <summary>Animate on unscaled time, for poses that must move while the game is paused (a menu's mascot).</summary>
    public bool useUnscaledTime;

    public int parameterCount => _parameterCount;

    public IReadOnlyList<IPoseDriver> drivers => _drivers;

    public void SetFloat(int hash, float value) => Slot(hash).value = value;

    public void SetFloat(string name, float value) => SetFloat(AnimatorHash.StringToHash(name), value);

    public float GetFloat(int hash)
    {
        int i = IndexOf(hash);
        return i < 0 ? 0f : _parameters[i].value;
    }

    public float GetFloat(string name) => GetFloat(AnimatorHash.StringToHash(name));

    public void SetBool(int hash, bool value) => Slot(hash).value = value ? 1f : 0f;

    public void SetBool(string name, bool value) => SetBool(AnimatorHash.StringToHash(name), value);

    public bool GetBool(int hash) => GetFloat(hash) != 0f;

    public bool GetBool(string name) => GetBool(AnimatorHash.StringToHash(name));

    /// <summary>Raises a trigger; it stays raised until consumed by a driver or reset.</summary>
    public void SetTrigger(int hash)
    {
        ref var p = ref Slot(hash);
        p.triggered = true;
        p.triggerStamp = ++_nextTriggerStamp;
    }

    public void SetTrigger(string name) => SetTrigger(AnimatorHash.StringToHash(name));

    public void ResetTrigger(int hash)
    {
        int i = IndexOf(hash);
        if (i >= 0) _parameters[i].triggered = false;
    }

    public void ResetTrigger(string name) => ResetTrigger(AnimatorHash.StringToHash(name));

    public bool IsTriggerSet(int hash)
    {
        int i = IndexOf(hash);
        return i >= 0 && _parameters[i].triggered;
    }

    public bool IsTriggerSet(string name) => IsTriggerSet(AnimatorHash.StringToHash(name));

    /// <summary>Lowers the trigger and reports whether it was raised: the one call a driver makes to react to it exactly once.</summary>
    public bool ConsumeTrigger(int hash)
    {
        int i = IndexOf(hash);
        if (i < 0 || !_parameters[i].triggered) return false;
        _parameters[i].triggered = false;
        return true;
    }

    /// <summary>
    /// Of the triggers in <paramref name="hashes"/>, finds the one raised last, lowers every raised one of them and
    /// returns the newest one's index in <paramref name="hashes"/> (−1 if none was raised). A state machine whose
    /// states are entered by triggers uses it so that "Walk" then "Work" in one frame ends in "Work", as the later
    /// call meant, instead of in whichever the driver happened to test first.
    /// </summary>
    public int ConsumeLatestTrigger(ReadOnlySpan<int> hashes)
    {
        int best = -1, bestStamp = int.MinValue;
        for (int h = 0; h < hashes.Length; h++)
        {
            int i = IndexOf(hashes[h]);
            if (i < 0 || !_parameters[i].triggered) continue;
            _parameters[i].triggered = false;
            if (_parameters[i].triggerStamp > bestStamp)
            {
                bestStamp = _parameters[i].triggerStamp;
                best = h;
            }
        }
        return best;
    }

    public bool HasParameter(int hash) => IndexOf(hash) >= 0;

    /// <summary>Sets the weight of <paramref name="layer"/>, clamped to 0..1 (NaN counts as 0).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        CheckLayer(layer);
        _layerWeights[layer] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        CheckLayer(layer);
        return _layerWeights[layer];
    }

    /// <summary>Adds a driver, once; drivers run in the order they were added.</summary>
    public void AddDriver(IPoseDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        if (!_drivers.Contains(driver)) _drivers.Add(driver);
    }

    public void RemoveDriver(IPoseDriver driver) => _drivers.Remove(driver);

    /// <summary>The first part named <paramref name="partName"/> among this object's descendants (depth first), or null.</summary>
    public Transform? FindPart(string partName) => FindIn(transform, partName);

    static Transform? FindIn(Transform t, string partName)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].sceneObject.name == partName) return kids[i];
            var found = FindIn(kids[i], partName);
            if (found != null) return found;
        }
        return null;
    }

    protected internal override void LateUpdate()
    {
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        for (int i = 0; i < _drivers.Count; i++) _drivers[i].ApplyPose(this, dt);
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= MaxLayers)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"An animator has layers 0 to {MaxLayers - 1}.");
    }

    int IndexOf(int hash)
    {
        var ps = _parameters;
        for (int i = 0; i < _parameterCount; i++)
            if (ps[i].hash == hash) return i;
        return -1;
    }

    ref Parameter Slot(int hash)
    {
        int i = IndexOf(hash);
        if (i >= 0) return ref _parameters[i];
        if (_parameterCount == _parameters.Length) Array.Resize(ref _parameters, _parameters.Length * 2);
        i = _parameterCount++;
        _parameters[i] = new Parameter { hash = hash };
        return ref _parameters[i];
    }
}

/// <summary>
/// One part a pose driver moves, with the local position and rotation it was built with. Poses are written as offsets
/// from that rest pose, so a driver never accumulates drift and a part built tilted keeps its tilt.
/// </summary>
public readonly struct PosePart
{
    public PosePart(Transform transform)
    {
        this.transform = transform;
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
    }

    public readonly Transform? transform;
    public readonly Vector3 restPosition;
    public readonly Quaternion restRotation;

    public bool isBound => transform != null;

    /// <summary>Moves the part <paramref name="offset"/> from its rest position and turns it by <paramref name="rotation"/> after its rest rotation.</summary>
    public void Set(Vector3 offset, Quaternion rotation)
    {
        if (transform == null) return;
        transform.localPosition = restPosition + offset;
        transform.localRotation = restRotation * rotation;
    }

    /// <summary>Turns the part by pitch (about its X axis), yaw (Y) and roll (Z), in degrees, applied roll, pitch,
    /// then yaw. Posed every frame for every figure, so the angles go through the shared sine table.</summary>
    public void Set(Vector3 offset, float pitchDegrees, float yawDegrees, float rollDegrees) =>
        Set(offset, SineTable.YawPitchRollDegrees(yawDegrees, pitchDegrees, rollDegrees));
}
