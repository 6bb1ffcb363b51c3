using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.UI;

namespace Toyworks.Game.Platform;

/// <summary>
/// How the simulated network's advertisements look: a dimmed full-screen layer with a card that counts the
/// advertisement down, and a banner strip along the bottom of the screen. Both are their own screen canvases above
/// every panel, so nothing of the game can be tapped through them.
/// <para>An interstitial or app-open advertisement can be closed once its close button appears (after a short
/// delay); a rewarded one shows its close button only when it has run to its end, which is when the reward is
/// earned. Esc closes a rewarded advertisement at any time, before its end without the reward; it closes the other
/// kinds only once they may be closed. A tap on the card is a click on the advertisement.</para>
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every panel and the loading screen.</summary>
    public const int FullscreenSortingOrder = 32000;

    public const int BannerSortingOrder = 31000;

    public const float BannerHeight = 110f;

    static readonly Color Dim = new(0.03f, 0.03f, 0.06f, 0.82f);
    static readonly Color InterstitialCard = Color.FromHex("#3f7fd9");
    static readonly Color RewardedCard = Color.FromHex("#8a58d6");
    static readonly Color AppOpenCard = Color.FromHex("#e8664a");
    static readonly Color CardShade = new(0f, 0f, 0f, 0.18f);
    static readonly Color Badge = Color.FromHex("#ffd23f");
    static readonly Color BadgeText = Color.FromHex("#3a2a1a");
    static readonly Color CloseColor = new(0.1f, 0.1f, 0.14f, 0.85f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.3f);
    static readonly Color BarFill = Color.FromHex("#7be08e");
    static readonly Color SoftText = new(1f, 1f, 1f, 0.8f);
    static readonly Color BannerBack = Color.FromHex("#fff6e0");
    static readonly Color BannerEdge = Color.FromHex("#e8a33a");

    public SimulatedAdNetwork network = null!;

    /// <summary>
    /// For runs nobody watches (headless, the bot, unattended screenshots): each advertisement closes itself as soon
    /// as it may be closed, a rewarded one at its end, so with its reward.
    /// </summary>
    public bool autoClose;

    Canvas _fullscreen = null!;
    Canvas _banner = null!;
    Image _card = null!;
    Text _subtitle = null!;
    Text _countdown = null!;
    Text _hint = null!;
    Slider _progress = null!;
    Button _close = null!;

    SimulatedAdKind _kind;
    string _adUnitId = "";
    string _placement = "";
    float _length;
    float _closeDelay;
    float _elapsed;
    bool _rewardEarned;
    int _shownSeconds = -1;
    long _escapeFrame = -1;

    public bool isOpen { get; private set; }

    public SimulatedAdKind kind => _kind;

    public string placement => _placement;

    /// <summary>Seconds the advertisement on screen has run (real time).</summary>
    public float elapsedSeconds => _elapsed;

    public bool isCloseButtonShown => isOpen && _close.sceneObject.activeSelf;

    public bool isBannerVisible => _banner.sceneObject.activeSelf;

    /// <summary>True in the frame in which the advertisement took an Esc press, so the same press does nothing else.</summary>
    public bool tookEscapeThisFrame => _escapeFrame == Time.frameCount;

    /// <summary>The full-screen canvas and its close button, for clicks made by hand.</summary>
    public Canvas fullscreenCanvas => _fullscreen;

    public Button closeButton => _close;

    protected override void Awake()
    {
        BuildFullscreen();
        BuildBanner();
    }

    void BuildFullscreen()
    {
        _fullscreen = UIBuilder.CreateCanvas(world, "AdFullscreenCanvas", FullscreenSortingOrder);
        _fullscreen.transform.SetParent(transform, false);
        var dim = UIBuilder.CreateStretched(_fullscreen.transform, "Dim");
        dim.sceneObject.AddComponent(new Image { color = Dim });

        var shade = UIBuilder.CreateImage(_fullscreen.transform, "CardShade", CardShade, UIBuilder.Center, new Vector2(10f, -14f), new Vector2(1120f, 660f), 44f);
        shade.raycastTarget = false;
        _card = UIBuilder.CreateImage(_fullscreen.transform, "Card", InterstitialCard, UIBuilder.Center, Vector2.Zero, new Vector2(1120f, 660f), 44f);
        var cardButton = _card.sceneObject.AddComponent<Button>();
        cardButton.onClick = OnCardClicked;
        var card = _card.transform;

        var badge = UIBuilder.CreateImage(card, "Badge", Badge, UIBuilder.TopLeft, new Vector2(36f, -36f), new Vector2(96f, 56f), 14f);
        UIBuilder.CreateText(badge.transform, "Label", Loc.T("common.adTag"), 36f, BadgeText, UIBuilder.Center, Vector2.Zero, new Vector2(96f, 56f)).Localized("common.adTag");

        // A toy-block picture, so the card reads as an advertisement at a glance.
        string[] letters = ["T", "O", "Y"];
        Color[] blocks = [Color.FromHex("#ffd23f"), Color.FromHex("#58c46c"), Color.FromHex("#ff8a5c")];
        for (int i = 0; i < 3; i++)
        {
            var block = UIBuilder.CreateImage(card, "Block" + letters[i], blocks[i], UIBuilder.Center, new Vector2(-150f + 150f * i, 150f), new Vector2(124f, 124f), 22f);
            block.raycastTarget = false;
            var letter = UIBuilder.CreateText(block.transform, "Letter", letters[i], 80f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(124f, 124f));
            letter.outline = true;
            letter.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        }

        var title = UIBuilder.CreateText(card, "Title", Loc.T("ad.title"), 66f, Color.white, UIBuilder.Center, new Vector2(0f, 10f), new Vector2(1000f, 90f)).Localized("ad.title");
        title.outline = true;
        title.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        _subtitle = UIBuilder.CreateText(card, "Subtitle", "", 36f, SoftText, UIBuilder.Center, new Vector2(0f, -62f), new Vector2(1000f, 50f));
        _progress = UIBuilder.CreateSlider(card, "Progress", BarBack, BarFill, UIBuilder.Center, new Vector2(0f, -150f), new Vector2(900f, 44f));
        _progress.background!.raycastTarget = false;
        _countdown = UIBuilder.CreateText(card, "Countdown", "", 44f, Color.white, UIBuilder.Center, new Vector2(0f, -222f), new Vector2(1000f, 60f));
        _hint = UIBuilder.CreateText(card, "Hint", "", 28f, SoftText, UIBuilder.BottomCenter, new Vector2(0f, 22f), new Vector2(1000f, 40f));

        _close = UIBuilder.CreateButton(card, "Close", Loc.T("ad.close"), CloseColor, UIBuilder.TopRight, new Vector2(-30f, -30f), new Vector2(190f, 76f), 38f, 38f);
        _close.onClick = Close;
        var closeLabel = _close.transform.Find("Label")?.sceneObject.GetComponent<Text>();
        if (closeLabel != null) closeLabel.Localized("ad.close");

        _fullscreen.sceneObject.SetActive(false);
    }

    void BuildBanner()
    {
        _banner = UIBuilder.CreateCanvas(world, "AdBannerCanvas", BannerSortingOrder);
        _banner.transform.SetParent(transform, false);
        var strip = UIBuilder.CreateRect(_banner.transform, "Strip", UIBuilder.BottomCenter, Vector2.Zero, new Vector2(0f, BannerHeight));
        strip.anchorMin = new Vector2(0f, 0f);
        strip.anchorMax = new Vector2(1f, 0f);
        strip.pivot = new Vector2(0.5f, 0f);
        strip.sizeDelta = new Vector2(0f, BannerHeight);
        var edge = strip.sceneObject.AddComponent(new Image { color = BannerEdge });
        var button = strip.sceneObject.AddComponent<Button>();
        button.targetGraphic = edge;
        button.onClick = OnBannerClicked;
        var inner = UIBuilder.CreateStretched(strip.transform, "Inner", 0f, 0f, 0f, 6f);
        inner.sceneObject.AddComponent(new Image { color = BannerBack, raycastTarget = false });
        var badge = UIBuilder.CreateImage(inner.transform, "Badge", Badge, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(84f, 50f), 12f);
        badge.raycastTarget = false;
        badge.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
        UIBuilder.CreateText(badge.transform, "Label", Loc.T("common.adTag"), 32f, BadgeText, UIBuilder.Center, Vector2.Zero, new Vector2(84f, 50f)).Localized("common.adTag");
        UIBuilder.CreateText(inner.transform, "Text", Loc.T("ad.banner"), 40f, BadgeText, UIBuilder.Center, Vector2.Zero, new Vector2(1400f, 80f)).Localized("ad.banner");
        _banner.sceneObject.SetActive(false);
    }

    /// <summary>Covers the window with an advertisement of <paramref name="length"/> seconds.</summary>
    public void Open(SimulatedAdKind adKind, string adUnitId, string adPlacement, float length, float closeDelay)
    {
        _kind = adKind;
        _adUnitId = adUnitId;
        _placement = adPlacement;
        _length = length;
        _closeDelay = MathF.Min(closeDelay, length);
        _elapsed = 0f;
        _rewardEarned = false;
        _shownSeconds = -1;
        isOpen = true;
        _card.color = adKind switch
        {
            SimulatedAdKind.Rewarded => RewardedCard,
            SimulatedAdKind.AppOpen => AppOpenCard,
            _ => InterstitialCard,
        };
        _subtitle.text = adKind switch
        {
            SimulatedAdKind.Rewarded => Loc.F("ad.rewarded", adPlacement),
            SimulatedAdKind.AppOpen => Loc.T("ad.appOpen"),
            _ => Loc.F("ad.interstitial", adPlacement),
        };
        _hint.text = adKind == SimulatedAdKind.Rewarded
            ? Loc.T("ad.hintRewarded")
            : Loc.T("ad.hintLocal");
        _close.sceneObject.SetActive(false);
        _progress.SetValueWithoutNotify(0f);
        Refresh();
        _fullscreen.sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!isOpen) return;
        _elapsed = MathF.Min(_elapsed + Time.unscaledDeltaTime, _length);
        if (_kind == SimulatedAdKind.Rewarded && !_rewardEarned && _elapsed >= _length)
        {
            _rewardEarned = true;
            network.OnOverlayRewardEarned(_adUnitId, _placement);
        }
        Refresh();
        if (autoClose && isCloseButtonShown)
        {
            Close();
            return;
        }
        if (!world.input.GetKeyDown(Key.Escape)) return;
        _escapeFrame = Time.frameCount;
        if (_kind == SimulatedAdKind.Rewarded || isCloseButtonShown) Close();
    }

    void Refresh()
    {
        _progress.SetValueWithoutNotify(_length > 0f ? _elapsed / _length : 1f);
        bool closable = _kind == SimulatedAdKind.Rewarded ? _rewardEarned : _elapsed >= _closeDelay;
        if (closable != _close.sceneObject.activeSelf) _close.sceneObject.SetActive(closable);
        // The label changes once a second, so it is formatted only then.
        int left = (int)MathF.Ceiling(_length - _elapsed);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        if (left <= 0)
            _countdown.text = Loc.T(_kind == SimulatedAdKind.Rewarded ? "ad.rewardEarned" : "ad.over");
        else
            _countdown.text = Loc.F(_kind == SimulatedAdKind.Rewarded ? "ad.rewardIn" : "ad.endsIn", left);
    }

    /// <summary>Closes the advertisement (the close button, Esc, or the game quitting); a rewarded one closed before its end pays nothing.</summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        _fullscreen.sceneObject.SetActive(false);
        network.OnOverlayClosed(_kind, _adUnitId, _placement);
    }

    public void SetBannerVisible(bool visible)
    {
        if (_banner.sceneObject.activeSelf != visible) _banner.sceneObject.SetActive(visible);
    }

    void OnCardClicked() => network.OnOverlayClicked(_kind, _adUnitId, _placement);

    void OnBannerClicked() => network.OnBannerClicked();
}
