using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The offer of a money case the player has walked onto: its money for a rewarded advertisement, or for nothing the
/// very first time in a save (that free case is capped by <c>ExtraIncomeConfig.maxIdleIncomeOfflineTime</c>). The
/// view points at the case while the offer is open. Closing it, claimed or not, hides the case, which schedules the
/// next offer; an advertisement that is not watched to its end grants nothing and leaves the offer open.
/// </summary>
public sealed class PopupMoneyCase : UIPanel
{
    public const string Placement = "ClaimMoneyCase";

    /// <summary>The key of the free first case in <c>freeFirstTimeRewardMap</c>.</summary>
    public const string FreeKey = "PopupMoneyCase";

    /// <summary>The open offer of the running world, or none.</summary>
    public static PopupMoneyCase? Instance
    {
        get => OpenOf<PopupMoneyCase>();
        private set => SetOpen(value);
    }

    public static readonly PanelTemplate Template = new(UiPanelType.PopupMoneyCase, new Prefab("PopupMoneyCase", Build));

    /// <summary>The advertisement sign on the claim button; shown unless the case is free.</summary>
    public SceneObject adsIcon = null!;
    public Text bonusText = null!;
    public Text claimLabel = null!;
    public QVButton claimButton = null!;
    public QVButton closeButton = null!;

    MoneyCase? _moneyCase;
    bool _isFree;
    int _rewardValue;
    Action _grant = null!;

    public override UiPanelType GetId() => UiPanelType.PopupMoneyCase;

    /// <summary>The case being claimed, or none.</summary>
    public MoneyCase? moneyCase => _moneyCase;

    public bool isFree => _isFree;

    public int rewardValue => _rewardValue;

    protected override void Awake()
    {
        base.Awake();
        _grant = Grant;
    }

    static void Build(SceneObject obj)
    {
        var popup = CreateRoot<PopupMoneyCase>(obj);
        var box = CreatePopupFrame(popup, new Vector2(860f, 700f), Color.FromHex("#FFF4DE")).transform;
        var header = UIBuilder.CreateImage(box, "Header", Color.FromHex("#2E9E57"), UIBuilder.TopCenter, Vector2.Zero, new Vector2(860f, 110f), 36f);
        header.raycastTarget = false;
        var title = UIBuilder.CreateText(header.transform, "Title", Loc.T("moneyCase.title"), 56f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(780f, 100f)).Localized("moneyCase.title");
        title.outline = true;
        title.outlineColor = new Color(0.05f, 0.3f, 0.12f, 0.8f);

        // A briefcase drawn flat: body, lid line, handle and gold clasps, with bills peeking out.
        var art = UIBuilder.CreateImage(box, "Art", Color.FromHex("#D8F1DF"), UIBuilder.Center, new Vector2(0f, 105f), new Vector2(340f, 210f), 26f);
        art.raycastTarget = false;
        var handle = UIBuilder.CreateImage(art.transform, "Handle", Color.FromHex("#5A3A22"), UIBuilder.Center, new Vector2(0f, 62f), new Vector2(90f, 40f), 14f);
        handle.raycastTarget = false;
        UIBuilder.CreateImage(handle.transform, "Hole", Color.FromHex("#D8F1DF"), UIBuilder.Center, new Vector2(0f, -6f), new Vector2(56f, 22f), 8f).raycastTarget = false;
        var bills = UIBuilder.CreateImage(art.transform, "Bills", Color.FromHex("#7BC96F"), UIBuilder.Center, new Vector2(0f, 30f), new Vector2(190f, 30f), 6f);
        bills.raycastTarget = false;
        var body = UIBuilder.CreateImage(art.transform, "Case", Color.FromHex("#8B5A2B"), UIBuilder.Center, new Vector2(0f, -25f), new Vector2(240f, 120f), 16f);
        body.raycastTarget = false;
        UIBuilder.CreateImage(body.transform, "Lid", Color.FromHex("#6E4421"), UIBuilder.Center, new Vector2(0f, 30f), new Vector2(240f, 8f)).raycastTarget = false;
        UIBuilder.CreateImage(body.transform, "ClaspL", Color.FromHex("#F2C94C"), UIBuilder.Center, new Vector2(-60f, 30f), new Vector2(30f, 24f), 6f).raycastTarget = false;
        UIBuilder.CreateImage(body.transform, "ClaspR", Color.FromHex("#F2C94C"), UIBuilder.Center, new Vector2(60f, 30f), new Vector2(30f, 24f), 6f).raycastTarget = false;

        var coin = UIBuilder.CreateImage(box, "Coin", Color.FromHex("#FFC83D"), UIBuilder.Center, new Vector2(-150f, -60f), new Vector2(76f, 76f));
        coin.ellipse = true;
        coin.raycastTarget = false;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 50f, Color.FromHex("#A0671A"), UIBuilder.Center, Vector2.Zero, new Vector2(76f, 76f));
        popup.bonusText = GameUI.FitText(box, "Bonus", "0", 84f, UIColors.TextDark, UIBuilder.Center, new Vector2(90f, -60f), new Vector2(360f, 100f), TextAnchor.MiddleLeft);

