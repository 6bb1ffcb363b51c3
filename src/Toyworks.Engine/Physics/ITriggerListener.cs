namespace Toyworks.Engine.Physics;

/// <summary>
/// A component that hears when a collider of its own object starts or stops overlapping another collider, at
/// least one of the two being a trigger. Both objects of a pair are told, each with the other side's collider.
/// <para>
/// Calls come from the trigger step, after LateUpdate. An exit balances every enter: it also comes when either side
/// is disabled, deactivated or destroyed while inside, then at the next trigger step. It reaches a listener on an
/// object that was just deactivated (a door counting its visitors needs that exit), never one that is destroyed.
/// A listener may deactivate or destroy anything, this object included, from inside a call.
/// </para>
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
