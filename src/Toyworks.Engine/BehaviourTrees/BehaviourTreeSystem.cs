namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// Ticks every enabled <see cref="BehaviorTree"/> once per frame at <see cref="TickPhase.BehaviourTrees"/>, in the
/// order they were enabled. Trees enabled during the phase (a task that hands a customer on) wait for the next
/// frame; trees disabled during it are skipped from then on and dropped from the list once the phase is over, so
/// the walk never shifts under itself. Nothing is allocated per tick.
/// </summary>
public sealed class BehaviourTreeSystem : ITickSystem
{
    readonly World _world;
    readonly List<BehaviorTree?> _trees = new(128);
    int _holes;
    long _tick;
    bool _ticking;

    internal BehaviourTreeSystem(World world)
    {
        _world = world;
        world.AddSystem(TickPhase.BehaviourTrees, this);
    }

    /// <summary>Trees that are enabled on active objects, running or not.</summary>
    public int treeCount => _trees.Count - _holes;

    /// <summary>Ticks run so far.</summary>
    public long tickCount => _tick;

    internal void Register(BehaviorTree tree)
    {
        if (tree.registered) return;
        tree.registered = true;
        tree.systemIndex = _trees.Count;
        _trees.Add(tree);
    }

    internal void Unregister(BehaviorTree tree)
    {
        if (!tree.registered) return;
        tree.registered = false;
        int index = tree.systemIndex;
        tree.systemIndex = -1;
        _trees[index] = null;
        _holes++;
        if (!_ticking) Compact();
    }

    void ITickSystem.Tick(World world)
    {
        _tick++;
        _ticking = true;
        try
        {
            int count = _trees.Count;
            for (int i = 0; i < count; i++)
            {
                var tree = _trees[i];
                if (tree == null || !tree.isRunning) continue;
                if (!_world.catchesComponentExceptions)
                {
                    tree.Step(_tick);
                    continue;
                }
                try
                {
                    tree.Step(_tick);
                }
                catch (Exception e)
                {
                    // One faulty tree must not stop the others; it stops itself so it does not fail every frame.
                    _world.log.Error($"Behaviour tree '{tree.behaviorName}' on '{tree.name}' failed: {e}");
                    try { tree.DisableBehavior(); }
                    catch (Exception inner) { _world.log.Error($"Stopping the behaviour tree on '{tree.name}' failed too: {inner}"); }
                }
            }
        }
        finally
        {
            _ticking = false;
            if (_holes > 0) Compact();
        }
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _trees.Count; read++)
        {
            var tree = _trees[read];
            if (tree == null) continue;
            tree.systemIndex = write;
            _trees[write++] = tree;
        }
        _trees.RemoveRange(write, _trees.Count - write);
        _holes = 0;
    }
}
