using Toyworks.Game.Items;
using Toyworks.Game.Services;

namespace Toyworks.Game.Core;

/// <summary>
/// The controller every factory scene carries: its joystick, its money piles, and the bookkeeping of what the
/// factory earns while the player is away.
/// </summary>
public sealed class GameController : QVBehaviour, IWorldService
{
    /// <summary>The running world's GameController, or null when it has none (no factory loaded).</summary>
    public static GameController? Instance => World.Current?.services.Get<GameController>();

    public IJoystick? joystick;

    /// <summary>Every money pile of the factory; each adds itself once when it starts.</summary>
    public readonly List<IMoneyPile> moneyContainers = new();

    protected override void Awake()
    {
        var ads = AdManager.Instance;
        if (ads != null) ads.onStartFullscreenAds += ReleaseJoystick;
        Evm.OnStartLoadScene.AddOnce(BankFactory);
        Evm.OnFinishLoadScene.AddOnce(_countAfterLoad ??= CountAfterLoad);
        var hub = GameEventManager.Instance;
        if (hub != null)
        {
            hub.OnStallSiteAvailable.AddListener(OnStallSiteAvailable);
            hub.OnWorkerHireUpgrade.AddListener(OnWorkerHireUpgrade);
        }
    }

    Action? _countAfterLoad;

    /// <summary>The factory's stalls and staff counted once it stands complete, when a count was asked for while it was being built (see <see cref="UpdateIncomeFormula(int, int, int)"/>).</summary>
    void CountAfterLoad()
    {
        if (!_countSkipped) return;
        _countSkipped = false;
        UpdateIncomeFormula();
    }

    bool _countSkipped;

    protected override void OnDestroy()
    {
        if (_countAfterLoad != null) EventGlobalManager.Existing?.OnFinishLoadScene.RemoveOnce(_countAfterLoad);
        var ads = AdManager.Existing;
        if (ads != null) ads.onStartFullscreenAds -= ReleaseJoystick;
    }

    public void ReleaseJoystick() => joystick?.Release();

    void OnStallSiteAvailable(Sites.StallSite stall) => UpdateIncomeFormula();

    void OnWorkerHireUpgrade(Config.UniqueID staffLine) => UpdateIncomeFormula();

    /// <summary>
    /// Leaving the factory: the money lying in its piles and what it earned idle since the last banking become
    /// income the player collects from the factory list.
    /// </summary>
    void BankFactory()
    {
        var loading = LoadingManager.Existing;
        var gm = GameManager.Existing;
        if (loading == null || gm == null) return;
        var scene = loading.CurrentSceneIndex;
        if (scene <= 0) return;
        var gameplay = gm.data.gameplay;
        for (int i = 0; i < moneyContainers.Count; i++)
            gameplay.factoryIncomeMap[scene] = GameManager.AddClamped(gameplay.factoryIncomeMap[scene], moneyContainers[i].GetValue());
        gameplay.factoryIncomeMap[scene] = GameManager.AddClamped(gameplay.factoryIncomeMap[scene], gm.GetIdleIncome(scene));
        gm.RestartIdlePeriod(scene);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        var gm = GameManager.Existing;
        var loading = LoadingManager.Existing;
        if (gm == null || loading == null) return;
        var current = loading.CurrentSceneIndex;
        if (current <= 0) return;
        var income = gm.data.gameplay.factoryIncomeMap;
        income[current] = GameManager.AddClamped(income[current], gm.GetIdleIncome(current));
        gm.RestartIdlePeriod(current);
    }

    /// <summary>
    /// Re-reads the factory's earning capacity from what runs in it: the stalls the site registry lists, by size
    /// (one customer place or four; other sizes do not count), and the full-time workers the hire levels of every
    /// staff line allow. Runs when a stall opens or frees a place, when a hire level is bought and when a worker is hired.
    /// </summary>
    public void UpdateIncomeFormula()
    {
        var sites = Sites.SiteManager.Instance;
        int small = 0, big = 0;
        if (sites != null && !sites.isDestroyed) Sites.StallSite.CountBySize(sites.stallSites, out small, out big);
        UpdateIncomeFormula(small, big, Characters.Staff.WorkerSpawner.HiredCount());
    }

    /// <summary>
    /// Stores the factory's stall and staff counts. When the factory first becomes able to earn idle income the
    /// idle period starts now, so the time before it could earn is not paid. Calls during the factory's load are
    /// left out; the factory is counted once when the load has finished.
    /// </summary>
    public void UpdateIncomeFormula(int smallStalls, int bigStalls, int fullTimeWorkers)
    {
        var gm = GameManager.Existing;
        var loading = LoadingManager.Existing;
        if (gm == null || loading == null || loading.CurrentSceneIndex <= 0) return;
        // While the factory is being built its stalls report one by one and its staff are not counted yet: counts
        // read then would look like a factory that could not earn, and the one after them would restart the idle
        // period, losing what the factory earned while the player was away. The count after the load decides.
        if (loading.isLoading)
        {
            _countSkipped = true;
            return;
        }
        var scene = loading.CurrentSceneIndex;
        var g = gm.data.gameplay;
        int before = GetMultiplier(g, scene);
        g.unlockedSmallStallSiteCountMap[scene] = smallStalls;
        g.unlockedBigStallSiteCountMap[scene] = bigStalls;
        g.fullTimeWorkerHiredCountMap[scene] = fullTimeWorkers;
        int after = GetMultiplier(g, scene);
        if (before == 0 && after > 0) gm.RestartIdlePeriod(scene);
    }

    static int GetMultiplier(Save.GameplayData g, SceneIndex s) =>
        Math.Min(g.unlockedSmallStallSiteCountMap[s] + 4 * g.unlockedBigStallSiteCountMap[s], g.fullTimeWorkerHiredCountMap[s]);
}
