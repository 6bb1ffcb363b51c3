using Toyworks.Engine.Physics;

namespace Toyworks.Engine.Navigation;

/// <summary>
/// The walkable area of the active scene and the agents on it, stepped at the navigation phase. A step: pending
/// paths are found (up to <see cref="maxPathsPerTick"/>, oldest request first); every agent works out where its
/// path wants it to go; each adjusts that for the agents ahead of it (the less important one of two gives way,
/// both keeping to their right when they meet head-on); all move at once, within their acceleration and on
/// walkable cells; agents still overlapping are pushed apart, the less important one the most; then they turn
/// towards their motion. Nothing random and no wall time, so a run repeats exactly.
/// <para>
/// The area is baked by the scene's builder after the obstacles exist (<see cref="Bake(in NavBakeSettings)"/>).
/// From then on it follows the scene: a solid collider that is switched on or off (a bought site's machine, a room
/// opening), one that moves, or a <see cref="NavObstacle"/> switched, is noted as it happens, and at the next step
/// only the cells its footprint and the agents' clearance reach are worked out again, several changes of one frame
/// in one patch. The result is the grid a fresh bake would give. Agents whose path crosses a cell that changed
/// (and those with a partial path, which a freed cell may complete) look for a new path in that same step.
/// Moves are seen in the shapes the physics step worked out at the end of the last frame, so a moved obstacle is
/// patched a frame later; what an object is (a character, a door leaf) is read at the first step after its
/// collider joined, when its builder has finished with it.
/// </para>
/// <para>
/// A bake belongs to the scene that was active; after a scene load, until the next bake, there is no area and
/// agents walk straight to their destinations. Walkers wider than the agents ask for an area of their own
/// clearance with <see cref="SurfaceFor"/>; it is baked from the same obstacles and patched with the main one.
/// </para>
/// </summary>
public sealed class NavigationSystem : ITickSystem, IColliderObserver
{
    internal struct AgentStep
    {
        public Vector2 position;
        public Vector2 desired;
        public Vector2 velocity;
        public float brakeSpeed;
        public float endDistance;
        public bool onLastLeg;
        public bool moving;

        /// <summary>The length of <see cref="velocity"/>, kept with it.</summary>
        public float pace;

        // Copied from the agent at the start of the step, so that steering reads this array alone rather than the
        // agents' components, wherever in memory those live.
        public float radius;
        public int priority;
        public float speed;
        public float acceleration;

        /// <summary>Where the agent is in the navigation's list: the steps are sorted by where they stand.</summary>
        public int agent;
    }

    /// <summary>A solid collider of the baked scene, with the shape it was last carved (or found) with.</summary>
    struct Watched
    {
        public Collider collider;
        public ColliderShape shape;

        /// <summary>False until the first step after it joined.</summary>
        public bool judged;

        /// <summary>Not a character's, not under a non-carving <see cref="NavObstacle"/>: where it stands matters.</summary>
        public bool blocks;

        /// <summary>Blocks and stands in the height band: its footprint is cut into the grids.</summary>
        public bool carving;
    }

    readonly World _world;
    readonly List<NavAgent> _agents = new(64);
    readonly List<NavGrid> _wider = new(2);
    readonly List<ColliderShape> _shapes = new(256);
    Watched[] _watched = new Watched[256];
    int _watchedCount;
    bool _recheckBlocks;
    bool _dirty;
    Vector2 _dirtyMin, _dirtyMax;
    readonly List<NavAgent> _requests = new(64);
    AgentStep[] _steps = new AgentStep[64];
    AgentStep[] _sorted = new AgentStep[64];
    readonly AgentBuckets _buckets = new();
    float _maxRadius, _maxSpeed;
    NavGrid? _surface;
    Scene? _bakedScene;
    NavBakeSettings _settings;
    bool _warnedNoSurface;

    internal NavigationSystem(World world)
    {
        _world = world;
        world.AddSystem(TickPhase.Navigation, this);
        world.physics.observer = this;
    }

    /// <summary>Path searches per step at most; more requests wait for the next step, still pending.</summary>
    public int maxPathsPerTick = 32;

    /// <summary>How far ahead, in seconds, agents look for others to give way to.</summary>
    public float avoidanceHorizonSeconds = 1f;

