namespace Toyworks.Engine.Navigation;

/// <summary>
/// A character that walks the baked walkable area: given a destination it gets a path, follows its corners,
/// speeds up and brakes within <see cref="acceleration"/>, turns at <see cref="angularSpeed"/>, stops within
/// <see cref="stoppingDistance"/>, and gives way to other agents by <see cref="avoidancePriority"/>. The world's
/// <see cref="NavigationSystem"/> moves it at the navigation phase, after Update and routines.
/// <para>
/// The agent owns its object's position on the floor plane; its height is left as it is. Disabling the component
/// or deactivating its object drops the path and stops it.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top walking speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float acceleration = 8f;

    /// <summary>How fast the agent turns to face where it walks, in degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>The agent stops once the rest of its path is no longer than this.</summary>
    public float stoppingDistance;

    /// <summary>Radius for keeping apart from other agents.</summary>
    public float radius = 0.35f;

    /// <summary>0 to 99; the lower number is the more important agent, and the other one gives way to it.</summary>
    public int avoidancePriority = 50;

    /// <summary>Slow down ahead of the path's end so as to stop at the stopping distance instead of overshooting.</summary>
    public bool autoBraking = true;

    /// <summary>Turn the object to face the walking direction.</summary>
    public bool updateRotation = true;

    /// <summary>Keeps the path but brings the agent to a halt while set.</summary>
    public bool isStopped;

    internal readonly List<Vector3> corners = new(16);
    internal int cornerIndex;
    internal bool registered;
    internal bool requestQueued;
    internal Vector2 steerVelocity;

    Vector3 _destination;
    bool _pathPending;
    bool _hasPath;
    NavPathStatus _pathStatus = NavPathStatus.Invalid;

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 destination => _destination;

    /// <summary>
    /// True from <see cref="SetDestination"/> until the navigation step has found the path: within the same tick
    /// when asked for before the navigation phase (from Update or a routine), at the next tick when asked for
    /// later (LateUpdate, a trigger callback). A destination that moves less than a unit along a clear line (a
    /// followed target) updates the current path at once and never pends. Meanwhile the old path is followed.
    /// </summary>
    public bool pathPending => _pathPending;

    public bool hasPath => _hasPath;

    public NavPathStatus pathStatus => _pathStatus;

    /// <summary>The agent's motion in the last step, in units per second; pushes by other agents included.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>Corners of the current path, the start first; empty without a path.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>The corner the agent is walking towards.</summary>
    public Vector3 steeringTarget => _hasPath ? corners[cornerIndex] : transform.position;

    /// <summary>The end of the current path: the destination, or the nearest walkable point to it.</summary>
    public Vector3 pathEndPosition => _hasPath ? corners[^1] : transform.position;

    /// <summary>
    /// Distance left along the path on the floor plane; infinity while the path is pending, 0 without a path.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (_pathPending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            var p = transform.position;
            return RemainingFrom(new Vector2(p.X, p.Z));
        }
    }

    internal float RemainingFrom(Vector2 p)
    {
        var c = corners[cornerIndex];
        float sum = Vector2.Distance(p, new Vector2(c.X, c.Z));
        for (int i = cornerIndex; i < corners.Count - 1; i++)
            sum += Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), new Vector2(corners[i + 1].X, corners[i + 1].Z));
        return sum;
    }

    /// <summary>
    /// Asks for a path to <paramref name="target"/> (see <see cref="pathPending"/> for when it is ready). Returns
    /// false and does nothing on a disabled agent or an inactive object.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!registered || !isActiveAndEnabled) return false;
        var nav = world.navigation;
        if (_hasPath && !_pathPending && Vector3.DistanceSquared(target, corners[^1] with { Y = target.Y }) <= 1f)
        {
            // Following a moving target: while its new place is in plain sight of the path's last leg, moving the
            // end is as good as a new search and keeps the agent from ever pending mid-walk.
            int last = corners.Count - 1;
            Vector3 anchor = cornerIndex >= last ? transform.position : corners[last - 1];
            var grid = nav.surface;
            if (grid == null || (grid.IsWalkable(target) && grid.HasLineOfSight(anchor, target)))
            {
                _destination = target;
                corners[last] = new Vector3(target.X, corners[last].Y, target.Z);
                _pathStatus = NavPathStatus.Complete;
                return true;
            }
        }
        _destination = target;
        _pathPending = true;
        nav.Request(this);
        return true;
    }

    /// <summary>Drops the path (and a pending request); the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _pathPending = false;
        _hasPath = false;
        _pathStatus = NavPathStatus.Invalid;
        corners.Clear();
        cornerIndex = 0;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, without a path or speed. False when the
    /// point is off the walkable area (the agent is placed anyway).</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        transform.position = position;
        velocity = Vector3.Zero;
        steerVelocity = Vector2.Zero;
        var grid = sceneObject.world.navigation.surface;
        return grid == null || grid.IsWalkable(position);
    }

    internal void ApplyPath(NavPathStatus status)
    {
        _pathPending = false;
        _pathStatus = status;
        _hasPath = status != NavPathStatus.Invalid && corners.Count >= 2;
        cornerIndex = _hasPath ? 1 : 0;
        if (!_hasPath) corners.Clear();
    }

    internal void MarkForRepath()
    {
        if (!_hasPath || _pathPending) return;
        _pathPending = true;
        world.navigation.Request(this);
    }

    protected internal override void OnEnable() => world.navigation.Register(this);

    protected internal override void OnDisable()
    {
        world.navigation.Unregister(this);
        ResetPath();
        velocity = Vector3.Zero;
        steerVelocity = Vector2.Zero;
    }
}
