using Toyworks.Engine.Physics;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    PhysicsWorld? _physics;

    /// <summary>
    /// Colliders, trigger pairs and ray casts of this world. Made on first use (the first collider that is enabled
    /// makes it), so a world without colliders pays nothing at the trigger step.
    /// </summary>
    public PhysicsWorld physics => _physics ??= new PhysicsWorld(this);
}
