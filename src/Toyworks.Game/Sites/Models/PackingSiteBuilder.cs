using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a packing table placed in a factory is: which line it packs, its identity and whether it is for sale.</summary>
public sealed class PackingSiteOptions : SiteBuildOptions
{
    /// <summary>The loose toy it takes; the output holds that line's boxed toy.</summary>
    public ItemType toy = ItemType.GrabboToy;
    /// <summary>Toys the input table holds: 2 × 2 per layer.</summary>
    public int inputLayers = 4;
    /// <summary>Boxes the output table holds: 2 × 2 per layer.</summary>
    public int outputLayers = 4;
}

/// <summary>
/// Builds a packing table: an input table on the left, the packing bench with its worker in the middle (a stack of
/// flat cartons where boxes appear, the spot where a toy is dropped in), an output table on the right, a hand-over
/// pad in front of each table, and the signs over both tables. Facing +Z, about 6 units wide and 3 deep; the pads
/// lie 2 units in front.
/// </summary>
public static class PackingSiteBuilder
{
    public static readonly Vector3 InputAt = new(-2f, 0f, 0f);
    public static readonly Vector3 OutputAt = new(2f, 0f, 0f);
    public static readonly Vector3 RegionOffset = new(0f, 0f, 2f);
    public static readonly Vector2 RegionSize = new(1.8f, 1.6f);
    public const float TableHeight = 0.8f;

    static readonly Color Wood = Color.FromHex("#B58554");
    static readonly Color WoodDark = Color.FromHex("#8A6440");
    static readonly Color Steel = Color.FromHex("#8E99A6");
    static readonly Color SteelDark = Color.FromHex("#5B6470");
    static readonly Color Belt = Color.FromHex("#3A3D44");
    static readonly Color Kraft = Color.FromHex("#C89B62");
    static readonly Color Tape = Color.FromHex("#E8D9A8");

