using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Bot;

internal enum BotErrand
{
    None,
    BuyPad,
    CollectMoney,
    TakeGoods,
    FeedPacking,
    Deliver,
    FetchFood,
    ServeWorker,
    WakeWorker,
    /// <summary>Walk onto an upgrade room's pad and press a row of its popup.</summary>
    UseRoom,
    /// <summary>Stand on a part-time worker's hire pad until the ring has filled.</summary>
    HireStaff,
    /// <summary>Step onto the skates stand while its offer is free.</summary>
    TakeSkates,
    /// <summary>Walk onto a money case and claim its offer.</summary>
    TakeMoneyCase,
    /// <summary>Stand on the VIP lounge's confirm pad until a visit starts.</summary>
    ConfirmVip,
    /// <summary>Load the carried goods onto the delivery dock's truck.</summary>
    LoadTruck,
    Wait,
}

/// <summary>
/// What the bot does next, and when what it is doing is over. An errand is chosen when the last one ends, from a
/// fixed order of needs: pay a pad that can be paid, deliver what is carried, bring back a worker who stopped,
/// collect money, fetch goods, pay part of a pad; with nothing to do it waits where the next toys come out. Each
/// errand is a walk (given to the <see cref="BotNavigator"/>) and a hand-over watched until it settles. An errand
/// whose walk keeps stalling is dropped and its target avoided for a while.
/// </summary>
internal sealed class BotDecisions
{
    /// <summary>A partial payment is made only with at least this share of the remaining price in hand.</summary>
    const float PartialPayShare = 0.5f;

    /// <summary>Money lying in a pile that is worth a detour while there is goods work to do.</summary>
    const int WorthwhilePile = 20;

    /// <summary>How long a hand-over may stand still before the errand is over.</summary>
    const float HandOverSettleSeconds = 1.2f;

    /// <summary>How long to wait at an empty machine for its next toys.</summary>
    const float WaitForGoodsSeconds = 6f;

    /// <summary>An errand whose walk has stalled this often is dropped, and its target avoided for a while.</summary>
    const int GiveUpStuckCount = 16;
    const float AvoidSeconds = 15f;

    const float ArriveRadius = 0.35f;

    readonly BotTargets _targets;
    readonly BotNavigator _navigator;
    readonly BotReport _report;
    SiteManager _manager = null!;
    PlayerController? _player;
    double _factoryStart;

    BotErrand _errand;
    double _errandStart;
    double _arrivedAt = -1;
    double _lastChange;
    int _watchedCount;
    BotTarget? _pad;
    StallSite? _stall;
    ItemContainer? _source;
    PackingSite? _packing;
    FoodSite? _food;
    ProduceWorker? _worker;
    object? _avoid;
    double _avoidUntil;
    readonly BotUpgrades _upgrades = new();
    Characters.Upgrades.UpgradeRoom? _room;
    BotRoomRow _row;
    bool _pressed;
    int _roomPrice;
    Characters.Staff.HireStaffRegion? _hirePad;
    PatinSite? _skates;
    readonly List<PatinSite> _stands = new(2);
    Items.MoneyCase? _case;
    VipSite? _vip;
    DeliverySite? _dock;
    Items.MoneyContainer? _pile;

    /// <summary>Goods on a stall's shelf above which carried goods go onto the delivery truck instead.</summary>
    const int StallStockForTruck = 4;

    public BotDecisions(BotTargets targets, BotNavigator navigator, BotReport report)
    {
        _targets = targets;
        _navigator = navigator;
        _report = report;
    }

    public bool hasErrand => _errand != BotErrand.None;

    /// <summary>False to leave the money piles alone (a busy factory kept for measuring lets them stand full).</summary>
    public bool collectsMoney = true;

    /// <summary>Whether gifts, free boosts and money cases are taken when offered.</summary>
    public bool takesFreeBoosts = true;

    /// <summary>What the bot saves for once the factory has nothing left to buy: the next factory's price, or 0.</summary>
    public int savingGoal;

    /// <summary>A new factory is in play: nothing is under way in it, nothing avoided.</summary>
    public void StartFactory(SiteManager manager, PlayerController player, double now)
    {
        _manager = manager;
        _player = player;
        _factoryStart = now;
        _errand = BotErrand.None;
        // Skates stands are free sites, so they are no purchase targets; found once, closed ones included.
        _stands.Clear();
        player.world.FindObjectsOfType(_stands, includeInactive: true);
    }

