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
    /// Set for a soak: the run does not end when everything is bought but goes on carrying, selling and collecting
    /// until the cap, and money earned counts as progress.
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
}

public enum BotOutcome
{
    Running,
    /// <summary>Every site the factory builds is bought.</summary>
    Finished,
    /// <summary>The game-time cap was reached first.</summary>
    CapReached,
    /// <summary>Nothing moved forward for the stuck stretch.</summary>
    Stuck,
    /// <summary>The run was ended from outside (a frame limit, a signal, the window closed).</summary>
    Stopped,
}

/// <summary>
/// A player that plays the loaded factory by walking, as a person would with the stick: it buys every site the
/// factory builds, hiring staff and buying upgrades on the way, and reports each purchase with the game time it took.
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
    readonly double _launch;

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
        if (CheckPurchases(now)) return;
        WatchProgress(now);
        if (CheckLimits(now)) return;

        if (_decisions.hasErrand && _decisions.ErrandOver(player, now)) _decisions.EndErrand();
        if (!_decisions.hasErrand && now >= _nextDecision)
        {
            _decisions.Decide(player, now);
            _nextDecision = now + _options.decisionSeconds;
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
        _report.launchOffset = now - _launch;
        _limits.Progress(now);
        _nextDecision = now;
        _navigator.Stop();
        _targets.Collect(_manager!);
        _decisions.StartFactory(_manager!, _player!, now);
        _lastMoney = GameManager.Existing!.data.user.money;
        _lastWalkAways = WalkAways();
        _report.Playing(scene, _targets);
        if (_targets.allBought && !_options.keepPlaying && !_options.keepWorking) End(BotOutcome.Finished, now);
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
        if (!_targets.allBought || _options.keepPlaying || _options.keepWorking) return false;
        End(BotOutcome.Finished, now);
        return true;
    }

    void WatchProgress(double now)
    {
        int money = GameManager.Existing!.data.user.money;
        var next = _targets.CheapestOpenPad();
        // Saving up counts only while there is something to save for; money piling up with no pad open is not.
        if (money > _lastMoney && (_options.keepPlaying || (next != null && money <= next.site.unlockPrice))) _limits.Progress(now);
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
        double seconds = _playing ? now - _factoryStart : now - _launch;
        _report.Ended(outcome, _options.maxGameMinutes, seconds, now - _limits.lastProgress, _playing ? _targets : null);
    }
}
