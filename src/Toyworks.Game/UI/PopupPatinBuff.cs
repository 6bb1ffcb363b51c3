/*
 * Builds and runs a popup that grants a timed skates buff. Show asks the panel manager for the
 * panel and hands it the stand; OnAppear then calls Init, which settles whether the offer is free
 * and how long it lasts before the button can use either. A press goes through GetBuff to Grant,
 * directly or as the callback of an advertisement, and Grant starts the buff and closes the panel.
 * OnDisappear releases the stand. The free state lives in the gameplay data's reward map, so it
 * outlasts the panel.
 */
using System.Globalization;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;
using Toyworks.Game.Sites;

namespace Toyworks.Game.UI;

/// <summary>
/// The skates offer, opened by the skates stand. The first offer of a save is free and lasts
/// <c>freePatinBuffTime</c>; every later one costs a rewarded advertisement and lasts <c>patinBuffTime</c>. The text
/// gives the time in minutes ("2 分钟体验"). However it closes, taken or not, the stand that opened it hides and
/// comes back later.
/// </summary>
public sealed class PopupPatinBuff : UIPanel, IWorldService
{
    /// <summary>
    /// The key of this offer in freeFirstTimeRewardMap. Data holding the old key would count as
    /// never having taken the free offer if this text changed.
    /// </summary>
    public const string FreeKey = "PopupPatinBuff";
    public const string Placement = "GetPatinBuff";

