namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// What a task says about itself after a tick. The numbers are fixed (Inactive 0, Failure 1, Success 2, Running 3):
/// game tasks store a status as a field and hand it back from every update, and code that saves or logs a status
/// relies on the values staying put.
/// </summary>
public enum TaskStatus
{
    /// <summary>Not running: never started, or finished and not started again.</summary>
    Inactive = 0,
    Failure = 1,
    Success = 2,
    /// <summary>Not finished yet; the task is updated again next tick.</summary>
    Running = 3,
}
