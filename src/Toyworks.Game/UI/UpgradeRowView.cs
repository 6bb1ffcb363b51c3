using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// How one upgrade row (<see cref="UpgradeComponent"/>) is drawn in the staff-manager and player-upgrade popups: the
/// row's picture and name, the current value and, while there is a next level, an arrow to the next value with the
/// money button (coin and price, or "FREE") and the advertisement button; at the top level the value alone and a
/// "MAX" badge where the buttons were. It redraws whenever the row says it changed; a change while the popup is up
/// (a level bought) animates the buttons out and the badge in, a fresh binding shows the row as it is at once.
/// <para>The money button is green while the balance covers the price and grey otherwise; it stays pressable, so
/// a press without the money still says "你的钱不够!".</para>
/// </summary>
public sealed class UpgradeRowView : QVBehaviour
{
    public const float Height = 172f;

    public Image icon = null!;
    public Text title = null!;
    /// <summary>The light box behind the values; hidden while the row has nothing to show (an unfilled menu).</summary>
    public SceneObject valuesBox = null!;
    public Text currentText = null!;
    public Text arrowText = null!;
    public Text nextText = null!;
    public Text maxText = null!;

    /// <summary>The badge behind <see cref="maxText"/>; shown exactly when the row is at its top level.</summary>
    public SceneObject maxBadge = null!;
    public Text priceText = null!;
    public QVButton upgradeButton = null!;
    public QVButton upgradeButtonAds = null!;
    public SceneObject moneyIcon = null!;

    UpgradeComponent? _row;
    readonly Action _refresh;
    bool _buttonShown, _adsShown, _maxShown;

    public UpgradeRowView() => _refresh = OnRowChanged;

    /// <summary>The row drawn now, or none.</summary>
    public UpgradeComponent? row => _row;

    static readonly Color ValueBack = new(1f, 1f, 1f, 0.75f);
    static readonly Color NextColor = Color.FromHex("#2E9A48");
    static readonly Color ArrowColor = Color.FromHex("#F0A030");
    static readonly Color MaxColor = Color.FromHex("#FFC83D");
    static readonly Vector2 MiddleRight = new(1f, 0.5f);
    static readonly Vector2 ValueBoxSize = new(430f, 66f);
    static readonly Vector2 MoneyButtonSize = new(270f, 96f);
    static readonly Vector2 AdsButtonSize = new(230f, 96f);
    const float EdgeGap = 24f;
    const float ButtonGap = 16f;
    const float CoinSize = 56f;