    /// <summary>The baked area of the active scene, or null before the first bake or after a scene change.</summary>
    public NavGrid? surface => _surface != null && _bakedScene == _world.scenes.activeScene ? _surface : null;

    /// <summary>Patches made since the world started: one per step in which watched obstacles changed.</summary>
    public int patchCount { get; private set; }

    /// <summary>Bakes the active scene's walkable area; agents that are walking look for new paths on it.</summary>
    public NavGrid Bake(in NavBakeSettings settings)
    {
        var main = NavGrid.Empty(settings);
        _settings = settings;
        _bakedScene = _world.scenes.activeScene;
        Watch();
        GatherCarving(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        main.PaintAll(_shapes);
        _surface = main;
        for (int i = 0; i < _wider.Count; i++) _wider[i] = BakeFromWatched(_wider[i].agentRadius);
        _warnedNoSurface = false;
        for (int i = 0; i < _agents.Count; i++) _agents[i].MarkForRepath();
        return _surface;
    }

    public NavGrid Bake(Bounds floor, float agentRadius = 0.35f, float cellSize = 0.25f) =>
        Bake(new NavBakeSettings(floor, agentRadius, cellSize));

    /// <summary>
    /// The walkable area for walkers of <paramref name="agentRadius"/>: the baked one when it is the agents'
    /// radius, otherwise one over the same floor and cells with that clearance, baked at the first ask (which
    /// allocates) and kept current with the main one. Null while <see cref="surface"/> is.
    /// </summary>
    public NavGrid? SurfaceFor(float agentRadius)
    {
        var main = surface;
        if (main == null) return null;
        if (MathF.Abs(main.agentRadius - agentRadius) < 1e-4f) return main;
        for (int i = 0; i < _wider.Count; i++)
            if (MathF.Abs(_wider[i].agentRadius - agentRadius) < 1e-4f) return _wider[i];
        var grid = BakeFromWatched(agentRadius);
        _wider.Add(grid);
        return grid;
    }

    NavGrid BakeFromWatched(float agentRadius)
    {
        var settings = _settings;
        settings.agentRadius = agentRadius;
        var grid = NavGrid.Empty(settings);
        GatherCarving(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        grid.PaintAll(_shapes);
        return grid;
    }

    /// <summary>Starts watching every solid collider of the baked scene, judged at once.</summary>
    void Watch()
    {
        for (int i = 0; i < _watchedCount; i++) _watched[i].collider.navIndex = -1;
        _watchedCount = 0;
        _dirty = false;
        _recheckBlocks = false;
        var colliders = new List<Collider>();
        _world.physics.GetColliders(colliders);
        foreach (var c in colliders)
        {
            if (!Watchable(c)) continue;
            ref var w = ref Add(c);
            Judge(ref w);
        }
    }

    bool Watchable(Collider c) => !c.isTrigger && c.sceneObject.scene == _bakedScene;

    ref Watched Add(Collider c)
    {
        if (_watchedCount == _watched.Length) Array.Resize(ref _watched, _watched.Length * 2);
        c.navIndex = _watchedCount;
        ref var w = ref _watched[_watchedCount++];
        w = new Watched { collider = c };
        return ref w;
    }

    void Judge(ref Watched w)
    {
        w.judged = true;
        w.blocks = NavGrid.Blocks(w.collider, _settings, _bakedScene);
        if (!w.blocks)
        {
            w.carving = false;
            return;
        }
        // A collider that joined this frame has no shape from the physics step yet; the one worked out here is as good.
        w.collider.RefreshShape();
        w.shape = w.collider.shape;
        w.carving = NavGrid.InBand(w.shape, _settings);
    }

    void IColliderObserver.ColliderAdded(Collider c)
    {
        if (_surface == null || c.navIndex >= 0 || !Watchable(c)) return;
        Add(c);
    }

    void IColliderObserver.ColliderRemoved(Collider c)
    {
        int index = c.navIndex;
        if (index < 0) return;
        c.navIndex = -1;
        if (_watched[index].carving) MarkDirty(_watched[index].shape);
        int last = --_watchedCount;
        if (index != last)
        {
            _watched[index] = _watched[last];
            _watched[index].collider.navIndex = index;
        }
        _watched[last] = default;
    }

    /// <summary>A <see cref="NavObstacle"/> came, went or was switched: which colliders carve is read again.</summary>
    internal void ObstaclesChanged()
    {
        if (_surface != null) _recheckBlocks = true;
    }

    void MarkDirty(in ColliderShape shape)
    {
        var min = new Vector2(shape.min.X, shape.min.Z);
        var max = new Vector2(shape.max.X, shape.max.Z);
        if (!_dirty)
        {
            _dirty = true;
            _dirtyMin = min;
            _dirtyMax = max;
            return;
        }
        _dirtyMin = Vector2.Min(_dirtyMin, min);
        _dirtyMax = Vector2.Max(_dirtyMax, max);
    }

    /// <summary>Fills the shape scratch with the carving shapes whose footprint reaches into the rectangle.</summary>
    void GatherCarving(float minX, float minZ, float maxX, float maxZ)
    {
        _shapes.Clear();
        for (int i = 0; i < _watchedCount; i++)
        {
            ref readonly var w = ref _watched[i];
            if (!w.carving) continue;
            if (w.shape.max.X < minX || w.shape.min.X > maxX || w.shape.max.Z < minZ || w.shape.min.Z > maxZ) continue;
            _shapes.Add(w.shape);
        }
    }

    /// <summary>Notes what changed since the last step and patches the grids where it did.</summary>
    void Follow(NavGrid grid)
    {
        if (_recheckBlocks)
        {
            _recheckBlocks = false;
            for (int i = 0; i < _watchedCount; i++)
            {
                ref var w = ref _watched[i];
                if (!w.judged) continue;
                if (w.carving) MarkDirty(w.shape);
                Judge(ref w);
                if (w.carving) MarkDirty(w.shape);
            }
        }
        for (int i = 0; i < _watchedCount; i++)
        {
            ref var w = ref _watched[i];
            if (!w.judged)
            {
                Judge(ref w);
                if (w.carving) MarkDirty(w.shape);
                continue;
            }
            if (!w.blocks) continue;
            ref readonly var now = ref w.collider.shape;
            if (now.min == w.shape.min && now.max == w.shape.max) continue;
            if (w.carving) MarkDirty(w.shape);
            w.shape = now;
            w.carving = NavGrid.InBand(now, _settings);
            if (w.carving) MarkDirty(now);
        }
        if (!_dirty) return;
        _dirty = false;

        // Shapes reaching into the changed rectangle plus the widest clearance on either side are all that can
        // touch the cells a patch works out again.
        float reach = 2f * (Clearance(grid) + WidestClearance());
        GatherCarving(_dirtyMin.X - reach, _dirtyMin.Y - reach, _dirtyMax.X + reach, _dirtyMax.Y + reach);
        int before = grid.version;
        int flipped = grid.Patch(_dirtyMin, _dirtyMax, _shapes);
        for (int i = 0; i < _wider.Count; i++) _wider[i].Patch(_dirtyMin, _dirtyMax, _shapes);
        patchCount++;
        if (flipped == 0) return;

        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.hasPath || agent.pathPending) continue;
            if (agent.pathStatus == NavPathStatus.Partial ||
                grid.PathChangedSince(before, agent.transform.position, agent.corners, agent.cornerIndex))
                agent.MarkForRepath();
        }
    }