    bool Avoided(object target, double now) => ReferenceEquals(target, _avoid) && now < _avoidUntil;

    /// <summary>Chooses the next errand and sets off on it.</summary>
    public void Decide(PlayerController player, double now)
    {
        var manager = _manager;
        int money = GameManager.Existing!.data.user.money;
        var hands = player.itemContainer;
        var pad = _targets.CheapestOpenPad();

        if (takesFreeBoosts && TakeFreeBoosts(now)) return;
        // Offers it does not take (a money case walked onto on the way, the arcade lock a worker asks for) are turned
        // down, as a player would, rather than left open.
        if (!takesFreeBoosts)
        {
            if (UI.PopupMoneyCase.Instance is { } offer) offer.Close();
            if (UI.PopupLockArcade.Instance is { } lockOffer) lockOffer.Close();
        }
        if (pad != null && money > 0 && money >= pad.site.unlockPrice && !Avoided(pad, now))
        {
            StartPad(pad, now);
            return;
        }

        if (takesFreeBoosts && TryMoneyCase(now)) return;
        if (hands.count > 0 && TryDeliver(hands.currentItemType, now)) return;
        if (TryWorkers(player, now)) return;
        if (TryVip(now)) return;
        if (TryRooms(money, pad, now)) return;

        Items.MoneyContainer? richest = null;
        int richestValue = 0;
        foreach (var stall in manager.stallSites)
        {
            if (!collectsMoney) break;
            var pile = stall.moneyContainer;
            if (pile == null || pile.collectMoneyRegion == null || Avoided(pile, now)) continue;
            int value = pile.GetValue();
            if (value > richestValue)
            {
                richest = pile;
                richestValue = value;
            }
        }
        var placed = Content.PlacedSites.Instance;
        if (placed != null)
        {
            foreach (var site in placed.sites)
            {
                var pile = site is VipSite vip ? vip.moneyContainer : site is DeliverySite dock ? dock.moneyContainer : null;
                if (pile == null || !site.isRunning || pile.collectMoneyRegion == null || Avoided(pile, now)) continue;
                int value = pile.GetValue();
                if (value > richestValue)
                {
                    richest = pile;
                    richestValue = value;
                }
            }
        }
        // A big pile is worth the detour; a small one only when there are no goods to carry (or the hands hold
        // goods that nothing takes now, so that time is not wasted standing).
        if (richest != null && (richestValue >= WorthwhilePile || hands.count > 0 || !GoodsWaiting(hands)))
        {
            _pile = richest;
            Begin(BotErrand.CollectMoney, richest.collectMoneyRegion!.transform.position, now);
            return;
        }

        if (hands.count < hands.Capacity && TryTakeGoods(player, now)) return;
        if (richest != null)
        {
            _pile = richest;
            Begin(BotErrand.CollectMoney, richest.collectMoneyRegion!.transform.position, now);
            return;
        }

        if (pad != null && money > 0 && money >= pad.site.unlockPrice * PartialPayShare && !Avoided(pad, now))
        {
            StartPad(pad, now);
            return;
        }
        // Nothing to do: wait where the next toys will come out, ready to carry them.
        var produce = BestProduceSite(hands, waitIfEmpty: true, now);
        if (produce != null)
        {
            _source = produce.output;
            Begin(BotErrand.TakeGoods, produce.region.transform.position, now);
            return;
        }
        Begin(BotErrand.Wait, player.transform.position, now);
    }

    /// <summary>
    /// What is given away is taken: a ready online gift is claimed (the free first claim with its boost, later the plain
    /// claim), an open skates offer is taken while free and otherwise closed, and the skates stand is visited while its
    /// offer is free. True when that sets off on a walk.
    /// </summary>
    bool TakeFreeBoosts(double now)
    {
        if (UI.PopupOnlineReward.GetRemainTime() < 0 && UI.PopupOnlineReward.Instance == null) UI.PopupOnlineReward.Show();
        var gift = UI.PopupOnlineReward.Instance;
        if (gift != null && gift.claimable)
        {
            if (gift.isFree) gift.ClaimAds();
            else gift.Claim();
        }
        var offer = UI.PopupPatinBuff.Instance;
        if (offer != null)
        {
            if (offer.isFree) offer.GetBuff();
            else offer.Close();
            return false;
        }
        var map = GameManager.Existing!.data.gameplay.freeFirstTimeRewardMap;
        if (map.TryGetValue(UI.PopupPatinBuff.FreeKey, out bool used) && used) return false;
        for (int i = 0; i < _stands.Count; i++)
        {
            var stand = _stands[i];
            if (stand.isDestroyed || !stand.isRunning || stand.isHidden || stand.region == null || Avoided(stand, now)) continue;
            _skates = stand;
            Begin(BotErrand.TakeSkates, stand.region.transform.position, now);
            return true;
        }
        return false;
    }

