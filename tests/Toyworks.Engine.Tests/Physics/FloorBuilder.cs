using System.Numerics;
using Toyworks.Engine.Core;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Physics;

/// <summary>Builds the bits of a factory floor that physics and navigation tests need.</summary>
internal static class FloorBuilder
{
    public const float Frame = 1f / 60f;

    public static World NewWorld() => new(new WorldOptions { logSink = new MemoryLogSink() });

    public static BoxCollider AddBox(this World world, string name, Vector3 position, Vector3 size, bool trigger = false, float yawDegrees = 0f)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        obj.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        return obj.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
    }

    public static SphereCollider AddSphere(this World world, string name, Vector3 position, float radius, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        return obj.AddComponent(new SphereCollider { radius = radius, isTrigger = trigger });
    }

    /// <summary>A wall as a box standing on the floor, from <paramref name="from"/> to <paramref name="to"/> along X or Z.</summary>
    public static BoxCollider AddWall(this World world, string name, Vector3 from, Vector3 to, float thickness = 0.2f, float height = 2f)
    {
        var center = (from + to) * 0.5f;
        var extent = Vector3.Abs(to - from);
        var size = new Vector3(MathF.Max(extent.X, thickness), height, MathF.Max(extent.Z, thickness));
        return world.AddBox(name, new Vector3(center.X, height * 0.5f, center.Z), size);
    }

    public static TriggerLog Listen(this Collider collider) => collider.sceneObject.AddComponent<TriggerLog>();

    /// <summary>Whether a floor point lies inside the footprint of an unturned box.</summary>
    public static bool InsideFootprint(this BoxCollider box, Vector3 p)
    {
        var b = box.bounds;
        return p.X > b.min.X && p.X < b.max.X && p.Z > b.min.Z && p.Z < b.max.Z;
    }
}

/// <summary>Records what a trigger listener was told, as "enter other" / "exit other" lines.</summary>
internal sealed class TriggerLog : Component, ITriggerListener
{
    public readonly List<string> lines = new();
    public Action<Collider>? onEnter;

    public int enters { get; private set; }
    public int exits { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        Assert.False(isDestroyed, "a destroyed listener was told of an enter");
        enters++;
        lines.Add("enter " + other.name);
        onEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other)
    {
        Assert.False(isDestroyed, "a destroyed listener was told of an exit");
        exits++;
        lines.Add("exit " + other.name);
    }
}
