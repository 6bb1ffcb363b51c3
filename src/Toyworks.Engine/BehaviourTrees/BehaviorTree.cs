namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// The component that runs a tree of tasks for its object. The world's <see cref="BehaviourTreeSystem"/> ticks it
/// once per frame at the behaviour-tree phase (after navigation, before LateUpdate).
/// <para>
/// A run starts from the root: when the component becomes enabled on an active object with
/// <see cref="startWhenEnabled"/> set, or when <see cref="EnableBehavior"/> is called. The root's start hook runs at
/// the next behaviour-tree phase, not inside the call, so a tree started from a callback of another tree's task
/// starts at a well-defined point. A run ends when the root finishes (and begins again next tick with
/// <see cref="restartWhenComplete"/>), with <see cref="DisableBehavior"/>, or when the component is disabled or its
/// object deactivated or destroyed; a run cut short ends its running tasks, whose end hooks run at once. There is no
/// pause: enabling again always starts from the root, which is what characters that are re-hired or taken from a
/// pool need.
/// </para>
/// </summary>
public sealed class BehaviorTree : Component
{
    Task? _root;
    bool _bound;
    bool _running;
    bool _startPending;
    long _currentTick = -1;

    internal bool registered;
    internal int systemIndex = -1;

    /// <summary>Start a run whenever the component becomes enabled. Templates that are started by game code clear it.</summary>
    public bool startWhenEnabled = true;

    /// <summary>Start again from the root, at the next tick, when the root has finished.</summary>
    public bool restartWhenComplete;

    /// <summary>A name for logs.</summary>
    public string behaviorName = "Behavior";

    public readonly Blackboard variables = new();

    /// <summary>The tree's top task; set it before the first run (a tree built in code).</summary>
    public Task? rootTask
    {
        get => _root;
        set
        {
            if (_bound && value != _root)
                throw new InvalidOperationException($"The tree on '{name}' has already run; its root cannot be replaced.");
            _root = value;
        }
    }

    /// <summary>True from the start of a run until it ends.</summary>
    public bool isRunning => _running;

    /// <summary>What the root answered when the last run finished; Inactive while a run goes on or was cut short.</summary>
    public TaskStatus executionStatus { get; private set; }

    /// <summary>The tick being run; tasks use it so that none starts twice in one tick.</summary>
    internal long currentTick => _currentTick;

    /// <summary>Variable of the tree's blackboard by name (made when missing).</summary>
    public TVariable GetVariable<TVariable>(string variableName) where TVariable : SharedVariable, new() =>
        variables.Get<TVariable>(variableName);

    public TVariable SetVariable<TVariable>(string variableName, TVariable variable) where TVariable : SharedVariable =>
        variables.Set(variableName, variable);

    public void SetVariableValue<T>(string variableName, T value) => variables.SetValue(variableName, value);

    /// <summary>
    /// Starts a run from the root (enabling the component if it is disabled). Nothing happens while a run is going
    /// on; to start over, <see cref="DisableBehavior"/> first.
    /// </summary>
    public void EnableBehavior()
    {
        if (_root == null) throw new InvalidOperationException($"The tree on '{name}' has no root task to run.");
        if (isDestroyed) throw new InvalidOperationException($"The tree on '{name}' was destroyed.");
        if (_running) return;
        BindTasks();
        _running = true;
        _startPending = true;
        executionStatus = TaskStatus.Inactive;
        // Set after the flags, so the enable hook sees a run already asked for and does not ask again.
        enabled = true;
    }

    /// <summary>Ends the run now; the tasks that were running hear their end hooks. The component stays enabled.</summary>
    public void DisableBehavior()
    {
        if (!_running) return;
        _running = false;
        _startPending = false;
        executionStatus = TaskStatus.Inactive;
        _root!.Abort();
    }

    protected internal override void OnEnable()
    {
        world.behaviourTrees.Register(this);
        if (startWhenEnabled && !_running && _root != null) EnableBehavior();
    }

    protected internal override void OnDisable()
    {
        DisableBehavior();
        world.behaviourTrees.Unregister(this);
    }

    void BindTasks()
    {
        if (_bound) return;
        _bound = true;
        _root!.Bind(this);
    }

    /// <summary>One tick of the run, if there is one.</summary>
    internal void Step(long tick)
    {
        if (!_running) return;
        _currentTick = tick;
        if (_startPending)
        {
            _startPending = false;
            // A run asked for in the tick the last one was cut short must not be held back a tick by the
            // one-start-per-tick rule, which is only meant for loops within a run.
            _root!.ResetStartStamp();
        }
        var result = _root!.Tick();
        if (!_running || result == TaskStatus.Running) return;
        executionStatus = result;
        if (!restartWhenComplete) _running = false;
    }
}
