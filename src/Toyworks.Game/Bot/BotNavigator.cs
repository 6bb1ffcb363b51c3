using Toyworks.Engine.Navigation;

namespace Toyworks.Game.Bot;

/// <summary>
/// Walks a body to a point the way a player would: it looks up a path round the obstacles once, then each frame
/// deflects the stick toward the next corner, in the body's own axes (the player's root is turned by the camera's
/// yaw, so "forward" on the stick is not world +Z).
/// <para>
/// The path comes from the factory's walkable area at the player's clearance (<see cref="BodyClearance"/>): the
/// player's body is wider than the walkers the area is baked for, and a path that fits them scrapes the player
/// along machine corners. The world keeps that area beside the walkers' one and patches both as sites appear, so
/// when a change crosses the path the walker plans again at once; where the wider area finds no complete path
/// (its clearance can close a gap the walkers' area leaves open), the walkers' area is asked. When the walker
/// stops making headway it plans again from where it stands, and if that does not free it, it steps sideways for
/// a moment first.
/// </para>
/// <para>
/// <see cref="Tick"/> runs every frame and allocates nothing: the corner list is kept and refilled in place.
/// </para>
/// </summary>
public sealed class BotNavigator
{
    /// <summary>The clearance the bot walks with: the player's body (0.4) and a margin for rounding at corners.</summary>
    public const float BodyClearance = 0.45f;

    /// <summary>A corner counts as passed this close; larger than a frame's step at any walking speed.</summary>
    const float CornerReach = 0.2f;

    /// <summary>How often headway is measured, and how little counts as none (a walker covers 2 units in that time).</summary>
    const float WatchSeconds = 0.5f;
    const float MinHeadway = 0.15f;

    const float SidestepSeconds = 0.4f;
    const int ReplansBeforeSidestep = 2;

    /// <summary>A destination the area cannot reach exactly (inside a machine's margin) is walked at straight this close.</summary>
    const float FinalLegReach = 1.5f;

    readonly World _world;
    readonly BotStick _stick;
    readonly List<Vector3> _corners = new(64);

    // The area the current path was planned on, and its patch count then.
    NavGrid? _planGrid;
    int _planVersion;

    Vector3 _destination;
    float _radius;
    bool _hasDestination;
    bool _arrived;
    bool _finalLegOffPath;
    int _next;

    Vector3 _watchFrom;
    float _watchTime;
    int _replans;
    float _sidestepLeft;
    Vector3 _sidestep;
    bool _sidestepRight;

    public BotNavigator(World world, BotStick stick)
    {
        _world = world;
        _stick = stick;
    }

    /// <summary>Within the radius of the destination (or as close as the floor allows); the stick is at rest.</summary>
    public bool arrived => _arrived;

    /// <summary>Times the walker was found making no headway since the current destination was set.</summary>
    public int stuckCount { get; private set; }

    /// <summary>The corners of the current path, start first; for tests and drawing.</summary>
    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>
    /// Heads for <paramref name="to"/> until within <paramref name="radius"/> of it. Setting the same destination
    /// again keeps the current path, so a caller may repeat it every decision; a moving target that has gone more
    /// than half a unit from the last one gets a new path.
    /// </summary>
    public void SetDestination(Vector3 to, float radius, Vector3 from)
    {
        if (_hasDestination && Flat(to - _destination).LengthSquared() < 0.25f && MathF.Abs(radius - _radius) < 1e-3f) return;
        _destination = to;
        _radius = radius;
        _hasDestination = true;
        _arrived = false;
        stuckCount = 0;
        _replans = 0;
        _sidestepLeft = 0f;
        Plan(from);
    }

    public void Stop()
    {
        _hasDestination = false;
        _arrived = false;
        _corners.Clear();
        _stick.Release();
    }

