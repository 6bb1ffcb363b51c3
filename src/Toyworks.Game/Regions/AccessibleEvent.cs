using Toyworks.Engine.Relays;

namespace Toyworks.Game.Regions;

/// <summary>
/// An unlock-graph node that is only a moment, not a place: it changes no objects, plays nothing and logs nothing.
/// When it opens it fires <see cref="OnAccessibleEvent"/>, records itself as unlocked when so configured, and stops
/// listening; <see cref="Accessible.OnAccessible"/> stays silent.
/// </summary>
public class AccessibleEvent : Accessible
{
    public readonly Relay OnAccessibleEvent = new();

    public override void SetUnaccessible() { }

    public override void SetAccessible(bool init)
    {
        if (!BeginOpening()) return;
        OnAccessibleEvent.Dispatch();
        UnlockIfConfigured(init);
        StopListening();
    }
}
