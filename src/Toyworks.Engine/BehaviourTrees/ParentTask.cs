namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// A task that runs other tasks. Children are given when the tree is built and stay fixed once it has started, so
/// a parent can size its bookkeeping once, in its awake step, and tick without allocating.
/// </summary>
public abstract class ParentTask : Task
{
    readonly List<Task> _children = new(4);

    public IReadOnlyList<Task> children => _children;

    /// <summary>Most children this kind of parent takes.</summary>
    public virtual int maxChildren => int.MaxValue;

    public void AddChild(Task child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (hasOwner)
            throw new InvalidOperationException($"{DisplayName} already runs in a tree; give it its children before the tree starts.");
        if (_children.Count >= maxChildren)
            throw new InvalidOperationException($"{DisplayName} takes at most {maxChildren} child task(s).");
        if (child == this || _children.Contains(child))
            throw new InvalidOperationException($"{child.DisplayName} is already a child of {DisplayName}.");
        _children.Add(child);
    }

    internal override void Bind(BehaviorTree tree)
    {
        if (hasOwner) return;
        if (_children.Count == 0)
            throw new InvalidOperationException($"{DisplayName} has no child task; a parent task needs at least one.");
        base.Bind(tree);
        for (int i = 0; i < _children.Count; i++) _children[i].Bind(tree);
    }

    internal override void AbortChildren()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].Abort();
    }

    internal override void ResetStartStamp()
    {
        base.ResetStartStamp();
        for (int i = 0; i < _children.Count; i++) _children[i].ResetStartStamp();
    }

    /// <summary>
    /// Runs <paramref name="child"/> for this tick. When the child's work stopped this whole tree (a task that
    /// disabled its own tree), this parent is no longer running and must not go on to the next child: callers check
    /// <see cref="Task.isRunning"/> after each call.
    /// </summary>
    protected static TaskStatus Run(Task child) => child.Tick();
}

/// <summary>A parent of any number of children, run in the order they were added.</summary>
public abstract class Composite : ParentTask
{
    protected Composite(Task[] children)
    {
        for (int i = 0; i < children.Length; i++) AddChild(children[i]);
    }
}

/// <summary>A parent of exactly one child whose result it changes or repeats.</summary>
public abstract class Decorator : ParentTask
{
    protected Decorator(Task? child)
    {
        if (child != null) AddChild(child);
    }

    public override int maxChildren => 1;

    public Task child => children.Count == 1 ? children[0] : throw new InvalidOperationException($"{DisplayName} has no child task.");
}
