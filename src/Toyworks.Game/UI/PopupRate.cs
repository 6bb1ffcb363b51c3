using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The rating request: five stars (all lit when it opens, popping in one after another), a confirm and a later
/// button. Four or five stars open the game's store page in the system's browser; fewer thank the player instead.
/// Either way the player counts as having rated.
/// </summary>
public sealed class PopupRate : UIPanel, IWorldService
{
    public const int StarCount = 5;
    public const string ThanksMessage = "Thank you for your feedback!";

    /// <summary>The running world's open PopupRate (from its show step to its hide step), or none.</summary>
    public static PopupRate? Instance =>
        World.Current?.services.Get<PopupRate>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupRate, new Prefab("PopupRate", Build));

    public QVButton[] starButtons = new QVButton[StarCount];
    public Text[] imgStar = new Text[StarCount];
    public Color starOn = Color.FromHex("#ffc21a");
    public Color starOff = Color.FromHex("#c9bda5");

    int _starCount = StarCount;
    double _shownAt = -1;
    int _starsShown = StarCount;

    public int starCount => _starCount;

    public override UiPanelType GetId() => UiPanelType.PopupRate;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupRate>(obj);
        var size = new Vector2(1000f, 600f);
        var box = CreatePopupFrame(panel, size, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("rate.title"), size.X).Localized("rate.title");
        GameUI.FitText(box, "Prompt", Loc.T("rate.prompt"), 40f, UIColors.TextDark, UIBuilder.TopCenter, new Vector2(0f, -120f), new Vector2(800f, 60f)).Localized("rate.prompt");
        for (int i = 0; i < StarCount; i++)
        {
            int index = i + 1;
            var star = GameUI.CreateButton(box, "Star" + index, "", new Color(1f, 1f, 1f, 0f), UIBuilder.Center, new Vector2((i - 2) * 150f, 20f), new Vector2(140f, 140f),
                () => panel.OnClickRate(index));
            panel.starButtons[i] = star;
            var glyph = UIBuilder.CreateText(star.transform, "Star", "★", 130f, panel.starOn, UIBuilder.Center, Vector2.Zero, new Vector2(140f, 140f));
            glyph.outline = true;
            glyph.outlineColor = new Color(0.55f, 0.38f, 0.1f, 0.8f);
            panel.imgStar[i] = glyph;
        }
        GameUI.CreateButton(box, "LaterButton", Loc.T("rate.later"), GameUI.ButtonGrey, UIBuilder.BottomCenter, new Vector2(-190f, 40f), new Vector2(330f, 100f), panel.OnCancelRate).Localized("rate.later");
        GameUI.CreateButton(box, "RateButton", Loc.T("rate.rate"), GameUI.ButtonGreen, UIBuilder.BottomCenter, new Vector2(190f, 40f), new Vector2(330f, 100f), panel.OnConfirmRate).Localized("rate.rate");
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupRate) is not PopupRate popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        _starCount = StarCount;
        DrawStars();
        for (int i = 0; i < StarCount; i++) starButtons[i].Hide(true);
        _shownAt = world.time.unscaledTimeAsDouble;
        _starsShown = 0;
    }

    /// <summary>Star button i pops in 0.3 + 0.05 × i seconds (unscaled) after the popup opened.</summary>
    protected override void Update()
    {
        if (_starsShown >= StarCount) return;
        double since = world.time.unscaledTimeAsDouble - _shownAt;
        while (_starsShown < StarCount && since >= 0.3 + 0.05 * _starsShown)
            starButtons[_starsShown++].Show(false);
    }

    void DrawStars()
    {
        for (int i = 0; i < StarCount; i++) imgStar[i].color = i < _starCount ? starOn : starOff;
    }

    /// <summary>Star button <paramref name="index"/> (1 to 5): that many stars.</summary>
    public void OnClickRate(int index)
    {
        QVVibrate.Haptic(HapticKind.SoftImpact);
        _starCount = Math.Clamp(index, 1, StarCount);
        DrawStars();
    }

    public void OnConfirmRate()
    {
        Close();
        if (_starCount > 3) OpenStorePage();
        else PopupNotification.Show(ThanksMessage, 3f);
        Gm.data.user.rated = true;
        Database.SaveData();
        AnalyticManager.LogEvent("RateAction", "RateResult", "Yes");
    }

    public void OnCancelRate()
    {
        AnalyticManager.LogEvent("RateAction", "RateResult", "No");
        AdManager.Instance?.TryShowInter("RefuseRate");
        Close();
    }

    /// <summary>The store's app-details page with "id" = the package name; an address that is not plain https is logged and not opened.</summary>
    void OpenStorePage()
    {
        var setting = Gm.gameSetting;
        var url = WebAddress.TryMakeHttps(setting.storePageUrl, "id", setting.packageName);
        if (url == null)
        {
            world.log.Warning($"The store page '{setting.storePageUrl}' is not an https address; it is not opened.");
            return;
        }
        Gm.urlOpener?.Open(url);
    }
}
