using Toyworks.Game.Core;
using Toyworks.Game.Sites;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Bot;

/// <summary>How a bot run is bounded and how often it thinks.</summary>
public sealed class FactoryBotOptions
{
    /// <summary>
    /// Game time after which the run ends with what it has bought, counted from when the bot is made (the host makes
    /// it at launch), so that a save whose factory never loads ends too.
    /// </summary>
    public double maxGameMinutes = 90;

    /// <summary>Game time without progress after which the run ends as stuck.</summary>
    public double stuckGameMinutes = 5;

    /// <summary>Seconds of game time between two looks at what to do next while nothing is under way.</summary>
    public float decisionSeconds = 0.25f;

    /// <summary>Where each errand is written as it starts, for finding out why a run went as it did; none by default.</summary>
    public TextWriter? trace;

    /// <summary>
    /// Set for a soak: the run goes through the factories as any run does, but does not end when everything is bought:
    /// it goes on carrying, selling and collecting in the last factory until the cap, and money earned counts as
    /// progress.
    /// </summary>
    public bool keepPlaying;

    /// <summary>
    /// Goes on carrying goods and collecting money once everything within reach is bought, and never ends by itself
    /// (neither at the cap nor as stuck): a factory kept busy for measuring.
    /// </summary>
    public bool keepWorking;

    /// <summary>False to leave the money piles alone, so that they stand full.</summary>
    public bool collectMoney = true;

    /// <summary>False to leave gifts, free boosts and money cases alone, so that no popup comes up in a run kept busy for measuring.</summary>
    public bool takeFreeBoosts = true;

    /// <summary>
    /// Whether the run goes on to the other factories through the factory list when the one in play is done; a run
    /// kept working for measuring stays where it is.
    /// </summary>
    public bool travels => !stayInFactory && !keepWorking;

    /// <summary>Set to end the run when the factory in play is done, as a run of one factory.</summary>
    public bool stayInFactory;
}

public enum BotOutcome
{
    Running,
    /// <summary>Every site of every factory is bought (only the factory in play, for a run that does not travel).</summary>
    Finished,
    /// <summary>The game-time cap was reached first.</summary>
    CapReached,
    /// <summary>Nothing moved forward for the stuck stretch.</summary>
    Stuck,
    /// <summary>The run was ended from outside (a frame limit, a signal, the window closed).</summary>
    Stopped,
}

/// <summary>
/// A player that plays the game by walking, as a person would with the stick: it buys every site the factory in
/// play builds, hiring staff and buying upgrades on the way, then goes on to the next factory through the factory
/// list (<see cref="BotTravel"/>), and reports each purchase with the game time it took.
/// <para>
/// It is a plain driver, not a scene object, so it survives factory loads and leaves the scenes exactly as the game
/// builds them. The host calls <see cref="Tick"/> once before each world tick: the stick it sets is read by the
/// player in that tick, like input. Its parts: <see cref="BotTargets"/> knows what is for sale and what can be got,
/// <see cref="BotDecisions"/> chooses and watches errands, <see cref="BotNavigator"/> walks them on the factory's
/// walkable area, <see cref="BotReport"/> prints, <see cref="BotLimits"/> ends a run that runs too long or stands
/// still. Each frame only steers and watches the current errand (field reads, no allocation). Everything it reads
/// is game state and game time, so a run on the fixed clock is repeatable.
/// </para>
/// </summary>
public sealed class FactoryBot
{
    public const string Prefix = "[bot] ";

    readonly World _world;
    readonly FactoryBotOptions _options;
    readonly BotStick _stick = new();
    readonly BotNavigator _navigator;
    readonly BotTargets _targets;
    readonly BotDecisions _decisions;
    readonly BotReport _report;
    readonly BotLimits _limits;
    readonly BotTravel _travel;
    readonly double _launch;

    /// <summary>Each factory played, in the order first played: when (since launch) it was first played and found done.</summary>
    readonly List<FactoryRun> _runs = new(3);
    FactoryRun? _run;
    double _lastPurchase;
    bool _savingSaid;

    sealed class FactoryRun
    {
        public SceneIndex scene;
        public double arrived;
        public double finished = double.NaN;
        public int bought;
        public int reachable;
    }

    SiteManager? _manager;
    PlayerController? _player;
    BotOutcome _outcome;
    bool _playing;
    double _factoryStart;
    double _nextDecision;

    // Game time in double precision, summed from the frames' steps.
    double _now;
    long _clockFrame;

    // What counts as progress besides a purchase: saving up toward a pad, or walking goods out of a packing input
    // (a counter the unlock graph waits for).
    int _lastMoney;
    int _lastWalkAways;

