namespace Toyworks.Engine.Cameras;

/// <summary>
/// A camera the brain can cut or blend to. It does not draw: it works out a <see cref="state"/> each frame and the
/// <see cref="CameraBrain"/> on the real camera copies the state of the active one.
/// <para>Live means active and enabled. Of the live virtual cameras the one with the highest <see cref="priority"/> is
/// active; among equal priorities the one that went live last wins, so switching a camera on takes the view.</para>
/// <para>With a <see cref="follow"/> target it frames the target (plus <see cref="followOffset"/>) from a fixed angle:
/// <see cref="pitchDegrees"/> down from the horizon, turned <see cref="yawDegrees"/> about the vertical, standing
/// <see cref="distance"/> back along its view. The framed point trails the target with <see cref="dampingSeconds"/>
/// of damping, and the computed pose is written to this object's transform as well. Without a target the camera is a
/// fixed shot: its state is its own transform as placed.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    Transform? _follow;
    Vector3 _framedPoint;
    bool _snap = true;
    CameraPose _state;
    long _stateFrame = -1;

    /// <summary>Higher wins among live virtual cameras.</summary>
    public int priority = 10;

    /// <summary>Half the visible height, in world units, that this camera asks for.</summary>
    public float orthographicSize = 8f;

    /// <summary>Added to the target's position to give the point the camera looks at.</summary>
    public Vector3 followOffset;

    /// <summary>Degrees below the horizon the camera looks down.</summary>
    public float pitchDegrees = 52f;

    /// <summary>Degrees the view is turned about the vertical (0 looks along +Z).</summary>
    public float yawDegrees = 45f;

    /// <summary>How far the camera stands back from the framed point; with an orthographic lens it only keeps the floor
    /// in front of the near plane.</summary>
    public float distance = 40f;

    /// <summary>
    /// Seconds the framed point takes to close 99% of a gap to the target; 0 follows rigidly. The catch-up is
    /// exponential in time, so the same movement gives the same view at any frame rate.
    /// </summary>
    public float dampingSeconds;

    /// <summary>Order in which cameras went live; the latest wins a priority tie.</summary>
    internal long liveOrder;

    /// <summary>
    /// What the camera follows. Giving it a new target jumps the framing to that target on the next update instead of
    /// damping across the floor: a change of target is a change of shot, and the brain's blend is what smooths it.
    /// </summary>
    public Transform? follow
    {
        get => _follow;
        set
        {
            if (_follow == value) return;
            _follow = value;
            _snap = true;
        }
    }

    /// <summary>True while active and enabled: the brain may choose it.</summary>
    public bool isLive => isActiveAndEnabled;

    /// <summary>The pose of the last update (or of the moment it went live).</summary>
    public CameraPose state => _state;

    /// <summary>The point the camera looked at in the last update.</summary>
    public Vector3 framedPoint => _framedPoint;

    /// <summary>The camera's rotation for the fixed angle.</summary>
    public Quaternion fixedRotation => MathX.FromEulerDegrees(new Vector3(pitchDegrees, yawDegrees, 0f));

    /// <summary>Skips the damping once: the next update frames the target exactly (after a teleport of the target).</summary>
    public void SnapToTarget() => _snap = true;

    /// <summary>Places this camera's transform at the fixed angle looking at <paramref name="point"/> (a fixed shot
    /// without a target, or the starting view of one that gets its target later).</summary>
    public void FramePoint(Vector3 point)
    {
        var rot = fixedRotation;
        _framedPoint = point;
        transform.SetPositionAndRotation(point - Vector3.Transform(Vector3.UnitZ, rot) * distance, rot);
        _state = new CameraPose(transform.position, rot, orthographicSize);
    }

    /// <summary>
    /// Works out this frame's state. Runs at most once per frame however many brains ask, so damping is applied once.
    /// </summary>
    internal void UpdateState(long frame, float deltaSeconds)
    {
        if (_stateFrame == frame) return;
        _stateFrame = frame;
        var target = _follow;
        if (target == null || target.sceneObject.isDestroyed)
        {
            // A destroyed target leaves the camera where it last looked rather than jumping to a fixed shot.
            if (target != null)
            {
                _state = new CameraPose(_state.position, _state.rotation, orthographicSize);
                return;
            }
            var t = transform;
            _state = new CameraPose(t.position, t.rotation, orthographicSize);
            return;
        }

        var desired = target.position + followOffset;
        if (_snap || !(dampingSeconds > 0f))
            _framedPoint = desired;
        else
            _framedPoint += (desired - _framedPoint) * DampFraction(dampingSeconds, deltaSeconds);
        _snap = false;

        var rot = fixedRotation;
        var pos = _framedPoint - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        transform.SetPositionAndRotation(pos, rot);
        _state = new CameraPose(pos, rot, orthographicSize);
    }

    // ln(100): after dampingSeconds only 1% of the gap is left.
    const float Ln100 = 4.6051702f;

    /// <summary>The share of the remaining gap closed in <paramref name="deltaSeconds"/>.</summary>
    public static float DampFraction(float dampingSeconds, float deltaSeconds)
    {
        if (!(dampingSeconds > 0f)) return 1f;
        if (!(deltaSeconds > 0f)) return 0f;
        return 1f - MathF.Exp(-Ln100 * deltaSeconds / dampingSeconds);
    }

    protected internal override void OnEnable()
    {
        // Going live starts from the target's present place: the damping trail of an earlier shot is stale.
        _snap = true;
        _stateFrame = -1;
        world.virtualCameras.Add(this);
    }

    protected internal override void OnDisable() => world.virtualCameras.Remove(this);
}
