using Toyworks.Engine.Audio;

namespace Toyworks.Game.Services;

/// <summary>Makes its own object's listener the only one: every other audio listener in the world is switched off.</summary>
public sealed class SingletonAudioListener : Component
{
    readonly List<AudioListener> _found = new(4);

    protected override void Awake()
    {
        _found.Clear();
        world.FindObjectsOfType(_found, includeInactive: true);
        foreach (var listener in _found)
            if (listener.sceneObject != sceneObject) listener.enabled = false;
        _found.Clear();
    }
}
