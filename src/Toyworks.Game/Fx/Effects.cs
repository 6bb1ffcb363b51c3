using Toyworks.Engine.Particles;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Fx;

/// <summary>
/// The game's small visual effects, taken from pools and handing themselves back when they end.
/// </summary>
public static class Effects
{
    /// <summary>The pool every puff comes from; the same name as <see cref="Pool.PoofFx"/> so the pool shortcuts find it too.</summary>
    public const string PoofPoolName = nameof(Pool.PoofFx);

    /// <summary>
    /// A soft white puff of cubes, the look of an item popping into a stack or a container: a quick half-dome burst that
    /// slows, drifts up a little and shrinks away in about half a second.
    /// </summary>
    public static readonly Prefab PoofFxPrefab = new("PoofFx", static obj => obj.AddComponent(new ParticleBurst
    {
        count = 12,
        lifetimeMin = 0.35f,
        lifetimeMax = 0.6f,
        speedMin = 1.4f,
        speedMax = 2.6f,
        spreadDegrees = 80f,
        emitRadius = 0.15f,
        gravity = new Vector3(0f, 1.2f, 0f),
        drag = 5f,
        startScale = 0.26f,
        endScale = 0.02f,
        sizeJitter = 0.4f,
        startColor = Color.FromHex("#FFFFFF"),
        endColor = Color.FromHex("#D8E0EA"),
        spinMin = 90f,
        spinMax = 360f,
        returnToPool = PoofPoolName,
    }));

    /// <summary>
    /// Plays a puff at <paramref name="position"/> (world space) from the pool "PoofFx"; it returns to the pool by itself
    /// when its last cube has faded. After the pool holds enough copies for the puffs in flight, this allocates nothing.
    /// </summary>
    public static ParticleBurst PlayPoofFx(World world, Vector3 position, Prefab? template = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.pools.Spawn(template ?? PoofFxPrefab, PoofPoolName, position, Quaternion.Identity);
        var burst = obj.GetComponent<ParticleBurst>()
            ?? throw new InvalidOperationException($"'{obj.name}' from pool '{PoofPoolName}' carries no ParticleBurst.");
        burst.Play();
        return burst;
    }
}
