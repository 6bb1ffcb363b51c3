using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Services;

namespace Toyworks.Game.Regions;

/// <summary>
/// The pad in front of a site that is still for sale. Standing on it fills the ring over <see cref="confirmTime"/>;
/// then the player's money drains into the site's remaining price, faster and faster, until the site is paid for
/// (or, with <see cref="useAds"/>, a rewarded advertisement pays it instead). Leaving stops the payment and keeps
/// what was paid.
/// </summary>
public class UnlockRegion : Region
{
    public const string UpdatePriceTweenId = "UpdatePrice";
    public const string UnlockAdsPlacement = "UnlockLastConsumeSite";

    const float ExchangeIntervalSeconds = 0.05f;
    const float NoMoneyWaitSeconds = 1f;
    const float EmptySeconds = 0.2f;
    const float PriceCountSeconds = 0.2f;

    public IUnlockableSite? unlockableSite;

    /// <summary>Money icon, shown when the region takes money.</summary>
    public SceneObject? money;

    /// <summary>Advertisement icon, shown when the region takes a rewarded advertisement.</summary>
    public SceneObject? ads;

    public Image? fill;
    public Text? priceText;
    public float confirmTime = 1f;
    public bool useAds;

    public readonly Relay OnPurchaseSuccess = new();

    RoutineHandle? _exchangeMoney;
    bool _interactable = true;
    int _price;

    // Money per second; fixed by the game's feel, not by a scene.
    readonly int _initExchangeSpeed = 200;
    readonly int _maxExchangeSpeed = 15000;
    readonly int _exchangeSpeedIncrease = 5000;

    Tween _priceTween;
    Func<float> _getFill = null!;
    Action<float> _setFill = null!;
    Action _onRingFull = null!;
    Action _onAdsReward = null!;
    Action<int> _onPriceStep = null!;

    /// <summary>False once the site is bought: the region no longer reacts to the player.</summary>
    public bool interactable => _interactable;

    /// <summary>The price the text shows now; it counts towards the site's remaining price.</summary>
    public int displayedPrice => _price;

    public bool isPaying => _exchangeMoney is { isRunning: true };

    protected override void Awake()
    {
        base.Awake();
        _getFill = GetFill;
        _setFill = SetFill;
        _onRingFull = OnRingFull;
        _onAdsReward = OnAdsReward;
        _onPriceStep = UpdatePriceText;
    }

    protected override void Start()
    {
        if (fill != null) fill.fillAmount = 0f;
        _price = unlockableSite?.UnlockPrice ?? 0;
        UpdatePriceText(_price);
        money?.SetActive(!useAds);
        ads?.SetActive(useAds);
    }

    /// <summary>The site is bought: no more looks, loops or tweens.</summary>
    public void Disable()
    {
        world.tweens.Kill(this);
        // The loop belongs to an enabled region; a disabled one must not go on taking money.
        StopExchange();
        _interactable = false;
        enabled = false;
    }

    protected override void ScaleUp()
    {
        if (!_interactable) return;
        base.ScaleUp();
        if (fill == null)
        {
            // No ring to watch, but the player still has to stand for the confirmation time.
            world.tweens.DelayedCall(confirmTime, _onRingFull).SetTarget(this);
            return;
        }
        world.tweens.To(_getFill, _setFill, 1f, confirmTime).SetEase(EasingType.Linear).SetTarget(this).OnComplete(_onRingFull);
    }

    protected override void ScaleDown()
    {
        if (!_interactable) return;
        base.ScaleDown();
        if (fill != null) world.tweens.To(_getFill, _setFill, 0f, EmptySeconds).SetEase(EasingType.Linear).SetTarget(this);
        StopExchange();
    }

    void OnRingFull()
    {
        if (!_interactable) return;
        if (useAds)
        {
            AdManager.Instance?.ShowRewardedAds(UnlockAdsPlacement, _onAdsReward);
            return;
        }
        // One loop per stay: a second entry without a leave must neither pay twice as fast nor start over slowly.
        if (isPaying) return;
        _exchangeMoney = StartRoutine(ExchangeMoneyLoop(), "ExchangeMoney");
    }

    void OnAdsReward()
    {
        // A reward that arrives after the site was bought some other way buys nothing twice.
        if (!_interactable || unlockableSite == null) return;
        unlockableSite.UnlockPrice = 0;
        OnPurchaseSuccess.Dispatch();
    }

    void StopExchange()
    {
        if (_exchangeMoney == null) return;
        _exchangeMoney.Stop();
        _exchangeMoney = null;
    }

    /// <summary>
    /// Pays every 0.05 s, the speed growing by 5000 a second from 200 to 15000 a second: 10, 22, 35, 47, ... per
    /// tick, 750 from the 61st tick on. Without money it waits a second at a time and keeps its speed, so money that
    /// arrives meanwhile is taken at the speed reached.
    /// </summary>
    IEnumerator ExchangeMoneyLoop()
    {
        float interval = ExchangeIntervalSeconds;
        int speed = _initExchangeSpeed;
        int tick = 0;
        while (unlockableSite != null && unlockableSite.UnlockPrice > 0)
        {
            if (Gm.data.user.money <= 0)
            {
                yield return Yielders.GetRealtime(NoMoneyWaitSeconds);
                continue;
            }
            // Single precision, truncated: the amounts are those of the design (22 from 22.5, 47 from 47.5).
            int amount = (int)(interval * speed);
            ExchangeMoney(amount);
            speed = Math.Min(speed + (int)(interval * _exchangeSpeedIncrease), _maxExchangeSpeed);
            AudioAssistant.Shot(TypeSound.SpendMoney);
            if ((tick & 1) == 0) QVVibrate.Haptic(HapticKind.RigidImpact);
            tick++;
            yield return Yielders.GetRealtime(interval);
        }
        _exchangeMoney = null;
    }

    /// <summary>Takes at most what the player has and what the site still costs, so money is never lost or overdrawn.</summary>
    void ExchangeMoney(int requested)
    {
        var site = unlockableSite;
        if (site == null) return;
        var gm = Gm;
        int amount = Math.Min(requested, gm.data.user.money);
        amount = Math.Min(amount, site.UnlockPrice);
        if (amount < 0) amount = 0;
        gm.AddMoney(-amount);
        site.UnlockPrice -= amount;
        if (site.UnlockPrice <= 0)
        {
            OnPurchaseSuccess.Dispatch();
            QVVibrate.Haptic(HapticKind.MediumImpact);
        }
        if (amount != 0) QVVibrate.Haptic(HapticKind.LightImpact);
        UpdatePrice();
    }

    /// <summary>
    /// Counts the shown price down to the remaining one. Only this region's own count is replaced: another region
    /// counting at the same moment keeps its own, so no pad is left showing a stale number.
    /// </summary>
    void UpdatePrice()
    {
        _priceTween.Kill();
        int target = unlockableSite?.UnlockPrice ?? 0;
        _priceTween = world.tweens.Value(_price, target, PriceCountSeconds, _onPriceStep)
            .SetEase(EasingType.Linear).SetId(UpdatePriceTweenId);
    }

    void UpdatePriceText(int price)
    {
        _price = price;
        // The label formats only when the number differs from the one it shows.
        priceText?.SetNumber(price);
    }

    float GetFill() => fill!.fillAmount;

    void SetFill(float value) => fill!.fillAmount = value;
}
