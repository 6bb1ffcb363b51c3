/*
 * Assembles the coffee and carrot sites, which differ only in their look, food kind and site type.
 * Each public build method has `Parts` create the scene objects, makes its own site from the
 * look's nodes, and hands both to `Finish`, which fills in the shared fields. The site component
 * is attached last, once its references are set. The stand and locked meshes are built on first
 * use and shared by all food sites.
 */
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a food site placed in a factory is: how many items its tray holds, its identity and whether it is for sale.</summary>
public sealed class FoodSiteOptions : SiteBuildOptions
{
    /// <summary>
    /// Becomes the tray's grid width, one row deep and one layer high; zero or a negative number is
    /// raised to 1.
    /// </summary>
    public int trayPlaces = 4;
}

/// <summary>
/// Builds the food sites: the coffee machine or the carrot bed at the origin facing +Z, the tray the food lands on in
/// front of it, and the player's pick-up pad 2 units in front. About 1.4 units wide and 4 deep with the pad.
/// </summary>
public static class FoodSiteBuilder
{
    /// <summary>
    /// The height matches the stand's top: its steel plate is centred at 0.87 and 0.06 thick, so it
    /// ends at 0.90. The stand takes its Z from here, so the two move together along Z, but a new
    /// height also needs a new stand mesh.
    /// </summary>
    public static readonly Vector3 TrayAt = new(0f, 0.9f, 0.85f);
    /// <summary>
    /// Shared by the pick-up pad and the unlock pad, so moving it moves both.
    /// </summary>
    public static readonly Vector3 RegionAt = new(0f, 0f, 2.1f);
    public static readonly Vector2 RegionSize = new(1.6f, 1.6f);

    static readonly Lazy<Mesh> s_trayStand = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(1.3f, 0.84f, 0.5f), SiteMeshes.Wood)
        .AddBox(new Vector3(0f, 0.87f, 0f), new Vector3(1.36f, 0.06f, 0.56f), SiteMeshes.Steel)
        .Build("FoodTrayStand"));

    static readonly Lazy<Mesh> s_locked = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.0f, 0.6f, 0.8f), SiteMeshes.Cream)
        .AddBox(new Vector3(0f, 0.61f, 0f), new Vector3(1.1f, 0.04f, 0.9f), SiteMeshes.Wood)
        .Build("FoodLocked"));

    public static CoffeeSite BuildCoffee(Transform parent, string name, Vector3 position, Quaternion rotation, FoodSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var parts = Parts(parent, name, position, rotation, ItemType.Coffee, options, static t => FoodSiteModels.BuildCoffeeMachine(t, Vector3.Zero));
        var site = new CoffeeSite { spawnTrans = parts.look.spawnTrans };
        return Finish(parts, site, options);
    }

    public static CarrotSite BuildCarrot(Transform parent, string name, Vector3 position, Quaternion rotation, FoodSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var parts = Parts(parent, name, position, rotation, ItemType.Carrot, options, static t => FoodSiteModels.BuildCarrotBed(t, Vector3.Zero));
        var site = new CarrotSite { spawnTrans = parts.look.spawnTrans, greenCarrot = parts.look.greenCarrot };
        return Finish(parts, site, options);
    }

    /// <summary>
    /// Carries what `Parts` built over to `Finish`; `locked` is null when the site is not for sale.
    /// </summary>
    readonly record struct FoodParts(SceneObject obj, SceneObject content, FoodSiteLook look, StaticItemContainer tray, Region region, SceneObject? locked);

    static FoodParts Parts(Transform parent, string name, Vector3 position, Quaternion rotation, ItemType food, FoodSiteOptions options,
        Func<Transform, FoodSiteLook> buildLook)
    {
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");
        var look = buildLook(content.transform);
        look.root.AddComponent(new BoxCollider { size = new Vector3(1.3f, 1.9f, 1.0f), center = new Vector3(0f, 0.95f, 0f) });

        var stand = content.CreateChild("TrayStand", new Vector3(0f, 0f, TrayAt.Z));
        stand.AddComponent(new MeshRenderer { mesh = s_trayStand.Value });
        stand.AddComponent(new BoxCollider { size = new Vector3(1.3f, 0.9f, 0.5f), center = new Vector3(0f, 0.45f, 0f) });
        var tray = content.CreateChild("Tray", TrayAt).AddComponent(new StaticItemContainer
        {
            itemType = food,
            gridSize = new GridSize(Math.Max(1, options.trayPlaces), 1),
            offset = new Vector3(0.3f, 0.3f, 0.3f),
            limited = true,
            height = 1,
        });
        // Over the coffee machine's roof cup, not sitting on it.
        ContainerMarkers.Icon(content.transform, new Vector3(0f, 2.95f, 0f), food);

        var region = RegionPadBuilder.CreateRegion<Region>(content.transform, "PickUpRegion", RegionAt, RegionSize);

        // Hangs beside `content` rather than under it, so the locked look and the working site can
        // be shown independently.
        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_locked.Value });
        }
        return new FoodParts(obj, content, look, tray, region, locked);
    }

    static T Finish<T>(in FoodParts parts, T site, FoodSiteOptions options) where T : FoodSite
    {
        // The hook runs when the scene objects exist but the site is not yet attached. Identity
        // and price are read after it, while tray size and the locked object were already settled
        // in `Parts`.
        options.beforeSite?.Invoke(parts.obj);
        site.uniqueID = options.uniqueID;
        site.unlockable = options.unlockable;
        site.unlockPrice = options.unlockPrice;
        site.lockedRoot = parts.locked;
        site.output = parts.tray;
        site.region = parts.region;
        site.roots.Add(parts.content);
        // The pad needs the site instance, so it comes after the site is created, yet before the
        // site is attached so that `unlockRegion` is already set. It hangs under the site's own
        // object, outside the `content` listed in `roots`.
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(parts.obj.transform, "UnlockRegion", RegionAt, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        return parts.obj.AddComponent(site);
    }
}
