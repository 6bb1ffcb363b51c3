using System.Globalization;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.UI;

/// <summary>
/// The player's own view of progress: the income per minute over the last 30 minutes as a line (one point per
/// whole minute of play) with the last 60 seconds as a number under it, the sites bought in each factory (x / y of the sites sold for money),
/// and the time played. Opened from the play screen's button or F1; it follows the numbers every second while
/// open and writes a label only when its number changed.
/// </summary>
public sealed class PopupStats : UIPanel, IWorldService
{
    public static PopupStats? Instance =>
        World.Current?.services.Get<PopupStats>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupStats, new Prefab("PopupStats", Build));

    static readonly Vector2 BoxSize = new(1240f, 760f);
    static readonly Vector2 GraphSize = new(700f, 400f);

    public LineGraph incomeGraph = null!;
    public Text graphTop = null!;
    public Text incomeNow = null!;
    public Text graphWaiting = null!;
    public Text playTime = null!;
    public readonly List<Text> siteRows = new();
    readonly List<SceneIndex> _rowFactories = new();

    readonly float[] _points = new float[IncomeMeter.MinuteSamples + 1];
    readonly Action _refresh;
    readonly Action _relabel;
    long _shownIncome = -1;
    long _shownTop = -1;
    long _shownMinutes = -1;
    readonly List<long> _shownSites = new();

    public PopupStats()
    {
        _refresh = Refresh;
        _relabel = Relabel;
    }

    public override UiPanelType GetId() => UiPanelType.PopupStats;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupStats>(obj);
        var box = CreatePopupFrame(panel, BoxSize, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("stats.title"), BoxSize.X).Localized("stats.title");
        GameUI.CreateCloseButton(box, panel);
        var dark = UIColors.TextDark;

        GameUI.FitText(box, "IncomeLabel", Loc.T("stats.incomeGraph"), 38f, dark, UIBuilder.TopLeft, new Vector2(50f, -125f), new Vector2(GraphSize.X, 56f), TextAnchor.MiddleLeft).Localized("stats.incomeGraph");
        var back = UIBuilder.CreateImage(box, "Graph", new Color(0.23f, 0.16f, 0.1f, 0.85f), UIBuilder.TopLeft, new Vector2(50f, -190f), GraphSize, 22f);
        back.raycastTarget = false;
        var lineBox = UIBuilder.CreateStretched(back.transform, "Line", 30f, 30f, 30f, 60f);
        // A faint middle line, so the eye can read the half of the scale.
        var middle = UIBuilder.CreateImage(lineBox.transform, "Middle", new Color(1f, 1f, 1f, 0.12f), UIBuilder.Center, Vector2.Zero, new Vector2(GraphSize.X - 60f, 3f));
        middle.raycastTarget = false;
        panel.incomeGraph = lineBox.sceneObject.AddComponent(new LineGraph { color = UIColors.Coin, lineWidth = 6f, capacity = IncomeMeter.MinuteSamples + 1 });
        panel.graphTop = GameUI.FitText(back.transform, "Top", "", 30f, Color.white, UIBuilder.TopLeft, new Vector2(20f, -8f), new Vector2(420f, 46f), TextAnchor.MiddleLeft);
        panel.graphWaiting = GameUI.FitText(back.transform, "Waiting", Loc.T("stats.waiting"), 34f, new Color(1f, 1f, 1f, 0.8f), UIBuilder.Center, Vector2.Zero, new Vector2(600f, 60f)).Localized("stats.waiting");
        GameUI.FitText(box, "Oldest", Loc.T("stats.minutesAgo"), 28f, dark, UIBuilder.TopLeft, new Vector2(50f, -596f), new Vector2(300f, 42f), TextAnchor.MiddleLeft).Localized("stats.minutesAgo");
        GameUI.FitText(box, "Now", Loc.T("stats.now"), 28f, dark, UIBuilder.TopLeft, new Vector2(50f + GraphSize.X - 300f, -596f), new Vector2(300f, 42f), TextAnchor.MiddleRight).Localized("stats.now");
        panel.incomeNow = GameUI.FitText(box, "IncomeNow", "", 40f, dark, UIBuilder.TopLeft, new Vector2(50f, -650f), new Vector2(GraphSize.X, 56f), TextAnchor.MiddleLeft);

        const float RightX = 800f;
        GameUI.FitText(box, "SitesLabel", Loc.T("stats.sites"), 38f, dark, UIBuilder.TopLeft, new Vector2(RightX, -125f), new Vector2(400f, 56f), TextAnchor.MiddleLeft).Localized("stats.sites");
        float y = -195f;
        foreach (var index in Enum.GetValues<SceneIndex>())
        {
            if (index <= SceneIndex.Splash) continue;
            var row = UIBuilder.CreateImage(box, "Sites" + (int)index, GameUI.RowBox, UIBuilder.TopLeft, new Vector2(RightX, y), new Vector2(400f, 76f), 20f);
            row.raycastTarget = false;
            panel.siteRows.Add(GameUI.FitText(row.transform, "Text", "", 36f, dark, UIBuilder.Center, Vector2.Zero, new Vector2(370f, 66f)));
            panel._rowFactories.Add(index);
            y -= 90f;
        }
        GameUI.FitText(box, "PlayTimeLabel", Loc.T("stats.playTime"), 38f, dark, UIBuilder.TopLeft, new Vector2(RightX, y - 20f), new Vector2(400f, 56f), TextAnchor.MiddleLeft).Localized("stats.playTime");
        panel.playTime = GameUI.FitText(box, "PlayTime", "", 44f, dark, UIBuilder.TopLeft, new Vector2(RightX, y - 80f), new Vector2(400f, 62f), TextAnchor.MiddleLeft);
    }

    public static void Show()
    {
        if (GUIManager.Instance?.NewPanel(UiPanelType.PopupStats) is not PopupStats popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        isInited = true;
        // The labels are kept from the last opening; only a language switched meanwhile (heard by no hidden
        // popup) writes them all afresh, so opening the stats again makes no garbage.
        if (!_labelled || _labelledIn != (Localization.Existing?.language ?? Language.Chinese)) Relabel();
        else Refresh();
    }

    bool _labelled;
    Language _labelledIn;

    protected override void RegisterEvent()
    {
        EventGlobalManager.Existing?.OnEverySecondTick.AddListener(_refresh);
        Localization.Existing?.OnLanguageChanged.AddListener(_relabel);
    }

    protected override void UnregisterEvent()
    {
        EventGlobalManager.Existing?.OnEverySecondTick.RemoveListener(_refresh);
        Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);
    }

    /// <summary>Every label written afresh (the first opening, a new language).</summary>
    void Relabel()
    {
        _labelled = true;
        _labelledIn = Localization.Existing?.language ?? Language.Chinese;
        _shownIncome = _shownTop = _shownMinutes = -1;
        _shownSites.Clear();
        Refresh();
    }

    /// <summary>The graph from the income meter; the labels whose numbers changed.</summary>
    public void Refresh()
    {
        var meter = IncomeMeter.Existing;
        int n = 0;
        long top = 0;
        long now = 0;
        if (meter != null)
        {
            int samples = meter.sampleCount;
            for (int i = 0; i < samples; i++)
            {
                long v = meter.Sample(i);
                _points[n++] = v;
                if (v > top) top = v;
            }
            // The minute under way is the label's, not the line's: at the start of a session it would read as a fall.
            now = meter.incomePerMinute;
        }
        incomeGraph.SetValues(_points.AsSpan(0, n));
        incomeGraph.minValue = 0f;
        incomeGraph.maxValue = Math.Max(1f, top);
        bool waiting = n < 2;
        if (graphWaiting.sceneObject.activeSelf != waiting) graphWaiting.sceneObject.SetActive(waiting);

        if (top != _shownTop)
        {
            _shownTop = top;
            graphTop.text = Loc.F("stats.perMinute", Core.Utilities.Utils.ToFormatString(top));
        }
        if (now != _shownIncome)
        {
            _shownIncome = now;
            incomeNow.text = Loc.F("stats.incomeNow", Core.Utilities.Utils.ToFormatString(now));
        }
        RefreshSites();
        long minutes = (long)(Gm.data.user.secondsPlayed / 60.0);
        if (minutes != _shownMinutes)
        {
            _shownMinutes = minutes;
            playTime.text = Loc.F("stats.playTimeValue", (minutes / 60).ToString(CultureInfo.InvariantCulture), (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
        }
    }

    void RefreshSites()
    {
        for (int i = 0; i < siteRows.Count; i++)
        {
            var (bought, total) = SitesBought(_rowFactories[i]);
            long key = ((long)bought << 32) | (uint)total;
            if (i < _shownSites.Count && _shownSites[i] == key) continue;
            if (i < _shownSites.Count) _shownSites[i] = key;
            else _shownSites.Add(key);
            siteRows[i].text = Loc.F("stats.sitesRow", ((int)_rowFactories[i]).ToString(CultureInfo.InvariantCulture),
                bought.ToString(CultureInfo.InvariantCulture), total.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Of the sites a factory sells for money (their ids start with its map name, e.g. <c>map1_</c>), how many are
    /// paid for in the save.
    /// </summary>
    static readonly string[] s_mapPrefixes = { "map0_", "map1_", "map2_", "map3_" };

    static string MapPrefix(SceneIndex factory) =>
        (uint)factory < (uint)s_mapPrefixes.Length ? s_mapPrefixes[(int)factory] : "map" + ((int)factory).ToString(CultureInfo.InvariantCulture) + "_";

    public (int bought, int total) SitesBought(SceneIndex factory)
    {
        string prefix = MapPrefix(factory);
        var prices = Gm.data.gameplay.siteUnlockPriceMap;
        var sites = Cfg.gameCfg.siteConfigGroup.siteConfigs;
        int bought = 0, total = 0;
        for (int i = 0; i < sites.Count; i++)
        {
            var site = sites[i];
            if (site.initUnlockPrice <= 0 || !site.uniqueID.id.StartsWith(prefix, StringComparison.Ordinal)) continue;
            total++;
            if (prices.TryGetValue(site.uniqueID.id, out int left) && left <= 0) bought++;
        }
        return (bought, total);
    }
}
