using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Items.Models;

/// <summary>
/// The item prefabs the item pools copy, by the template names of the item configuration ("GrabboToy", "Money", ...).
/// Built once per process; their meshes are shared by every copy, so making a copy
/// builds no geometry and drawing all copies of a kind is one instanced batch.
/// <para>
/// A copy is a root with the <see cref="Item"/> component and two children: "Normal" (the full model; for a boxed
/// toy also its lid flaps) and "Optimized" (the one-box stand-in, hidden until the item is covered).
/// </para>
/// </summary>
public static class ItemPrefabs
{

    static readonly Lazy<Registry> s_registry = new(Build);

    sealed class Registry
    {
        public readonly Dictionary<string, Prefab> byName = new(StringComparer.Ordinal);
        public readonly Dictionary<Prefab, ItemType> types = new();
    }

    /// <summary>The prefab of that template name; throws, naming the known ones, for an unknown name.</summary>
    public static Prefab Get(string name)
    {
        if (TryGet(name, out var prefab)) return prefab;
        throw new KeyNotFoundException($"No item prefab is named '{name}'. Known: {string.Join(", ", s_registry.Value.byName.Keys)}.");
    }

    public static bool TryGet(string? name, out Prefab prefab)
    {
        if (name != null && s_registry.Value.byName.TryGetValue(name, out var found))
        {
            prefab = found;
            return true;
        }
        prefab = null!;
        return false;
    }

    /// <summary>The prefab of an item kind, named after the kind.</summary>
    public static Prefab Of(ItemType type) => Get(type.ToString());

    /// <summary>The kind whose pool copies of <paramref name="prefab"/> belong to.</summary>
    public static ItemType TypeOf(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (s_registry.Value.types.TryGetValue(prefab, out var type)) return type;
        throw new ArgumentException($"Prefab '{prefab.name}' is not an item prefab of ItemPrefabs; pass its ItemType to ItemUtils.SpawnItem.", nameof(prefab));
    }

    /// <summary>Whether a name is a known item template (for content checks).</summary>
    public static bool Contains(string name) => s_registry.Value.byName.ContainsKey(name);

    static Registry Build()
    {
        var r = new Registry();
        foreach (var kind in ItemModels.Kinds)
        {
            Prefab? prefab = null;
            var type = kind;
            prefab = new Prefab(kind.ToString(), obj => BuildItem(obj, type, prefab!));
            r.byName.Add(prefab.name, prefab);
            r.types.Add(prefab, kind);
        }
        return r;
    }

    static void BuildItem(SceneObject obj, ItemType type, Prefab self)
    {
        var normal = obj.CreateChild("Normal");
        normal.AddComponent(new MeshRenderer { mesh = ItemModels.Full(type) });
        var optimized = obj.CreateChild("Optimized");
        optimized.AddComponent(new MeshRenderer { mesh = ItemModels.Simplified(type), visible = false });

        // Bills lie flat in piles of dozens: a shadow each would cost a batch's worth of instances and show nothing.
        if (type != ItemType.Money)
        {
            var size = ItemModels.Full(type).boundsSize;
            Fx.BlobShadow.Attach(obj, MathF.Max(size.X, size.Z) * 0.62f);
        }

        BoxAnimator? animator = null;
        if (ToyLine.IsBox(type))
        {
            float hingeY = ItemModels.CartonSize.Y + ItemModels.FlapSize.Y * 0.5f;
            float halfWidth = ItemModels.CartonSize.X * 0.5f;
            var left = normal.CreateChild("LeftFlap", new Vector3(-halfWidth, hingeY, 0f));
            left.AddComponent(new MeshRenderer { mesh = ItemModels.Flap });
            var right = normal.CreateChild("RightFlap", new Vector3(halfWidth, hingeY, 0f));
            right.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            right.AddComponent(new MeshRenderer { mesh = ItemModels.Flap });
            animator = obj.AddComponent(new BoxAnimator { body = normal.transform, leftFlap = left.transform, rightFlap = right.transform });
        }

        obj.AddComponent(new Item
        {
            type = type,
            canOptimized = true,
            normalModel = normal,
            optimizedModel = optimized,
            fxTemplate = Fx.Effects.PoofFxPrefab,
            template = self,
        });

        if (animator != null)
        {
            var box = obj.AddComponent(new ItemBox { animator = animator });
            animator.eventReceiver = box;
        }
    }

}
