using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Core;

/// <summary>The fixed places in a tick where engine facilities run, in the order they run.</summary>
public enum TickPhase
{
    /// <summary>After the input state has been refreshed, before any component updates.</summary>
    Input,
    /// <summary>After every component's Update: per-frame routines.</summary>
    Routines,
    /// <summary>Tweens and delayed calls.</summary>
    Tweens,
    /// <summary>Navigation agents move and report arrivals.</summary>
    Navigation,
    /// <summary>Behaviour trees of customers and staff.</summary>
    BehaviourTrees,
    /// <summary>After LateUpdate: trigger volumes report enter and exit.</summary>
    Triggers,
    /// <summary>Last: routines waiting for the end of the frame.</summary>
    EndOfFrame,
}

/// <summary>An engine facility stepped once per tick at its phase.</summary>
public interface ITickSystem
{
    void Tick(World world);
}

/// <summary>Told when a component stops for good or for now (its object deactivated, or it was destroyed), so
/// that work bound to it (routines, pending callbacks) ends with it.</summary>
public interface IComponentStopListener
{
    void OnComponentStopped(Component component, bool destroyed);
}
