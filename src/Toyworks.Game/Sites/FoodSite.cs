using System.Collections;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using PlayerController = Toyworks.Game.Player.Player;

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

    protected RoutineHandle? _giveItemToPlayer;

    /// <summary>The food item: the template of the tray's kind, set at start-up.</summary>
    public Prefab? itemTemplate;

    readonly Action _onPlayerEnter;
    readonly Action _onPlayerExit;
    readonly Action _onQuantityChange;
    bool _subscribed;

    protected FoodSite()
    {
        _onPlayerEnter = OnPlayerEnter;
        _onPlayerExit = OnPlayerExit;
        _onQuantityChange = OnQuantityChange;
    }

    public StaticItemContainer Output => output;

    protected override void Init()
    {
        itemTemplate = ItemUtils.GetTemplate(output.itemType);
        region.OnPlayerEnter.AddListener(_onPlayerEnter);
        region.OnPlayerExit.AddListener(_onPlayerExit);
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

    void OnPlayerEnter()
    {
        StopRoutine(_giveItemToPlayer);
        _giveItemToPlayer = StartRoutine(GiveItemToPlayer());
    }

    void OnPlayerExit()
    {
        StopRoutine(_giveItemToPlayer);
        _giveItemToPlayer = null;
    }

    IEnumerator GiveItemToPlayer()
    {
        var wait = Yielders.GetRealtime(Cfg.gameCfg.playerConfig.getItemFromContainerInterval);
        var player = PlayerController.Instance;
        // A tray with the other food on it takes nothing from here for the whole visit.
        if (player == null || player.isDestroyed || !player.foodContainer.AcceptItem(output.itemType)) yield break;
        while (true)
        {
            player.GetFoodFromContainer(output);
            yield return wait;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            if (!region.isDestroyed)
            {
                region.OnPlayerEnter.RemoveListener(_onPlayerEnter);
                region.OnPlayerExit.RemoveListener(_onPlayerExit);
            }
            if (!output.isDestroyed) output.OnQuantityChange.RemoveListener(_onQuantityChange);
        }
        base.OnDestroy();
    }
}
