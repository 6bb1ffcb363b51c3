namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// One node of a behaviour tree. The tree calls its hooks in this order:
/// <list type="number">
/// <item><see cref="OnAwake"/>: once, the first time its tree starts; the owner is known from then on.</item>
/// <item><see cref="OnStart"/>: each time a parent (or the tree, for the root) runs it afresh.</item>
/// <item><see cref="OnUpdate"/>: in the same tick as its start, then once per tick while it answers
/// <see cref="TaskStatus.Running"/>.</item>
/// <item><see cref="OnEnd"/>: once per run, when it answers Success or Failure, or when it is cut short: its parent
/// gives up on it (a failing sibling of a parallel) or the tree is disabled or deactivated.</item>
/// </list>
/// A task starts at most once per tick. A loop that would run it again in the tick it already started in waits for
/// the next tick instead, so a repeater over tasks that finish at once does one round per tick rather than hanging.
/// <para>
/// An update that answers <see cref="TaskStatus.Inactive"/> is treated as Running: an asynchronous task that has not
/// reported yet is still busy, not finished.
/// </para>
/// <para>
/// <c>Task</c>, <c>Action</c>, <c>Parallel</c> and <c>TaskStatus</c> share their names with System types. A file
/// that uses the runtime puts <c>using Toyworks.Engine.BehaviourTrees;</c> after its namespace line, where it
/// takes precedence over the global System imports, and writes <c>System.Action</c> for the delegate.
/// </para>
/// </summary>
public abstract class Task
{
    BehaviorTree? _tree;
    long _startTick = -1;
    bool _running;

    /// <summary>A name for logs and debugging; the type name when not set.</summary>
    public string? friendlyName;

    /// <summary>The tree this task belongs to; set when the tree first starts.</summary>
    public BehaviorTree Owner => _tree ?? throw new InvalidOperationException(
        $"{DisplayName} has no tree yet: a task learns its owner when its tree first starts.");

    /// <summary>Whether the task has been bound to a tree (its <see cref="OnAwake"/> has run).</summary>
    public bool hasOwner => _tree != null;

    public SceneObject sceneObject => Owner.sceneObject;

    public Transform transform => Owner.transform;

    public World world => Owner.world;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>True between <see cref="OnStart"/> and <see cref="OnEnd"/>.</summary>
    public bool isRunning => _running;

    /// <summary>What the task answered last; Inactive before its first answer, and after it was cut short.</summary>
    public TaskStatus status { get; private set; }

    public string DisplayName => friendlyName ?? GetType().Name;

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual TaskStatus OnUpdate() => TaskStatus.Success;

    public virtual void OnEnd() { }

    /// <summary>Called on every task of a tree, depth first, as the tree binds to its owner; parents pass it on.</summary>
    internal virtual void Bind(BehaviorTree tree)
    {
        if (_tree == tree) return;
        if (_tree != null)
            throw new InvalidOperationException($"{DisplayName} already belongs to the tree on '{_tree.name}'; a task can be in one tree only.");
        _tree = tree;
        OnAwake();
    }

    /// <summary>Starts the task if it is not running, updates it and ends it when it finishes.</summary>
    internal TaskStatus Tick()
    {
        var tree = Owner;
        if (!_running)
        {
            // Started already this tick: the loop above us wrapped around. Wait for the next tick.
            if (_startTick == tree.currentTick) return TaskStatus.Running;
            _startTick = tree.currentTick;
            _running = true;
            status = TaskStatus.Running;
            OnStart();
            // OnStart may have disabled the tree, which cut this task short already.
            if (!_running) return TaskStatus.Failure;
        }
        var result = OnUpdate();
        if (!_running) return result == TaskStatus.Running || result == TaskStatus.Inactive ? TaskStatus.Failure : result;
        if (result == TaskStatus.Inactive) result = TaskStatus.Running;
        status = result;
        if (result != TaskStatus.Running)
        {
            _running = false;
            OnEnd();
        }
        return result;
    }

    /// <summary>Cuts a running task short: its running children first, then its own <see cref="OnEnd"/>.</summary>
    internal void Abort()
    {
        if (!_running) return;
        AbortChildren();
        _running = false;
        status = TaskStatus.Inactive;
        OnEnd();
    }

    internal virtual void AbortChildren() { }

    /// <summary>Forgets the start stamp, so that a tree started again in the tick it was stopped runs at once.</summary>
    internal virtual void ResetStartStamp() => _startTick = -1;

    public override string ToString() => DisplayName;
}

/// <summary>
/// A task that does something in the game: walk somewhere, take an item, wait. Asynchronous actions start their work
/// in <see cref="Task.OnStart"/>, keep a status field that their callbacks change, and return it from
/// <see cref="Task.OnUpdate"/>.
/// </summary>
public abstract class Action : Task
{
}

/// <summary>A task that checks something and answers Success (true) or Failure (false), usually in the tick it starts.</summary>
public abstract class Conditional : Task
{
}
