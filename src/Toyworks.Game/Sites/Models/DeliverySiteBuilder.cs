using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a delivery dock placed in a factory is: the goods its vehicle takes, its identity and whether it is for sale.</summary>
public sealed class DeliverySiteOptions : SiteBuildOptions
{
    /// <summary>The kinds the vehicle takes (one kind per load), normally the loose and boxed toys of the hall's lines.</summary>
    public ItemType goods = ItemType.GrabboToy | ItemType.GrabboToyBox;

    /// <summary>How far the vehicle drives off, straight ahead of its cab (−Z), before it comes back.</summary>
    public float driveDistance = 10f;
}

/// <summary>
/// Builds the delivery dock: a parking bay with a low kerb and a status lamp, the truck parked in it with its cab at
/// −Z and its open cargo bed towards +Z, the loading pad in front of the bed (+Z), and the dock's money pile on a tray
/// at its left (+X). The truck drives out of the bay cab first, along −Z, and backs in again; the bay's kerb is solid,
/// so nobody walks into the bay or out where the truck goes (a dock placed at a wall opening uses it as its gate).
/// </summary>
public static class DeliverySiteBuilder
{
    public static readonly Vector3 PadAt = new(0f, 0f, 3.3f);
    public static readonly Vector3 PileAt = new(2.4f, 0f, 1.2f);
    public const int BedColumns = 3, BedRows = 4, BedLayers = 3;

    static readonly Color Asphalt = Color.FromHex("#5A5F66");
    static readonly Color Stripe = Color.FromHex("#F2C94C");
    static readonly Color Cab = Color.FromHex("#2F80ED");
    static readonly Color CabDark = Color.FromHex("#1F5FB8");
    static readonly Color Bed = Color.FromHex("#F4EEDC");
    static readonly Color Tyre = Color.FromHex("#22252A");
    static readonly Color Hub = Color.FromHex("#C9CED6");
    static readonly Color MoneyTray = Color.FromHex("#2E6B3A");
    static readonly Color LampOff = Color.FromHex("#3A3F47");
    static readonly Color Green = Color.FromHex("#3DBE5A");
    static readonly Color Amber = Color.FromHex("#F28C28");

