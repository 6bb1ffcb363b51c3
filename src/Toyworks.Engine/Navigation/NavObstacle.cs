namespace Toyworks.Engine.Navigation;

/// <summary>
/// Says how the solid colliders of this object and its children count in the navigation bake. Without one, every
/// solid collider blocks. A door leaf is solid for the player but must not wall off the room behind it for the
/// characters that open it by walking up, so it carries one with <see cref="carve"/> off.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>When false, the colliders under this object leave the walkable area untouched.</summary>
    public bool carve = true;
}
