using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What an arcade placed in a factory is: how many workers can wait beside it, its identity and whether it is for sale.</summary>
public sealed class ArcadeSiteOptions : SiteBuildOptions
{
    public int idlePlaces = 3;
}

/// <summary>
/// Builds the arcade: the cabinet at the origin facing +Z with its play spot in front and the waiting places in a
/// row to its right (+X), about 1.1 units apart. A bought arcade has its pad 2.6 units in front.
/// </summary>
public static class ArcadeSiteBuilder
{
    public static readonly Vector3 PadAt = new(0f, 0f, 2.6f);

    static readonly Lazy<Mesh> s_locked = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.8f, 0.8f), Color.FromHex("#6A3FB5"))
        .AddBox(new Vector3(0f, 0.81f, 0f), new Vector3(1.0f, 0.04f, 0.9f), SiteMeshes.SteelDark)
        .Build("ArcadeLocked"));

    public static ArcadeSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, ArcadeSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");
        var look = ArcadeCabinetModel.Build(content.transform, Vector3.Zero, Math.Max(0, options.idlePlaces));
        look.root.AddComponent(new BoxCollider { size = new Vector3(1.0f, 2.4f, 0.9f), center = new Vector3(0f, 1.2f, 0f) });

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_locked.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new ArcadeSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            playingTrans = look.playingTrans,
            idleTrans = look.idleTrans,
            locked = look.lockCover,
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", PadAt, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);
        return obj.AddComponent(site);
    }
}
