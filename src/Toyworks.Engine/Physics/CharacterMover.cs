namespace Toyworks.Engine.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>The last move was stopped or turned by a wall or obstacle.</summary>
    Sides = 1,
    /// <summary>The last move ended standing on something (the floor or a collider top).</summary>
    Below = 2,
}

/// <summary>
/// Moves its object as an upright body of <see cref="radius"/> and <see cref="height"/> whose feet are at the
/// object's position. Walls and obstacles (solid colliders) stop it and it slides along them; anything lower than
/// <see cref="stepOffset"/> is walked onto rather than into. Gravity pulls it down to the floor at
/// <see cref="floorHeight"/> or onto the top of a collider below it. Colliders on its own object are ignored, so
/// a character may carry a collider of its own for others to hit.
/// </summary>
public sealed class CharacterMover : Component
{
    // Pushing out of one obstacle can push into the next; three rounds settle the corners a factory has.
    const int ResolveRounds = 3;

    public float radius = 0.4f;
    public float height = 1.8f;

    /// <summary>Distance kept from walls, so that a body resting against one is not inside it by rounding.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Obstacles whose top is at most this far above the feet are stepped onto.</summary>
    public float stepOffset = 0.25f;

    /// <summary>Downward acceleration in units per second squared (negative pulls down).</summary>
    public float gravity = -9.81f;

    /// <summary>The height the body never falls below, the factory floor, whether or not it has a collider.</summary>
    public float floorHeight;

    /// <summary>Colliders on these layers block the body.</summary>
    public int layerMask = PhysicsWorld.AllLayers;

    readonly List<Collider> _nearby = new(32);
    float _fallSpeed;

    public bool isGrounded { get; private set; }

    /// <summary>What the last move actually did, in units per second (slides and stops included).</summary>
    public Vector3 velocity { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Moves by a walking speed in units per second for this frame, ignoring its vertical part; gravity does the rest.</summary>
    public CollisionFlags SimpleMove(Vector3 speed) => Move(new Vector3(speed.X, 0f, speed.Z) * Time.deltaTime);

    /// <summary>
    /// Moves by <paramref name="displacement"/> this frame: across the floor against obstacles, sliding along them,
    /// then down under gravity (accumulated over the frames in which the body does not stand on anything).
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        var t = transform;
        var start = t.position;
        var pos = start;
        float dt = Time.deltaTime;
        var flags = CollisionFlags.None;
        var physics = world.physics;
        float reach = radius + skinWidth;

        var horizontal = new Vector2(displacement.X, displacement.Z);
        float distance = horizontal.Length();
        var lo = Vector3.Min(start, start + displacement) - new Vector3(reach, 0f, reach);
        var hi = Vector3.Max(start, start + displacement) + new Vector3(reach, height, reach);
        physics.GatherSolids(lo, hi, layerMask, sceneObject, _nearby);

        // Steps no longer than half the radius cannot carry the body's centre past a wall's middle, so a fast
        // frame cannot tunnel through a thin wall.
        int steps = Math.Max(1, (int)MathF.Ceiling(distance / MathF.Max(radius * 0.5f, 1e-3f)));
        var stepMove = horizontal / steps;
        var p = new Vector2(pos.X, pos.Z);
        if (_nearby.Count > 0) flags |= Resolve(ref p, pos.Y, reach);
        for (int i = 0; i < steps && distance > 0f; i++)
        {
            p += stepMove;
            flags |= Resolve(ref p, pos.Y, reach);
        }
        pos.X = p.X;
        pos.Z = p.Y;

        if (dt > 0f) _fallSpeed += gravity * dt;
        pos.Y += displacement.Y + _fallSpeed * dt;
        float ground = GroundHeight(pos, MathF.Max(start.Y, pos.Y));
        bool snapDown = isGrounded && displacement.Y <= 0f && pos.Y - ground <= stepOffset;
        if (pos.Y <= ground || snapDown)
        {
            pos.Y = ground;
            _fallSpeed = 0f;
            isGrounded = true;
            flags |= CollisionFlags.Below;
        }
        else
        {
            isGrounded = false;
        }

        t.position = pos;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        return flags;
    }

    CollisionFlags Resolve(ref Vector2 p, float feetY, float reach)
    {
        var flags = CollisionFlags.None;
        float bottom = feetY + stepOffset, top = feetY + height;
        for (int round = 0; round < ResolveRounds; round++)
        {
            bool pushed = false;
            for (int i = 0; i < _nearby.Count; i++)
            {
                ref readonly var s = ref _nearby[i].shape;
                if (!s.SpansHeight(bottom, top)) continue;
                if (!s.PushOutCircle(p, reach, out var push)) continue;
                p += push;
                pushed = true;
            }
            if (!pushed) break;
            flags = CollisionFlags.Sides;
        }
        return flags;
    }

    float GroundHeight(Vector3 pos, float fromY)
    {
        var origin = new Vector3(pos.X, fromY + stepOffset, pos.Z);
        float ground = floorHeight;
        if (world.physics.Raycast(origin, -Vector3.UnitY, stepOffset + 1000f, layerMask, sceneObject, out var hit) && hit.point.Y > ground)
            ground = hit.point.Y;
        return ground;
    }
}
