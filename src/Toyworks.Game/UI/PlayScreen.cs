using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// The heads-up screen over the factory, a screen panel. Top left: the balance, counted up by its
/// <see cref="MoneyTween"/>, and under it the boost display's area (<see cref="buffArea"/>). Top right: settings,
/// shop and factory list, the last two with a badge while something there is affordable. Bottom: the movement hint
/// until the player first walks, and a line saying what comes next while nothing can be bought. It also plays the
/// burst of money icons when a lump sum is claimed, and says so at the top while progress cannot be saved
/// (<see cref="SaveFailureNotice"/>). Once shown it stays open for the whole run: the loading screen covers it
/// during a factory switch.
/// <para>The add-money button (+1000) exists only with the development switch (<c>--dev</c>,
/// <see cref="GameManager.debugAddMoneyButton"/>).</para>
/// </summary>
public sealed class PlayScreen : UIPanel, IWorldService
{
    public const int ClaimLoops = 10;
    public const float ClaimInterval = 0.02f;
    public const int DevMoney = 1000;

    const float CoinSize = 74f;
    const float IconSize = 64f;

    /// <summary>The running world's play screen (made by the panel manager), or null when it has none.</summary>
    public static PlayScreen? Instance => World.Current?.services.Get<PlayScreen>();

    /// <summary>The flying icon of a claim: a coin like the counter's. It never takes the pointer.</summary>
    public static readonly Prefab MoneyIconPrefab = new("MoneyIcon", static obj =>
    {
        obj.layer = Layers.IgnoreRaycast;
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(IconSize, IconSize);
        obj.AddComponent(new Image { color = UIColors.Coin, ellipse = true, raycastTarget = false });
        UIBuilder.CreateText(obj.transform, "Sign", "$", IconSize * 0.68f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
    });

    public static readonly PanelTemplate Template = new(UiPanelType.PlayScreen, new Prefab("PlayScreen", Build));

    public Text moneyText = null!;
    public MoneyTween moneyTween = null!;
    public MoneyClaimFx moneyClaimFx = null!;
    public SaveFailureNotice saveFailureNotice = null!;
    public QVButton addMoneyBtn = null!;
    public MovementTut movementTut = null!;
    public NextStepHint nextStepHint = null!;

    /// <summary>
    /// Where the boost display lives: an empty box under the money counter, anchored to the top-left corner
    /// (420 × 420 canvas units). The boost display builds its badges in it.
    /// </summary>
    public RectTransform buffArea = null!;

    /// <summary>The boost badges, built in <see cref="buffArea"/>; the boosts count down here.</summary>
    public Progression.BuffReporter buffReporter = null!;

    /// <summary>The online gift's button, under the factory list's.</summary>
    public OnlineRewardButton onlineRewardButton = null!;

    public SceneObject shopButton = null!;
    public SceneObject shopNotif = null!;
    public SceneObject factoryUnlockNotif = null!;
    public QVButton settingButton = null!;
    public QVButton factoryButton = null!;

    int _minSkinPrice = int.MaxValue;
    int _minFactoryPrice = int.MaxValue;

    readonly Action _updateShopNotif;
    readonly Action _updateFactoryUnlockNotif;
    readonly Action _getMinimumSkinPrice;
    readonly Action _getMinimumFactoryPrice;
    readonly Action _addDevMoney;

    public PlayScreen()
    {
        _updateShopNotif = UpdateShopNotif;
        _updateFactoryUnlockNotif = UpdateFactoryUnlockNotif;
        _getMinimumSkinPrice = GetMinimumSkinPrice;
        _getMinimumFactoryPrice = GetMinimumFactoryPrice;
        _addDevMoney = () => Gm.AddMoney(DevMoney);
    }

    public override UiPanelType GetId() => UiPanelType.PlayScreen;

    public int minSkinPrice => _minSkinPrice;
    public int minFactoryPrice => _minFactoryPrice;

    int Money => GameManager.Existing?.data?.user.money ?? 0;

    public Progression.BuffReporter BuffReporter => buffReporter;

    public bool CanBuySkinOrPet => Money >= _minSkinPrice;
    public bool CanUnlockFactory => Money >= _minFactoryPrice;

    static void Build(SceneObject obj)
    {
        var screen = CreateRoot<PlayScreen>(obj);
        // The heads-up display comes and goes silently; only popups make the opening and closing sounds.
        screen.openSound = Services.TypeSound.None;
        screen.closeSound = Services.TypeSound.None;
        var t = obj.transform;
        var panel = UIBuilder.CreateImage(t, "MoneyPanel", UIColors.PanelDark, UIBuilder.TopLeft, new Vector2(40f, -40f), new Vector2(420f, 100f), 50f);
        var coin = UIBuilder.CreateImage(panel.transform, "Coin", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(CoinSize, CoinSize));
        coin.ellipse = true;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 50f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        screen.moneyText = UIBuilder.CreateText(panel.transform, "Money", "0", 56f, UIColors.TextLight, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(290f, 90f), TextAnchor.MiddleLeft);
        screen.moneyText.outline = true;
        screen.moneyText.bestFit = true;
        screen.moneyText.minFontSize = 28f;
        screen.moneyText.maxFontSize = 56f;
        screen.moneyTween = screen.moneyText.sceneObject.AddComponent(new MoneyTween { moneyText = screen.moneyText });

        screen.addMoneyBtn = GameUI.CreateButton(t, "AddMoneyButton", "+1000", GameUI.ButtonOrange, UIBuilder.TopLeft, new Vector2(480f, -55f), new Vector2(170f, 70f), null, 36f);
        screen.addMoneyBtn.sceneObject.SetActive(false);

        screen.buffArea = UIBuilder.CreateRect(t, "BuffReporterArea", UIBuilder.TopLeft, new Vector2(40f, -170f), new Vector2(420f, 420f));
        screen.buffReporter = BuffBadges.Build(screen.buffArea);

        var right = UIBuilder.TopRight;
        screen.settingButton = GameUI.CreateButton(t, "SettingButton", Loc.T("play.settings"), GameUI.ButtonBlue, right, new Vector2(-40f, -40f), new Vector2(120f, 100f), screen.OpenSetting, 44f).Localized("play.settings");
        var shop = GameUI.CreateButton(t, "ShopButton", Loc.T("play.shop"), GameUI.ButtonOrange, right, new Vector2(-40f, -170f), new Vector2(280f, 100f), screen.OpenShop, 44f).Localized("play.shop");
        screen.shopButton = shop.sceneObject;
        screen.shopNotif = GameUI.CreateBadge(shop.transform, "ShopNotif");
        screen.factoryButton = GameUI.CreateButton(t, "FactoryButton", Loc.T("play.factories"), GameUI.ButtonGreen, right, new Vector2(-40f, -300f), new Vector2(280f, 100f), screen.OpenFactorySelect, 44f).Localized("play.factories");
        screen.factoryUnlockNotif = GameUI.CreateBadge(screen.factoryButton.transform, "FactoryUnlockNotif");
        GameUI.CreateButton(t, "StatsButton", Loc.T("play.stats"), GameUI.ButtonBlue, right, new Vector2(-40f, -430f), new Vector2(280f, 100f), PopupStats.Show, 44f).Localized("play.stats");
        screen.shopNotif.SetActive(false);
        screen.factoryUnlockNotif.SetActive(false);
        // Under the stats button, which takes the row below the factory list.
        screen.onlineRewardButton = OnlineRewardButton.Create(t, new Vector2(-40f, -560f));

        screen.nextStepHint = NextStepHint.Create(t);
        screen.movementTut = MovementTut.Create(t);

        // Over the whole screen and after the panel, so the icons pass in front of the counter they fly into; the
        // layer is decoration and lets taps through to the factory.
        var fxLayer = UIBuilder.CreateStretched(t, "MoneyClaimFx");
        fxLayer.sceneObject.layer = Layers.IgnoreRaycast;
        var spawn = UIBuilder.CreateRect(fxLayer.transform, "Spawn", UIBuilder.Center, Vector2.Zero, new Vector2(10f, 10f));
        var min = UIBuilder.CreateRect(fxLayer.transform, "ScatterMin", UIBuilder.Center, new Vector2(-260f, -170f), new Vector2(10f, 10f));
        var max = UIBuilder.CreateRect(fxLayer.transform, "ScatterMax", UIBuilder.Center, new Vector2(260f, 170f), new Vector2(10f, 10f));
        screen.moneyClaimFx = fxLayer.sceneObject.AddComponent(new MoneyClaimFx
        {
            moneyIcon = coin.transform,
            spawnTrans = spawn.transform,
            minRdTrans = min.transform,
            maxRdTrans = max.transform,
            moneyIconTemplate = MoneyIconPrefab,
        });

        screen.saveFailureNotice = SaveFailureNotice.Create(t);
    }

    /// <summary>Opens the play screen and runs its show step (always: it has no <see cref="UIPanel.isInited"/> test).</summary>
    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PlayScreen) is not PlayScreen screen) return;
        screen.BaseAppear();
        screen.Init();
    }

    void BaseAppear() => base.OnAppear();

    // Going back to the screen runs this step rather than Show.
    public override void OnAppear()
    {
        base.OnAppear();
        Init();
    }

    /// <summary>Brings the screen up to date with the game: the balance, the development button, the hints, the badges.</summary>
    public void Init()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        moneyTween.UpdateMoneyText(gm.data.user.money);
        if (gm.debugAddMoneyButton)
        {
            addMoneyBtn.onClick = _addDevMoney;
            addMoneyBtn.sceneObject.SetActive(true);
        }
        buffReporter.Init();
        movementTut.sceneObject.SetActive(!gm.data.gameplay.tutorialExecutedList.Contains(MovementTut.TutorialId));
        GetMinimumFactoryPrice();
        GetMinimumSkinPrice();
    }

    protected override void RegisterEvent()
    {
        var evm = EventGlobalManager.Instance;
        if (evm == null) return;
        evm.OnMoneyChange.AddListener(_updateShopNotif);
        evm.OnMoneyChange.AddListener(_updateFactoryUnlockNotif);
        evm.OnCloseShop.AddListener(_getMinimumSkinPrice);
        evm.OnCloseFactorySelect.AddListener(_getMinimumFactoryPrice);
    }

    protected override void UnregisterEvent()
    {
        var evm = EventGlobalManager.Existing;
        if (evm == null) return;
        evm.OnMoneyChange.RemoveListener(_updateShopNotif);
        evm.OnMoneyChange.RemoveListener(_updateFactoryUnlockNotif);
        evm.OnCloseShop.RemoveListener(_getMinimumSkinPrice);
        evm.OnCloseFactorySelect.RemoveListener(_getMinimumFactoryPrice);
    }

    public void OpenSetting() => PopupSetting.Show();

    /// <summary>The shop button: the shop popup, whichever panel is registered under its id.</summary>
    public void OpenShop() => gui.ShowPanel(UiPanelType.PopupShop);

    public void OpenFactorySelect() => PopupSelectFactory.Show();

    public void ShowShopButton() => shopButton.SetActive(true);

    public void UpdateShopNotif()
    {
        bool on = CanBuySkinOrPet;
        if (shopNotif.activeSelf != on) shopNotif.SetActive(on);
    }

    public void UpdateFactoryUnlockNotif()
    {
        bool on = CanUnlockFactory;
        if (factoryUnlockNotif.activeSelf != on) factoryUnlockNotif.SetActive(on);
    }

    public void GetMinimumSkinPrice()
    {
        var gm = GameManager.Existing;
        var cfg = ConfigManager.Instance;
        _minSkinPrice = gm?.data != null && cfg != null ? MinimumSkinPrice(gm.data.user, cfg.gameCfg) : int.MaxValue;
        UpdateShopNotif();
    }

    public void GetMinimumFactoryPrice()
    {
        var gm = GameManager.Existing;
        var cfg = ConfigManager.Instance;
        _minFactoryPrice = gm?.data != null && cfg != null ? MinimumFactoryPrice(gm.data.gameplay, cfg.gameCfg) : int.MaxValue;
        UpdateFactoryUnlockNotif();
    }

    /// <summary>
    /// The price of the cheapest pet or skin the player could buy with money and does not own: exclusive items and
    /// items unlocked by advertisements do not count. <see cref="int.MaxValue"/> when there is none.
    /// <para>Exclusive skins are left out like exclusive pets: the shop does not sell them, and they are priced 0,
    /// so counting them would light the badge for good.</para>
    /// </summary>
    public static int MinimumSkinPrice(UserData user, GameConfig cfg)
    {
        int min = int.MaxValue;
        foreach (var (pet, owned) in user.petStatusMap)
        {
            if (owned) continue;
            var c = cfg.petConfigGroup.GetPetConfig(pet);
            if (c != null && !c.exclusive && !c.adsUnlock) min = Math.Min(min, c.price);
        }
        foreach (var (skin, owned) in user.skinStatusMap)
        {
            if (owned) continue;
            var c = cfg.skinConfigGroup.GetSkinConfig(skin);
            if (c != null && !c.exclusive && !c.adsUnlock) min = Math.Min(min, c.price);
        }
        return min;
    }

    /// <summary>The unlock price of the cheapest locked factory that has a configuration; <see cref="int.MaxValue"/> when there is none.</summary>
    public static int MinimumFactoryPrice(GameplayData gameplay, GameConfig cfg)
    {
        int min = int.MaxValue;
        foreach (var (scene, unlocked) in gameplay.factoryUnlockMap)
        {
            if (unlocked) continue;
            if (cfg.factoryConfigGroup.factoryConfigMap.TryGetValue(scene, out var c)) min = Math.Min(min, c.unlockPrice);
        }
        return min;
    }

    /// <summary>
    /// Plays the claim burst for <paramref name="value"/> from <paramref name="spawnTrans"/> (the screen's centre
    /// when none), which credits the money as the icons arrive.
    /// </summary>
    public void ClaimMoneyFx(int value, Transform? spawnTrans)
    {
        if (moneyClaimFx != null) moneyClaimFx.ClaimMoney(value, spawnTrans, ClaimLoops, ClaimInterval);
        else if (value > 0) Gm.AddMoney(value);
    }
}
