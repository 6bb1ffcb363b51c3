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
/// Runs all its children side by side, each ticked in order every tick until it has finished. The first child to
/// fail stops the others (their end hooks run) and fails the parallel; it succeeds once every child has succeeded.
/// </summary>
public class Parallel : Composite
{
    TaskStatus[] _results = Array.Empty<TaskStatus>();

    public Parallel(params Task[] children) : base(children) { }

    public override void OnAwake() => _results = new TaskStatus[children.Count];

    public override void OnStart() => Array.Clear(_results);

    public override TaskStatus OnUpdate()
    {
        var kids = children;
        bool allDone = true;
        for (int i = 0; i < kids.Count; i++)
        {
            if (_results[i] == TaskStatus.Success) continue;
            var s = Run(kids[i]);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Failure)
            {
                AbortChildren();
                return TaskStatus.Failure;
            }
            if (s == TaskStatus.Success) _results[i] = TaskStatus.Success;
            else allDone = false;
        }
        return allDone ? TaskStatus.Success : TaskStatus.Running;
    }
}

/// <summary>
/// Runs all its children side by side; the first child to succeed stops the others and succeeds the whole, and it
/// fails once every child has failed. For work that runs until a watcher beside it says stop (a shift timer).
/// </summary>
public class ParallelSelector : Composite
{
    TaskStatus[] _results = Array.Empty<TaskStatus>();

    public ParallelSelector(params Task[] children) : base(children) { }

    public override void OnAwake() => _results = new TaskStatus[children.Count];

    public override void OnStart() => Array.Clear(_results);

    public override TaskStatus OnUpdate()
    {
        var kids = children;
        bool allDone = true;
        for (int i = 0; i < kids.Count; i++)
        {
            if (_results[i] == TaskStatus.Failure) continue;
            var s = Run(kids[i]);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Success)
            {
                AbortChildren();
                return TaskStatus.Success;
            }
            if (s == TaskStatus.Failure) _results[i] = TaskStatus.Failure;
            else allDone = false;
        }
        return allDone ? TaskStatus.Failure : TaskStatus.Running;
    }
}