    /// <summary>Pushes the stick for this frame; with no destination, or once there, it is at rest.</summary>
    public void Tick(Transform body, float deltaTime)
    {
        if (!_hasDestination || _arrived)
        {
            _stick.Release();
            return;
        }
        var position = body.position;
        if (Flat(_destination - position).LengthSquared() <= _radius * _radius)
        {
            Arrive();
            return;
        }

        if (PathOutdated(position))
        {
            // A site appeared (or a room opened) across the way: plan on the area as it is now.
            _replans = 0;
            _sidestepLeft = 0f;
            Plan(position);
        }

        if (_sidestepLeft > 0f)
        {
            _sidestepLeft -= deltaTime;
            Steer(body, _sidestep);
            if (_sidestepLeft <= 0f) Plan(position);
            return;
        }

        int last = _corners.Count - 1;
        while (_next < last && Flat(_corners[_next] - position).LengthSquared() < CornerReach * CornerReach) _next++;
        var toCorner = Flat(_corners[_next] - position);
        float distance = toCorner.Length();
        if (_next == last && distance < CornerReach)
        {
            // The end of the path but not within the radius: the nearest the floor lets the body get.
            Arrive();
            return;
        }
        Steer(body, toCorner / MathF.Max(distance, 1e-5f));

        _watchTime += deltaTime;
        if (_watchTime < WatchSeconds) return;
        float headway = Flat(position - _watchFrom).Length();
        _watchFrom = position;
        _watchTime = 0f;
        if (headway < MinHeadway) OnNoHeadway(position);
    }

    bool PathOutdated(Vector3 position)
    {
        var grid = _world.navigation.SurfaceFor(BodyClearance);
        if (!ReferenceEquals(grid, _planGrid)) return true;
        if (grid == null || grid.version == _planVersion) return false;
        bool crossed = grid.PathChangedSince(_planVersion, position, _corners, _next);
        _planVersion = grid.version;
        return crossed;
    }

    void OnNoHeadway(Vector3 position)
    {
        stuckCount++;
        // Pressed against the machine that a pad or table stands at: as near as the body gets.
        if ((_finalLegOffPath && _next == _corners.Count - 1) || Flat(_destination - position).Length() < 0.6f)
        {
            Arrive();
            return;
        }
        if (_replans < ReplansBeforeSidestep)
        {
            _replans++;
            Plan(position);
            return;
        }
        // Replanning from the same spot gives the same path; a short step to the side (alternating) gets round
        // whatever the area does not know about.
        _replans = 0;
        var ahead = Flat(_corners[_next] - position);
        if (ahead.LengthSquared() < 1e-6f) ahead = new Vector3(1f, 0f, 0f);
        ahead = Vector3.Normalize(ahead);
        _sidestepRight = !_sidestepRight;
        _sidestep = _sidestepRight ? new Vector3(ahead.Z, 0f, -ahead.X) : new Vector3(-ahead.Z, 0f, ahead.X);
        _sidestep = Vector3.Normalize(_sidestep - ahead * 0.5f);
        _sidestepLeft = SidestepSeconds;
    }

    void Plan(Vector3 from)
    {
        var grid = _world.navigation.SurfaceFor(BodyClearance);
        _planGrid = grid;
        _planVersion = grid?.version ?? 0;
        var status = grid != null ? grid.CalculatePath(from, _destination, _corners) : NavPathStatus.Invalid;
        if (status != NavPathStatus.Complete)
        {
            var fallback = _world.navigation.CalculatePath(from, _destination, _corners);
            if (fallback == NavPathStatus.Invalid && grid != null) grid.CalculatePath(from, _destination, _corners);
        }
        if (_corners.Count == 0) _corners.Add(from);
        // A destination in an obstacle's margin (a pad against a machine) ends the path short of it; the last bit
        // is walked straight, the mover sliding along the obstacle.
        var end = _corners[^1];
        float shortBy = Flat(_destination - end).Length();
        _finalLegOffPath = shortBy > CornerReach && shortBy < FinalLegReach;
        if (_finalLegOffPath) _corners.Add(_destination);
        _next = Math.Min(1, _corners.Count - 1);
        _watchFrom = from;
        _watchTime = 0f;
    }

    void Steer(Transform body, Vector3 worldDirection)
    {
        var local = Vector3.Transform(worldDirection, Quaternion.Inverse(body.rotation));
        _stick.Push(local.X, local.Z);
    }

    void Arrive()
    {
        _arrived = true;
        _stick.Release();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
