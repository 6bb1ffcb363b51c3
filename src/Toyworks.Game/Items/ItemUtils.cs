using Toyworks.Engine.Pools;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Items;

/// <summary>Taking items from their pools.</summary>
public static class ItemUtils
{
    /// <summary>
    /// Takes an item from the pool of <paramref name="template"/>'s kind (a new copy when the pool has none waiting),
    /// places it under <paramref name="parent"/> (none allowed) at the world position and rotation given, shows its
    /// full model and returns it.
    /// </summary>
    public static Item SpawnItem(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnItem(template, ItemPrefabs.TypeOf(template), position, rotation, parent);

    /// <summary>As <see cref="SpawnItem(Prefab, Vector3, Quaternion, Transform?)"/> for a template the registry does not know.</summary>
    public static Item SpawnItem(Prefab template, ItemType type, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = PoolHelper.Spawn(template, type, position, rotation, parent);
        var item = obj.GetComponent<Item>()
                   ?? throw new InvalidOperationException($"Prefab '{template.name}' has no Item component; only item prefabs go into the item pools.");
        item.type = type;
        item.template ??= template;
        item.SetOptimized(false);
        return item;
    }

    /// <summary>Takes an item of <paramref name="type"/> from its pool, with the template the configuration names for it.</summary>
    public static Item SpawnItem(ItemType type, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnItem(GetTemplate(type) ?? throw new InvalidOperationException($"No item template for {type}: add it to content/config/items.json and to ItemPrefabs."),
            type, position, rotation, parent);

    /// <summary>
    /// The template of one kind: the prefab named by the kind's <c>itemTemplate</c> in the item configuration, or,
    /// without a loaded configuration, the prefab named after the kind (which is what the shipped configuration
    /// names). Null for a combination of kinds or a kind without a model.
    /// </summary>
    public static Prefab? GetTemplate(ItemType type)
    {
        var cfg = ConfigManager.Existing?.gameCfg;
        string? name = cfg?.itemConfigGroup.GetItemTemplate(type);
        if (name != null) return ItemPrefabs.TryGet(name, out var prefab) ? prefab : null;
        return ItemPrefabs.TryGet(PoolHelper.PoolName(type), out var byKind) ? byKind : null;
    }
}