    public FactoryBot(World world, TextWriter output, FactoryBotOptions? options = null)
    {
        _world = world;
        _options = options ?? new FactoryBotOptions();
        _navigator = new BotNavigator(world, _stick);
        _targets = new BotTargets(world);
        _report = new BotReport(output, _options.trace);
        _decisions = new BotDecisions(_targets, _navigator, _report) { collectsMoney = _options.collectMoney, takesFreeBoosts = _options.takeFreeBoosts };
        _now = world.time.time;
        _clockFrame = world.time.frameCount;
        _launch = _now;
        _limits = new BotLimits(_options.maxGameMinutes, _options.stuckGameMinutes, _launch);
        _travel = new BotTravel(world, _report);
    }

    public BotOutcome outcome => _outcome;

    /// <summary>What the run bought and how its money went.</summary>
    public BotLedger ledger => _report.ledger;

    public bool isDone => _outcome != BotOutcome.Running;

    /// <summary>0 for a run that ended well (all bought, the cap, stopped from outside), 4 for a stuck one.</summary>
    public int exitCode => _outcome == BotOutcome.Stuck ? 4 : 0;

    /// <summary>One frame: the factory is ready or it waits; then steering and, when due, the next errand.</summary>
    public void Tick()
    {
        if (_outcome != BotOutcome.Running) return;
        double now = AdvanceClock();
        if (!EnsureFactory(now))
        {
            // A save whose factory never loads still ends at the cap.
            CheckLimits(now);
            return;
        }

        var player = _player!;
        var controller = GameController.Instance;
        // The factory builds its own on-screen stick at every load; the bot's has to be the one the player reads.
        if (controller != null && !ReferenceEquals(controller.joystick, _stick)) controller.joystick = _stick;

        _report.ledger.Tick(now - _launch, _report.factory);
        if (_travel.busy)
        {
            // The factory list is open: the player stands while its buttons are pressed.
            _stick.Release();
            _travel.Tick(_report.factory, now, now - _launch);
            _limits.Progress(now);
            return;
        }
        if (CheckPurchases(now)) return;
        WatchProgress(now);
        if (CheckLimits(now)) return;

        if (_decisions.hasErrand && _decisions.ErrandOver(player, now)) _decisions.EndErrand();
        if (!_decisions.hasErrand && now >= _nextDecision)
        {
            _nextDecision = now + _options.decisionSeconds;
            if (StartTrip(now))
            {
                _navigator.Stop();
                _stick.Release();
                return;
            }
            _decisions.Decide(player, now);
        }
        _navigator.Tick(player.transform, _world.time.deltaTime);
    }

    /// <summary>Ends a run that is still going (the host stops it from outside) and prints the summary.</summary>
    public void Stop()
    {
        if (_outcome != BotOutcome.Running) return;
        End(BotOutcome.Stopped, AdvanceClock());
    }

    /// <summary>Game seconds since the world started, at the start of the last frame; once per frame it adds that frame's step.</summary>
    double AdvanceClock()
    {
        long frame = _world.time.frameCount;
        if (frame != _clockFrame)
        {
            _clockFrame = frame;
            _now += _world.time.deltaTime;
        }
        return _now;
    }

    bool CheckLimits(double now)
    {
        if (_options.keepWorking) return false;
        var ending = _limits.Check(now);
        if (ending == BotOutcome.Running) return false;
        End(ending, now);
        return true;
    }

