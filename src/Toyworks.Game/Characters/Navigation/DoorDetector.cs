using Toyworks.Engine.Physics;
using Toyworks.Game.Core;

namespace Toyworks.Game.Characters.Navigation;

/// <summary>
/// Carried by every character that opens doors; its object needs a trigger-capable collider so that entering and
/// leaving a door volume is reported.
/// </summary>
public sealed class DoorDetector : QVBehaviour, ITriggerListener
{
    // The doors this detector is counted in, one entry per entry, so that destruction inside a volume (which
    // reports no exit) still lets the door close.
    readonly List<AutoDoor> _inside = new(2);

    public void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag(AutoDoor.AutoDoorTag)) return;
        var door = other.sceneObject.GetComponent<AutoDoor>();
        if (door == null) return;
        _inside.Add(door);
        door.Open(this);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.sceneObject.CompareTag(AutoDoor.AutoDoorTag)) return;
        var door = other.sceneObject.GetComponent<AutoDoor>();
        if (door == null) return;
        _inside.Remove(door);
        door.Close(this);
    }

    protected override void OnDestroy()
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var door = _inside[i];
            if (!door.isDestroyed) door.Close(this);
        }
        _inside.Clear();
    }
}
