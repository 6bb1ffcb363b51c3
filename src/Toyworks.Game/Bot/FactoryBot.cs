using System.Globalization;
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;
using PlayerController = Toyworks.Game.Player.Player;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Bot;

/// <summary>How a bot run is bounded and how often it thinks.</summary>
public sealed class FactoryBotOptions
{
    /// <summary>Game time after which the run ends with what it has bought.</summary>
    public double maxGameMinutes = 90;

    /// <summary>Game time without progress after which the run ends as stuck.</summary>
    public double stuckGameMinutes = 5;

    /// <summary>Seconds of game time between two looks at what to do next while nothing is under way.</summary>
    public float decisionSeconds = 0.25f;

    /// <summary>Where each errand is written as it starts, for finding out why a run went as it did; none by default.</summary>
    public TextWriter? trace;
}

public enum BotOutcome
{
    Running,
    /// <summary>Every site within reach is bought.</summary>
    Finished,
    /// <summary>The game-time cap was reached first.</summary>
    CapReached,
    /// <summary>Nothing moved forward for the stuck stretch.</summary>
    Stuck,
    /// <summary>The run was ended from outside (a frame limit, a signal, the window closed).</summary>
    Stopped,
}

/// <summary>
/// A player that plays the loaded factory by walking, as a person would with the stick: it buys every site whose pad
/// it can reach without hiring staff or buying upgrades, and reports each purchase with the game time it took.
/// <para>
/// It is a plain driver, not a scene object, so it survives factory loads and leaves the scenes exactly as the game
/// builds them. The host calls <see cref="Tick"/> once before each world tick: the stick it sets is read by the
/// player in that tick, like input. Each frame only steers and watches the current errand (field reads, no
/// allocation); a new errand is chosen when one ends, from a fixed order of needs: pay a pad that can be paid,
/// deliver what is carried, bring back a worker who stopped, collect money, fetch goods, pay part of a pad.
/// Everything it reads is game state and game time, so a run on the fixed clock is repeatable.
/// </para>
/// </summary>
public sealed class FactoryBot
{
    public const string Prefix = "[bot] ";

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

