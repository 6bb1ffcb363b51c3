using System.Globalization;
using Toyworks.Engine.Pools;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// Shown at start when the player was away for at least <see cref="MinAwaySeconds"/> and some factory earned idle
/// income meanwhile: how long the player was away, what each unlocked factory earned idle (as
/// <see cref="GameManager.GetIdleIncome"/> reckons it, the money the factory list then offers to collect) and a
/// button to that list.
/// </summary>
public sealed class PopupWelcomeBack : UIPanel, IWorldService
{
    public const double MinAwaySeconds = 60;

    public static PopupWelcomeBack? Instance =>
        World.Current?.services.Get<PopupWelcomeBack>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupWelcomeBack, new Prefab("PopupWelcomeBack", Build));

    static readonly Vector2 BoxSize = new(1000f, 700f);

    public Text awayLabel = null!;
    public readonly List<Text> factoryRows = new();
    public QVButton factoryListButton = null!;
    readonly List<SceneIndex> _rowFactories = new();
    readonly Action _relabel;

    /// <summary>Seconds the player was away, as measured when the save was loaded.</summary>
    public double awaySeconds;

    public PopupWelcomeBack() => _relabel = Relabel;

    public override UiPanelType GetId() => UiPanelType.PopupWelcomeBack;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupWelcomeBack>(obj);
        var box = CreatePopupFrame(panel, BoxSize, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("welcome.title"), BoxSize.X).Localized("welcome.title");
        GameUI.CreateCloseButton(box, panel);
        var dark = UIColors.TextDark;
        panel.awayLabel = GameUI.FitText(box, "Away", "", 42f, dark, UIBuilder.TopCenter, new Vector2(0f, -130f), new Vector2(860f, 60f));
        GameUI.FitText(box, "EarnedLabel", Loc.T("welcome.earned"), 36f, dark, UIBuilder.TopCenter, new Vector2(0f, -200f), new Vector2(860f, 54f)).Localized("welcome.earned");
        float y = -270f;
        foreach (var index in Enum.GetValues<SceneIndex>())
        {
            if (index <= SceneIndex.Splash) continue;
            var row = UIBuilder.CreateImage(box, "Factory" + (int)index, GameUI.RowBox, UIBuilder.TopCenter, new Vector2(0f, y), new Vector2(700f, 76f), 20f);
            row.raycastTarget = false;
            panel.factoryRows.Add(GameUI.FitText(row.transform, "Text", "", 38f, dark, UIBuilder.Center, Vector2.Zero, new Vector2(660f, 66f)));
            panel._rowFactories.Add(index);
            y -= 90f;
        }
        panel.factoryListButton = GameUI.CreateButton(box, "FactoryListButton", Loc.T("welcome.toList"), GameUI.ButtonGreen, UIBuilder.BottomCenter, new Vector2(0f, 36f), new Vector2(460f, 100f), panel.OpenFactoryList, 42f).Localized("welcome.toList");
    }

    /// <summary>The idle income <paramref name="factory"/> holds now, or 0 while it is locked.</summary>
    static int IdleIncome(GameManager gm, SceneIndex factory) =>
        gm.data.gameplay.factoryUnlockMap.GetValueOrDefault(factory) ? gm.GetIdleIncome(factory) : 0;

    /// <summary>Whether a start after <paramref name="away"/> seconds away shows the popup: long enough, and some factory earned.</summary>
    public static bool ShouldShow(GameManager gm, double away)
    {
        if (!(away >= MinAwaySeconds)) return false;
        foreach (var index in Enum.GetValues<SceneIndex>())
            if (index > SceneIndex.Splash && IdleIncome(gm, index) > 0) return true;
        return false;
    }

    /// <summary>Queues the popup (after any popup already open) when <see cref="ShouldShow"/> says so.</summary>
    public static void ShowIfAway(double away)
    {
        var gm = GameManager.Existing;
        var gui = GUIManager.Existing;
        if (gm?.data == null || gui == null || !ShouldShow(gm, away)) return;
        gui.AddPopupQueue(() =>
        {
            if (gui.NewPanel(UiPanelType.PopupWelcomeBack) is not PopupWelcomeBack popup) return;
            popup.awaySeconds = away;
            popup.OnAppear();
        });
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        isInited = true;
        Relabel();
    }

    protected override void RegisterEvent() => Localization.Existing?.OnLanguageChanged.AddListener(_relabel);

    protected override void UnregisterEvent() => Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);

    void Relabel()
    {
        long minutes = (long)(Math.Max(0, awaySeconds) / 60.0);
        awayLabel.text = Loc.F("welcome.away", (minutes / 60).ToString(CultureInfo.InvariantCulture), (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
        var gm = Gm;
        for (int i = 0; i < factoryRows.Count; i++)
        {
            var factory = _rowFactories[i];
            bool unlocked = gm.data.gameplay.factoryUnlockMap.GetValueOrDefault(factory);
            var row = factoryRows[i].transform.parent!.sceneObject;
            if (row.activeSelf != unlocked) row.SetActive(unlocked);
            if (!unlocked) continue;
            factoryRows[i].text = Loc.F("welcome.factoryRow", ((int)factory).ToString(CultureInfo.InvariantCulture), Core.Utilities.Utils.ToFormatString(IdleIncome(gm, factory)));
        }
    }

    /// <summary>The button: this popup closes and the factory list opens, where the income is collected.</summary>
    public void OpenFactoryList()
    {
        Close();
        PopupSelectFactory.Show();
    }
}
