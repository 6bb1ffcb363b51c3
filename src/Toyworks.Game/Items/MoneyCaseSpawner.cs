using Toyworks.Game.Core;
using Toyworks.Game.Sites;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Items;

/// <summary>
/// Puts a money case on the floor from time to time: after a random wait (<c>ExtraIncomeConfig.offerInterval</c>,
/// game seconds) the case appears at the spot nearest the player, offering a share of the price of the next site to
/// buy, and stays <c>offerTime</c> seconds of real time unless the player reaches it. When it has gone, by time-out or
/// because its offer closed, the next wait starts. The cycle lives as long as the factory scene and is not saved.
/// </summary>
public sealed class MoneyCaseSpawner : QVBehaviour, IWorldService
{
    /// <summary>The running world's spawner, or null when the loaded factory offers no cases.</summary>
    public static MoneyCaseSpawner? Instance => World.Current?.services.Get<MoneyCaseSpawner>();

    public MoneyCase moneyCase = null!;

    /// <summary>Where a case may appear; never empty (a builder gives at least one, and <see cref="Awake"/> refuses none).</summary>
    public List<Transform> spawnTransList = new();

    /// <summary>Starts the cycle when the factory starts; a test rig clears it to drive the cycle itself.</summary>
    public bool startOnStart = true;

    bool _started;
    readonly Action _restart;
    readonly Action _offerReward;
    Action? _hideCase;

    public MoneyCaseSpawner()
    {
        _restart = StartWaiting;
        _offerReward = OfferReward;
    }

    protected override void Awake()
    {
        if (moneyCase == null || spawnTransList.Count == 0)
            throw new InvalidOperationException($"{name} needs its money case and at least one spawn place before it is added.");
        moneyCase.sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (startOnStart) StartSpawnMoneyCase();
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        if (!moneyCase.isDestroyed) moneyCase.OnHide.RemoveListener(_restart);
    }

    /// <summary>Starts the offer cycle: the first wait now, and a new one each time the case has hidden. Once only.</summary>
    public void StartSpawnMoneyCase()
    {
        if (_started) return;
        _started = true;
        moneyCase.OnHide.AddListener(_restart);
        StartWaiting();
    }

    void StartWaiting()
    {
        float wait = Cfg.gameCfg.extraIncomeConfig.offerInterval.GetRandom(world.random);
        world.tweens.DelayedCall(Math.Max(0f, wait), _offerReward).SetTarget(this);
    }

    /// <summary>
    /// The case appears at the spot nearest the player with its offer and its time-out. With nothing to buy next
    /// (an offer of 0) no case appears and the next wait starts instead.
    /// </summary>
    public void OfferReward()
    {
        var extra = Cfg.gameCfg.extraIncomeConfig;
        int next = SiteManager.Instance?.NextUnlockableSitePrice ?? 0;
        int value = OfferValue(extra.rewardFactor, next);
        if (value <= 0)
        {
            StartWaiting();
            return;
        }
        moneyCase.Init(value, GetClosestSpawnTrans());
        world.tweens.Kill(MoneyCase.HideMoneyCaseId);
        // The case's time-out is one delegate for the run, not a new one per case.
        _hideCase ??= moneyCase.Hide;
        world.tweens.DelayedCall(Math.Max(0, extra.offerTime), _hideCase, unscaled: true).SetId(MoneyCase.HideMoneyCaseId).SetTarget(this);
    }

    /// <summary>
    /// The money a case offers: <paramref name="rewardFactor"/> × <paramref name="nextSitePrice"/> in tens, rounded
    /// to the nearest ten with ties to the even one (single precision), so an offer is always a multiple of 10.
    /// </summary>
    public static int OfferValue(float rewardFactor, int nextSitePrice)
    {
        float tens = rewardFactor * nextSitePrice / 10f;
        double rounded = Math.Round(tens, MidpointRounding.ToEven) * 10.0;
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= 0 ? 0 : (int)rounded;
    }

    /// <summary>The spawn place nearest the player in a straight line; the earlier of equals, the first without a player.</summary>
    public Transform GetClosestSpawnTrans()
    {
        var best = spawnTransList[0];
        var player = PlayerController.Instance;
        if (player == null) return best;
        var at = player.transform.position;
        float bestDistance = Vector3.Distance(best.position, at);
        for (int i = 1; i < spawnTransList.Count; i++)
        {
            float d = Vector3.Distance(spawnTransList[i].position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = spawnTransList[i];
            }
        }
        return best;
    }
}