    enum Errand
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
        Wait,
    }

    sealed class Target
    {
        public required Site site;
        public required string id;
        public required int price;
        public bool reachable;
        public bool bought;
    }

    readonly World _world;
    readonly TextWriter _output;
    readonly FactoryBotOptions _options;
    readonly BotStick _stick = new();
    readonly BotNavigator _navigator;
    readonly List<Target> _targets = new();
    readonly Dictionary<string, bool> _obtainable = new();
    readonly Dictionary<string, Site> _placedSites = new();
    readonly Dictionary<string, Accessible> _placedNodes = new();
    readonly List<Site> _siteScratch = new();
    readonly List<Accessible> _nodeScratch = new();

    SiteManager? _manager;
    PlayerController? _player;
    BotOutcome _outcome;
    float _startTime;
    float _lastProgress;
    float _nextDecision;
    int _boughtCount;
    int _reachableCount;

    // The current errand.
    Errand _errand;
    Vector3 _errandPoint;
    float _errandStart;
    float _arrivedAt = -1f;
    float _lastChange;
    int _watchedCount;
    Target? _pad;
    StallSite? _stall;
    ItemContainer? _source;
    PackingSite? _packing;
    FoodSite? _food;
    ProduceWorker? _worker;
    object? _avoid;
    float _avoidUntil;

    // What counts as progress besides a purchase: saving up toward a pad, or walking goods out of a packing input
    // (a counter the unlock graph waits for).
    int _lastMoney;
    int _lastWalkAways;

    public FactoryBot(World world, TextWriter output, FactoryBotOptions? options = null)
    {
        _world = world;
        _output = output;
        _options = options ?? new FactoryBotOptions();
        _navigator = new BotNavigator(world, _stick);
    }

    public BotOutcome outcome => _outcome;

    public bool isDone => _outcome != BotOutcome.Running;

    /// <summary>0 for a run that ended well (all bought, the cap, stopped from outside), 4 for a stuck one.</summary>
    public int exitCode => _outcome == BotOutcome.Stuck ? 4 : 0;

    public BotStick stick => _stick;

    public BotNavigator navigator => _navigator;

    /// <summary>Game seconds since the bot took the stick in the current factory.</summary>
    public float elapsed => _manager == null ? 0f : _world.time.time - _startTime;

    public int boughtCount => _boughtCount;

    public int reachableCount => _reachableCount;

    /// <summary>One frame: the factory is ready or it waits; then steering and, when due, the next errand.</summary>
    public void Tick()
    {
        if (_outcome != BotOutcome.Running) return;
        if (!EnsureFactory()) return;

        var player = _player!;
        var controller = GameController.Instance;
        // The factory builds its own on-screen stick at every load; the bot's has to be the one the player reads.
        if (controller != null && !ReferenceEquals(controller.joystick, _stick)) controller.joystick = _stick;

        float now = _world.time.time;
        if (CheckPurchases(now)) return;
        WatchProgress(now);
        if (now - _startTime >= _options.maxGameMinutes * 60.0)
        {
            End(BotOutcome.CapReached, now);
            return;
        }
        if (now - _lastProgress >= _options.stuckGameMinutes * 60.0)
        {
            End(BotOutcome.Stuck, now);
            return;
        }

        if (_errand != Errand.None && ErrandOver(player, now)) EndErrand();
        if (_errand == Errand.None && now >= _nextDecision)
        {
            Decide(player, now);
            _nextDecision = now + _options.decisionSeconds;
        }
        _navigator.Tick(player.transform, _world.time.deltaTime);
    }

    /// <summary>Ends a run that is still going (the host stops it from outside) and prints the summary.</summary>
    public void Stop()
    {
        if (_outcome != BotOutcome.Running) return;
        End(BotOutcome.Stopped, _world.time.time);
    }

    // ---- the factory -------------------------------------------------------------------------------------------

    bool EnsureFactory()
    {
        var loading = LoadingManager.Existing;
        var manager = SiteManager.Instance;
        var player = PlayerController.Instance;
        if (loading == null || loading.isLoading || manager == null || manager.isDestroyed || player == null || player.isDestroyed
            || GameManager.Existing?.data == null || ConfigManager.Existing == null)
        {
            _stick.Release();
            return false;
        }
        if (ReferenceEquals(manager, _manager) && ReferenceEquals(player, _player)) return true;
        _manager = manager;
        _player = player;
        StartFactory(loading.CurrentSceneIndex);
        return true;
    }

    void StartFactory(SceneIndex scene)
    {
        float now = _world.time.time;
        _startTime = now;
        _lastProgress = now;
        _nextDecision = now;
        _errand = Errand.None;
        _navigator.Stop();
        _navigator.Rebake();
        CollectTargets();

        var gm = GameManager.Existing!;
        _lastMoney = gm.data.user.money;
        _lastWalkAways = WalkAways();
        _output.WriteLine($"{Prefix}playing {scene} with {_reachableCount} sites to buy, {_boughtCount} already bought, money {gm.data.user.money}");
        foreach (var t in _targets)
        {
            if (!t.reachable) _output.WriteLine($"{Prefix}out of reach (needs staff or upgrades): {t.id} ({t.price})");
            else if (t.bought) _output.WriteLine($"{Prefix}already bought {t.id} ({t.price})");
        }
        if (_reachableCount == _boughtCount) End(BotOutcome.Finished, now);
    }

    /// <summary>
    /// The factory's sites that are sold on a pad, each with whether the bot can ever get it: its unlock-graph node
    /// opens on purchases and on walking goods through a packing table, but never for a node that waits for a hire.
    /// </summary>
    void CollectTargets()
    {
        _targets.Clear();
        _obtainable.Clear();
        _placedSites.Clear();
        _placedNodes.Clear();
        _siteScratch.Clear();
        _nodeScratch.Clear();
        _world.FindObjectsOfType(_siteScratch, includeInactive: true);
        _world.FindObjectsOfType(_nodeScratch, includeInactive: true);
        foreach (var s in _siteScratch)
            if (s.uniqueID != null) _placedSites.TryAdd(s.uniqueID.id, s);
        foreach (var n in _nodeScratch)
            if (n.uniqueID != null) _placedNodes.TryAdd(n.uniqueID.id, n);

        var sites = Cfg.siteConfigGroup;
        foreach (var site in _manager!.unlockableSites)
        {
            if (!site.unlockable || site.unlockRegion == null) continue;
            string id = site.uniqueID?.id ?? site.name;
            var config = site.uniqueID == null ? null : sites.GetSiteConfig(site.uniqueID);
            var target = new Target { site = site, id = id, price = config?.initUnlockPrice ?? Math.Max(site.UnlockPrice, 0) };
            target.bought = IsBought(site);
            target.reachable = target.bought || NodeOpenable(site.accessible);
            _targets.Add(target);
        }
        _siteScratch.Clear();
        _nodeScratch.Clear();
        Recount();
    }

    static GameConfig Cfg => ConfigManager.Existing!.gameCfg;

    static bool IsBought(Site site) => site.state >= SiteState.Unlocking || site.unlockPrice <= 0;

    bool NodeOpenable(Accessible? node)
    {
        if (node == null || node.isAccessible) return true;
        var config = node.accessibleConfig;
        // A node the graph does not know never evaluates, so it never opens.
        return config != null && ConfigOpenable(config);
    }

    bool ConfigOpenable(AccessibleConfig config)
    {
        foreach (var extra in config.extraConditions)
            if (extra is HasFullTimeWorker && !extra.CheckCondition(GameManager.Existing!.data.gameplay)) return false;
        foreach (var condition in config.conditions)
            if (!Obtainable(condition.uniqueID.id)) return false;
        return true;
    }

    /// <summary>Whether the node <paramref name="id"/> is unlocked, or will be once the bot buys what it can.</summary>
    bool Obtainable(string id)
    {
        if (GameManager.Existing!.data.gameplay.accessibleUnlockedMap.TryGetValue(id, out bool unlocked) && unlocked) return true;
        if (_obtainable.TryGetValue(id, out bool known)) return known;
        _obtainable[id] = false; // a cycle in the graph is not obtainable
        bool result;
        if (_placedSites.TryGetValue(id, out var site))
        {
            // A bought site marks its node unlocked when paid; a free one only through its node's own setting.
            result = site.unlockable ? NodeOpenable(site.accessible)
                : site.accessible != null && site.accessible.unlockWhenAccessible && NodeOpenable(site.accessible);
        }
        else if (_placedNodes.TryGetValue(id, out var node))
        {
            result = node.unlockWhenAccessible && NodeOpenable(node);
        }
        else
        {
            result = false; // nothing in this factory carries the id
        }
        _obtainable[id] = result;
        return result;
    }

    void Recount()
    {
        _boughtCount = 0;
        _reachableCount = 0;
        foreach (var t in _targets)
        {
            if (!t.reachable) continue;
            _reachableCount++;
            if (t.bought) _boughtCount++;
        }
    }

    /// <summary>Reports new purchases; true when the last one ended the run.</summary>
    bool CheckPurchases(float now)
    {
        bool any = false;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.bought || !IsBought(t.site)) continue;
            t.bought = true;
            t.reachable = true;
            any = true;
            _output.WriteLine($"{Prefix}{Clock(now - _startTime)} unlocked {t.id} ({t.price})");
        }
        if (!any) return false;
        _lastProgress = now;
        Recount();
        // The new site's machine or counter stands where the bot's area was open floor.
        _navigator.Rebake();
        if (_boughtCount < _reachableCount) return false;
        End(BotOutcome.Finished, now);
        return true;
    }

    void WatchProgress(float now)
    {
        int money = GameManager.Existing!.data.user.money;
        var next = CheapestOpenPad();
        // Saving up counts only while there is something to save for; money piling up with no pad open is not.
        if (money > _lastMoney && next != null && money <= next.site.unlockPrice) _lastProgress = now;
        _lastMoney = money;
        int walkAways = WalkAways();
        if (walkAways != _lastWalkAways)
        {
            _lastWalkAways = walkAways;
            _lastProgress = now;
        }
    }

    int WalkAways()
    {
        var map = GameManager.Existing!.data.gameplay.moveProductToPackingSiteMap;
        int total = 0;
        foreach (var pair in map) total += pair.Value;
        return total;
    }

    void End(BotOutcome outcome, float now)
    {
        _outcome = outcome;
        _navigator.Stop();
        _errand = Errand.None;
        int money = GameManager.Existing?.data?.user.money ?? 0;
        string time = Clock(now - _startTime);
        var next = CheapestOpenPad() ?? FirstUnbought();
        string nextText = next == null ? "" : $"; next {next.id} ({Math.Max(next.site.unlockPrice, 0)} to pay{(IsOpen(next) ? "" : ", not open yet")})";
        switch (outcome)
        {
            case BotOutcome.Finished:
                _output.WriteLine($"{Prefix}done: {_boughtCount} of {_reachableCount} sites bought in {time} of game time, money {money}");
                break;
            case BotOutcome.CapReached:
                _output.WriteLine($"{Prefix}stopped at the {_options.maxGameMinutes.ToString("0.##", CultureInfo.InvariantCulture)}-minute cap: {_boughtCount} of {_reachableCount} sites bought in {time} of game time, money {money}{nextText}");
                break;
            case BotOutcome.Stuck:
                _output.WriteLine($"{Prefix}stuck: no progress for {Clock(now - _lastProgress)} of game time (at {time}); {_boughtCount} of {_reachableCount} sites bought, money {money}{nextText}");
                break;
            default:
                _output.WriteLine($"{Prefix}stopped from outside: {_boughtCount} of {_reachableCount} sites bought in {time} of game time, money {money}{nextText}");
                break;
        }
    }

    /// <summary>Minutes and seconds of game time, e.g. 03:07 or 125:40.</summary>
    public static string Clock(double seconds)
    {
        long whole = (long)Math.Max(0, Math.Floor(seconds));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    Target? FirstUnbought()
    {
        foreach (var t in _targets)
            if (t.reachable && !t.bought) return t;
        return null;
    }

    // ---- choosing an errand ------------------------------------------------------------------------------------

    static bool IsOpen(Target t)
    {
        var site = t.site;
        var pad = site.unlockRegion!;
        return !t.bought && site.state == SiteState.Locked && pad.interactable && pad.sceneObject.activeInHierarchy
               && !pad.useAds && (site.accessible == null || site.accessible.isAccessible);
    }

    Target? CheapestOpenPad()
    {
        Target? best = null;
        foreach (var t in _targets)
        {
            if (!t.reachable || !IsOpen(t)) continue;
            if (best == null || t.site.unlockPrice < best.site.unlockPrice) best = t;
        }
        return best;
    }

    bool Avoided(object target, float now) => ReferenceEquals(target, _avoid) && now < _avoidUntil;

    void Decide(PlayerController player, float now)
    {
        var manager = _manager!;
        int money = GameManager.Existing!.data.user.money;
        var hands = player.itemContainer;
        var pad = CheapestOpenPad();

        if (pad != null && money > 0 && money >= pad.site.unlockPrice && !Avoided(pad, now))
        {
            StartPad(pad, now);
            return;
        }

        if (hands.count > 0 && TryDeliver(hands.currentItemType, now)) return;
        if (TryWorkers(player, now)) return;

        StallSite? richest = null;
        int richestValue = 0;
        foreach (var stall in manager.stallSites)
        {
            var pile = stall.moneyContainer;
            if (pile == null || pile.collectMoneyRegion == null || Avoided(stall, now)) continue;
            int value = pile.GetValue();
            if (value > richestValue)
            {
                richest = stall;
                richestValue = value;
            }
        }
        // A big pile is worth the detour; a small one only when there are no goods to carry (or the hands hold
        // goods that nothing takes now, so that time is not wasted standing).
        if (richest != null && (richestValue >= WorthwhilePile || hands.count > 0 || !GoodsWaiting(hands)))
        {
            _stall = richest;
            Begin(Errand.CollectMoney, richest.moneyContainer.collectMoneyRegion!.transform.position, now);
            return;
        }

        if (hands.count < hands.Capacity && TryTakeGoods(player, now)) return;
        if (richest != null)
        {
            _stall = richest;
            Begin(Errand.CollectMoney, richest.moneyContainer.collectMoneyRegion!.transform.position, now);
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
            Begin(Errand.TakeGoods, produce.region.transform.position, now);
            return;
        }
        Begin(Errand.Wait, player.transform.position, now);
    }

    void StartPad(Target pad, float now)
    {
        _pad = pad;
        Begin(Errand.BuyPad, pad.site.unlockRegion!.transform.position, now);
    }

    /// <summary>Toys go to a packing table when its boxes have a stall to go to; otherwise, and boxes, to a stall.</summary>
    bool TryDeliver(ItemType kind, float now)
    {
        var manager = _manager!;
        foreach (var packing in manager.packingSites)
        {
            if (Avoided(packing, now) || !Takes(packing.input, kind) || !packing.input.HasSlot) continue;
            if (FindStall(packing.output.itemType, now, needRoom: false) == null) continue;
            _packing = packing;
            Begin(Errand.FeedPacking, packing.inputRegion.transform.position, now);
            return true;
        }
        var stall = FindStall(kind, now, needRoom: true);
        if (stall != null)
        {
            _stall = stall;
            Begin(Errand.Deliver, stall.region.transform.position, now);
            return true;
        }
        // Every taker is full: wait at a packing input that takes the kind, where room comes as it packs.
        foreach (var packing in manager.packingSites)
        {
            if (Avoided(packing, now) || !Takes(packing.input, kind)) continue;
            _packing = packing;
            Begin(Errand.FeedPacking, packing.inputRegion.transform.position, now);
            return true;
        }
        return false;
    }

    static bool Takes(ItemContainer container, ItemType kind) => kind != ItemType.None && (kind & ~container.ItemType) == 0;

    /// <summary>The stall that takes <paramref name="kind"/> with the fewest goods on display.</summary>
    StallSite? FindStall(ItemType kind, float now, bool needRoom)
    {
        StallSite? best = null;
        foreach (var stall in _manager!.stallSites)
        {
            if (Avoided(stall, now) || !Takes(stall.itemContainer, kind)) continue;
            if (needRoom && !stall.itemContainer.HasSlot) continue;
            if (best == null || stall.itemContainer.count < best.itemContainer.count) best = stall;
        }
        return best;
    }

    /// <summary>
    /// A worker that stopped keeps a machine idle: a Grabbo worker who went to play is walked into, a thirsty or
    /// hungry one gets its coffee or carrot from the food site of its kind.
    /// </summary>
    bool TryWorkers(PlayerController player, float now)
    {
        var manager = _manager!;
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
                    Begin(Errand.WakeWorker, worker.transform.position, now);
                    return true;
                }
                if (worker is not FoodNeedProduceWorker needy || !needy.isNeedy) continue;
                var food = needy.neededItem;
                if (tray != null && tray.count > 0 && tray.currentItemType == food)
                {
                    _worker = worker;
                    Begin(Errand.ServeWorker, worker.transform.position, now);
                    return true;
                }
                if (tray == null || !tray.AcceptItem(food) || !tray.HasSlot) continue;
                foreach (var foodSite in manager.foodSites)
                {
                    if (foodSite.output.itemType != food || Avoided(foodSite, now)) continue;
                    _food = foodSite;
                    Begin(Errand.FetchFood, foodSite.region.transform.position, now);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether goods that have somewhere to go lie ready at a machine or a packing table.</summary>
    bool GoodsWaiting(DynamicItemContainer hands)
    {
        foreach (var packing in _manager!.packingSites)
            if (packing.output.count > 0 && FindStall(packing.output.itemType, 0f, needRoom: true) != null) return true;
        foreach (var site in _manager.produceSites)
            if (site.output.count > 0 && Deliverable(site.output.itemType) && hands.AcceptItem(site.output.itemType)) return true;
        return false;
    }

    bool Deliverable(ItemType kind)
    {
        if (FindStall(kind, 0f, needRoom: true) != null) return true;
        foreach (var packing in _manager!.packingSites)
            if (Takes(packing.input, kind) && packing.input.HasSlot) return true;
        return false;
    }

    bool TryTakeGoods(PlayerController player, float now)
    {
        var hands = player.itemContainer;
        // Boxes first: they sell for more than the toys packed into them.
        PackingSite? boxes = null;
        foreach (var packing in _manager!.packingSites)
        {
            if (packing.output.count == 0 || Avoided(packing, now) || !hands.AcceptItem(packing.output.itemType)) continue;
            if (FindStall(packing.output.itemType, now, needRoom: true) == null) continue;
            if (boxes == null || packing.output.count > boxes.output.count) boxes = packing;
        }
        if (boxes != null && (boxes.output.count >= Math.Min(2, hands.Capacity) || BestProduceSite(hands, waitIfEmpty: false, now) == null))
        {
            _packing = boxes;
            _source = boxes.output;
            Begin(Errand.TakeGoods, boxes.outputRegion.transform.position, now);
            return true;
        }
        var produce = BestProduceSite(hands, waitIfEmpty: false, now);
        if (produce == null) return false;
        _source = produce.output;
        Begin(Errand.TakeGoods, produce.region.transform.position, now);
        return true;
    }

    /// <summary>The machine with the most toys that have somewhere to go; with <paramref name="waitIfEmpty"/>, an empty one will do.</summary>
    ProduceSite? BestProduceSite(DynamicItemContainer hands, bool waitIfEmpty, float now)
    {
        ProduceSite? best = null;
        foreach (var site in _manager!.produceSites)
        {
            var kind = site.output.itemType;
            if (Avoided(site, now) || !hands.AcceptItem(kind) || !Deliverable(kind)) continue;
            if (site.output.count == 0 && !waitIfEmpty) continue;
            if (best == null || site.output.count > best.output.count) best = site;
        }
        return best;
    }

    void Begin(Errand errand, Vector3 point, float now)
    {
        _errand = errand;
        _errandPoint = point;
        _errandStart = now;
        _arrivedAt = -1f;
        _lastChange = now;
        _watchedCount = WatchedCount();
        float radius = errand is Errand.ServeWorker or Errand.WakeWorker ? 0.3f : ArriveRadius;
        _options.trace?.WriteLine($"{Prefix}{Clock(now - _startTime)} {errand} at ({point.X:0.0}, {point.Z:0.0}), money {GameManager.Existing!.data.user.money}, hands {_player!.itemContainer.count}/{_player.itemContainer.Capacity} {(_player.itemContainer.count > 0 ? _player.itemContainer.currentItemType : ItemType.None)}");
        if (errand == Errand.Wait) _navigator.Stop();
        else _navigator.SetDestination(point, radius, _player!.transform.position);
    }

    void EndErrand()
    {
        _errand = Errand.None;
        _pad = null;
        _stall = null;
        _source = null;
        _packing = null;
        _food = null;
        _worker = null;
    }

    /// <summary>The number whose changes show that a hand-over is still going on.</summary>
    int WatchedCount()
    {
        var player = _player!;
        return _errand switch
        {
            Errand.TakeGoods or Errand.FeedPacking or Errand.Deliver => player.itemContainer.count,
            Errand.FetchFood => player.foodContainer.count,
            Errand.CollectMoney => GameManager.Existing!.data.user.money,
            Errand.BuyPad => _pad == null ? 0 : _pad.site.unlockPrice,
            _ => 0,
        };
    }

    // ---- watching the errand (every frame) ---------------------------------------------------------------------

    bool ErrandOver(PlayerController player, float now)
    {
        if (_errand == Errand.Wait) return now - _errandStart >= 1f;

        // A worker walks; the destination follows it.
        if ((_errand is Errand.WakeWorker or Errand.ServeWorker) && _worker != null && !_navigator.arrived)
            _navigator.SetDestination(_worker.transform.position, 0.3f, player.transform.position);

        if (_navigator.stuckCount >= GiveUpStuckCount && !_navigator.arrived)
        {
            _avoid = (object?)_pad ?? (object?)_worker ?? (object?)_food ?? (object?)_packing ?? (object?)_stall ?? _source;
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
        if (_arrivedAt < 0f)
        {
            _arrivedAt = now;
            _lastChange = now;
        }
        float still = now - _lastChange;
        float there = now - _arrivedAt;
        var hands = player.itemContainer;
        switch (_errand)
        {
            case Errand.BuyPad:
            {
                var t = _pad!;
                if (IsBought(t.site) || !IsOpen(t)) return true;
                float confirm = t.site.unlockRegion!.confirmTime;
                // Waiting out the ring, then as long as money keeps going in.
                return there > confirm + 0.5f && still > 1.5f;
            }
            case Errand.CollectMoney:
                return (_stall!.moneyContainer.GetValue() == 0 && still > 0.4f) || still > 2f;
            case Errand.TakeGoods:
                if (hands.count >= hands.Capacity) return true;
                if (hands.count > 0) return still > HandOverSettleSeconds;
                return still > WaitForGoodsSeconds;
            case Errand.FeedPacking:
                if (hands.count == 0) return true;
                return still > (_packing!.input.HasSlot ? HandOverSettleSeconds : 4f);
            case Errand.Deliver:
                return hands.count == 0 || still > HandOverSettleSeconds;
            case Errand.FetchFood:
                return !player.foodContainer.HasSlot || (player.foodContainer.count > 0 && still > HandOverSettleSeconds) || still > WaitForGoodsSeconds;
            case Errand.WakeWorker:
            case Errand.ServeWorker:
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
