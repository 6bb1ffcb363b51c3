using Toyworks.Engine.Pools;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites;

/// <summary>
/// A site that supplies what thirsty and hungry workers need: a tray that refills itself and a region where the
/// player takes the food onto the food tray (never into the stack of goods). Staff fetch from the first food site
/// that has some.
/// <para>
/// The refill is a chain: every change of the tray's contents schedules one more item after the kind's interval, a
/// spawn that adds an item causes the next change, and a spawn that finds the tray full ends its chain. Taking
/// several items quickly therefore starts several chains that refill side by side.
/// </para>
/// </summary>
public abstract class FoodSite : Site
{
    public StaticItemContainer output = null!;
    public Region region = null!;

    HandOver? _pickUp;

    /// <summary>The food item: the template of the tray's kind, set at start-up.</summary>
    public Prefab? itemTemplate;

    readonly Action _onQuantityChange;
    bool _subscribed;

    protected FoodSite()
    {
        _onQuantityChange = OnQuantityChange;
    }

    public StaticItemContainer Output => output;

    protected override void Init()
    {
        itemTemplate = ItemUtils.GetTemplate(output.itemType);
        // Food goes onto the tray, never into the stack of goods.
        _pickUp = new HandOver(this, output, HandOverDirection.ToCarrier, CarryPlace.Food);
        _pickUp.Listen(region);
        var manager = SiteManager.Instance;
        if (manager != null && !manager.foodSites.Contains(this)) manager.foodSites.Add(this);
        output.OnQuantityChange.AddListener(_onQuantityChange);
        _subscribed = true;
        SpawnItem(true);
    }

    /// <summary>Adds one item to the tray: now, or after the kind's interval of real time.</summary>
    protected virtual void SpawnItem(bool instant) { }

    /// <summary>Puts one fresh item from <paramref name="from"/> on the tray, if it has a free place.</summary>
    protected bool SpawnOnTray(Transform from)
    {
        if (!output.HasSlot || itemTemplate == null) return false;
        var item = ItemUtils.SpawnItem(itemTemplate, output.itemType, from.position, output.transform.rotation, transform);
        output.AddItem(item, MoveOption.@default);
        return true;
    }

    void OnQuantityChange() => SpawnItem(false);

    protected override void OnDestroy()
    {
        _pickUp?.Unlisten();
        if (_subscribed && !output.isDestroyed) output.OnQuantityChange.RemoveListener(_onQuantityChange);
        base.OnDestroy();
    }
}
