using Toyworks.Engine.Pools;
using Toyworks.Game.Items;

namespace Toyworks.Game.Core.Utilities;

/// <summary>
/// Shortcuts over the world's named pools. A named <see cref="Pool"/> uses its own name; <see cref="Pool.None"/> means
/// the pool named like the template; items use the pool of their kind.
/// </summary>
public static class PoolHelper
{
    // Pool and item names are looked up per spawn; keeping them avoids building a string each time.
    static readonly Dictionary<Pool, string> s_poolNames = new();
    static readonly Dictionary<ItemType, string> s_itemPoolNames = new();

    static PoolHelper()
    {
        foreach (var p in Enum.GetValues<Pool>()) s_poolNames[p] = p.ToString();
        foreach (var t in Enum.GetValues<ItemType>()) s_itemPoolNames[t] = t.ToString();
    }

    static PoolManager Pools => World.Current?.pools ?? throw new InvalidOperationException("No world is running; pools live in a world.");

    public static string PoolName(Pool pool, Prefab template) => pool == Pool.None ? template.name : s_poolNames[pool];

    public static string PoolName(ItemType itemType) =>
        s_itemPoolNames.TryGetValue(itemType, out var name) ? name : itemType.ToString();

    public static SceneObject Spawn(Prefab template, Pool pool) =>
        Pools.Spawn(template, PoolName(pool, template), Vector3.Zero, Quaternion.Identity);

    public static SceneObject Spawn(Prefab template, Transform parent, Pool pool) =>
        Pools.Spawn(template, PoolName(pool, template), Vector3.Zero, Quaternion.Identity, parent);

    public static SceneObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Pool pool) =>
        Pools.Spawn(template, PoolName(pool, template), position, rotation);

    public static SceneObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Transform? parent, Pool pool) =>
        Pools.Spawn(template, PoolName(pool, template), position, rotation, parent);

    public static SceneObject Spawn(Prefab template, ItemType itemType, Vector3 position, Quaternion rotation, Transform? parent) =>
        Pools.Spawn(template, PoolName(itemType), position, rotation, parent);

    /// <summary>
    /// Returns <paramref name="obj"/> to its pool. With <see cref="Pool.None"/> the pool is the object's name up to the
    /// copy suffix, which begins with "(".
    /// </summary>
    public static void Despawn(SceneObject obj, Pool pool) => Pools.Despawn(obj, pool == Pool.None ? TemplateName(obj.name) : s_poolNames[pool]);

    /// <summary>Returns an item to its kind's pool, first moving it under the pool's own holder.</summary>
    public static void Despawn(SceneObject obj, ItemType itemType)
    {
        string name = PoolName(itemType);
        obj.transform.SetParent(Pools.GetHolder(name), true);
        Pools.Despawn(obj, name);
    }

    /// <summary>"Coin(Clone)" → "Coin"; a name that starts with "(" is kept whole.</summary>
    public static string TemplateName(string objectName)
    {
        int cut = objectName.IndexOf('(');
        return cut > 0 ? objectName[..cut] : objectName;
    }
}
