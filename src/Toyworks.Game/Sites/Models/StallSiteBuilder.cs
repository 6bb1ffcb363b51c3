using Toyworks.Engine.Particles;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a stall placed in a factory is: its size, what it sells, its identity and whether it is for sale.</summary>
public sealed class StallSiteOptions : SiteBuildOptions
{
    /// <summary>Four customer places and a longer counter; otherwise one place.</summary>
    public bool big;
    /// <summary>The kinds the shelf takes, normally one line's toy and boxed toy.</summary>
    public ItemType goods = ItemType.GrabboToy | ItemType.GrabboToyBox;
    public float buyInterval = 0.5f;
}

/// <summary>
/// Builds a stall: a counter with a shelf of goods under a striped awning in the line's colour, the customer places
/// in front of it (+Z) marked on the floor, the player's hand-over pad behind it (−Z), and the money pile with its
/// collect pad at its right. A small stall is 2.4 units wide with one place; a big one 5.6 wide with four.
/// </summary>
public static class StallSiteBuilder
{
    public const float CounterHeight = 0.9f;
    public const float CounterDepth = 1.1f;
    public const float SmallWidth = 2.4f;
    public const float BigWidth = 5.6f;
    public const float CustomerDistance = 1.4f;
    public static readonly Vector2 RegionSize = new(1.8f, 1.6f);

    public const float AwningHeight = 2.66f;
    public const float AwningDepth = 1.0f;
    public const float AwningCentreZ = -CounterDepth * 0.5f - 0.02f;

    static readonly Color Counter = Color.FromHex("#F2E6D0");
    static readonly Color CounterTrim = Color.FromHex("#6B4F3A");
    static readonly Color Post = Color.FromHex("#D9D4CC");
    static readonly Color White = Color.FromHex("#FBFAF7");
    static readonly Color Spot = Color.FromHex("#FFFFFF");
    static readonly Color Gold = Color.FromHex("#FFD45A");
    static readonly Color MoneyTray = Color.FromHex("#2E6B3A");

