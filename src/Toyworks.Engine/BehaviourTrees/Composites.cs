namespace Toyworks.Engine.BehaviourTrees;

/// <summary>Runs its children one after another; fails with the first that fails, succeeds when all have succeeded.</summary>
public class Sequence : Composite
{
    int _index;

    public Sequence(params Task[] children) : base(children) { }

    public override void OnStart() => _index = 0;

    public override TaskStatus OnUpdate()
    {
        var kids = children;
        while (_index < kids.Count)
        {
            var s = Run(kids[_index]);
            if (!isRunning || s == TaskStatus.Failure) return TaskStatus.Failure;
            if (s == TaskStatus.Running) return TaskStatus.Running;
            _index++;
        }
        return TaskStatus.Success;
    }
}

/// <summary>Runs its children one after another until one succeeds; fails when all have failed.</summary>
public class Selector : Composite
{
    int _index;

    public Selector(params Task[] children) : base(children) { }

    public override void OnStart() => _index = 0;

    public override TaskStatus OnUpdate()
    {
        var kids = children;
        while (_index < kids.Count)
        {
            var s = Run(kids[_index]);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Success) return TaskStatus.Success;
            if (s == TaskStatus.Running) return TaskStatus.Running;
            _index++;
        }
        return TaskStatus.Failure;
    }
}

/// <summary>
/// Runs all its children side by side, each ticked in order every tick until it has finished. The first child to end
/// with the deciding result stops the others (their end hooks run) and gives the whole that result; once every child
/// has ended the other way, the whole ends that way too.
/// </summary>
public abstract class ParallelComposite : Composite
{
    readonly TaskStatus _deciding;
    readonly TaskStatus _otherwise;
    TaskStatus[] _results = Array.Empty<TaskStatus>();

    protected ParallelComposite(TaskStatus deciding, Task[] children) : base(children)
    {
        _deciding = deciding;
        _otherwise = deciding == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Failure;
    }

    public override void OnAwake() => _results = new TaskStatus[children.Count];

    public override void OnStart() => Array.Clear(_results);

    public override TaskStatus OnUpdate()
    {
        var kids = children;
        bool allDone = true;
        for (int i = 0; i < kids.Count; i++)
        {
            if (_results[i] == _otherwise) continue;
            var s = Run(kids[i]);
            if (!isRunning) return TaskStatus.Failure;
            if (s == _deciding)
            {
                AbortChildren();
                return _deciding;
            }
            if (s == _otherwise) _results[i] = _otherwise;
            else allDone = false;
        }
        return allDone ? _otherwise : TaskStatus.Running;
    }
}

/// <summary>All children side by side: the first failure fails the whole; it succeeds once every child has succeeded.</summary>
public class Parallel : ParallelComposite
{
    public Parallel(params Task[] children) : base(TaskStatus.Failure, children) { }
}

/// <summary>
/// All children side by side: the first success succeeds the whole; it fails once every child has failed. For work
/// that runs until a watcher beside it says stop (a shift timer).
/// </summary>
public class ParallelSelector : ParallelComposite
{
    public ParallelSelector(params Task[] children) : base(TaskStatus.Success, children) { }
}