        var claim = UIBuilder.CreateImage(box, "ClaimButton", Color.FromHex("#F28C28"), UIBuilder.BottomCenter, new Vector2(0f, 90f), new Vector2(440f, 120f), 32f);
        var adTag = UIBuilder.CreateImage(claim.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(86f, 58f), 12f);
        adTag.raycastTarget = false;
        UIBuilder.CreateText(adTag.transform, "Label", Loc.T("common.adTag"), 38f, Color.FromHex("#F28C28"), UIBuilder.Center, Vector2.Zero, new Vector2(86f, 58f)).Localized("common.adTag");
        popup.adsIcon = adTag.sceneObject;
        popup.claimLabel = UIBuilder.CreateText(claim.transform, "Label", Loc.T("moneyCase.claim"), 58f, Color.white, UIBuilder.Center, new Vector2(50f, 0f), new Vector2(300f, 110f)).Localized("moneyCase.claim");
        popup.claimLabel.outline = true;
        popup.claimLabel.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);
        popup.claimButton = claim.sceneObject.AddComponent<QVButton>();
        claim.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        popup.claimButton.Setup();
        popup.claimButton.onClick += popup.Claim;

        var noThanks = UIBuilder.CreateText(box, "NoThanks", Loc.T("moneyCase.noThanks"), 38f, new Color(0.23f, 0.16f, 0.1f, 0.7f), UIBuilder.BottomCenter,
            new Vector2(0f, 24f), new Vector2(300f, 56f)).Localized("moneyCase.noThanks");
        popup.closeButton = noThanks.sceneObject.AddComponent<QVButton>();
        popup.closeButton.Setup();
        popup.closeButton.onClick += popup.Close;

        // The same round × as every other popup of the game.
        GameUI.CreateCloseButton(box, popup);
    }

    /// <summary>Opens the offer of <paramref name="moneyCase"/>.</summary>
    public static void Show(MoneyCase moneyCase)
    {
        ArgumentNullException.ThrowIfNull(moneyCase);
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupMoneyCase) is not PopupMoneyCase popup) return;
        Instance = popup;
        if (popup.isInited) return;
        popup.OnAppear();
        popup.Init(moneyCase);
    }

    /// <summary>
    /// Opened by its id alone (the --open-panel switch): the factory's spawner puts its case down now, at the spot
    /// nearest the player, and this is its offer. A factory that offers no cases opens nothing.
    /// </summary>
    public static bool ShowOffer()
    {
        var spawner = MoneyCaseSpawner.Instance;
        if (spawner == null) return false;
        if (!spawner.moneyCase.isOffered) spawner.OfferReward();
        if (!spawner.moneyCase.isOffered) return false;
        spawner.moneyCase.ShowPopup();
        return Instance != null;
    }

    public void Init(MoneyCase moneyCase)
    {
        isInited = true;
        var map = Gm.data.gameplay.freeFirstTimeRewardMap;
        if (!map.TryGetValue(FreeKey, out bool claimed))
        {
            map[FreeKey] = false;
            claimed = false;
        }
        _isFree = !claimed;
        adsIcon.SetActive(!_isFree);
        claimLabel.Localized(_isFree ? "common.free" : "moneyCase.claim");
        _moneyCase = moneyCase;
        _rewardValue = _isFree ? Math.Min(moneyCase.value, Cfg.gameCfg.extraIncomeConfig.maxIdleIncomeOfflineTime) : moneyCase.value;
        VirtualCameraManager.Instance?.SetFocusTarget(moneyCase.transform, true);
        GameController.Instance?.ReleaseJoystick();
        bonusText.text = Utils.ToFormatString(_rewardValue);
    }

    /// <summary>The claim button: the free case at once, any other for a rewarded advertisement watched to its end.</summary>
    public void Claim()
    {
        if (_moneyCase == null) return;
        if (_isFree) Grant();
        else AdManager.Instance?.ShowRewardedAds(Placement, _grant);
    }

    void Grant()
    {
        if (_moneyCase == null) return;
        var gm = Gm;
        gm.AddMoney(_rewardValue);
        EventGlobalManager.Instance?.OnMoneyChange.Dispatch();
        if (_isFree) gm.data.gameplay.freeFirstTimeRewardMap[FreeKey] = true;
        Autosave.Instance?.MarkPurchased();
        Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        VirtualCameraManager.Instance?.SetFocusTarget(null, false);
        var moneyCase = _moneyCase;
        _moneyCase = null;
        if (moneyCase != null && !moneyCase.isDestroyed) moneyCase.Hide();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
