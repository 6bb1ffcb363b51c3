using System.Globalization;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>What one row of the factory list offers, from the save and the factory being played.</summary>
public enum FactoryRowState
{
    /// <summary>The factory has no configuration: the row shows nothing but its place.</summary>
    Unknown,
    /// <summary>Locked, and the balance is short of its price.</summary>
    Locked,
    /// <summary>Locked, and the balance covers its price.</summary>
    Unlockable,
    /// <summary>The factory the player is in.</summary>
    Current,
    /// <summary>Unlocked and elsewhere: the row offers the trip.</summary>
    Travel,
}

/// <summary>
/// One row of the factory list: the factory's icon, name and unlock progress ("45.7% 解锁"); while locked its price
/// and an unlock button; once unlocked a pin on the factory the player is in or a button to travel there, and, when
/// it has earned income while the player was elsewhere, that income with two collect buttons: as it is, or ×1.5
/// for watching a rewarded advertisement.
/// </summary>
public sealed class FactoryNavigator : QVBehaviour
{
    public const string ClaimIncomeAdsPlacement = "ClaimIncomeAds";
    public static string NotEnoughMoney => Loc.T("notice.notEnoughMoney");
    public const float AdFactor = 1.5f;

    public Image siteIconBg = null!;
    public Image siteIcon = null!;
    public Text factoryNumber = null!;
    public Text factoryName = null!;
    public Text unlockProgressLabel = null!;
    public Slider unlockProgress = null!;
    public SceneObject lockedRoot = null!;
    public SceneObject unlockedRoot = null!;
    public SceneObject claimIncomeButtons = null!;
    public SceneObject pin = null!;
    public QVButton goButton = null!;
    public QVButton unlockButton = null!;
    public QVButton collectButton = null!;
    public QVButton collectAdsButton = null!;
    public Text incomeValue = null!;
    public Text unlockPrice = null!;

    int _unlockPrice;
    int _income;
    SceneIndex _sceneIndex = SceneIndex.None;
    bool _configured;

    public SceneIndex sceneIndex => _sceneIndex;
    public int income => _income;

    static readonly Color[] s_factoryColors = { Color.FromHex("#e8664a"), Color.FromHex("#4a90d9"), Color.FromHex("#8e5bd0") };