    static readonly Lazy<Mesh> s_table = new(() => Table(new Vector3(1.5f, TableHeight, 1.3f), "PackingTable"));
    static readonly Lazy<Mesh> s_bench = new(BuildBench);
    static readonly Lazy<Mesh> s_lockedCrate = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(1.4f, 0.8f, 1.0f), Kraft)
        .AddBox(new Vector3(0f, 0.81f, 0f), new Vector3(0.24f, 0.02f, 1.02f), Tape)
        .Build("PackingLocked"));

    public static PackingSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, PackingSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var box = BoxOf(options.toy);
        var line = ToyLine.ColorOf(options.toy);

        // Everything that works is under one root, which the site hides while it is for sale and drops in once bought.
        var content = obj.CreateChild("Content");

        var inputTable = content.CreateChild("InputTable", InputAt);
        Solid(inputTable, s_table.Value, new Vector3(1.5f, TableHeight, 1.3f));
        var input = Pile(inputTable, "Input", options.toy, options.inputLayers, 0.45f);

        var outputTable = content.CreateChild("OutputTable", OutputAt);
        Solid(outputTable, s_table.Value, new Vector3(1.5f, TableHeight, 1.3f));
        var output = Pile(outputTable, "Output", box, options.outputLayers, 0.5f);

        var bench = content.CreateChild("Bench");
        Solid(bench, s_bench.Value, new Vector3(2.2f, 0.95f, 1.2f));
        bench.CreateChild("LineStripe", new Vector3(0f, 0.5f, 0.61f))
            .AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(new Vector3(2.2f, 0.12f, 0.02f), line, "PackingStripe." + options.toy) });
        var spawn = bench.CreateChild("BoxSpawn", new Vector3(-0.7f, 0.97f, 0f));
        var packing = bench.CreateChild("BoxPacking", new Vector3(0.15f, 0.97f, 0.05f));

        var worker = content.CreateChild("Worker", new Vector3(0f, 0f, -1.05f));
        var figure = CharacterFigure.Build(worker.transform, FigureLook.PackerOf(ToyLine.LineOf(options.toy)));
        worker.AddComponent(new PackingWorkerPose { animator = figure.animator });

        var inputRegion = RegionPadBuilder.CreateRegion<Region>(content.transform, "InputRegion", InputAt + RegionOffset, RegionSize);
        var outputRegion = RegionPadBuilder.CreateRegion<Region>(content.transform, "OutputRegion", OutputAt + RegionOffset, RegionSize);
        var triggers = new[] { Trigger(inputRegion), Trigger(outputRegion) };

        float signHeight = TableHeight + 0.35f * options.inputLayers + 0.9f;
        ContainerMarkers.Icon(inputTable.transform, new Vector3(0f, signHeight, -0.4f), options.toy);
        ContainerMarkers.Needed(inputTable.transform, new Vector3(0f, signHeight, -0.4f) + ContainerMarkers.NeededOverPlate, input);
        ContainerMarkers.Max(inputTable.transform, input);
        ContainerMarkers.Icon(outputTable.transform, new Vector3(0f, signHeight, -0.4f), box);
        ContainerMarkers.Max(outputTable.transform, output);

        SceneObject? locked = null;
        UnlockRegion? pad = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_lockedCrate.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new PackingSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            input = input,
            inputRegion = inputRegion,
            output = output,
            outputRegion = outputRegion,
            boxSpawnTrans = spawn.transform,
            boxPackingTrans = packing.transform,
            workerAnimator = figure.animator,
            interactCols = triggers,
        };
        site.roots.Add(content);
        if (options.unlockable)
        {
            // The pad sells the site itself; it is made before the site, which reads it in its creation step.
            pad = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", new Vector3(0f, 0f, 2f), new Vector2(2.4f, 2.4f), site, confirmTime: 0.5f);
            site.unlockRegion = pad;
        }
        return obj.AddComponent(site);
    }

    /// <summary>The boxed toy of a loose toy's line.</summary>
    public static ItemType BoxOf(ItemType toy) => toy switch
    {
        ItemType.GrabboToy => ItemType.GrabboToyBox,
        ItemType.LankaToy => ItemType.LankaToyBox,
        ItemType.HopselToy => ItemType.HopselToyBox,
        _ => throw new ArgumentException($"{toy} is not a loose toy; a packing table packs GrabboToy, LankaToy or HopselToy.", nameof(toy)),
    };

    static StaticItemContainer Pile(SceneObject table, string name, ItemType kind, int layers, float spacing)
    {
        var obj = table.CreateChild(name, new Vector3(0f, TableHeight, 0f));
        return obj.AddComponent(new StaticItemContainer
        {
            itemType = kind,
            gridSize = new GridSize(2, 2),
            offset = new Vector3(spacing, 0.36f, spacing),
            limited = true,
            height = layers,
            maxVisibleHeight = layers,
        });
    }

    /// <summary>The pad's trigger, switched off until the site runs so that a locked table ignores the player.</summary>
    static Collider Trigger(Region region)
    {
        var col = region.GetComponent<BoxCollider>()!;
        col.enabled = false;
        return col;
    }

    static void Solid(SceneObject obj, Mesh mesh, Vector3 size)
    {
        obj.AddComponent(new MeshRenderer { mesh = mesh });
        obj.AddComponent(new BoxCollider { size = size, center = new Vector3(0f, size.Y * 0.5f, 0f) });
    }

    static Mesh Table(Vector3 size, string name)
    {
        var b = new MeshBuilder();
        float top = 0.08f;
        b.AddBox(new Vector3(0f, size.Y - top * 0.5f, 0f), new Vector3(size.X, top, size.Z), Wood);
        float lx = size.X * 0.5f - 0.08f, lz = size.Z * 0.5f - 0.08f, legH = size.Y - top;
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            b.AddBox(new Vector3(sx * lx, legH * 0.5f, sz * lz), new Vector3(0.1f, legH, 0.1f), WoodDark);
        b.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(size.X - 0.2f, 0.05f, size.Z - 0.2f), WoodDark); // lower shelf
        return b.Build(name);
    }

    /// <summary>A steel bench with a short belt, a stack of flat cartons on its left and a tape dispenser on its right.</summary>
    static Mesh BuildBench()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(2.2f, 0.9f, 1.2f), Steel);
        b.AddBox(new Vector3(0f, 0.92f, 0f), new Vector3(2.25f, 0.05f, 1.25f), SteelDark);
        b.AddBox(new Vector3(0.15f, 0.955f, 0.05f), new Vector3(1.3f, 0.02f, 0.7f), Belt);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.7f, 0.95f + 0.03f * i - 0.01f, 0f), new Vector3(0.5f, 0.025f, 0.5f), i % 2 == 0 ? Kraft : Tape);
        b.AddBox(new Vector3(0.95f, 1.02f, -0.3f), new Vector3(0.16f, 0.14f, 0.1f), SteelDark); // tape dispenser
        b.AddCylinder(Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0.95f, 1.07f, -0.3f), 0.06f, 0.08f, 10, Tape);
        return b.Build("PackingBench");
    }
}
