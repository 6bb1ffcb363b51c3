using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a VIP lounge placed in a factory is: how many toys the VIP's basket has places for, its identity and whether it is for sale.</summary>
public sealed class VipSiteOptions : SiteBuildOptions
{
    /// <summary>Places of the basket; the configured basket size is held to them.</summary>
    public int basketPlaces = 20;

    public const int MaxBasketPlaces = 60;
}

/// <summary>
/// Builds the VIP lounge: a red carpet between gold posts with a velvet armchair at its back, the VIP in a dark suit
/// and gold waiting on a gold spot at the origin facing +Z, the confirm pad 2.6 units in front (where the pay pad of a
/// lounge for sale lies), and the lounge's money pile on a tray at its right (−X).
/// </summary>
public static class VipSiteBuilder
{
    public static readonly Vector3 PadAt = new(0f, 0f, 2.6f);
    public static readonly Vector3 VipAt = new(0f, 0f, 0.2f);
    public static readonly Vector3 PileAt = new(-2.3f, 0f, 0.6f);
    public const float VipSpeed = 3.4f;

    static readonly Color Carpet = Color.FromHex("#B3202E");
    static readonly Color CarpetEdge = Color.FromHex("#F2C94C");
    static readonly Color Velvet = Color.FromHex("#6A1B9A");
    static readonly Color Gold = Color.FromHex("#F2C94C");
    static readonly Color Rope = Color.FromHex("#8E1B2A");
    static readonly Color MoneyTray = Color.FromHex("#2E6B3A");