    bool EnsureFactory(double now)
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
        StartFactory(loading.CurrentSceneIndex, now);
        return true;
    }

    void StartFactory(SceneIndex scene, double now)
    {
        _playing = true;
        _factoryStart = now;
        _lastPurchase = now;
        _savingSaid = false;
        _report.launchOffset = now - _launch;
        _limits.Progress(now);
        _nextDecision = now;
        _navigator.Stop();
        _targets.Collect(_manager!);
        _decisions.StartFactory(_manager!, _player!, now);
        _decisions.savingGoal = 0;
        _lastMoney = GameManager.Existing!.data.user.money;
        _lastWalkAways = WalkAways();
        _travel.Arrived(scene, now);
        _run = null;
        foreach (var r in _runs)
            if (r.scene == scene) _run = r;
        if (_run == null)
        {
            _run = new FactoryRun { scene = scene, arrived = now - _launch };
            _runs.Add(_run);
        }
        _report.Playing(scene, _targets);
        if (_targets.allBought && !_options.keepWorking) FactoryDone(now);
    }

    /// <summary>
    /// The factory in play has nothing left to buy: said once with its times, then the run ends, or goes on to the
    /// next factory. True when the run ended.
    /// </summary>
    bool FactoryDone(double now)
    {
        var run = _run!;
        if (!_travel.IsFinished(run.scene))
        {
            _travel.MarkFinished(run.scene);
            if (double.IsNaN(run.finished)) run.finished = now - _launch;
            run.bought = _targets.boughtCount;
            run.reachable = _targets.reachableCount;
            var gm = GameManager.Existing!;
            long lastTen = _report.ledger.IncomeOver(now - _launch, 600, run.scene);
            _report.Complete(now - _launch, run.scene, run.finished - run.arrived, _targets, lastTen, gm.IdleIncome(run.scene, 3600));
        }
        if (!_options.travels || _travel.NextFactory(run.scene) == SceneIndex.None)
        {
            // A soak plays on in the last factory until its hours are up.
            if (_options.keepPlaying) return false;
            End(BotOutcome.Finished, now);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the factory list when it is time: the welcome-back popup points there, the other factories' income is
    /// due, or a trip is. A factory is left when it is done and the next one is (or can be) unlocked, or early when
    /// the next one is affordable and this one has had nothing for sale for a while. True when the list is being
    /// opened.
    /// </summary>
    bool StartTrip(double now)
    {
        if (!_options.travels) return false;
        if (UI.PopupWelcomeBack.Instance != null || _travel.CollectDue(now))
        {
            _travel.Collect();
            return true;
        }
        var current = _report.factory;
        var next = _travel.NextFactory(current);
        if (next == SceneIndex.None) return false;
        int price = BotTravel.PriceToGo(next);
        int money = GameManager.Existing!.data.user.money;
        if (_travel.IsFinished(current))
        {
            _decisions.savingGoal = price;
            if (money >= price)
            {
                _travel.Go(next);
                return true;
            }
            if (!_savingSaid)
            {
                _savingSaid = true;
                _report.SavingFor(now - _launch, current, next, price);
            }
            return false;
        }
        // Left early only when nothing here is for sale, not even a hire that opens the next site, and the next
        // factory can be bought: a factory with an open pad or a hire to save for is played to its end.
        if (price <= 0 || money < price || now - _lastPurchase < BotTravel.LeaveEarlyAfterSeconds) return false;
        if (_targets.CheapestOpenPad() != null || BotUpgrades.GateWaits(null, _targets)) return false;
        _travel.Go(next);
        return true;
    }

    /// <summary>Reports new purchases; true when the last one ended the run.</summary>
    bool CheckPurchases(double now)
    {
        bool any = false;
        for (var t = _targets.TakeNewPurchase(); t != null; t = _targets.TakeNewPurchase())
        {
            any = true;
            _report.Unlocked(now - _factoryStart, t);
        }
        if (!any) return false;
        _limits.Progress(now);
        _lastPurchase = now;
        if (!_targets.allBought || _options.keepWorking) return false;
        return FactoryDone(now);
    }

    void WatchProgress(double now)
    {
        int money = GameManager.Existing!.data.user.money;
        var next = _targets.CheapestOpenPad();
        // Saving up counts only while there is something to save for (a pad, or the next factory once this one is
        // done); money piling up with nothing to spend it on is not.
        bool saving = (next != null && money <= next.site.unlockPrice) || (_decisions.savingGoal > 0 && money <= _decisions.savingGoal);
        if (money > _lastMoney && (_options.keepPlaying || saving)) _limits.Progress(now);
        _lastMoney = money;
        int walkAways = WalkAways();
        if (walkAways != _lastWalkAways)
        {
            _lastWalkAways = walkAways;
            _limits.Progress(now);
        }
    }

    static int WalkAways()
    {
        var map = GameManager.Existing!.data.gameplay.moveProductToPackingSiteMap;
        int total = 0;
        foreach (var pair in map) total += pair.Value;
        return total;
    }

    void End(BotOutcome outcome, double now)
    {
        _outcome = outcome;
        _navigator.Stop();
        _decisions.EndErrand();
        _report.ledger.Close(now - _launch, _report.factory);
        if (outcome == BotOutcome.Finished)
        {
            int bought = 0, reachable = 0;
            var summary = new System.Text.StringBuilder();
            foreach (var r in _runs)
            {
                bought += r.bought;
                reachable += r.reachable;
                if (summary.Length > 0) summary.Append(", ");
                summary.Append(r.scene).Append(" done at ").Append(BotReport.Clock(r.finished))
                    .Append(" (").Append(BotReport.Clock(r.finished - r.arrived)).Append(" there)");
            }
            _report.Done(bought, reachable, now - _launch, summary.ToString());
            return;
        }
        double seconds = _playing ? now - _factoryStart : now - _launch;
        _report.Ended(outcome, _options.maxGameMinutes, seconds, now - _limits.lastProgress, _playing ? _targets : null);
    }
}
