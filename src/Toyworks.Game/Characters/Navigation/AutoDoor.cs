using Toyworks.Engine.Physics;
using Toyworks.Game.Core;

namespace Toyworks.Game.Characters.Navigation;

/// <summary>
/// A doorway that opens while any character carrying a <see cref="DoorDetector"/> stands in its volume (tagged
/// "AutoDoor") and closes when the last one leaves. Its volume stays off, and the door shut, until the room behind
/// it becomes accessible and calls <see cref="SetDoorInteractable"/>.
/// </summary>
public sealed class AutoDoor : QVBehaviour
{
    public const string AutoDoorTag = "AutoDoor";

    public readonly List<Door> doors = new();

    /// <summary>The trigger volume that detectors enter.</summary>
    public Collider? col;

    // One entry per reported entry, so a character with two colliders needs two exits.
    readonly List<DoorDetector> _detectors = new();

    public bool IsOpen { get; private set; }

    public int detectorCount => _detectors.Count;

    protected override void Awake()
    {
        // A locked room must not open for anyone, whatever the scene left the volume at.
        if (col != null) col.enabled = false;
    }

    public void Open(DoorDetector detector)
    {
        _detectors.Add(detector);
        if (IsOpen) return;
        for (int i = 0; i < doors.Count; i++) doors[i].Open();
        IsOpen = true;
    }

    public void Close(DoorDetector detector)
    {
        _detectors.Remove(detector);
        if (_detectors.Count > 0 || !IsOpen) return;
        for (int i = 0; i < doors.Count; i++) doors[i].Close();
        IsOpen = false;
    }

    public void SetDoorInteractable(bool interactable)
    {
        if (col != null) col.enabled = interactable;
    }
}