    static readonly Lazy<Mesh> s_lounge = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.015f, -0.1f), new Vector3(3.2f, 0.03f, 3.4f), CarpetEdge);
        b.AddBox(new Vector3(0f, 0.025f, -0.1f), new Vector3(2.9f, 0.03f, 3.1f), Carpet);
        // The armchair behind the VIP's spot.
        b.AddBox(new Vector3(0f, 0.25f, -1.25f), new Vector3(1.5f, 0.5f, 0.9f), Velvet);
        b.AddBox(new Vector3(0f, 0.85f, -1.62f), new Vector3(1.5f, 1.1f, 0.2f), Velvet);
        b.AddBox(new Vector3(-0.68f, 0.65f, -1.25f), new Vector3(0.18f, 0.35f, 0.9f), Velvet);
        b.AddBox(new Vector3(0.68f, 0.65f, -1.25f), new Vector3(0.18f, 0.35f, 0.9f), Velvet);
        b.AddBox(new Vector3(0f, 1.43f, -1.62f), new Vector3(1.56f, 0.08f, 0.24f), Gold);
        // Gold posts with a velvet rope along both sides of the carpet.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.45f;
            b.AddCylinder(new Vector3(x, 0.05f, 1.3f), 0.16f, 0.06f, 10, Gold);
            b.AddCylinder(new Vector3(x, 0.5f, 1.3f), 0.05f, 0.9f, 8, Gold);
            b.AddSphere(new Vector3(x, 0.98f, 1.3f), 0.09f, Gold, 8, 5);
            b.AddCylinder(new Vector3(x, 0.05f, -0.4f), 0.16f, 0.06f, 10, Gold);
            b.AddCylinder(new Vector3(x, 0.5f, -0.4f), 0.05f, 0.9f, 8, Gold);
            b.AddSphere(new Vector3(x, 0.98f, -0.4f), 0.09f, Gold, 8, 5);
            b.AddBox(new Vector3(x, 0.85f, 0.45f), new Vector3(0.05f, 0.05f, 1.7f), Rope);
        }
        // The gold spot where the VIP waits, glowing on the carpet.
        b.AddCylinder(VipAt + new Vector3(0f, 0.04f, 0f), 0.55f, 0.02f, 20, Gold);
        b.AddCylinder(VipAt + new Vector3(0f, 0.05f, 0f), 0.45f, 0.02f, 20, Color.FromHex("#FFF1B8"));
        b.AddBox(PileAt + new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.06f, 1.5f), MoneyTray);
        return b.Build("VipLounge");
    });

    static readonly Lazy<Mesh> s_locked = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.015f, -0.1f), new Vector3(3.2f, 0.03f, 3.4f), SiteMeshes.Cream)
        .AddBox(new Vector3(0f, 0.3f, -1.25f), new Vector3(1.5f, 0.6f, 0.9f), SiteMeshes.Cream)
        .AddBox(new Vector3(0f, 0.62f, -1.25f), new Vector3(1.56f, 0.04f, 0.96f), Gold)
        .Build("VipLocked"));

    public static VipSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, VipSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");
        var lounge = content.CreateChild("Lounge");
        lounge.AddComponent(new MeshRenderer { mesh = s_lounge.Value });
        lounge.AddComponent(new BoxCollider { size = new Vector3(1.6f, 1.5f, 1.0f), center = new Vector3(0f, 0.75f, -1.3f) });

        var idle = SiteMeshes.Node(content.transform, "IdleTrans", VipAt);

        // The VIP: a figure that walks, with a basket carried in front, four toys to a layer.
        var vip = content.CreateChild("Vip", VipAt);
        var navAgent = vip.AddComponent(new NavAgent
        {
            speed = VipSpeed,
            acceleration = 12f,
            stoppingDistance = 0.3f,
            radius = 0.35f,
        });
        var agent = vip.AddComponent(new QVNavAgent { agent = navAgent });
        var figure = CharacterFigure.Build(vip.transform, FigureLook.Vip);
        var basketObj = vip.CreateChild("Basket", new Vector3(0f, 0.95f, 0.5f));
        int places = Math.Clamp(options.basketPlaces, 1, VipSiteOptions.MaxBasketPlaces);
        var slots = new List<Transform>(places);
        for (int i = 0; i < places; i++)
        {
            int layer = i / 4, spot = i % 4;
            var at = new Vector3((spot % 2 - 0.5f) * 0.32f, 0.26f * layer, (spot / 2) * 0.3f);
            slots.Add(basketObj.CreateChild("Slot" + i, at).transform);
        }
        var basket = basketObj.AddComponent(new DynamicItemContainer { itemType = FactoryGoods, itemSlots = slots, capacity = places });

        var pile = MoneyPileBuilder.Create(content.transform, "MoneyPile", PileAt + new Vector3(0f, 0.06f, 0f), new GridSize(2, 3), 10, 10,
            PileAt + new Vector3(0f, 0f, 1.9f), new Vector2(1.6f, 1.4f), new Vector3(0.46f, 0.045f, 0.4f));

        var region = RegionPadBuilder.CreateConfirmRegion(content.transform, "ConfirmRegion", PadAt, new Vector2(2f, 2f), confirmTime: 1f);
        region.sceneObject.CreateChild("AdTag", new Vector3(0f, 0.06f, 0f)).AddComponent(new MeshRenderer { mesh = s_adTag.Value });

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_locked.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new VipSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            agent = agent,
            animator = figure.animator,
            idleTrans = idle,
            itemContainer = basket,
            moneyContainer = pile,
            region = region,
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", PadAt, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        return obj.AddComponent(site);
    }

    /// <summary>Every toy and boxed toy: the VIP takes whatever the nearest machine makes.</summary>
    public const ItemType FactoryGoods = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy |
        ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox;

    // A small orange play sign at the pad's far edge: the visit is paid for with an advertisement.
    static readonly Lazy<Mesh> s_adTag = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.02f, -0.8f), new Vector3(0.7f, 0.04f, 0.36f), Color.FromHex("#F28C28"))
        .AddBox(new Vector3(0f, 0.045f, -0.8f), new Vector3(0.16f, 0.02f, 0.16f), Color.white)
        .Build("VipAdTag"));
}