    static readonly Lazy<Mesh> s_spot = new(() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0.01f, 0f), 0.42f, 0.02f, 18, Spot)
        .AddCylinder(new Vector3(0f, 0.015f, 0f), 0.34f, 0.02f, 18, Color.FromHex("#E6E2DA"))
        .Build("StallCustomerSpot"));

    static readonly Lazy<Mesh> s_moneyTray = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.06f, 1.9f), MoneyTray)
        .Build("StallMoneyTray"));

    static readonly Lazy<Mesh> s_lockedSign = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.8f), Counter)
        .AddBox(new Vector3(0f, 0.92f, 0f), new Vector3(1.7f, 0.06f, 0.9f), CounterTrim)
        .Build("StallLocked"));

    public static StallSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, StallSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        int places = options.big ? 4 : 1;
        float width = options.big ? BigWidth : SmallWidth;
        var shown = FirstKind(options.goods);
        var line = ToyLine.ColorOf(shown);

        var content = obj.CreateChild("Content");
        var counter = content.CreateChild("Counter");
        counter.AddComponent(new MeshRenderer { mesh = CounterMesh(width, line) });
        counter.AddComponent(new BoxCollider { size = new Vector3(width, 2.6f, CounterDepth), center = new Vector3(0f, 1.3f, 0f) });

        var shelfObj = content.CreateChild("Shelf", new Vector3(0f, CounterHeight, 0f));
        var shelf = shelfObj.AddComponent(new StaticItemContainer
        {
            itemType = options.goods,
            gridSize = new GridSize(options.big ? 6 : 3, 2),
            offset = new Vector3(0.5f, 0.36f, 0.45f),
            // A shelf takes whatever it is brought; it shows three layers and keeps counting beyond.
            limited = false,
            height = 3,
            maxVisibleHeight = 3,
        });

        var slots = new List<StallSite.CustomerSlot>(places);
        for (int i = 0; i < places; i++)
        {
            float x = places == 1 ? 0f : -width * 0.5f + width * (i + 0.5f) / places;
            var spot = content.CreateChild("CustomerSlot" + i, new Vector3(x, 0f, CounterDepth * 0.5f + CustomerDistance));
            // Customers stand facing the counter.
            spot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            spot.AddComponent(new MeshRenderer { mesh = s_spot.Value });
            slots.Add(new StallSite.CustomerSlot { slot = spot.transform });
        }

        var region = RegionPadBuilder.CreateRegion<Region>(content.transform, "Region", new Vector3(0f, 0f, -CounterDepth * 0.5f - 1.2f), RegionSize);
        var regionCol = region.GetComponent<BoxCollider>()!;
        regionCol.enabled = false;

        float pileX = width * 0.5f + 1.1f;
        var tray = content.CreateChild("MoneyTray", new Vector3(pileX, 0f, 0f));
        tray.AddComponent(new MeshRenderer { mesh = s_moneyTray.Value });
        var collect = RegionPadBuilder.CreateRegion<Region>(content.transform, "CollectMoneyRegion", new Vector3(pileX, 0f, -1.9f), new Vector2(1.6f, 1.4f));
        var pileObj = tray.CreateChild("MoneyPile", new Vector3(0f, 0.06f, 0f));
        var pile = pileObj.AddComponent(new MoneyContainer
        {
            itemType = ItemType.Money,
            gridSize = new GridSize(2, 4),
            offset = new Vector3(0.46f, 0.045f, 0.26f),
            maxVisibleHeight = 12,
            maxInitValue = 10,
            collectMoneyRegion = collect,
        });

        var plateAt = new Vector3(0f, CounterHeight + 2.1f, -0.2f);
        ContainerMarkers.Icon(content.transform, plateAt, shown);
        ContainerMarkers.Needed(content.transform, plateAt + ContainerMarkers.NeededOverPlate, shelf);

        var fxObj = content.CreateChild("IncomeBuffFx", new Vector3(0f, CounterHeight + 1.8f, 0f));
        var burst = fxObj.AddComponent(new ParticleBurst
        {
            count = 10,
            lifetimeMin = 0.6f,
            lifetimeMax = 1.1f,
            speedMin = 0.6f,
            speedMax = 1.4f,
            spreadDegrees = 70f,
            emitRadius = width * 0.35f,
            gravity = new Vector3(0f, -0.8f, 0f),
            startScale = 0.14f,
            endScale = 0.02f,
            startColor = Gold,
            endColor = White,
            spinMax = 270f,
        });
        var fx = fxObj.AddComponent(new StallIncomeFx { burst = burst });

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_lockedSign.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new StallSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            itemContainer = shelf,
            region = region,
            moneyContainer = pile,
            customerSlots = slots,
            incomeBuffFx = fx,
            stopRegionCol = regionCol,
            buyInterval = options.buyInterval,
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", new Vector3(0f, 0f, -CounterDepth * 0.5f - 1.2f),
                new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        return obj.AddComponent(site);
    }

    /// <summary>The lowest kind of a mask: the one the stall's sign shows.</summary>
    static ItemType FirstKind(ItemType mask)
    {
        int bits = (int)mask;
        return bits == 0 ? ItemType.None : (ItemType)(bits & -bits);
    }

    /// <summary>The counter with its top, a trim in the line's colour, two posts and a striped awning.</summary>
    static Mesh CounterMesh(float width, Color line)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, CounterHeight * 0.5f - 0.03f, 0f), new Vector3(width, CounterHeight - 0.06f, CounterDepth), Counter);
        b.AddBox(new Vector3(0f, CounterHeight - 0.03f, 0f), new Vector3(width + 0.1f, 0.06f, CounterDepth + 0.1f), CounterTrim);
        b.AddBox(new Vector3(0f, CounterHeight * 0.6f, CounterDepth * 0.5f + 0.01f), new Vector3(width, 0.16f, 0.02f), line);
        float postX = width * 0.5f - 0.08f, postZ = -CounterDepth * 0.5f + 0.08f;
        b.AddBox(new Vector3(-postX, 1.75f, postZ), new Vector3(0.1f, 1.7f, 0.1f), Post);
        b.AddBox(new Vector3(postX, 1.75f, postZ), new Vector3(0.1f, 1.7f, 0.1f), Post);
        int stripes = Math.Max(3, (int)MathF.Round(width / 0.4f));
        float stripe = (width + 0.3f) / stripes;
        // The awning covers the seller's half, over the posts, and leans back towards the player's side: the factory
        // camera looks at the counter from the customers' side, and an awning over the front would hide the shelf's
        // goods from it. Its front edge stays behind the shelf's back row as seen from the camera's 52° pitch.
        // The stripes alternate white and the line's colour.
        var tilt = Matrix4x4.CreateRotationX(-0.22f);
        for (int i = 0; i < stripes; i++)
        {
            float x = -(width + 0.3f) * 0.5f + stripe * (i + 0.5f);
            b.AddBox(tilt * Matrix4x4.CreateTranslation(x, AwningHeight, AwningCentreZ), new Vector3(stripe, 0.06f, AwningDepth), i % 2 == 0 ? line : White);
        }
        return b.Build("StallCounter." + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + line);
    }
}
