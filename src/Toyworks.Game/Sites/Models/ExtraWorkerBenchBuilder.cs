using System.Collections.Concurrent;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What an extra-worker bench is: the machine its worker joins (built before it) and how it is sold.</summary>
public sealed class ExtraWorkerBenchOptions : SiteBuildOptions
{
    public ProduceSite produceSite = null!;
    public ToyLineKind line = ToyLineKind.Grabbo;
}

/// <summary>
/// Builds an extra-worker bench: a small workbench in the line's colour with its worker standing behind it, facing
/// the table (+Z is the table's far side), and the pay pad in front of it. About 2 units wide and 4 deep with the pad.
/// </summary>
public static class ExtraWorkerBenchBuilder
{
    static readonly Vector3 TableSize = new(1.4f, 0.8f, 0.7f);
    static readonly Vector3 TableAt = new(0f, 0f, 0.6f);
    static readonly Vector3 WorkerAt = new(0f, 0f, -0.2f);
    static readonly Vector3 PadAt = new(0f, 0f, -1.9f);

    static readonly ConcurrentDictionary<ToyLineKind, Mesh> s_benches = new();

    /// <summary>
    /// The work table with a pegboard of tools standing at its far edge and a vice at its corner: a bare table reads
    /// as any table at the game's camera, the tool board as a workbench. Top and board trim in the line's colour.
    /// </summary>
    static Mesh BuildBench(ToyLineKind line)
    {
        var c = ToyLine.ColorOf(line);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, TableSize.Y - 0.05f, 0f), new Vector3(TableSize.X, 0.1f, TableSize.Z), c);
        b.AddBox(new Vector3(0f, (TableSize.Y - 0.1f) / 2f, 0f), new Vector3(TableSize.X - 0.2f, TableSize.Y - 0.1f, TableSize.Z - 0.2f), SiteMeshes.Wood);
        float back = TableSize.Z / 2f - 0.04f;
        b.AddBox(new Vector3(0f, TableSize.Y + 0.5f, back), new Vector3(TableSize.X - 0.1f, 0.8f, 0.05f), SiteMeshes.Cream); // pegboard
        b.AddBox(new Vector3(0f, TableSize.Y + 0.92f, back), new Vector3(TableSize.X - 0.04f, 0.06f, 0.08f), c); // its top trim
        for (int i = 0; i < 4; i++)
        {
            float x = -0.45f + 0.3f * i;
            b.AddBox(new Vector3(x, TableSize.Y + 0.4f, back - 0.04f), new Vector3(0.04f, 0.36f, 0.03f), SiteMeshes.SteelDark); // handles
            b.AddBox(new Vector3(x, TableSize.Y + 0.62f, back - 0.04f), i % 2 == 0 ? new Vector3(0.16f, 0.07f, 0.04f) : new Vector3(0.09f, 0.12f, 0.04f), SiteMeshes.Steel); // heads
        }
        b.AddBox(new Vector3(0.5f, TableSize.Y + 0.08f, -0.15f), new Vector3(0.2f, 0.14f, 0.16f), SiteMeshes.SteelDark); // vice
        b.AddBox(new Vector3(0.5f, TableSize.Y + 0.17f, -0.15f), new Vector3(0.24f, 0.04f, 0.06f), SiteMeshes.Steel);
        return b.Build("ExtraWorkerBench." + line);
    }

    public static ExtraProduceWorkerSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, ExtraWorkerBenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");

        var table = content.CreateChild("Table", TableAt);
        table.AddComponent(new MeshRenderer { mesh = s_benches.GetOrAdd(options.line, BuildBench) });
        table.AddComponent(new BoxCollider { size = TableSize, center = new Vector3(0f, TableSize.Y / 2f, 0f) });
        ContainerMarkers.Icon(table.transform, new Vector3(0f, TableSize.Y + 0.05f, 0f), ProduceSiteBuilder.ToyOf(options.line));

        // The worker faces the table (+Z), which the builder's worker faces as −X: turn the place a quarter back.
        var worker = ProduceSiteBuilder.Worker(content, options.line, WorkerAt);
        var facing = Quaternion.Identity;
        worker.transform.localRotation = facing;
        worker.workingTrans.localRotation = facing;

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(new Vector3(1.2f, 0.4f, 0.6f), SiteMeshes.Steel, "ExtraWorkerLocked") })
                .transform.localPosition = TableAt + new Vector3(0f, 0.2f, 0f);
        }

        options.beforeSite?.Invoke(obj);
        var site = new ExtraProduceWorkerSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            worker = worker,
            produceSite = options.produceSite,
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", PadAt, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        return obj.AddComponent(site);
    }
}
