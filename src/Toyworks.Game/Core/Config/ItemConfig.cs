using Toyworks.Game.Items;

namespace Toyworks.Game.Core.Config;

[Serializable]
public class ItemConfig
{
    public ItemType type;
    /// <summary>Name of the procedural model that is built and pooled for this kind of item.</summary>
    public string? itemTemplate;
    /// <summary>Name of the icon shown on signs and request bubbles; icons are rendered from the item models.</summary>
    public string? icon;
    public int price;
}

[Serializable]
public class ItemConfigGroup
{
    public List<ItemConfig> itemConfigs = new();
    public string path = "Assets/Configs/Items";

    private Dictionary<ItemType, ItemConfig> _itemConfigMap = new();

    public void Init()
    {
        _itemConfigMap = ConfigMaps.Build(itemConfigs, c => c.type, nameof(itemConfigs));
    }

    public ItemConfig? GetItemConfig(ItemType type) => _itemConfigMap.GetValueOrDefault(type);

    public string? GetItemTemplate(ItemType type) => _itemConfigMap.TryGetValue(type, out var c) ? c.itemTemplate : null;

    public string? GetItemIcon(ItemType type) => _itemConfigMap.TryGetValue(type, out var c) ? c.icon : null;

    /// <summary>An item kind without a record sells for nothing rather than failing the sale.</summary>
    public int GetItemPrice(ItemType type) => _itemConfigMap.TryGetValue(type, out var c) ? c.price : 0;
}
