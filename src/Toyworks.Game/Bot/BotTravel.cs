using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.UI;

namespace Toyworks.Game.Bot;

/// <summary>
/// Where the bot goes once a factory is done, and the trip itself, made through the factory list as a player makes
/// it: the list is opened with the play screen's button (or the welcome-back popup's), the income other factories
/// hold is taken with the rows' collect buttons, a locked factory is bought with its row's unlock button and the
/// trip taken with its go button. Between trips the list is opened now and then to collect what the factories left
/// behind have earned idle, as the game pays it.
/// </summary>
internal sealed class BotTravel
{
    /// <summary>Game seconds between two looks at the factory list for the income of the other factories.</summary>
    public const double CollectEverySeconds = 300;

    /// <summary>A factory is left before it is done only after this long without a purchase there.</summary>
    public const double LeaveEarlyAfterSeconds = 180;

    readonly World _world;
    readonly BotReport _report;
    readonly HashSet<SceneIndex> _finished = new();
    double _nextCollect = double.PositiveInfinity;

    // The trip under way: the list is (to be) open, then the load runs.
    SceneIndex _destination = SceneIndex.None;
    bool _listWanted;
    bool _waitingForLoad;
    double _listOpenedAt;

    public BotTravel(World world, BotReport report)
    {
        _world = world;
        _report = report;
    }

    /// <summary>True while the factory list is open for the bot or a trip is loading: the stick stays released.</summary>
    public bool busy => _listWanted || _waitingForLoad;

    public bool IsFinished(SceneIndex scene) => _finished.Contains(scene);

    public void MarkFinished(SceneIndex scene) => _finished.Add(scene);

    /// <summary>A factory is in play: the trip (if any) is over, and the list is looked at soon for what the others hold.</summary>
    public void Arrived(SceneIndex scene, double now)
    {
        _waitingForLoad = false;
        _listWanted = false;
        _destination = SceneIndex.None;
        _nextCollect = AnyOtherUnlocked(scene) ? now + 2.0 : now + CollectEverySeconds;
    }

    static GameManager Gm => GameManager.Existing!;

    static bool Unlocked(SceneIndex scene) => Gm.data.gameplay.factoryUnlockMap.GetValueOrDefault(scene);

    static bool AnyOtherUnlocked(SceneIndex current)
    {
        foreach (var f in GameplayData.Factories)
            if (f != current && Unlocked(f)) return true;
        return false;
    }

    /// <summary>The price of <paramref name="scene"/> in the factory list, or -1 when it has no configuration.</summary>
    public static int UnlockPrice(SceneIndex scene) =>
        ConfigManager.Existing!.gameCfg.factoryConfigGroup.factoryConfigMap.TryGetValue(scene, out var config) && config != null ? config.unlockPrice : -1;

    /// <summary>
    /// Where to go from <paramref name="current"/>: a factory already unlocked that is not known to be done, else the
    /// first factory still locked; <see cref="SceneIndex.None"/> when every factory is done. Only factories that
    /// have a price and a scene to load count.
    /// </summary>
    public SceneIndex NextFactory(SceneIndex current)
    {
        foreach (var f in GameplayData.Factories)
            if (f != current && Unlocked(f) && !_finished.Contains(f) && Playable(f)) return f;
        foreach (var f in GameplayData.Factories)
            if (!Unlocked(f) && Playable(f)) return f;
        return SceneIndex.None;
    }

    bool Playable(SceneIndex f) => UnlockPrice(f) >= 0 && _world.scenes.HasScene((int)f);

    /// <summary>The money a trip to <paramref name="scene"/> still needs: its price while locked, nothing once unlocked.</summary>
    public static int PriceToGo(SceneIndex scene) => Unlocked(scene) ? 0 : UnlockPrice(scene);

    /// <summary>Sets off for <paramref name="scene"/>: the list opens on the next frame.</summary>
    public void Go(SceneIndex scene)
    {
        _destination = scene;
        _listWanted = true;
        _listOpenedAt = double.NaN;
    }

    /// <summary>Whether it is time to look at the list for the other factories' income.</summary>
    public bool CollectDue(double now) => now >= _nextCollect;

    /// <summary>Opens the list to collect only.</summary>
    public void Collect()
    {
        _destination = SceneIndex.None;
        _listWanted = true;
        _listOpenedAt = double.NaN;
    }

    /// <summary>
    /// One frame of a trip or a collection: opens the list (through the welcome-back popup when that is showing),
    /// then presses its buttons, then waits for the load.
    /// </summary>
    public void Tick(SceneIndex current, double now, double sinceLaunch)
    {
        if (_waitingForLoad || !_listWanted) return;
        var list = PopupSelectFactory.Instance;
        if (list == null)
        {
            if (!double.IsNaN(_listOpenedAt) && now - _listOpenedAt > 5.0)
            {
                // The list did not come up (another popup holds the screen): try again later.
                _listWanted = false;
                _nextCollect = now + 10.0;
                return;
            }
            if (double.IsNaN(_listOpenedAt)) _listOpenedAt = now;
            var welcome = PopupWelcomeBack.Instance;
            if (welcome != null) welcome.OpenFactoryList();
            else if (PlayScreen.Instance is { } screen) screen.OpenFactorySelect();
            else PopupSelectFactory.Show();
            return;
        }

        foreach (var row in list.rows)
        {
            if (row.state != FactoryRowState.Travel || row.income <= 0) continue;
            _report.CollectedIncome(sinceLaunch, current, row.sceneIndex, row.income);
            row.Collect();
        }
        _nextCollect = now + CollectEverySeconds;

        FactoryNavigator? target = null;
        if (_destination != SceneIndex.None)
            foreach (var row in list.rows)
                if (row.sceneIndex == _destination) target = row;
        if (target != null && target.state == FactoryRowState.Unlockable)
        {
            int price = UnlockPrice(_destination);
            target.Unlock();
            if (Unlocked(_destination)) _report.UnlockedFactory(sinceLaunch, current, _destination, price);
        }
        _listWanted = false;
        if (target != null && target.state == FactoryRowState.Travel)
        {
            _report.Travelling(sinceLaunch, current, _destination);
            _waitingForLoad = true;
            target.Go();
            return;
        }
        _destination = SceneIndex.None;
        list.Close();
    }
}
