using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a skates stand is: its identity (a free site opened by its unlock-graph node).</summary>
public sealed class PatinSiteOptions : SiteBuildOptions
{
}

/// <summary>
/// Builds the skates stand: a teal display rack with a striped sign and a pair of big skates on its shelf, at the
/// origin facing +Z, with the pad that offers the skates 1.9 units in front. The rack, the skates and the pad all
/// belong to the stand's <see cref="PatinSite.root"/>, so the stand vanishes as a whole while it is away.
/// </summary>
public static class PatinSiteBuilder
{
    public static readonly Vector3 PadAt = new(0f, 0f, 1.9f);
    const float SkateScale = 2.2f;
    const float ShelfTop = 0.8f;

    static readonly Color s_rack = Color.FromHex("#2FB8B0");
    static readonly Color s_rackDark = Color.FromHex("#1F7F7A");
    static readonly Color s_sign = Color.FromHex("#FFD84A");

    static readonly Lazy<Mesh> s_stand = new(() =>
    {
        var b = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(1.6f, 0.08f, 1.0f), s_rackDark)
            .AddBox(new Vector3(0f, ShelfTop / 2f, 0f), new Vector3(1.3f, ShelfTop - 0.1f, 0.7f), s_rack)
            .AddBox(new Vector3(0f, ShelfTop - 0.04f, 0f), new Vector3(1.5f, 0.08f, 0.9f), s_rackDark)
            // The sign behind the shelf: a yellow board on two posts, with a row of wheel dots.
            .AddBox(new Vector3(-0.6f, 1.2f, -0.38f), new Vector3(0.08f, 0.8f, 0.08f), s_rackDark)
            .AddBox(new Vector3(0.6f, 1.2f, -0.38f), new Vector3(0.08f, 0.8f, 0.08f), s_rackDark)
            .AddBox(new Vector3(0f, 1.5f, -0.38f), new Vector3(1.5f, 0.45f, 0.06f), s_sign);
        var face = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        for (int i = 0; i < 4; i++)
            b.AddCylinder(face * Matrix4x4.CreateTranslation(-0.45f + 0.3f * i, 1.5f, -0.34f), 0.09f, 0.03f, 10, Color.FromHex("#E5533D"));
        // The pair on the shelf, turned a little apart.
        float lift = ShelfTop + SkatesModel.Bottom * SkateScale;
        for (int side = -1; side <= 1; side += 2)
        {
            var m = Matrix4x4.CreateScale(SkateScale) * Matrix4x4.CreateRotationY(side * 0.35f)
                    * Matrix4x4.CreateTranslation(side * 0.32f, lift, 0.02f);
            b.Append(SkatesModel.skate, m, Color.white);
        }
        return b.Build("SkatesStand");
    });

    public static PatinSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, PatinSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        var content = obj.CreateChild("Content");
        var root = content.CreateChild("Stand");
        var rack = root.CreateChild("Rack");
        rack.AddComponent(new MeshRenderer { mesh = s_stand.Value });
        rack.AddComponent(new BoxCollider { size = new Vector3(1.5f, 1.9f, 0.9f), center = new Vector3(0f, 0.95f, 0f) });
        var pad = RegionPadBuilder.CreateRegion<Region>(root.transform, "Region", PadAt, new Vector2(1.8f, 1.8f));

        options.beforeSite?.Invoke(obj);
        var site = new PatinSite
        {
            uniqueID = options.uniqueID,
            unlockable = false,
            root = root,
            region = pad,
        };
        site.roots.Add(content);
        return obj.AddComponent(site);
    }
}
