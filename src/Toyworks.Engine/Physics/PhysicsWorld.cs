using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Toyworks.Engine.Physics;

/// <summary>Hears colliders join and leave the physics world, as they do.</summary>
internal interface IColliderObserver
{
    void ColliderAdded(Collider c);
    void ColliderRemoved(Collider c);
}

/// <summary>
/// The colliders of one world. Once per frame, after LateUpdate, it finds which trigger pairs overlap and reports
/// the pairs that began or ended (<see cref="ITriggerListener"/>); between steps it answers ray casts and overlap
/// queries against the colliders as they are at that moment.
/// <para>
/// Overlaps are sampled at the step: a collider that crosses a volume completely between two steps is never
/// reported. Floor pads are far larger than a character's movement in one frame, so sampling is what the game needs.
/// </para>
/// <para>
/// Both the step and the queries find their candidates in a <see cref="ColliderGrid"/> of floor cells placed at each
/// step, and test them exactly with shapes brought up to date; a collider moved more than
/// <see cref="ColliderGrid.Margin"/> since the last step, without leaving and rejoining, may be missed by a query at
/// its new place until the next step.
/// </para>
/// </summary>
public sealed class PhysicsWorld : ITickSystem
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    struct Pair
    {
        public Collider a, b;
        public int lastSeenStep;
        public bool entered;
    }

    readonly struct PendingCall
    {
        public PendingCall(long key, Collider a, Collider b)
        {
            this.key = key;
            this.a = a;
            this.b = b;
        }

        public readonly long key;
        public readonly Collider a, b;
    }

    readonly World _world;

    // In the order they joined; the grid finds who is near whom.
    readonly List<Collider> _colliders = new(256);
    readonly Dictionary<long, Pair> _pairs = new(256);
    readonly List<PendingCall> _enters = new(64);
    readonly List<PendingCall> _exits = new(64);
    readonly ColliderGrid _grid = new();
    readonly List<Collider> _candidates = new(64);
    int _nextId = 1;
    int _step;
    bool _dispatching;

    internal PhysicsWorld(World world)
    {
        _world = world;
        world.AddSystem(TickPhase.Triggers, this);
    }

    /// <summary>Number of enabled colliders on active objects.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Number of overlapping pairs that involve a trigger, as of the last step.</summary>
    public int triggerPairCount => _pairs.Count;

    /// <summary>Told of every collider that joins or leaves; the navigation uses it to keep its area current.</summary>
    internal IColliderObserver? observer;

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.physicsId = _nextId++;
        _colliders.Add(c);
        _grid.Add(c);
        observer?.ColliderAdded(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        _colliders.Remove(c);
        _grid.Remove(c);
        observer?.ColliderRemoved(c);
        if (_pairs.Count == 0) return;
        // Removing while enumerating is allowed for Dictionary; an ended pair that was entered owes one exit.
        foreach (var entry in _pairs)
        {
            var pair = entry.Value;
            if (pair.a != c && pair.b != c) continue;
            _pairs.Remove(entry.Key);
            if (pair.entered) _exits.Add(new PendingCall(entry.Key, pair.a, pair.b));
        }
    }

    void ITickSystem.Tick(World world) => Step();

    /// <summary>Finds the overlaps of this frame and reports what began and ended.</summary>
    internal void Step()
    {
        if (_dispatching) return;
        _step++;
        var list = _colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.RefreshShape() && c.gridPlacement != ColliderGrid.Placement.Pending) _grid.Place(c);
        }
        _grid.PlacePending();

        // Only pairs with a trigger matter, so each trigger looks at the colliders of its own cells: the work grows
        // with the triggers and what stands on them, not with how many colliders share a stretch of the floor.
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (!a.isTrigger) continue;
            ref readonly var s = ref a.shape;
            var candidates = _grid.Candidates(s.min.X, s.min.Z, s.max.X, s.max.Z, _candidates) ? _candidates : list;
            for (int j = 0; j < candidates.Count; j++)
            {
                var b = candidates[j];
                // Two triggers meet from both sides; the one registered first reports the pair.
                if (b == a || (b.isTrigger && b.physicsId < a.physicsId)) continue;
                // Several volumes of one object never trigger each other.
                if (a.sceneObject == b.sceneObject) continue;
                if (!ColliderShape.Overlap(a.shape, b.shape)) continue;
                var (first, second) = a.physicsId < b.physicsId ? (a, b) : (b, a);
                long key = ((long)first.physicsId << 32) | (uint)second.physicsId;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
                if (!exists)
                {
                    pair.a = first;
                    pair.b = second;
                    _enters.Add(new PendingCall(key, first, second));
                }
                pair.lastSeenStep = _step;
            }
        }

        foreach (var entry in _pairs)
        {
            if (entry.Value.lastSeenStep == _step) continue;
            _pairs.Remove(entry.Key);
            if (entry.Value.entered) _exits.Add(new PendingCall(entry.Key, entry.Value.a, entry.Value.b));
        }

        Dispatch();
    }

    void Dispatch()
    {
        // Exits go first, including those that listeners cause while being told, so that a listener that switches
        // something off hears it leave before anything new arrives.
        int exitIndex = 0, enterIndex = 0;
        _dispatching = true;
        try
        {
            while (exitIndex < _exits.Count || enterIndex < _enters.Count)
            {
                if (exitIndex < _exits.Count)
                {
                    var call = _exits[exitIndex++];
                    Tell(call.a, call.b, false);
                    Tell(call.b, call.a, false);
                    continue;
                }
                var enter = _enters[enterIndex++];
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, enter.key);
                // A listener told earlier in this step may have switched one side off already; then neither call is owed.
                if (Unsafe.IsNullRef(ref pair)) continue;
                pair.entered = true;
                Tell(enter.a, enter.b, true);
                Tell(enter.b, enter.a, true);
            }
        }
        finally
        {
            // On a listener's exception (tests let it through) the calls already made stay made and the rest wait
            // for the next step.
            _exits.RemoveRange(0, exitIndex);
            _enters.RemoveRange(0, enterIndex);
            _dispatching = false;
        }
    }

    void Tell(Collider self, Collider other, bool enter)
    {
        var obj = self.sceneObject;
        if (obj.isDestroyed) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var component = comps[i];
            if (component.isDestroyed || component is not ITriggerListener listener) continue;
            if (!_world.catchesComponentExceptions)
            {
                Call(listener, other, enter);
                continue;
            }
            try
            {
                Call(listener, other, enter);
            }
            catch (Exception e)
            {
                _world.log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {component} failed: {e}");
            }
        }
    }

    static void Call(ITriggerListener listener, Collider other, bool enter)
    {
        if (enter) listener.OnTriggerEnter(other);
        else listener.OnTriggerExit(other);
    }

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.sceneObject.layer & 31))) != 0;

    /// <summary>
    /// The nearest solid (non-trigger) collider on <paramref name="layerMask"/> that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, AllLayers, null, out hit);

    /// <summary>What solid surface lies under <paramref name="origin"/>: a table top, a box, the floor collider.</summary>
    public bool RaycastDown(Vector3 origin, out RaycastHit hit, float maxDistance = 100f, int layerMask = AllLayers) =>
        Raycast(origin, -Vector3.UnitY, maxDistance, layerMask, null, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, SceneObject? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance < 0f) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        var candidates = RayCandidates(origin, dir, maxDistance);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.isTrigger || c.sceneObject == ignore || !InMask(c, layerMask)) continue;
            c.RefreshShape();
            if (!c.shape.Raycast(origin, dir, best, out float t, out var normal)) continue;
            best = t;
            found = true;
            hit.collider = c;
            hit.distance = t;
            hit.normal = normal;
        }
        if (found) hit.point = origin + dir * hit.distance;
        return found;
    }

    /// <summary>The colliders a ray may meet: those of the cells along its reach (one column for a ray straight
    /// down, the floor under a character), or every one for an endless slanted ray.</summary>
    List<Collider> RayCandidates(Vector3 origin, Vector3 dir, float maxDistance)
    {
        if (dir.X == 0f && dir.Z == 0f)
            return _grid.Candidates(origin.X, origin.Z, origin.X, origin.Z, _candidates) ? _candidates : _colliders;
        if (!float.IsFinite(maxDistance)) return _colliders;
        var end = origin + dir * maxDistance;
        return _grid.Candidates(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z), _candidates)
            ? _candidates
            : _colliders;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/> that
    /// overlap the ball, triggers included unless <paramref name="includeTriggers"/> is false; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        var probe = ColliderShape.Round(center, radius, 0f);
        var candidates = _grid.Candidates(probe.min.X, probe.min.Z, probe.max.X, probe.max.Z, _candidates) ? _candidates : _colliders;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if ((c.isTrigger && !includeTriggers) || !InMask(c, layerMask)) continue;
            c.RefreshShape();
            if (ColliderShape.Overlap(probe, c.shape)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Solid colliders whose bounds reach into the box, with their shapes brought up to date.</summary>
    internal void GatherSolids(Vector3 min, Vector3 max, int layerMask, SceneObject? ignore, List<Collider> results)
    {
        results.Clear();
        var candidates = _grid.Candidates(min.X, min.Z, max.X, max.Z, _candidates) ? _candidates : _colliders;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.isTrigger || c.sceneObject == ignore || !InMask(c, layerMask)) continue;
            c.RefreshShape();
            if (c.shape.min.X < max.X && c.shape.max.X > min.X && c.shape.min.Y < max.Y && c.shape.max.Y > min.Y &&
                c.shape.min.Z < max.Z && c.shape.max.Z > min.Z)
                results.Add(c);
        }
    }

    /// <summary>Every enabled collider on an active object, in no promised order; for baking and tools.</summary>
    public void GetColliders(List<Collider> results)
    {
        results.Clear();
        results.AddRange(_colliders);
    }
}
