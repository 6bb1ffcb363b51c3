namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// Runs its child <see cref="count"/> times, or for ever with <see cref="repeatForever"/>, and answers what the last
/// round answered. With <see cref="endOnFailure"/> a failing round ends the repeat at once with Failure.
/// A child that finishes in the tick it started is run again next tick, not in the same one.
/// </summary>
public class Repeater : Decorator
{
    int _rounds;

    public Repeater(Task child, int count = 1, bool endOnFailure = false) : base(child)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        this.count = count;
        this.endOnFailure = endOnFailure;
    }

    /// <summary>Repeats for ever; the tree has to be disabled (or a failure has to end it) to stop it.</summary>
    public static Repeater Forever(Task child, bool endOnFailure = false) =>
        new(child, 0, endOnFailure) { repeatForever = true };

    public int count;
    public bool repeatForever;
    public bool endOnFailure;

    /// <summary>Rounds finished in this run.</summary>
    public int rounds => _rounds;

    public override void OnStart() => _rounds = 0;

    public override TaskStatus OnUpdate()
    {
        if (!repeatForever && count == 0) return TaskStatus.Success;
        while (true)
        {
            var s = Run(child);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Running) return TaskStatus.Running;
            _rounds++;
            if (endOnFailure && s == TaskStatus.Failure) return TaskStatus.Failure;
            if (!repeatForever && _rounds >= count) return s;
        }
    }
}

/// <summary>Runs its child again and again until it succeeds, then succeeds. It never fails.</summary>
public class UntilSuccess : Decorator
{
    public UntilSuccess(Task child) : base(child) { }

    public override TaskStatus OnUpdate()
    {
        while (true)
        {
            var s = Run(child);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Running) return TaskStatus.Running;
            if (s == TaskStatus.Success) return TaskStatus.Success;
        }
    }
}

/// <summary>
/// Runs its child again and again until it fails, then succeeds: the loop has reached the state it waited for.
/// Wrap it in an <see cref="Inverter"/> for a parent that should see the failure.
/// </summary>
public class UntilFailure : Decorator
{
    public UntilFailure(Task child) : base(child) { }

    public override TaskStatus OnUpdate()
    {
        while (true)
        {
            var s = Run(child);
            if (!isRunning) return TaskStatus.Failure;
            if (s == TaskStatus.Running) return TaskStatus.Running;
            if (s == TaskStatus.Failure) return TaskStatus.Success;
        }
    }
}

/// <summary>Turns its child's success into failure and back; running stays running.</summary>
public class Inverter : Decorator
{
    public Inverter(Task child) : base(child) { }

    public override TaskStatus OnUpdate()
    {
        var s = Run(child);
        if (!isRunning) return TaskStatus.Failure;
        return s switch
        {
            TaskStatus.Success => TaskStatus.Failure,
            TaskStatus.Failure => TaskStatus.Success,
            _ => s,
        };
    }
}
