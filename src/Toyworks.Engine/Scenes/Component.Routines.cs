using System.Collections;
using Toyworks.Engine.Routines;

namespace Toyworks.Engine.Scenes;

public abstract partial class Component
{
    /// <summary>How many routines of this component are running; lets a stopping component skip the scheduler's list.</summary>
    internal int routineCount;

    /// <summary>
    /// Starts a routine bound to this component and runs it at once up to its first yield. It ends when this object
    /// is deactivated or destroyed (not when only this component is disabled). Throws if the object is inactive.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? tag = null)
    {
        if (sceneObject == null)
            throw new InvalidOperationException($"Add {GetType().Name} to an object before starting a routine on it.");
        return world.routines.Start(this, routine, tag);
    }

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine(IEnumerator, string)"/>, handing back <paramref name="reuse"/>
    /// (when its run has ended) instead of a new handle, for routines started over and over, such as item flights.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? reuse, string? tag = null)
    {
        if (sceneObject == null)
            throw new InvalidOperationException($"Add {GetType().Name} to an object before starting a routine on it.");
        return world.routines.Start(this, routine, tag, reuse);
    }

    /// <summary>Stops the routine of the handle; a null or ended handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops this component's routines that were started with <paramref name="tag"/>; returns how many.</summary>
    public int StopRoutines(string tag) => sceneObject == null ? 0 : world.routines.Stop(this, tag);

    public void StopAllRoutines()
    {
        if (sceneObject != null) world.routines.StopAll(this);
    }
}
