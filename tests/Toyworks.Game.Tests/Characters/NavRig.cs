/*
 * Gives tests a world in which characters can walk and nothing else happens. The constructor bakes
 * the floor, Walker and Marker place characters and targets on it, and RunFor steps the world in
 * fixed frames. Time stands still between calls to RunFor, so a test can inspect the state right
 * after giving an order.
 */
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Tests.Characters;

/// <summary>A bare world with a baked empty floor: enough for walking characters and doors, no game services.</summary>
public sealed class NavRig
{
    public const float Frame = 1f / 60f;

    public readonly World world = new(new WorldOptions
    {
        clock = new FakeClock(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero)),
        logSink = new MemoryLogSink(),
    });

    /// <summary>
    /// The box reaches 15 units from the origin along X and Z, so walkers and markers have to be
    /// placed inside that square.
    /// </summary>
    public NavRig() => world.navigation.Bake(new Bounds(new Vector3(-15f, 0f, -15f), new Vector3(15f, 2f, 15f)));

    public QVNavAgent Walker(string name, Vector3 at, float stoppingDistance = 0.5f, bool movingTarget = false)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = at;
        obj.AddComponent(new NavAgent { stoppingDistance = stoppingDistance, speed = 4f, acceleration = 20f });
        return obj.AddComponent(new QVNavAgent { movingTarget = movingTarget });
    }

    public Transform Marker(string name, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = at;
        return obj.transform;
    }

    public void RunFor(double seconds) => world.RunFor(seconds, Frame);

    /// <summary>
    /// Height is left out of the measure: (0, 1, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