    static float Clearance(NavGrid grid) => grid.agentRadius + grid.cellSize * 0.5f;

    float WidestClearance()
    {
        float widest = 0f;
        for (int i = 0; i < _wider.Count; i++) widest = MathF.Max(widest, Clearance(_wider[i]));
        return widest;
    }

    /// <summary>The walkable point nearest to <paramref name="position"/>; without an area, the point itself.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 result)
    {
        var grid = surface;
        if (grid != null) return grid.SamplePosition(position, maxDistance, out result);
        result = position;
        return true;
    }

    /// <summary>Fills <paramref name="corners"/> with a path now, outside any agent; a straight line without an area.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var grid = surface;
        if (grid != null) return grid.CalculatePath(from, to, corners);
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        return NavPathStatus.Complete;
    }

    internal void Register(NavAgent agent)
    {
        if (agent.registered) return;
        agent.registered = true;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (!agent.registered) return;
        agent.registered = false;
        _agents.Remove(agent);
        if (agent.requestQueued)
        {
            agent.requestQueued = false;
            _requests.Remove(agent);
        }
    }

    internal void Request(NavAgent agent)
    {
        if (agent.requestQueued) return;
        agent.requestQueued = true;
        _requests.Add(agent);
    }

    void ITickSystem.Tick(World world) => Step(world.time.deltaTime);

    internal void Step(float dt)
    {
        var grid = surface;
        if (grid != null) Follow(grid);
        FindPaths(grid);
        int n = _agents.Count;
        if (dt <= 0f || n == 0) return;
        if (_steps.Length < n)
        {
            _steps = new AgentStep[Math.Max(n, _steps.Length * 2)];
            _sorted = new AgentStep[_steps.Length];
        }

        for (int i = 0; i < n; i++) PlanStep(_agents[i], ref _steps[i], i, grid);
        MeasureCrowd(n);
        SortSteps(n);
        // From here on the steps are in the order of where the agents stand, and each pass walks them in that order.
        for (int i = 0; i < n; i++) Steer(i, dt);
        for (int i = 0; i < n; i++) MoveStep(ref _steps[i], dt, grid);
        for (int round = 0; round < 2; round++)
        {
            SortSteps(n);
            Separate(n, grid);
        }
        for (int i = 0; i < n; i++) Finish(_agents[_steps[i].agent], ref _steps[i], dt);
    }

    void FindPaths(NavGrid? grid)
    {
        if (_requests.Count == 0) return;
        if (grid == null && !_warnedNoSurface)
        {
            _warnedNoSurface = true;
            _world.log.Warning("Navigation has no baked area for this scene; agents walk straight to their destinations.");
        }
        int done = 0, searches = 0;
        for (; done < _requests.Count && searches < maxPathsPerTick; done++)
        {
            var agent = _requests[done];
            agent.requestQueued = false;
            if (!agent.registered || !agent.pathPending) continue;
            var from = agent.transform.position;
            NavPathStatus status;
            if (grid != null)
            {
                status = grid.CalculatePath(from, agent.destination, agent.corners);
            }
            else
            {
                agent.corners.Clear();
                agent.corners.Add(from);
                agent.corners.Add(agent.destination);
                status = NavPathStatus.Complete;
            }
            agent.ApplyPath(status);
            searches++;
        }
        _requests.RemoveRange(0, done);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void SortSteps(int n)
    {
        _buckets.Sort(_steps, _sorted, n);
        (_steps, _sorted) = (_sorted, _steps);
    }

    void PlanStep(NavAgent agent, ref AgentStep step, int index, NavGrid? grid)
    {
        step.position = Flat(agent.transform.position);
        step.velocity = agent.steerVelocity;
        step.pace = step.velocity.Length();
        step.radius = agent.radius;
        step.priority = agent.avoidancePriority;
        step.speed = agent.speed;
        step.acceleration = agent.acceleration;
        step.agent = index;
        step.desired = Vector2.Zero;
        step.brakeSpeed = float.PositiveInfinity;
        step.onLastLeg = false;
        step.endDistance = 0f;
        step.moving = false;
        if (!agent.hasPath) return;

        var corners = agent.corners;
        int last = corners.Count - 1;
        // Move on to the next corner once this one is reached, or as soon as the next one is in plain sight (an
        // agent pushed off its line by others would otherwise walk back to a corner it no longer needs).
        while (agent.cornerIndex < last)
        {
            var corner = Flat(corners[agent.cornerIndex]);
            bool reached = Vector2.DistanceSquared(step.position, corner) <= 0.01f;
            if (!reached && (grid == null || !grid.IsWalkable(corners[agent.cornerIndex + 1]) ||
                             !grid.HasLineOfSight(new Vector3(step.position.X, 0f, step.position.Y), corners[agent.cornerIndex + 1])))
                break;
            agent.cornerIndex++;
        }

        float remaining = agent.RemainingFrom(step.position);
        step.onLastLeg = agent.cornerIndex == last;
        step.endDistance = Vector2.Distance(step.position, Flat(corners[last]));
        if (agent.isStopped) return;
        float room = remaining - agent.stoppingDistance;
        if (room <= 0f)
        {
            step.brakeSpeed = 0f;
            return;
        }
        var toCorner = Flat(corners[agent.cornerIndex]) - step.position;
        float len = toCorner.Length();
        if (len < 1e-5f) return;
        step.desired = toCorner / len * agent.speed;
        step.moving = true;
        if (agent.autoBraking) step.brakeSpeed = MathF.Sqrt(2f * MathF.Max(agent.acceleration, 1e-3f) * room);
    }

    /// <summary>How much of an encounter between <paramref name="self"/> and <paramref name="other"/> is for self to solve.</summary>
    static float GiveWay(int selfPriority, int otherPriority, bool otherMoving)
    {
        if (!otherMoving) return 1f; // someone standing cannot step aside; go round
        if (otherPriority < selfPriority) return 1f;
        if (otherPriority > selfPriority) return 0.25f;
        return 0.5f;
    }

    /// <summary>
    /// The widest agent and the fastest any agent can be going during this step (its speed now, or the speed it
    /// may steer up to): together they bound how far apart two agents can be and still concern each other.
    /// </summary>
    void MeasureCrowd(int n)
    {
        float radius = 0f, speed = 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var step = ref _steps[i];
            radius = MathF.Max(radius, step.radius);
            speed = MathF.Max(speed, MathF.Max(step.speed, step.pace));
        }
        _maxRadius = radius;
        _maxSpeed = speed;
    }

    void Steer(int i, float dt)
    {
        ref var self = ref _steps[i];
        var desired = self.desired;
        float want = desired.Length();
        if (want > 1e-5f)
        {
            var forward = desired / want;
            var right = new Vector2(forward.Y, -forward.X);
            var sideways = Vector2.Zero;
            float slow = 1f;
            float horizon = MathF.Max(avoidanceHorizonSeconds, 1e-3f);
            // An agent comes within reach of another during the horizon only if it stands, now, within its reach plus
            // the farthest the other can walk in that time of some point of the line self means to walk: the box
            // round that line is all that needs looking at (half the square an equal reach all round would take).
            float around = self.radius + _maxRadius + 0.05f + _maxSpeed * horizon;
            var ahead = self.position + desired * horizon;
            _buckets.Cells(MathF.Min(self.position.X, ahead.X) - around, MathF.Min(self.position.Y, ahead.Y) - around,
                MathF.Max(self.position.X, ahead.X) + around, MathF.Max(self.position.Y, ahead.Y) + around,
                out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                _buckets.Stretch(z, x0, x1, out int from, out int to);
                for (int j = from; j < to; j++)
                {
                    if (j == i) continue;
                    ref readonly var other = ref _steps[j];
                    var d = other.position - self.position;
                    float reach = self.radius + other.radius;
                    float range = reach + (want + other.pace) * horizon;
                    float d2 = d.LengthSquared();
                    if (d2 > range * range) continue;
                    var relative = desired - other.velocity;
                    float toward = Vector2.Dot(d, relative);
                    float touch2 = (reach + 0.05f) * (reach + 0.05f);
                    // Drawing apart already: the closest they come is where they stand now.
                    if (toward <= 0f && d2 >= touch2) continue;
                    float rel2 = relative.LengthSquared();
                    float tClosest = rel2 > 1e-8f ? Math.Clamp(toward / rel2, 0f, horizon) : 0f;
                    var closest = d - relative * tClosest;
                    if (closest.LengthSquared() >= touch2) continue;
                    float urgency = 1f - tClosest / horizon;
                    float share = GiveWay(self.priority, other.priority, other.moving || other.pace > 1e-2f);
                    // Step to the side the other will not be on; dead ahead, keep right, so two agents meeting
                    // head-on pick opposite sides without having to agree.
                    float side = Vector2.Dot(-closest, right);
                    float sign = MathF.Abs(side) < 0.05f * reach ? 1f : MathF.Sign(side);
                    sideways += right * (sign * want * urgency * share);
                    if (Vector2.Dot(d, forward) > 0f) slow = MathF.Min(slow, 1f - 0.5f * urgency * share);
                }
            }
            desired = desired * slow + sideways;
            float len = desired.Length();
            if (len > self.speed) desired *= self.speed / len;
        }

        // Speed changes within the acceleration, except that braking for the path's end is never late.
        float current = self.velocity.Length();
        float target = desired.Length();
        float speedNow = MathX.MoveTowards(current, target, MathF.Max(self.acceleration, 0f) * dt);
        speedNow = MathF.Min(speedNow, self.brakeSpeed);
        Vector2 direction = target > 1e-5f ? desired / target : current > 1e-5f ? self.velocity / current : Vector2.Zero;
        self.velocity = direction * speedNow;
        self.pace = self.velocity.Length();
    }

    static void MoveStep(ref AgentStep step, float dt, NavGrid? grid)
    {
        var delta = step.velocity * dt;
        float len = delta.Length();
        if (len < 1e-7f) return;
        // On the last leg never run past the end: braking lands on it instead of circling it.
        if (step.onLastLeg && len > step.endDistance) delta *= step.endDistance / len;
        step.position = Constrain(step.position, delta, grid);
    }

    /// <summary>Moves by <paramref name="delta"/> but not from a walkable cell onto a blocked one; slides along
    /// the grid's axes where the full move would leave the area.</summary>
    static Vector2 Constrain(Vector2 from, Vector2 delta, NavGrid? grid)
    {
        var to = from + delta;
        if (grid == null) return to;
        if (!grid.IsWalkable(new Vector3(from.X, 0f, from.Y)) || grid.IsWalkable(new Vector3(to.X, 0f, to.Y))) return to;
        if (grid.IsWalkable(new Vector3(from.X + delta.X, 0f, from.Y))) return new Vector2(from.X + delta.X, from.Y);
        if (grid.IsWalkable(new Vector3(from.X, 0f, from.Y + delta.Y))) return new Vector2(from.X, from.Y + delta.Y);
        return from;
    }

    /// <summary>How far beyond touching distance separation looks, for agents pushed within the same round.</summary>
    const float SeparationMargin = 0.5f;

    void Separate(int n, NavGrid? grid)
    {
        for (int i = 0; i < n; i++)
        {
            // The cells hold where agents stood when this round began; pushes within the round move them by
            // fractions of a radius, which the margin covers. Each pair once: only the steps after this one.
            var at = _steps[i].position;
            float around = _steps[i].radius + _maxRadius + SeparationMargin;
            _buckets.Cells(at.X - around, at.Y - around, at.X + around, at.Y + around, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                _buckets.Stretch(z, x0, x1, out int from, out int to);
                for (int j = Math.Max(from, i + 1); j < to; j++) Push(ref _steps[i], ref _steps[j], grid);
            }
        }
    }

    static void Push(ref AgentStep sa, ref AgentStep sb, NavGrid? grid)
    {
        float reach = sa.radius + sb.radius;
        var d = sb.position - sa.position;
        float dist2 = d.LengthSquared();
        if (dist2 >= reach * reach) return;
        float dist = MathF.Sqrt(dist2);
        var normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
        float overlap = reach - dist;
        float shareA = sa.priority == sb.priority ? 0.5f : sa.priority > sb.priority ? 0.8f : 0.2f;
        var pushA = -normal * (overlap * shareA);
        var pushB = normal * (overlap * (1f - shareA));
        var movedA = Constrain(sa.position, pushA, grid);
        var movedB = Constrain(sb.position, pushB, grid);
        // Against a wall one side cannot give; the other then takes the whole push.
        if (movedA == sa.position && pushA != Vector2.Zero) movedB = Constrain(sb.position, normal * overlap, grid);
        else if (movedB == sb.position && pushB != Vector2.Zero) movedA = Constrain(sa.position, -normal * overlap, grid);
        sa.position = movedA;
        sb.position = movedB;
    }

    static void Finish(NavAgent agent, ref AgentStep step, float dt)
    {
        var t = agent.transform;
        var old = t.position;
        var now = new Vector3(step.position.X, old.Y, step.position.Y);
        t.position = now;
        agent.steerVelocity = step.velocity;
        agent.velocity = (now - old) / dt;
        if (!agent.updateRotation) return;
        var v = step.velocity;
        if (v.LengthSquared() < 1e-4f) return;
        float currentYaw = MathX.YawOf(t.forward);
        float targetYaw = MathX.YawOf(new Vector3(v.X, 0f, v.Y));
        float yaw = MathX.MoveTowardsAngle(currentYaw, targetYaw, agent.angularSpeed * dt);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
    }
}