    /// <summary>
    /// A row <paramref name="width"/> canvas units wide, anchored at the top of its list, showing
    /// <paramref name="iconName"/> on a tile of <paramref name="iconColor"/> and the name under the text key <paramref name="nameKey"/>.
    /// </summary>
    public static UpgradeRowView Create(Transform parent, string objectName, float width, float y, string iconName, Color iconColor, string nameKey)
    {
        var back = UIBuilder.CreateImage(parent, objectName, GameUI.RowBox, UIBuilder.TopCenter, new Vector2(0f, y), new Vector2(width, Height), 26f);
        back.raycastTarget = false;
        var view = back.sceneObject.AddComponent<UpgradeRowView>();
        var t = back.transform;
        var dark = UIColors.TextDark;

        var tile = UIBuilder.CreateImage(t, "IconBg", iconColor, UIBuilder.TopLeft, new Vector2(20f, -22f), new Vector2(128f, 128f), 24f);
        tile.raycastTarget = false;
        view.icon = UIBuilder.CreateImage(tile.transform, "Icon", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(120f, 120f));
        view.icon.sprite = iconName;
        view.icon.raycastTarget = false;
        view.title = GameUI.FitText(t, "Title", Loc.T(nameKey), 44f, dark, UIBuilder.TopLeft, new Vector2(170f, -16f), new Vector2(470f, 62f), TextAnchor.MiddleLeft).Localized(nameKey);

        // The values sit in a light box: current on the left, the arrow and the next value on the right.
        var values = UIBuilder.CreateImage(t, "Values", ValueBack, UIBuilder.TopLeft, new Vector2(170f, -88f), ValueBoxSize, 33f);
        values.raycastTarget = false;
        view.valuesBox = values.sceneObject;
        view.currentText = GameUI.FitText(values.transform, "Current", "", 46f, dark, UIBuilder.Center, Vector2.Zero, ValueBoxSize);
        view.arrowText = GameUI.FitText(values.transform, "Arrow", "→", 46f, ArrowColor, UIBuilder.Center, Vector2.Zero, new Vector2(60f, ValueBoxSize.Y));
        view.nextText = GameUI.FitText(values.transform, "Next", "", 46f, NextColor, UIBuilder.Center, new Vector2(ValueBoxSize.X * 0.27f, 0f), new Vector2(170f, ValueBoxSize.Y));

        float adsX = -EdgeGap;
        float moneyX = adsX - AdsButtonSize.X - ButtonGap;
        view.upgradeButton = GameUI.CreateButton(t, "UpgradeButton", "", GameUI.ButtonGreen, MiddleRight, new Vector2(moneyX, 0f), MoneyButtonSize, view.Buy);
        var coin = UIBuilder.CreateImage(view.upgradeButton.transform, "MoneyIcon", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(CoinSize, CoinSize));
        coin.ellipse = true;
        coin.raycastTarget = false;
        UIBuilder.CreateText(coin.transform, "Sign", "$", CoinSize * 0.7f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        view.moneyIcon = coin.sceneObject;
        view.priceText = GameUI.FitText(view.upgradeButton.transform, "Price", "", 46f, Color.white, UIBuilder.Center, Vector2.Zero, MoneyButtonSize);
        view.priceText.outline = true;
        view.priceText.outlineColor = new Color(0f, 0f, 0f, 0.45f);

        view.upgradeButtonAds = GameUI.CreateButton(t, "UpgradeButtonAds", "", GameUI.ButtonOrange, MiddleRight, new Vector2(adsX, 0f), AdsButtonSize, view.WatchAd);
        var tag = UIBuilder.CreateImage(view.upgradeButtonAds.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(76f, 52f), 12f);
        tag.raycastTarget = false;
        UIBuilder.CreateText(tag.transform, "Label", Loc.T("common.adTag"), 36f, GameUI.ButtonOrange, UIBuilder.Center, Vector2.Zero, new Vector2(76f, 52f)).Localized("common.adTag");
        var adsLabel = GameUI.FitText(view.upgradeButtonAds.transform, "Label", Loc.T("upgrade.adsFree"), 44f, Color.white, new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(112f, 80f)).Localized("upgrade.adsFree");
        adsLabel.outline = true;
        adsLabel.outlineColor = new Color(0f, 0f, 0f, 0.45f);
        AnimateShowAndHide(view.upgradeButton);
        AnimateShowAndHide(view.upgradeButtonAds);

        // The badge fills the place of both buttons, so a maxed row keeps its right side.
        float buttonsWidth = MoneyButtonSize.X + ButtonGap + AdsButtonSize.X;
        var badgeSize = new Vector2(300f, 90f);
        var badge = UIBuilder.CreateImage(t, "Max", MaxColor, MiddleRight, new Vector2(-EdgeGap - (buttonsWidth - badgeSize.X) / 2f, 0f), badgeSize, 45f);
        badge.raycastTarget = false;
        view.maxBadge = badge.sceneObject;
        view.maxText = UIBuilder.CreateText(badge.transform, "Label", Loc.T("upgrade.max"), 60f, Color.white, UIBuilder.Center, Vector2.Zero, badgeSize).Localized("upgrade.max");
        view.maxText.outline = true;
        view.maxText.outlineWidth = 3f;
        view.maxText.outlineColor = new Color(0.55f, 0.32f, 0.02f, 0.85f);

        view._buttonShown = view._adsShown = view._maxShown = true;
        view.ApplyRow(animate: false);
        return view;
    }

    public static readonly Vector2 PopupSize = new(1260f, 700f);
    const float RowGap = 12f;

    /// <summary>
    /// The body of both upgrade popups: the stock popup frame with the title under the text key <paramref name="titleKey"/>
    /// and the close button, and three rows under it, one for each (icon, tile colour, name's text key).
    /// </summary>
    public static UpgradeRowView[] CreatePopup(UIPanel panel, string titleKey, out QVButton closeButton, params (string icon, Color color, string nameKey)[] rows)
    {
        var box = UIPanel.CreatePopupFrame(panel, PopupSize, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T(titleKey), PopupSize.X).Localized(titleKey);
        closeButton = GameUI.CreateCloseButton(box, panel);
        var content = UIBuilder.CreateStretched(box, "Rows", 30f, 20f, 30f, 124f).transform;
        var views = new UpgradeRowView[rows.Length];
        for (int i = 0; i < rows.Length; i++)
            views[i] = Create(content, "Row" + i, PopupSize.X - 60f, -i * (Height + RowGap), rows[i].icon, rows[i].color, rows[i].nameKey);
        return views;
    }

    static void AnimateShowAndHide(QVButton button)
    {
        var anim = button.GetComponent<ButtonAnim>()!;
        anim.showAnimType = ButtonAnim.ShowAnimType.FromScale;
        anim.initScale = 0.6f;
        anim.showAnimEasingType = EasingType.OutBack;
        anim.hideAnimType = ButtonAnim.HideAnimType.ToScale;
        anim.targetScale = 0.01f;
        anim.hideAnimTime = 0.25f;
        anim.hideAnimEasingType = EasingType.InBack;
        button.sceneObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Draws <paramref name="row"/> from now on (none: an empty row) and follows its changes until unbound.</summary>
    public void Bind(UpgradeComponent? row)
    {
        if (_row != null) _row.OnChanged.RemoveListener(_refresh);
        _row = row;
        if (_row != null) _row.OnChanged.AddListener(_refresh);
        ApplyRow(animate: false);
    }

    /// <summary>Stops following the row; what is drawn stays.</summary>
    public void Unbind()
    {
        if (_row != null) _row.OnChanged.RemoveListener(_refresh);
        _row = null;
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>The money button: pays the row's price (the row says when the money is short).</summary>
    public void Buy() => _row?.Buy();

    /// <summary>The advertisement button: the level for a rewarded advertisement.</summary>
    public void WatchAd() => _row?.WatchAd();

    void OnRowChanged() => ApplyRow(animate: sceneObject.activeInHierarchy);

    /// <summary>The money button's colour for the balance there is now.</summary>
    public void RefreshAffordable()
    {
        var image = upgradeButton.GetComponent<Image>();
        if (image == null) return;
        int price = _row?.unlockPrice ?? 0;
        int money = GameManager.Existing?.data.user.money ?? 0;
        image.color = price <= 0 || money >= price ? GameUI.ButtonGreen : GameUI.ButtonGrey;
    }

    void ApplyRow(bool animate)
    {
        var r = _row;
        bool max = r != null && r.maxTextShown;
        bool arrow = r != null && r.arrowTextShown;
        currentText.text = r?.currentText ?? "";
        valuesBox.SetActive(r != null && (r.currentText.Length > 0 || arrow || max));
        // Alone in its box at the top level; on the left of the arrow otherwise.
        var current = currentText.GetComponent<RectTransform>()!;
        if (arrow) current.SetAnchored(UIBuilder.Center, new Vector2(-ValueBoxSize.X * 0.27f, 0f), new Vector2(170f, ValueBoxSize.Y));
        else current.SetAnchored(UIBuilder.Center, Vector2.Zero, new Vector2(ValueBoxSize.X - 40f, ValueBoxSize.Y));
        arrowText.sceneObject.SetActive(arrow);
        nextText.text = r?.nextText ?? "";
        nextText.sceneObject.SetActive(r != null && r.nextTextShown);

        bool coin = r != null && r.moneyIconShown;
        priceText.text = r?.priceText ?? "";
        moneyIcon.SetActive(coin);
        // Beside the coin, or centred on the button for "FREE".
        var price = priceText.GetComponent<RectTransform>()!;
        if (coin) price.SetAnchored(UIBuilder.Center, new Vector2(CoinSize / 2f + 8f, 0f), new Vector2(MoneyButtonSize.X - CoinSize - 48f, MoneyButtonSize.Y - 10f));
        else price.SetAnchored(UIBuilder.Center, Vector2.Zero, new Vector2(MoneyButtonSize.X - 24f, MoneyButtonSize.Y - 10f));
        RefreshAffordable();

        SetButton(upgradeButton, ref _buttonShown, r != null && r.upgradeButtonShown, animate);
        SetButton(upgradeButtonAds, ref _adsShown, r != null && r.upgradeButtonAdsShown, animate);
        if (max != _maxShown || !animate)
        {
            maxBadge.SetActive(max);
            var bt = maxBadge.transform;
            world.tweens.Kill(bt);
            bt.localScale = Vector3.One;
            if (max && animate && !_maxShown)
            {
                bt.localScale = new Vector3(0.4f, 0.4f, 1f);
                world.tweens.Scale(bt, Vector3.One, 0.35f).SetEase(EasingType.OutBack).SetUpdate(true).SetTarget(bt);
            }
            _maxShown = max;
        }
    }

    /// <summary>Shows or hides a button when its state changes: with its animation while the popup is up, at once otherwise.</summary>
    void SetButton(QVButton button, ref bool shown, bool show, bool animate)
    {
        if (animate && show == shown) return;
        shown = show;
        if (animate)
        {
            if (show) button.Show(false);
            else button.Hide(false);
            return;
        }
        world.tweens.Kill(button.transform);
        button.transform.localScale = Vector3.One;
        var group = button.GetComponent<CanvasGroup>();
        if (group != null)
        {
            world.tweens.Kill(group);
            group.alpha = 1f;
        }
        button.sceneObject.SetActive(show);
    }
}