    /// <summary>A free part-time hire, or a hire or upgrade level worth its price while saving for the next site.</summary>
    bool TryRooms(int money, BotTarget? pad, double now)
    {
        var hirePad = BotUpgrades.FreeHirePad();
        if (hirePad != null && !Avoided(hirePad, now))
        {
            _hirePad = hirePad;
            Begin(BotErrand.HireStaff, hirePad.transform.position, now);
            return true;
        }
        var goal = pad ?? _targets.FirstUnbought();
        // In a factory with nothing left to buy the bot saves for the next factory: only the player's own levels,
        // which go along, are still worth buying there.
        int saving = goal == null ? savingGoal : Math.Max(0, goal.site.unlockPrice);
        if (!_upgrades.Choose(money, saving, _targets, playerOnly: goal == null) || Avoided(_upgrades.room!, now)) return false;
        _room = _upgrades.room;
        _row = _upgrades.row;
        _pressed = false;
        _roomPrice = _upgrades.price;
        Begin(BotErrand.UseRoom, _room!.region.transform.position, now);
        return true;
    }

    void StartPad(BotTarget pad, double now)
    {
        _pad = pad;
        Begin(BotErrand.BuyPad, pad.site.unlockRegion!.transform.position, now);
    }

    /// <summary>Toys go to a packing table when its boxes have a stall to go to; otherwise, and boxes, to a stall.</summary>
    bool TryDeliver(ItemType kind, double now)
    {
        var manager = _manager;
        foreach (var packing in manager.packingSites)
        {
            if (Avoided(packing, now) || !Takes(packing.input, kind) || !packing.input.HasSlot) continue;
            if (FindStall(packing.output.itemType, now, needRoom: false) == null) continue;
            _packing = packing;
            Begin(BotErrand.FeedPacking, packing.inputRegion.transform.position, now);
            return true;
        }
        var stall = FindStall(kind, now, needRoom: true);
        if (TryLoadTruck(kind, stall, now)) return true;
        if (stall != null)
        {
            _stall = stall;
            Begin(BotErrand.Deliver, stall.region.transform.position, now);
            return true;
        }
        // Every taker is full: wait at a packing input that takes the kind, where room comes as it packs.
        foreach (var packing in manager.packingSites)
        {
            if (Avoided(packing, now) || !Takes(packing.input, kind)) continue;
            _packing = packing;
            Begin(BotErrand.FeedPacking, packing.inputRegion.transform.position, now);
            return true;
        }
        return false;
    }

    /// <summary>A money case lying on the floor, when its offer costs nothing to take (free, or advertisements removed).</summary>
    bool TryMoneyCase(double now)
    {
        var spawner = Items.MoneyCaseSpawner.Instance;
        if (spawner == null || !spawner.moneyCase.isOffered || Avoided(spawner.moneyCase, now)) return false;
        var gm = GameManager.Existing!;
        bool free = !gm.data.gameplay.freeFirstTimeRewardMap.TryGetValue(UI.PopupMoneyCase.FreeKey, out bool claimed) || !claimed;
        if (!free && !gm.debugRemoveAds) return false;
        _case = spawner.moneyCase;
        Begin(BotErrand.TakeMoneyCase, _case.transform.position, now);
        return true;
    }

