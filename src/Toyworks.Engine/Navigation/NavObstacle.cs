namespace Toyworks.Engine.Navigation;

/// <summary>
/// Says how the solid colliders of this object and its children count in the navigation bake. Without one, every
/// solid collider blocks. A door leaf is solid for the player but must not wall off the room behind it for the
/// characters that open it by walking up, so it carries one with <see cref="carve"/> off. Switching it, adding or
/// removing one after the bake updates the walkable area at the next navigation step.
/// </summary>
public sealed class NavObstacle : Component
{
    bool _carve = true;

    /// <summary>When false, the colliders under this object leave the walkable area untouched.</summary>
    public bool carve
    {
        get => _carve;
        set
        {
            if (_carve == value) return;
            _carve = value;
            Changed();
        }
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    // Set in an initializer before the component is on an object: the bake reads it then.
    void Changed()
    {
        if (sceneObject != null) world.navigationIfMade?.ObstaclesChanged();
    }
}