    /// <summary>The row's template, <paramref name="width"/> canvas units wide, anchored at the top of its list.</summary>
    public static Prefab RowPrefab(float width) => new("FactoryRow", obj =>
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchored(UIBuilder.TopCenter, Vector2.Zero, new Vector2(width, PopupSelectFactory.RowHeight));
        obj.AddComponent(new Image { color = GameUI.RowBox, cornerRadius = 26f, raycastTarget = false });
        var row = obj.AddComponent<FactoryNavigator>();
        var t = obj.transform;
        var dark = UIColors.TextDark;

        row.siteIconBg = UIBuilder.CreateImage(t, "IconBg", s_factoryColors[0], UIBuilder.TopLeft, new Vector2(20f, -22f), new Vector2(128f, 128f), 24f);
        row.siteIcon = UIBuilder.CreateImage(row.siteIconBg.transform, "Icon", new Color(1f, 1f, 1f, 0f), UIBuilder.Center, Vector2.Zero, new Vector2(100f, 100f));
        row.siteIcon.raycastTarget = false;
        row.factoryNumber = GameUI.FitText(row.siteIconBg.transform, "Number", "", 70f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(110f, 110f));
        row.factoryNumber.outline = true;
        row.factoryName = GameUI.FitText(t, "Name", "", 44f, dark, UIBuilder.TopLeft, new Vector2(170f, -18f), new Vector2(440f, 62f), TextAnchor.MiddleLeft);
        row.unlockProgress = UIBuilder.CreateSlider(t, "UnlockProgress", UIColors.BarBackground, UIColors.BarFill, UIBuilder.TopLeft, new Vector2(170f, -108f), new Vector2(250f, 36f), 5f);
        row.unlockProgressLabel = GameUI.FitText(t, "UnlockProgressLabel", "", 34f, dark, UIBuilder.TopLeft, new Vector2(435f, -100f), new Vector2(200f, 52f), TextAnchor.MiddleLeft);

        // Locked: price and unlock button.
        var locked = UIBuilder.CreateStretched(t, "Locked");
        row.lockedRoot = locked.sceneObject;
        row.unlockPrice = GameUI.FitText(locked.transform, "UnlockPrice", "", 44f, dark, UIBuilder.BottomRight, new Vector2(-270f, 20f), new Vector2(280f, 62f), TextAnchor.MiddleRight);
        row.unlockButton = GameUI.CreateButton(locked.transform, "UnlockButton", Loc.T("factory.unlock"), GameUI.ButtonGreen, UIBuilder.BottomRight, new Vector2(-24f, 18f), new Vector2(230f, 70f), row.Unlock, 38f).Localized("factory.unlock");

        // Unlocked: the pin or the trip, and the income with its two collect buttons.
        var unlocked = UIBuilder.CreateStretched(t, "Unlocked");
        row.unlockedRoot = unlocked.sceneObject;
        var pin = UIBuilder.CreateImage(unlocked.transform, "Pin", UIColors.LoadingAccent, UIBuilder.TopRight, new Vector2(-24f, -16f), new Vector2(300f, 62f), 31f);
        pin.raycastTarget = false;
        GameUI.FitText(pin.transform, "Text", Loc.T("factory.here"), 32f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(280f, 56f)).Localized("factory.here").outline = true;
        row.pin = pin.sceneObject;
        row.goButton = GameUI.CreateButton(unlocked.transform, "GoButton", Loc.T("factory.go"), GameUI.ButtonBlue, UIBuilder.TopRight, new Vector2(-24f, -12f), new Vector2(220f, 58f), row.Go, 36f).Localized("factory.go");
        var claim = UIBuilder.CreateStretched(unlocked.transform, "ClaimIncomeButtons");
        row.claimIncomeButtons = claim.sceneObject;
        row.incomeValue = GameUI.FitText(claim.transform, "IncomeValue", "", 40f, dark, UIBuilder.BottomRight, new Vector2(-500f, 20f), new Vector2(190f, 62f), TextAnchor.MiddleRight);
        row.collectButton = GameUI.CreateButton(claim.transform, "CollectButton", Loc.T("factory.collect"), GameUI.ButtonGreen, UIBuilder.BottomRight, new Vector2(-300f, 18f), new Vector2(180f, 68f), row.Collect, 38f).Localized("factory.collect");
        row.collectAdsButton = GameUI.CreateButton(claim.transform, "CollectAdsButton", Loc.T("factory.collectAds"), GameUI.ButtonOrange, UIBuilder.BottomRight, new Vector2(-24f, 18f), new Vector2(256f, 68f), row.CollectAds, 38f).Localized("factory.collectAds");
    });

    /// <summary>What the row offers now.</summary>
    public FactoryRowState state
    {
        get
        {
            if (!_configured) return FactoryRowState.Unknown;
            var gm = Gm;
            if (!gm.data.gameplay.factoryUnlockMap.GetValueOrDefault(_sceneIndex))
                return gm.data.user.money >= _unlockPrice ? FactoryRowState.Unlockable : FactoryRowState.Locked;
            return IsCurrent ? FactoryRowState.Current : FactoryRowState.Travel;
        }
    }

    bool IsCurrent => LoadingManager.Existing?.CurrentSceneIndex == _sceneIndex;

    Action? _relabel;

    protected override void OnEnable()
    {
        _relabel ??= Relabel;
        Localization.Existing?.OnLanguageChanged.AddListener(_relabel);
    }

    protected override void OnDisable()
    {
        if (_relabel != null) Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);
    }

    /// <summary>The name and progress labels, which are built from numbers, in the new language.</summary>
    void Relabel()
    {
        if (!_configured) return;
        ForgetLabels();
        Init(_sceneIndex);
    }

    // What the labels built from numbers show now. The list keeps its rows and brings them up to date on every
    // opening; a label whose number did not change keeps its text instead of building the same string again.
    int _shownNumber = -1, _shownUnlockPrice = -1, _shownIncome = -1;
    float _shownProgress = float.NaN;

    // A hidden row hears no language switch; the next opening finds the labels in another language by this.
    Language _shownLanguage;

    void ForgetLabels()
    {
        _shownNumber = _shownUnlockPrice = _shownIncome = -1;
        _shownProgress = float.NaN;
    }

    public void Init(SceneIndex factorySceneIndex)
    {
        _sceneIndex = factorySceneIndex;
        var cfg = Cfg.gameCfg.factoryConfigGroup.factoryConfigMap;
        _configured = cfg.TryGetValue(factorySceneIndex, out var config);
        if (!_configured || config == null)
        {
            lockedRoot.SetActive(false);
            unlockedRoot.SetActive(false);
            return;
        }
        var language = Localization.Existing?.language ?? Language.Chinese;
        if (language != _shownLanguage)
        {
            ForgetLabels();
            _shownLanguage = language;
        }
        int number = (int)factorySceneIndex;
        siteIconBg.color = s_factoryColors[(number - 1) % s_factoryColors.Length];
        // The icons are pictures of the icon set when it has them; the factory's number stands in front either way.
        bool hasIcon = config.factoryIcon != null && world.icons.Contains(config.factoryIcon);
        siteIcon.sprite = hasIcon ? config.factoryIcon : null;
        siteIcon.color = hasIcon ? Color.white : new Color(1f, 1f, 1f, 0f);
        if (config.factoryIconBg != null && world.icons.Contains(config.factoryIconBg)) siteIconBg.sprite = config.factoryIconBg;
        if (number != _shownNumber)
        {
            factoryNumber.text = number.ToString(CultureInfo.InvariantCulture);
            factoryName.text = Loc.F("factory.name", number.ToString(CultureInfo.InvariantCulture));
            _shownNumber = number;
        }

        var gameplay = Gm.data.gameplay;
        bool unlocked = gameplay.factoryUnlockMap.GetValueOrDefault(factorySceneIndex);
        unlockedRoot.SetActive(unlocked);
        lockedRoot.SetActive(!unlocked);
        _unlockPrice = config.unlockPrice;
        if (_unlockPrice != _shownUnlockPrice)
        {
            unlockPrice.text = Utils.ToFormatString(_unlockPrice) + " $";
            _shownUnlockPrice = _unlockPrice;
        }
        unlockButton.sceneObject.GetComponent<Image>()!.color = Gm.data.user.money >= _unlockPrice ? GameUI.ButtonGreen : GameUI.ButtonGrey;
        UpdateIncome();
        bool current = IsCurrent;
        pin.SetActive(current);
        goButton.sceneObject.SetActive(!current);
        float p = gameplay.factoryUnlockProgressMap.GetValueOrDefault(factorySceneIndex);
        if (p != _shownProgress)
        {
            unlockProgressLabel.text = ProgressText(p);
            _shownProgress = p;
        }
        unlockProgress.SetValueWithoutNotify(p);
    }

    /// <summary>The progress label: the share of bought sites paid for, in per cent with one decimal, then "% 解锁" (in Chinese).</summary>
    public static string ProgressText(float p) => Loc.F("factory.progress", (p * 100f).ToString("N1", CultureInfo.InvariantCulture));

    /// <summary>The reward of collecting with an advertisement: 1.5 × the income in single precision, rounded half to even.</summary>
    public static int AdReward(int income) => (int)MathF.Round(income * AdFactor, MidpointRounding.ToEven);

    public void UpdateIncome()
    {
        var gm = Gm;
        _income = gm.data.gameplay.factoryIncomeMap.GetValueOrDefault(_sceneIndex) + gm.GetIdleIncome(_sceneIndex);
        if (!gm.data.gameplay.factoryUnlockMap.GetValueOrDefault(_sceneIndex)) _income = 0;
        if (_income != _shownIncome)
        {
            incomeValue.text = Utils.ToFormatString(_income) + " $";
            _shownIncome = _income;
        }
        claimIncomeButtons.SetActive(_income > 0);
    }

    /// <summary>The trip: loads this factory (no after-load action), then closes the list.</summary>
    public void Go()
    {
        LoadingManager.Instance?.LoadScene(_sceneIndex);
        var popup = PopupSelectFactory.Instance;
        if (popup != null) popup.Close();
    }

    /// <summary>The collect button: the income as it is.</summary>
    public void Collect() => Collect(_income);

    public void Collect(int value)
    {
        var screen = PlayScreen.Instance;
        if (screen != null && screen.sceneObject.activeInHierarchy) screen.ClaimMoneyFx(value, incomeValue.transform);
        else Gm.AddMoney(value);
        var gameplay = Gm.data.gameplay;
        gameplay.factoryIncomeMap[_sceneIndex] = 0;
        gameplay.lastTimeInFactoryMap[_sceneIndex] = world.clock.Now;
        UpdateIncome();
    }

    /// <summary>The collect-with-advertisement button: once the advertisement was watched, 1.5 × the income.</summary>
    public void CollectAds()
    {
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardedAds(ClaimIncomeAdsPlacement, () => Collect(AdReward(_income)));
    }

    public void Unlock()
    {
        if (!Gm.SpendMoney(_unlockPrice))
        {
            PopupNotification.Show(NotEnoughMoney, 3f);
            return;
        }
        Gm.data.gameplay.factoryUnlockMap[_sceneIndex] = true;
        Init(_sceneIndex);
        AudioAssistant.Shot(TypeSound.PurchaseItem);
    }
}