    /// <summary>A VIP waiting at a running lounge, when advertisements are removed (each visit asks for one).</summary>
    bool TryVip(double now)
    {
        var placed = Content.PlacedSites.Instance;
        if (placed == null || !GameManager.Existing!.debugRemoveAds) return false;
        foreach (var site in placed.sites)
        {
            if (site is not VipSite vip || !vip.isRunning || vip.isActive || Avoided(vip, now)) continue;
            if (!vip.region.sceneObject.activeInHierarchy) continue;
            _vip = vip;
            Begin(BotErrand.ConfirmVip, vip.region.transform.position, now);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A running dock whose truck is in and takes <paramref name="kind"/> with room for it, chosen over
    /// <paramref name="stall"/> (the stall the goods would go to, or none) when the truck is the nearer of the two or
    /// the stall is well stocked: a player hands goods to the nearest taker that pays for them.
    /// </summary>
    bool TryLoadTruck(ItemType kind, StallSite? stall, double now)
    {
        var placed = Content.PlacedSites.Instance;
        if (placed == null) return false;
        var at = _player!.transform.position;
        foreach (var site in placed.sites)
        {
            if (site is not DeliverySite dock || !dock.isRunning || dock.isAway || Avoided(dock, now)) continue;
            if (!dock.itemContainer.AcceptItem(kind) || !dock.itemContainer.HasSlot) continue;
            if (stall != null && stall.itemContainer.count < StallStockForTruck
                && Vector3.Distance(at, dock.region.transform.position) >= Vector3.Distance(at, stall.region.transform.position)) continue;
            _dock = dock;
            Begin(BotErrand.LoadTruck, dock.region.transform.position, now);
            return true;
        }
        return false;
    }

    static bool Takes(ItemContainer container, ItemType kind) => kind != ItemType.None && (kind & ~container.ItemType) == 0;

    /// <summary>Metres of extra walk one more item on a stall's shelf is worth: an emptier stall a little farther on wins.</summary>
    const float StockedItemMetres = 1.5f;

    /// <summary>
    /// The stall that takes <paramref name="kind"/> that is nearest, counting the goods already on its shelf as
    /// extra walk: on a large floor the emptiest stall may lie across the hall while a nearer one has room.
    /// </summary>
    StallSite? FindStall(ItemType kind, double now, bool needRoom)
    {
        StallSite? best = null;
        float bestScore = float.MaxValue;
        var at = _player!.transform.position;
        foreach (var stall in _manager.stallSites)
        {
            if (Avoided(stall, now) || !Takes(stall.itemContainer, kind)) continue;
            if (needRoom && !stall.itemContainer.HasSlot) continue;
            float score = Vector3.Distance(at, stall.region.transform.position) + StockedItemMetres * stall.itemContainer.count;
            if (score < bestScore)
            {
                best = stall;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// A worker that stopped keeps a machine idle: a Grabbo worker who went to play is walked into, a thirsty or
    /// hungry one gets its coffee or carrot from the food site of its kind.
    /// </summary>
    bool TryWorkers(PlayerController player, double now)
    {
        var manager = _manager;
        var tray = player.foodContainer;
        foreach (var site in manager.produceSites)
        {
            foreach (var worker in site.produceWorkers)
            {
                if (worker == null || worker.isDestroyed || !worker.isInited || !worker.interactable || worker.isWorking || Avoided(worker, now))
                    continue;
                if (worker is GrabboProduceWorker)
                {
                    _worker = worker;
                    Begin(BotErrand.WakeWorker, worker.transform.position, now);
                    return true;
                }
                if (worker is not FoodNeedProduceWorker needy || !needy.isNeedy) continue;
                var food = needy.neededItem;
                if (tray != null && tray.count > 0 && tray.currentItemType == food)
                {
                    _worker = worker;
                    Begin(BotErrand.ServeWorker, worker.transform.position, now);
                    return true;
                }
                if (tray == null || !tray.AcceptItem(food) || !tray.HasSlot) continue;
                foreach (var foodSite in manager.foodSites)
                {
                    if (foodSite.output.itemType != food || Avoided(foodSite, now)) continue;
                    _food = foodSite;
                    Begin(BotErrand.FetchFood, foodSite.region.transform.position, now);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether goods that have somewhere to go lie ready at a machine or a packing table.</summary>
    bool GoodsWaiting(DynamicItemContainer hands)
    {
        foreach (var packing in _manager.packingSites)
            if (packing.output.count > 0 && FindStall(packing.output.itemType, 0, needRoom: true) != null) return true;
        foreach (var site in _manager.produceSites)
            if (site.output.count > 0 && Deliverable(site.output.itemType) && hands.AcceptItem(site.output.itemType)) return true;
        return false;
    }

    bool Deliverable(ItemType kind)
    {
        if (FindStall(kind, 0, needRoom: true) != null) return true;
        foreach (var packing in _manager.packingSites)
            if (Takes(packing.input, kind) && packing.input.HasSlot) return true;
        return false;
    }

    bool TryTakeGoods(PlayerController player, double now)
    {
        var hands = player.itemContainer;
        // Boxes first: they sell for more than the toys packed into them.
        PackingSite? boxes = null;
        foreach (var packing in _manager.packingSites)
        {
            if (packing.output.count == 0 || Avoided(packing, now) || !hands.AcceptItem(packing.output.itemType)) continue;
            if (FindStall(packing.output.itemType, now, needRoom: true) == null) continue;
            if (boxes == null || packing.output.count > boxes.output.count) boxes = packing;
        }
        if (boxes != null && (boxes.output.count >= Math.Min(2, hands.Capacity) || BestProduceSite(hands, waitIfEmpty: false, now) == null))
        {
            _packing = boxes;
            _source = boxes.output;
            Begin(BotErrand.TakeGoods, boxes.outputRegion.transform.position, now);
            return true;
        }
        var produce = BestProduceSite(hands, waitIfEmpty: false, now);
        if (produce == null) return false;
        _source = produce.output;
        Begin(BotErrand.TakeGoods, produce.region.transform.position, now);
        return true;
    }

    /// <summary>The machine with the most toys that have somewhere to go; with <paramref name="waitIfEmpty"/>, an empty one will do.</summary>
    ProduceSite? BestProduceSite(DynamicItemContainer hands, bool waitIfEmpty, double now)
    {
        ProduceSite? best = null;
        foreach (var site in _manager.produceSites)
        {
            var kind = site.output.itemType;
            if (Avoided(site, now) || !hands.AcceptItem(kind) || !Deliverable(kind)) continue;
            if (site.output.count == 0 && !waitIfEmpty) continue;
            if (best == null || site.output.count > best.output.count) best = site;
        }
        return best;
    }

    void Begin(BotErrand errand, Vector3 point, double now)
    {
        _errand = errand;
        _errandStart = now;
        _arrivedAt = -1;
        _lastChange = now;
        _watchedCount = WatchedCount();
        float radius = errand is BotErrand.ServeWorker or BotErrand.WakeWorker ? 0.3f : ArriveRadius;
        _report.Errand(now - _factoryStart, errand, point, _player!.transform.position, _player!.itemContainer);
        if (errand == BotErrand.Wait) _navigator.Stop();
        else _navigator.SetDestination(point, radius, _player!.transform.position);
    }

    public void EndErrand()
    {
        _errand = BotErrand.None;
        _pad = null;
        _stall = null;
        _source = null;
        _packing = null;
        _food = null;
        _worker = null;
        _room = null;
        _hirePad = null;
        _skates = null;
        _case = null;
        _vip = null;
        _dock = null;
        _pile = null;
    }

    /// <summary>The number whose changes show that a hand-over is still going on.</summary>
    int WatchedCount()
    {
        var player = _player!;
        return _errand switch
        {
            BotErrand.TakeGoods or BotErrand.FeedPacking or BotErrand.Deliver or BotErrand.LoadTruck => player.itemContainer.count,
            BotErrand.FetchFood => player.foodContainer.count,
            BotErrand.CollectMoney => GameManager.Existing!.data.user.money,
            BotErrand.BuyPad => _pad == null ? 0 : _pad.site.unlockPrice,
            _ => 0,
        };
    }

    /// <summary>Watches the errand under way (every frame, field reads only); true when it is over.</summary>
    public bool ErrandOver(PlayerController player, double now)
    {
        if (_errand == BotErrand.Wait) return now - _errandStart >= 1.0;

        // A worker walks; the destination follows it.
        if ((_errand is BotErrand.WakeWorker or BotErrand.ServeWorker) && _worker != null && !_navigator.arrived)
            _navigator.SetDestination(_worker.transform.position, 0.3f, player.transform.position);

        if (_navigator.stuckCount >= GiveUpStuckCount && !_navigator.arrived)
        {
            _report.GaveUp(now - _factoryStart, _errand, player.transform.position);
            _avoid = (object?)_pad ?? (object?)_skates ?? (object?)_worker ?? (object?)_food ?? (object?)_packing ?? (object?)_stall ?? (object?)_room ?? (object?)_hirePad ?? (object?)_case ?? (object?)_vip ?? (object?)_dock ?? (object?)_pile ?? _source;
            _avoidUntil = now + AvoidSeconds;
            return true;
        }

        int watched = WatchedCount();
        if (watched != _watchedCount)
        {
            _watchedCount = watched;
            _lastChange = now;
        }
        if (!_navigator.arrived)
        {
            // A walk that takes this long is lost; choose again from where the player stands.
            return now - _errandStart > 60f;
        }
        if (_arrivedAt < 0)
        {
            _arrivedAt = now;
            _lastChange = now;
        }
        double still = now - _lastChange;
        double there = now - _arrivedAt;
        var hands = player.itemContainer;
        switch (_errand)
        {
            case BotErrand.BuyPad:
            {
                var t = _pad!;
                if (BotTarget.IsBought(t.site) || !t.isOpen) return true;
                float confirm = t.site.unlockRegion!.confirmTime;
                // Waiting out the ring, then as long as money keeps going in.
                return there > confirm + 0.5f && still > 1.5f;
            }
            case BotErrand.CollectMoney:
                return (_pile!.GetValue() == 0 && still > 0.4f) || still > 2f;
            case BotErrand.TakeMoneyCase:
            {
                var popup = UI.PopupMoneyCase.Instance;
                if (popup != null && ReferenceEquals(popup.moneyCase, _case))
                {
                    popup.Claim();
                    return UI.PopupMoneyCase.Instance == null || there > 2f;
                }
                if (!_case!.isOffered) return true;
                if (there > 1.5f)
                {
                    _avoid = _case;
                    _avoidUntil = now + AvoidSeconds;
                    return true;
                }
                return false;
            }
            case BotErrand.ConfirmVip:
            {
                var vip = _vip!;
                if (vip.isActive) return true;
                if (there > vip.region.confirmTime + 1.5f)
                {
                    _avoid = vip;
                    _avoidUntil = now + AvoidSeconds;
                    return true;
                }
                return false;
            }
            case BotErrand.LoadTruck:
                return hands.count == 0 || _dock!.isAway || still > HandOverSettleSeconds;
            case BotErrand.TakeGoods:
                if (hands.count >= hands.Capacity) return true;
                if (hands.count > 0) return still > HandOverSettleSeconds;
                return still > WaitForGoodsSeconds;
            case BotErrand.FeedPacking:
                if (hands.count == 0) return true;
                return still > (_packing!.input.HasSlot ? HandOverSettleSeconds : 4f);
            case BotErrand.Deliver:
                return hands.count == 0 || still > HandOverSettleSeconds;
            case BotErrand.FetchFood:
                return !player.foodContainer.HasSlot || (player.foodContainer.count > 0 && still > HandOverSettleSeconds) || still > WaitForGoodsSeconds;
            case BotErrand.UseRoom:
                if (!_pressed)
                {
                    _pressed = BotUpgrades.Press(_row);
                    if (_pressed) _report.Upgrade(now - _factoryStart, _row, _roomPrice);
                    if (!_pressed && there > 2f)
                    {
                        _avoid = _room;
                        _avoidUntil = now + AvoidSeconds;
                        return true;
                    }
                    return false;
                }
                return there > 0.3f;
            case BotErrand.HireStaff:
            {
                var hirePad = _hirePad!;
                if (hirePad.isHired)
                {
                    _report.Hired(now - _factoryStart, hirePad.staff.taskType.ToString());
                    return true;
                }
                if (!hirePad.IsFree) return true;
                if (there > hirePad.confirmTime + 1f)
                {
                    _avoid = hirePad;
                    _avoidUntil = now + AvoidSeconds;
                    return true;
                }
                return false;
            }
            case BotErrand.TakeSkates:
            {
                // Stepping on the pad opens the offer, which the next decision takes.
                var stand = _skates!;
                if (UI.PopupPatinBuff.Instance != null || stand.isHidden) return true;
                if (there > 1.5f)
                {
                    _avoid = stand;
                    _avoidUntil = now + AvoidSeconds;
                    return true;
                }
                return false;
            }
            case BotErrand.WakeWorker:
            case BotErrand.ServeWorker:
            {
                var w = _worker!;
                if (w.isDestroyed || w.isWorking || w.isConsuming || !w.interactable) return true;
                if (there > 1f)
                {
                    // The touch is a trigger entry: standing on the worker does nothing more. Leave and come back.
                    _avoid = w;
                    _avoidUntil = now + 0.5f;
                    return true;
                }
                return false;
            }
            default:
                return true;
        }
    }
}