    /// <summary>The running world's open skates offer (from its show step to its hide step), or none.</summary>
    public static PopupPatinBuff? Instance =>
        World.Current?.services.Get<PopupPatinBuff>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupPatinBuff, new Prefab("PopupPatinBuff", Build));

    public SceneObject adsIcon = null!;
    public Text getBuffText = null!;
    public QVButton getBuffButton = null!;

    /// <summary>
    /// Null when no stand opened the offer, and again once the panel has disappeared.
    /// </summary>
    PatinSite? _patinSite;
    bool _isFree;
    /// <summary>
    /// In seconds. Init sets it once per opening, and both the label and Grant read it, so the buff
    /// lasts as long as the offer was computed for.
    /// </summary>
    int _duration;
    /// <summary>
    /// Both delegates are made once in the constructor and reused, so the listener removed is the
    /// very one added.
    /// </summary>
    readonly Action _grant;
    readonly Action _relabel;

    public PopupPatinBuff()
    {
        _grant = Grant;
        _relabel = Relabel;
    }

    protected override void RegisterEvent() => Localization.Existing?.OnLanguageChanged.AddListener(_relabel);

    protected override void UnregisterEvent() => Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);

    /// <summary>
    /// The label contains a number, so it is formatted again from the stored duration when the
    /// language changes, unlike the fixed texts, which are bound to a key with Localized.
    /// </summary>
    void Relabel() => getBuffText.text = OfferText(_duration);

    public override UiPanelType GetId() => UiPanelType.PopupPatinBuff;

    public bool isFree => _isFree;

    /// <summary>The seconds of skates this offer grants.</summary>
    public int duration => _duration;

    /// <summary>The offer's text for <paramref name="seconds"/>: whole minutes, rounded half to even.</summary>
    public static string OfferText(int seconds) => Loc.F("skates.offer", Math.Round(seconds / 60.0, MidpointRounding.ToEven));

    /// <summary>Opens the offer for <paramref name="patinSite"/> (none when opened by hand, for a screenshot).</summary>
    public static void Show(PatinSite? patinSite)
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupPatinBuff) is not PopupPatinBuff popup) return;
        popup.OnAppear(patinSite);
    }

    /// <summary>
    /// An opening without a stand: the offer works the same, but closing it has nothing to hide.
    /// </summary>
    public override void OnAppear() => OnAppear(null);

    public void OnAppear(PatinSite? patinSite)
    {
        // An offer already set up keeps its stand, price and duration when asked to appear again.
        if (isInited) return;
        base.OnAppear();
        Init(patinSite);
        isInited = true;
    }

    public void Init(PatinSite? patinSite)
    {
        _patinSite = patinSite;
        GameController.Instance?.ReleaseJoystick();
        var map = Gm.data.gameplay.freeFirstTimeRewardMap;
        // A missing entry is added as false and means free; false means offered but not yet taken,
        // so still free; true means taken, so an advertisement is needed. Closing the free offer
        // untaken therefore does not use it up.
        _isFree = map.TryAdd(FreeKey, false) || !map[FreeKey];
        adsIcon.SetActive(!_isFree);
        var buffs = Cfg.gameCfg.buffConfig;
        _duration = _isFree ? buffs.freePatinBuffTime : buffs.patinBuffTime;
        // Half minutes go to the even number: 90 seconds is 1.5 and shows 2, and 150 seconds is
        // 2.5 and also shows 2.
        getBuffText.text = OfferText(_duration);
    }

    /// <summary>The offer's button: at once when free, otherwise through a rewarded advertisement's reward.</summary>
    public void GetBuff()
    {
        if (_isFree) Grant();
        else AdManager.Instance?.ShowRewardedAds(Placement, _grant);
    }

    void Grant()
    {
        // The reward arrives through a callback, possibly after the panel has closed; it then
        // grants nothing.
        if (!isShowing) return;
        bool wasFree = _isFree;
        BuffManager.Instance?.PatinBuff(_duration);
        Close();
        // Only a grant marks the free offer as taken, using the value read before Close.
        if (wasFree) Gm.data.gameplay.freeFirstTimeRewardMap[FreeKey] = true;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // The field is cleared before Hide, so a repeated call finds no stand to hide again. The
        // stand may also have been destroyed while the offer was up.
        var site = _patinSite;
        _patinSite = null;
        if (site != null && !site.isDestroyed) site.Hide();
    }

    static void Build(SceneObject obj)
    {
        var popup = CreateRoot<PopupPatinBuff>(obj);
        var size = new Vector2(860f, 660f);
        var box = CreatePopupFrame(popup, size, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("skates.title"), size.X).Localized("skates.title");
        GameUI.CreateCloseButton(box, popup);

        var art = UIBuilder.CreateImage(box, "Art", Color.FromHex("#CFEFEA"), UIBuilder.Center, new Vector2(0f, 95f), new Vector2(340f, 220f), 30f);
        art.raycastTarget = false;
        Skate(art.transform, new Vector2(-60f, 0f));
        Skate(art.transform, new Vector2(70f, -10f));

        var text = GameUI.FitText(box, "Desc", Loc.T("skates.desc"), 36f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -55f), new Vector2(780f, 60f)).Localized("skates.desc");
        text.raycastTarget = false;

        popup.getBuffButton = GameUI.CreateButton(box, "GetBuffButton", "", GameUI.ButtonGreen, UIBuilder.BottomCenter, new Vector2(0f, 50f), new Vector2(480f, 120f), popup.GetBuff);
        var adTag = UIBuilder.CreateImage(popup.getBuffButton.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(86f, 58f), 12f);
        // The tag lies on top of the button, so it must not catch the press itself.
        adTag.raycastTarget = false;
        UIBuilder.CreateText(adTag.transform, "Label", Loc.T("common.adTag"), 38f, GameUI.ButtonGreen, UIBuilder.Center, Vector2.Zero, new Vector2(86f, 58f)).Localized("common.adTag");
        popup.adsIcon = adTag.sceneObject;
        // Left empty here because Init writes the text. It sits 40 right of centre to leave room
        // for the advertisement tag, and stays there when the tag is hidden.
        popup.getBuffText = GameUI.FitText(popup.getBuffButton.transform, "Label", "", 50f, Color.white, UIBuilder.Center, new Vector2(40f, 0f), new Vector2(320f, 100f));
        popup.getBuffText.outline = true;
        popup.getBuffText.outlineColor = new Color(0.1f, 0.35f, 0.1f, 0.7f);
    }

    /// <summary>A skate seen from the side, drawn flat.</summary>
    static void Skate(Transform parent, Vector2 at)
    {
        var root = UIBuilder.CreateRect(parent, "Skate", UIBuilder.Center, at, new Vector2(120f, 140f)).transform;
        var boot = Color.FromHex("#E5533D");
        UIBuilder.CreateImage(root, "Shaft", boot, UIBuilder.Center, new Vector2(-18f, 26f), new Vector2(52f, 70f), 10f).raycastTarget = false;
        UIBuilder.CreateImage(root, "Foot", boot, UIBuilder.Center, new Vector2(4f, -12f), new Vector2(100f, 38f), 14f).raycastTarget = false;
        UIBuilder.CreateImage(root, "Cuff", Color.white, UIBuilder.Center, new Vector2(-18f, 58f), new Vector2(56f, 12f), 4f).raycastTarget = false;
        UIBuilder.CreateImage(root, "Sole", Color.FromHex("#3A3F4A"), UIBuilder.Center, new Vector2(4f, -36f), new Vector2(108f, 12f), 5f).raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            // The wheels stand at x = -32, 4 and 40, centred under the sole, whose middle is at 4.
            var wheel = UIBuilder.CreateImage(root, "Wheel", Color.FromHex("#FFD84A"), UIBuilder.Center, new Vector2(-32f + 36f * i, -54f), new Vector2(26f, 26f));
            wheel.ellipse = true;
            wheel.raycastTarget = false;
        }
    }
}
