using Toyworks.Engine.Storage;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Services;
using Toyworks.Game.Progression;
using Toyworks.Game.UI;

namespace Toyworks.Game.Core;

/// <summary>
/// The one long-lived game service: it owns the save document, runs the start-up sequence, keeps the player's money,
/// saves whenever the player leaves the game, and computes what a factory earns while the player is elsewhere.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public GameData data = null!;
    public bool gameInited;
    public QVGameSetting gameSetting = new();
    public bool debugRemoveAds;
    public bool debugAddMoneyButton;

    /// <summary>Development switch (--grant-boosts): every boost granted and the online gift ready once the first factory is in.</summary>
    public bool debugGrantBoosts;
    /// <summary>
    /// When the online gift was last claimed, in seconds of game time since the app started (double precision, so
    /// that a session of many hours still counts whole seconds). Set to the launch at start-up: the gift clock is not
    /// saved and restarts with every launch.
    /// </summary>
    public double lastClaimOnlineGiftTime;
    int _secondToRemindComeback;
    float _lastTimeShowPetOffer;

    /// <summary>
    /// The game is quitting and about to make its last save: money still on its way to the balance (bills flying
    /// to the player) is credited now, since nothing lands after the quit.
    /// </summary>
    public readonly Toyworks.Engine.Relays.Relay OnQuitSaving = new();

    /// <summary>Development switch (--open-panel): the panel opened once, after the first factory is in.</summary>
    public UiPanelType openPanelAfterLoad = UiPanelType.None;

    /// <summary>How the game opens web pages (the store page of the rating popup); set by the start scene.</summary>
    public Platform.IUrlOpener? urlOpener;

    /// <summary>Where the save document lives; set by the start scene.</summary>
    public PreferenceStore preferences = null!;

    /// <summary>Where the save document is written out, kept from one save to the next.</summary>
    internal readonly System.Text.StringBuilder saveText = new(16 * 1024);

    /// <summary>
    /// False when development switched ads off, or when remote configuration says not to show them.
    /// </summary>
    public static bool EnableAds
    {
        get
        {
            var gm = Existing;
            if (gm != null && gm.debugRemoveAds) return false;
            var remote = RemoteConfigManager.Existing;
            return remote == null || remote.shouldShowAds;
        }
    }

    /// <summary>A desktop build assumes the network is there; the ad and analytics stand-ins never need it.</summary>
    public static bool NetworkAvailable => true;

    public string GameVersion => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}",
        gameSetting.gameVersion, gameSetting.bundleVersion, gameSetting.buildVersion);

    /// <summary>The seconds after which the come-back reminder fires; known once start-up ran.</summary>
    public int secondToRemindComeback => _secondToRemindComeback;

    DateTimeOffset Now => world.clock.Now;

    ConfigManager Config => ConfigManager.Instance ?? throw new InvalidOperationException("The configuration service is gone.");

    protected override void Awake()
    {
        base.Awake();
        LoadGameData();
        SetupPushNotification();
        GUIManager.Instance?.Init();
        gameInited = true;
        GameServices.Instance?.Init();
        EventGlobalManager.Instance?.OnGameInited.Dispatch();
        EventGlobalManager.Instance?.OnTryShowPetOffer.AddListener(TryShowPetOffer);
        LoadingManager.Instance?.LoadScene(data.gameplay.currentFactory, OnFirstFactoryLoaded);
        lastClaimOnlineGiftTime = Time.timeAsDouble;
    }

    protected override void OnEnable() => EventGlobalManager.Instance?.OnUpdateSetting.AddListener(UpdateGraphicSetting);

    protected override void OnDisable() => EventGlobalManager.Existing?.OnUpdateSetting.RemoveListener(UpdateGraphicSetting);

    protected override void Start()
    {
        AdManager.Instance?.Init();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
    }

    protected override void Update() => _lastTimeShowPetOffer += Time.deltaTime;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Logout();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Logout();
    }

    protected override void OnApplicationQuit()
    {
        OnQuitSaving.Dispatch();
        Logout();
        base.OnApplicationQuit();
    }

    /// <summary>Seconds between the save's last logout and this start (0 for a new game or a clock set back).</summary>
    public double awaySeconds;

    public void LoadGameData()
    {
        // What could not be read and what had to be brought into range: reported together, and the document as
        // stored is kept aside before the repaired one is ever saved over it.
        var repairs = new List<string>();
        data = Database.LoadData(repairs)!;
        if (data == null)
        {
            data = new GameData(Now);
            Database.SaveData();
        }
        // Before anything of this run writes the logout time again: how long the player was away.
        awaySeconds = Math.Max(0, (Now - data.user.lastTimeLogOut).TotalSeconds);
        data.setting.VerifyData(repairs);
        data.user.VerifyData(Config.gameCfg, repairs);
        data.gameplay.VerifyData(Config.gameCfg, Now, repairs);
        Database.ReportRepairs(repairs);
    }

    public void SetupPushNotification()
    {
        _secondToRemindComeback = Config.gameCfg.maxOfflineRemindMinute * 60 + 1800;
        if (data.setting.requestedPn) SetupRemindOfflinePushNotification();
        else PushNotificationManager.Instance?.StartRequest();
    }

    public void SetupRemindOfflinePushNotification()
    {
        var notifications = PushNotificationManager.Instance;
        if (notifications != null)
        {
            notifications.CancelNotification(PushNotificationType.RemindComeback);
            notifications.ScheduleNotification(PushNotificationType.RemindComeback,
                "You have received a surprise gift. Claim it now!", _secondToRemindComeback);
        }
        Database.SaveData();
    }

    public void AddMoney(int value)
    {
        data.user.money = AddClamped(data.user.money, value);
        IncomeMeter.Existing?.Earned(value);
        EventGlobalManager.Instance?.OnMoneyChange.Dispatch();
    }

    /// <summary>
    /// <paramref name="balance"/> + <paramref name="amount"/>, held at the ends of the 32-bit range: a balance or a
    /// banked income near the top (an old or edited save) must stop there rather than wrap round to a negative one.
    /// </summary>
    public static int AddClamped(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Starts a factory's idle period now, unless the stored start is later: the wall clock was set back, and moving
    /// the start back with it would pay the same stretch a second time once the clock is right again.
    /// </summary>
    public void RestartIdlePeriod(SceneIndex scene)
    {
        var map = data.gameplay.lastTimeInFactoryMap;
        var now = Now;
        if (!map.TryGetValue(scene, out var since) || since <= now) map[scene] = now;
    }

    public bool SpendMoney(int value)
    {
        if (data.user.money < value) return false;
        data.user.money -= value;
        EventGlobalManager.Instance?.OnMoneyChange.Dispatch();
        return true;
    }

    public void Logout()
    {
        if (data == null) return;
        data.user.lastTimeLogOut = Now;
        Database.SaveData();
    }

    /// <summary>
    /// On a desktop the graphics mode never takes the screen: high performance is 60 frames per second at the
    /// window's full resolution, otherwise 30 frames per second with the 3D view rendered at half the window's
    /// width and height and scaled up. Full screen and the interface size are the player's own settings and are
    /// applied here too.
    /// </summary>
    public void UpdateGraphicSetting()
    {
        if (data == null) return; // start-up did not get as far as a document; the defaults stay
        var display = world.display;
        if (data.setting.highPerformance == 1)
        {
            display.targetFrameRate = 60;
            display.renderScale = 1f;
        }
        else
        {
            display.targetFrameRate = 30;
            display.renderScale = 0.5f;
        }
        world.renderRegistry.uiScale = data.setting.uiScale;
        display.fullscreen = data.setting.fullscreen;
    }

    /// <summary>Full screen on or off (F11, the settings): saved at once and applied through <c>OnUpdateSetting</c>.</summary>
    public void ToggleFullscreen()
    {
        if (data == null) return;
        data.setting.fullscreen = !data.setting.fullscreen;
        Database.SaveData();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
    }

    public void TryShowPetOffer()
    {
        if (_lastTimeShowPetOffer < 600f) return;
        _lastTimeShowPetOffer = 0f;
        PopupPetOffer.Show();
    }

    /// <summary>Money a factory has earned since its idle period began, from its stalls capped by its hired staff.</summary>
    public int GetIdleIncome(SceneIndex sceneIndex)
    {
        if (sceneIndex <= 0) return 0;
        var last = data.gameplay.lastTimeInFactoryMap[sceneIndex];
        // Clamped before the conversion: a clock set back must not take money away, and a date from year 1 must
        // not overflow into a huge negative number.
        double away = Math.Clamp((Now - last).TotalSeconds, 0.0, double.MaxValue);
        return IdleIncome(sceneIndex, away);
    }

    /// <summary>
    /// What <paramref name="sceneIndex"/> earns idle in <paramref name="awaySeconds"/> with the stalls and staff it has
    /// now: the idle-income rule, counted up to the longest absence the configuration pays.
    /// </summary>
    public int IdleIncome(SceneIndex sceneIndex, double awaySeconds)
    {
        if (sceneIndex <= 0) return 0;
        var gameplay = data.gameplay;
        int small = gameplay.unlockedSmallStallSiteCountMap[sceneIndex];
        int big = gameplay.unlockedBigStallSiteCountMap[sceneIndex];
        int workers = gameplay.fullTimeWorkerHiredCountMap[sceneIndex];
        // In 64 bits: counts read from a damaged save may be large enough for small + 4 × big to wrap round.
        long capacity = Math.Max(0, Math.Min(small + 4L * big, workers));
        return IdleIncome(Config.gameCfg.extraIncomeConfig, capacity, awaySeconds);
    }

    /// <summary>The idle-income rule: money per capacity unit and second, for at most the longest counted absence.</summary>
    public static int IdleIncome(Toyworks.Game.Core.Config.ExtraIncomeConfig income, long capacity, double awaySeconds)
    {
        double away = Math.Clamp(double.IsNaN(awaySeconds) ? 0.0 : awaySeconds, 0.0, Math.Max(0, income.maxIdleIncomeOfflineTime));
        int seconds = (int)Math.Round(away, MidpointRounding.ToEven);
        float product = income.idleIncomeMultiplier * capacity * seconds;
        // A product beyond the 32-bit range would convert to an arbitrary number; it stops at the top instead.
        if (!(product < int.MaxValue)) return product > 0 ? int.MaxValue : 0;
        return Math.Max(0, (int)MathF.Round(product, MidpointRounding.ToEven));
    }

    void OnFirstFactoryLoaded()
    {
        GUIManager.Instance?.ShowPlayScreen();
        // The saved boosts go on once the play screen that counts them down is there; time spent closed does not count.
        var buffs = BuffManager.Instance;
        if (buffs != null)
        {
            buffs.DoubleIncome(data.gameplay.remainDoubleIncomeBuffTime);
            buffs.ProductivityBoost(data.gameplay.remainProductivityBoostTime);
            buffs.PatinBuff(data.gameplay.remainPatinBuffTime);
            if (debugGrantBoosts) GrantDevBoosts(buffs);
        }
        // A development run that opens a panel shows that one alone.
        if (openPanelAfterLoad == UiPanelType.None) PopupWelcomeBack.ShowIfAway(awaySeconds);
        if (openPanelAfterLoad != UiPanelType.None)
        {
            DevPanels.Open(openPanelAfterLoad);
            openPanelAfterLoad = UiPanelType.None;
            devPanelOpened = true;
        }
        AudioAssistant.Instance?.PlayMusic(GameSounds.BackgroundTrack, 0.3f, 0f);
    }

    /// <summary>
    /// Set once the development switch --open-panel has opened its panel: the run is for looking at that panel, so
    /// the lessons' camera moves leave it open instead of closing every popup.
    /// </summary>
    public bool devPanelOpened { get; private set; }

    /// <summary>The development switch --grant-boosts: each boost for its configured time, and the online gift ready.</summary>
    void GrantDevBoosts(BuffManager buffs)
    {
        var cfg = Config.gameCfg;
        buffs.DoubleIncome(cfg.buffConfig.doubleIncomeBuffTime);
        buffs.ProductivityBoost(cfg.buffConfig.productivityBuffTime);
        buffs.PatinBuff(cfg.buffConfig.patinBuffTime);
        lastClaimOnlineGiftTime = Time.timeAsDouble - cfg.extraIncomeConfig.onlineRewardInterval - 1;
    }
}
