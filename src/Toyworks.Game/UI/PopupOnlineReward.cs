using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The online gift. Before the gift is ready the page counts down to it; once ready it shows the money and a boost
/// drawn at random (double income or the productivity boost). The plain claim gives the money; the claim with a
/// rewarded advertisement gives the money and the boost. The very first claim of a save is the advertisement claim
/// without the advertisement, and gives half the boost's configured time; until it is used only that button is
/// offered. The gift clock runs on game time since the launch and restarts with every launch.
/// </summary>
public sealed class PopupOnlineReward : UIPanel, IWorldService
{
    public const string FreeKey = "PopupOnlineReward";
    public const string Placement = "ClaimOnlineGiftAds";
    /// <summary>The double-income gift's name ("双倍收入" in Chinese).</summary>
    public static string DoubleIncomeText => Loc.T("onlineGift.doubleIncome");
    /// <summary>The productivity gift's name ("Productivity Boost" in Chinese too).</summary>
    public static string ProductivityText => Loc.T("onlineGift.productivity");
    public const float PageSeconds = 0.3f;

    /// <summary>The running world's open gift popup (from its show step to its hide step), or none.</summary>
    public static PopupOnlineReward? Instance =>
        World.Current?.services.Get<PopupOnlineReward>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupOnlineReward, new Prefab("PopupOnlineReward", Build));

    public Transform claimableRoot = null!;
    public Transform notClaimableRoot = null!;
    public Text rewardValue = null!;
    public Text claimRewardValue = null!;
    public Text timer = null!;
    public SceneObject doubleIncomeBuff = null!;
    public SceneObject productivityBuff = null!;
    public Text buffDesc = null!;
    public SceneObject ads = null!;
    public SceneObject claimButton = null!;
    public QVButton claimAdsButton = null!;

    bool _claimable;
    int _rewardValue;
    int _rdBuff;
    bool _isFree;

    readonly Action _updateTimer;
    readonly Action _adReward;
    readonly Action _showClaimablePage;
    readonly Action _showNotClaimablePage;
    readonly Action _relabel;

    public PopupOnlineReward()
    {
        _updateTimer = UpdateTimer;
        _adReward = AdReward;
        _showClaimablePage = ShowClaimablePage;
        _showNotClaimablePage = ShowNotClaimablePage;
        _relabel = Relabel;
    }

    public override UiPanelType GetId() => UiPanelType.PopupOnlineReward;

    public bool claimable => _claimable;
    public int giftValue => _rewardValue;

    /// <summary>The boost drawn for this gift: 0 double income, 1 the productivity boost.</summary>
    public int rdBuff => _rdBuff;

    public bool isFree => _isFree;

    /// <summary>
    /// Seconds until the next gift, rounded half to even; negative once it is ready: the last claim − now + the
    /// interval, on game time since the launch.
    /// </summary>
    public static int GetRemainTime()
    {
        var gm = GameManager.Existing;
        var cfg = ConfigManager.Existing;
        if (gm == null || cfg == null) return 0;
        return RemainTime(gm.lastClaimOnlineGiftTime, gm.world.time.timeAsDouble, cfg.gameCfg.extraIncomeConfig.onlineRewardInterval);
    }

    /// <summary>The last claim − <paramref name="now"/> + the interval, rounded half to even.</summary>
    public static int RemainTime(double lastClaim, double now, int interval)
    {
        double remain = lastClaim - now + interval;
        return (int)Math.Clamp(Math.Round(remain, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>The gift's money: the saved value held inside the configured range.</summary>
    public static int RewardValue(int lastOnlineRewardValue, int min, int max) => Math.Min(max, Math.Max(min, lastOnlineRewardValue));

    /// <summary>A boost's seconds for a claim: round(factor × configured), in single precision, half to even.</summary>
    public static int BuffSeconds(int configured, bool free)
    {
        float factor = free ? 0.5f : 1f;
        return (int)MathF.Round(factor * configured, MidpointRounding.ToEven);
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupOnlineReward) is not PopupOnlineReward popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        Init();
        isInited = true;
    }

    public void Init()
    {
        var gm = Gm;
        var extra = Cfg.gameCfg.extraIncomeConfig;
        _claimable = world.time.timeAsDouble - gm.lastClaimOnlineGiftTime > extra.onlineRewardInterval;
        _rewardValue = RewardValue(gm.data.user.lastOnlineRewardValue, extra.onlineRewardRange.min, extra.onlineRewardRange.max);
        rewardValue.text = Utils.ToFormatString(_rewardValue);
        WriteClaimLabel();
        if (_claimable) ShowGift(true);
        else HideGift(true);
        UpdateTimer();

        var map = gm.data.gameplay.freeFirstTimeRewardMap;
        _isFree = map.TryAdd(FreeKey, false) || !map[FreeKey];
        ads.SetActive(!_isFree);
        claimButton.SetActive(!_isFree);
    }

    protected override void RegisterEvent()
    {
        EventGlobalManager.Instance?.OnEverySecondTick.AddListener(_updateTimer);
        Localization.Existing?.OnLanguageChanged.AddListener(_relabel);
    }

    protected override void UnregisterEvent()
    {
        EventGlobalManager.Existing?.OnEverySecondTick.RemoveListener(_updateTimer);
        Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);
    }

    /// <summary>The plain claim's label, "Just " and the gift's money ("Just 100").</summary>
    void WriteClaimLabel() => claimRewardValue.text = Loc.F("onlineGift.just", Utils.ToFormatString(_rewardValue));

    /// <summary>A new language: the labels built from values are written again.</summary>
    void Relabel()
    {
        WriteClaimLabel();
        buffDesc.text = _rdBuff == 0 ? DoubleIncomeText : ProductivityText;
    }

    public void UpdateTimer()
    {
        if (_claimable) return;
        int s = GetRemainTime();
        if (s < 0) ShowGift(false);
        else timer.text = StringUtil.CompactTimeText(s);
    }

    public void ShowGift(bool isInit)
    {
        _claimable = true;
        world.tweens.Kill(this);
        if (isInit)
        {
            ShowClaimablePage();
            return;
        }
        notClaimableRoot.sceneObject.SetActive(true);
        notClaimableRoot.localScale = Vector3.One;
        world.tweens.Scale(notClaimableRoot, 0f, PageSeconds).SetTarget(this).OnComplete(_showClaimablePage);
    }

    public void HideGift(bool isInit)
    {
        _claimable = false;
        world.tweens.Kill(this);
        if (isInit)
        {
            ShowNotClaimablePage();
            return;
        }
        claimableRoot.localScale = Vector3.One;
        world.tweens.Scale(claimableRoot, 0f, PageSeconds).SetTarget(this).OnComplete(_showNotClaimablePage);
    }

    void ShowClaimablePage()
    {
        notClaimableRoot.sceneObject.SetActive(false);
        claimableRoot.sceneObject.SetActive(true);
        _rdBuff = world.random.Next(0, 2);
        doubleIncomeBuff.SetActive(_rdBuff == 0);
        productivityBuff.SetActive(_rdBuff == 1);
        buffDesc.text = _rdBuff == 0 ? DoubleIncomeText : ProductivityText;
        claimableRoot.localScale = Vector3.Zero;
        world.tweens.Scale(claimableRoot, 1f, PageSeconds).SetTarget(this);
    }

    void ShowNotClaimablePage()
    {
        claimableRoot.sceneObject.SetActive(false);
        notClaimableRoot.sceneObject.SetActive(true);
        notClaimableRoot.localScale = Vector3.Zero;
        world.tweens.Scale(notClaimableRoot, 1f, PageSeconds).SetTarget(this);
    }

    /// <summary>The plain claim: the money, then the chance of an interstitial.</summary>
    public void Claim()
    {
        if (!isShowing) return;
        GiveMoney();
        AudioAssistant.Shot(TypeSound.ClaimGift);
        ResetGiftTimer();
        Autosave.Instance?.MarkPurchased();
        CloseAndTriggerInterAds();
    }

    /// <summary>The claim with an advertisement; the free first one needs none.</summary>
    public void ClaimAds()
    {
        if (_isFree) AdReward();
        else AdManager.Instance?.ShowRewardedAds(Placement, _adReward);
    }

    void AdReward()
    {
        // One gift, one reward: a late second report (an advertisement's reward racing the close) gives nothing.
        if (!isShowing) return;
        GiveMoney();
        var buffs = Cfg.gameCfg.buffConfig;
        var manager = BuffManager.Instance;
        if (manager != null)
        {
            if (_rdBuff == 1) manager.ProductivityBoost(BuffSeconds(buffs.productivityBuffTime, _isFree));
            else manager.DoubleIncome(BuffSeconds(buffs.doubleIncomeBuffTime, _isFree));
        }
        AudioAssistant.Shot(TypeSound.ClaimGift);
        ResetGiftTimer();
        if (_isFree) Gm.data.gameplay.freeFirstTimeRewardMap[FreeKey] = true;
        Autosave.Instance?.MarkPurchased();
        Close();
    }

    void GiveMoney()
    {
        var screen = PlayScreen.Instance;
        if (screen != null && screen.isShowing) screen.ClaimMoneyFx(_rewardValue, null);
        else Gm.AddMoney(_rewardValue);
    }

    public void ResetGiftTimer() => Gm.lastClaimOnlineGiftTime = world.time.timeAsDouble;

    public override void OnDisappear()
    {
        world.tweens.Kill(this);
        base.OnDisappear();
    }

    static void Build(SceneObject obj)
    {
        var popup = CreateRoot<PopupOnlineReward>(obj);
        var size = new Vector2(900f, 720f);
        var box = CreatePopupFrame(popup, size, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("onlineGift.title"), size.X).Localized("onlineGift.title");
        GameUI.CreateCloseButton(box, popup);

        // Waiting: the time to the next gift.
        var waiting = UIBuilder.CreateRect(box, "NotClaimable", UIBuilder.Center, new Vector2(0f, -30f), new Vector2(820f, 520f));
        popup.notClaimableRoot = waiting.transform;
        Present(waiting.transform, new Vector2(0f, 110f), 1.3f);
        GameUI.FitText(waiting.transform, "Caption", Loc.T("onlineGift.nextIn"), 44f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -40f), new Vector2(760f, 70f)).Localized("onlineGift.nextIn");
        popup.timer = GameUI.FitText(waiting.transform, "Timer", "", 90f, Color.FromHex("#B05CD9"), UIBuilder.Center, new Vector2(0f, -140f), new Vector2(500f, 110f));
        popup.timer.outline = true;
        popup.timer.outlineColor = new Color(1f, 1f, 1f, 0.8f);

        // Ready: the money, the drawn boost and the two claims.
        var ready = UIBuilder.CreateRect(box, "Claimable", UIBuilder.Center, new Vector2(0f, -30f), new Vector2(820f, 560f));
        popup.claimableRoot = ready.transform;
        var moneyRow = UIBuilder.CreateImage(ready.transform, "Money", GameUI.RowBox, UIBuilder.Center, new Vector2(-190f, 130f), new Vector2(360f, 220f), 30f);
        var coin = UIBuilder.CreateImage(moneyRow.transform, "Coin", UIColors.Coin, UIBuilder.Center, new Vector2(0f, 35f), new Vector2(100f, 100f));
        coin.ellipse = true;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 66f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(100f, 100f));
        popup.rewardValue = GameUI.FitText(moneyRow.transform, "Value", "", 54f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -60f), new Vector2(320f, 70f));

        var buffRow = UIBuilder.CreateImage(ready.transform, "Buff", GameUI.RowBox, UIBuilder.Center, new Vector2(190f, 130f), new Vector2(360f, 220f), 30f);
        popup.doubleIncomeBuff = BuffIcon(buffRow.transform, "DoubleIncomeBuff", Color.FromHex("#FFC83D"), "x2", Color.FromHex("#8A5A00"));
        popup.productivityBuff = BuffIcon(buffRow.transform, "ProductivityBuff", Color.FromHex("#F28C28"), "↑↑", Color.white);
        popup.buffDesc = GameUI.FitText(buffRow.transform, "Desc", "", 42f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -60f), new Vector2(330f, 70f));
        UIBuilder.CreateText(ready.transform, "Plus", "+", 80f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, 130f), new Vector2(60f, 100f));

        popup.claimAdsButton = GameUI.CreateButton(ready.transform, "ClaimAdsButton", "", GameUI.ButtonOrange, UIBuilder.Center, new Vector2(0f, -90f), new Vector2(440f, 120f), popup.ClaimAds);
        var adTag = UIBuilder.CreateImage(popup.claimAdsButton.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(86f, 58f), 12f);
        adTag.raycastTarget = false;
        UIBuilder.CreateText(adTag.transform, "Label", Loc.T("common.adTag"), 38f, GameUI.ButtonOrange, UIBuilder.Center, Vector2.Zero, new Vector2(86f, 58f)).Localized("common.adTag");
        popup.ads = adTag.sceneObject;
        var adsLabel = GameUI.FitText(popup.claimAdsButton.transform, "Label", OnlineRewardButton.ReadyText, 56f, Color.white, UIBuilder.Center, new Vector2(30f, 0f), new Vector2(260f, 100f)).Localized("onlineGift.collect");
        adsLabel.outline = true;
        adsLabel.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);

        var plain = GameUI.CreateButton(ready.transform, "ClaimButton", "", GameUI.ButtonGrey, UIBuilder.Center, new Vector2(0f, -220f), new Vector2(300f, 80f), popup.Claim, 36f);
        popup.claimButton = plain.sceneObject;
        popup.claimRewardValue = GameUI.FitText(plain.transform, "Label", "", 36f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(280f, 70f));
        popup.claimRewardValue.outline = true;

        ready.sceneObject.SetActive(false);
    }

    /// <summary>A wrapped present drawn flat, <paramref name="scale"/> times its base size.</summary>
    static void Present(Transform parent, Vector2 at, float scale)
    {
        var root = UIBuilder.CreateRect(parent, "Present", UIBuilder.Center, at, new Vector2(120f, 120f));
        root.transform.localScale = new Vector3(scale, scale, 1f);
        var t = root.transform;
        UIBuilder.CreateImage(t, "Box", Color.FromHex("#FF6B8A"), UIBuilder.Center, new Vector2(0f, -12f), new Vector2(100f, 72f), 8f).raycastTarget = false;
        UIBuilder.CreateImage(t, "Lid", Color.FromHex("#FF8FA8"), UIBuilder.Center, new Vector2(0f, 32f), new Vector2(116f, 24f), 6f).raycastTarget = false;
        UIBuilder.CreateImage(t, "RibbonV", Color.FromHex("#FFD84A"), UIBuilder.Center, new Vector2(0f, 0f), new Vector2(18f, 100f), 3f).raycastTarget = false;
        UIBuilder.CreateImage(t, "RibbonH", Color.FromHex("#FFD84A"), UIBuilder.Center, new Vector2(0f, -12f), new Vector2(100f, 14f), 3f).raycastTarget = false;
    }

    static SceneObject BuffIcon(Transform parent, string name, Color face, string mark, Color markColor)
    {
        var icon = UIBuilder.CreateImage(parent, name, face, UIBuilder.Center, new Vector2(0f, 35f), new Vector2(110f, 110f));
        icon.ellipse = true;
        icon.raycastTarget = false;
        var text = UIBuilder.CreateText(icon.transform, "Mark", mark, 52f, markColor, UIBuilder.Center, Vector2.Zero, new Vector2(100f, 80f));
        text.outline = true;
        text.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        return icon.sceneObject;
    }
}