    static readonly Lazy<Mesh> s_bay = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.01f, -0.6f), new Vector3(2.8f, 0.02f, 4.6f), Asphalt);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 1.5f, 0.12f, -0.6f), new Vector3(0.2f, 0.24f, 4.6f), Stripe);
            // Chevrons painted along the bay.
            for (int k = 0; k < 4; k++)
                b.AddBox(new Vector3(side * 1.05f, 0.025f, -2.4f + k * 1.2f), new Vector3(0.5f, 0.01f, 0.14f), Stripe);
        }
        b.AddBox(new Vector3(0f, 0.16f, 1.75f), new Vector3(2.8f, 0.32f, 0.25f), Stripe);
        // The lamp post the status lamp sits on.
        b.AddCylinder(new Vector3(-1.7f, 0.9f, 1.75f), 0.06f, 1.8f, 8, SiteMeshes.SteelDark);
        b.AddBox(PileAt + new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.06f, 1.5f), MoneyTray);
        return b.Build("DeliveryBay");
    });

    static readonly Lazy<Mesh> s_truck = new(() =>
    {
        var b = new MeshBuilder();
        // Chassis, cab at −Z with its windscreen and roof light, open bed behind it.
        b.AddBox(new Vector3(0f, 0.42f, -0.1f), new Vector3(1.9f, 0.22f, 3.6f), SiteMeshes.SteelDark);
        b.AddBox(new Vector3(0f, 1.05f, -1.35f), new Vector3(1.9f, 1.1f, 1.1f), Cab);
        b.AddBox(new Vector3(0f, 1.25f, -1.92f), new Vector3(1.6f, 0.45f, 0.04f), SiteMeshes.Glass);
        b.AddBox(new Vector3(0f, 1.64f, -1.35f), new Vector3(1.94f, 0.08f, 1.14f), CabDark);
        b.AddBox(new Vector3(0f, 1.72f, -1.5f), new Vector3(0.5f, 0.08f, 0.2f), Amber);
        b.AddBox(new Vector3(0f, 0.58f, 0.5f), new Vector3(1.9f, 0.1f, 2.2f), Bed);
        b.AddBox(new Vector3(-0.93f, 0.85f, 0.5f), new Vector3(0.06f, 0.45f, 2.2f), Bed);
        b.AddBox(new Vector3(0.93f, 0.85f, 0.5f), new Vector3(0.06f, 0.45f, 2.2f), Bed);
        b.AddBox(new Vector3(0f, 0.85f, -0.58f), new Vector3(1.9f, 0.45f, 0.06f), Bed);
        for (int side = -1; side <= 1; side += 2)
        for (int axle = 0; axle < 2; axle++)
        {
            float z = axle == 0 ? -1.3f : 1.0f;
            var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            b.AddCylinder(turn * Matrix4x4.CreateTranslation(side * 0.9f, 0.32f, z), 0.32f, 0.26f, 12, Tyre);
            b.AddCylinder(turn * Matrix4x4.CreateTranslation(side * 1.04f, 0.32f, z), 0.14f, 0.02f, 10, Hub);
        }
        return b.Build("DeliveryTruck");
    });

    static readonly Lazy<Mesh> s_lamp = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.16f, Color.white, 10, 6).Build("DeliveryLamp"));

    static readonly Lazy<Mesh> s_locked = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.01f, -0.6f), new Vector3(2.8f, 0.02f, 4.6f), SiteMeshes.Cream)
        .AddBox(new Vector3(0f, 0.16f, 1.75f), new Vector3(2.8f, 0.32f, 0.25f), Stripe)
        .Build("DeliveryLocked"));

    public static DeliverySite Build(Transform parent, string name, Vector3 position, Quaternion rotation, DeliverySiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");
        var bay = content.CreateChild("Bay");
        bay.AddComponent(new MeshRenderer { mesh = s_bay.Value });
        // The whole bay is solid to characters, kerb to kerb: the truck is the only thing that comes and goes there.
        bay.AddComponent(new BoxCollider { size = new Vector3(3.2f, 1.2f, 4.9f), center = new Vector3(0f, 0.6f, -0.5f) });

        var idle = SiteMeshes.Node(content.transform, "IdleTrans", Vector3.Zero);
        var away = SiteMeshes.Node(content.transform, "ToTrans", new Vector3(0f, 0f, -Math.Max(1f, options.driveDistance)));
        var from = SiteMeshes.Node(content.transform, "FromTrans", new Vector3(0f, 0f, -Math.Max(1f, options.driveDistance)));

        var truck = content.CreateChild("Truck");
        truck.AddComponent(new MeshRenderer { mesh = s_truck.Value });
        var bed = truck.CreateChild("Load", new Vector3(0f, 0.78f, 0.5f));
        var slots = new List<Transform>(BedColumns * BedRows * BedLayers);
        for (int layer = 0; layer < BedLayers; layer++)
        for (int row = 0; row < BedRows; row++)
        for (int col = 0; col < BedColumns; col++)
        {
            var at = new Vector3((col - (BedColumns - 1) * 0.5f) * 0.55f, layer * 0.38f, (row - (BedRows - 1) * 0.5f) * 0.5f);
            slots.Add(bed.CreateChild("Slot" + slots.Count, at).transform);
        }
        var load = bed.AddComponent(new DynamicItemContainer { itemType = options.goods, itemSlots = slots, capacity = slots.Count });

        var region = RegionPadBuilder.CreateRegion<Region>(content.transform, "LoadRegion", PadAt, new Vector2(2f, 1.8f));
        var pile = MoneyPileBuilder.Create(content.transform, "MoneyPile", PileAt + new Vector3(0f, 0.06f, 0f), new GridSize(2, 3), 10, 10,
            PileAt + new Vector3(0f, 0f, 1.9f), new Vector2(1.6f, 1.4f), new Vector3(0.46f, 0.045f, 0.4f));

        ContainerMarkers.Icon(content.transform, new Vector3(1.1f, 2.3f, 2.2f), FirstKind(options.goods));
        // High over the truck and towards the dock's back, rather than in front of the truck's box, which it covered at
        // the game's camera.
        ContainerMarkers.Needed(content.transform, new Vector3(0f, 5.2f, -1.2f), load);
        ContainerMarkers.Max(bed.transform, load);

        var lampAt = new Vector3(-1.7f, 1.9f, 1.75f);
        var ready = content.CreateChild("LampReady", lampAt);
        var readyLamp = ready.AddComponent(new MeshRenderer { mesh = s_lamp.Value, color = Green });
        var awayLamp = content.CreateChild("LampAway", lampAt + new Vector3(0f, 0.34f, 0f)).AddComponent(new MeshRenderer { mesh = s_lamp.Value, color = LampOff });

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_locked.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new DeliverySite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            shipper = truck.transform,
            fromTrans = from,
            idleTrans = idle,
            toTrans = away,
            itemContainer = load,
            region = region,
            moneyContainer = pile,
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", PadAt, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        var result = obj.AddComponent(site);
        content.AddComponent(new DeliveryLamp { site = result, ready = readyLamp, away = awayLamp, readyColor = Green, awayColor = Amber, offColor = LampOff });
        return result;
    }

    static ItemType FirstKind(ItemType mask)
    {
        int bits = (int)mask;
        return bits == 0 ? ItemType.None : (ItemType)(bits & -bits);
    }
}

/// <summary>The dock's status lamp: green while the truck stands at the dock and takes goods, amber while it is away.</summary>
public sealed class DeliveryLamp : Component
{
    public DeliverySite site = null!;
    public MeshRenderer ready = null!;
    public MeshRenderer away = null!;
    public Color readyColor;
    public Color awayColor;
    public Color offColor;

    Action _refresh = null!;

    protected override void Awake()
    {
        _refresh = Refresh;
        site.OnStateChange.AddListener(_refresh);
        Refresh();
    }

    void Refresh()
    {
        bool gone = site.isAway;
        ready.color = gone ? offColor : readyColor;
        away.color = gone ? awayColor : offColor;
    }

    protected override void OnDestroy()
    {
        if (!site.isDestroyed) site.OnStateChange.RemoveListener(_refresh);
    }
}
