using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.UI;

/// <summary>
/// The offer to lock the arcade for good: one rewarded advertisement, and the machine workers stop slipping away to
/// play. A first-line worker opens it every fifth time the player has to fetch one back (through
/// <see cref="ArcadeLockOffer"/>). The arcade locks only in the advertisement's reward; an advertisement that is not
/// available leaves the arcade open and the offer on the screen.
/// </summary>
public sealed class PopupLockArcade : UIPanel
{
    public const string Placement = "LockArcade";

    /// <summary>The open offer of the running world, or none.</summary>
    public static PopupLockArcade? Instance
    {
        get => OpenOf<PopupLockArcade>();
        private set => SetOpen(value);
    }

    public static readonly PanelTemplate Template = new(UiPanelType.PopupLockArcade, new Prefab("PopupLockArcade", Build));

    public QVButton lockButton = null!;
    public QVButton closeButton = null!;

    Action _onReward = null!;

    public override UiPanelType GetId() => UiPanelType.PopupLockArcade;

    protected override void Awake()
    {
        base.Awake();
        _onReward = OnLockArcadeReward;
    }

    static void Build(SceneObject obj)
    {
        var popup = CreateRoot<PopupLockArcade>(obj);
        var box = CreatePopupFrame(popup, new Vector2(900f, 640f), Color.FromHex("#FFF4DE")).transform;
        var header = UIBuilder.CreateImage(box, "Header", Color.FromHex("#7B3FB8"), UIBuilder.TopCenter, Vector2.Zero, new Vector2(900f, 110f), 36f);
        header.raycastTarget = false;
        var title = UIBuilder.CreateText(header.transform, "Title", Loc.T("arcade.title"), 54f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(820f, 100f)).Localized("arcade.title");
        title.outline = true;
        title.outlineColor = new Color(0.2f, 0.05f, 0.35f, 0.8f);

        // A padlock over a little arcade cabinet, drawn flat.
        var art = UIBuilder.CreateImage(box, "Art", Color.FromHex("#CFE8F7"), UIBuilder.Center, new Vector2(0f, 90f), new Vector2(300f, 200f), 26f);
        art.raycastTarget = false;
        var cabinet = UIBuilder.CreateImage(art.transform, "Cabinet", Color.FromHex("#E5533D"), UIBuilder.Center, new Vector2(-40f, -10f), new Vector2(110f, 160f), 14f);
        cabinet.raycastTarget = false;
        UIBuilder.CreateImage(cabinet.transform, "Screen", Color.FromHex("#2B2233"), UIBuilder.TopCenter, new Vector2(0f, -18f), new Vector2(80f, 56f), 8f).raycastTarget = false;
        var shackle = UIBuilder.CreateImage(art.transform, "Shackle", Color.FromHex("#8E99A6"), UIBuilder.Center, new Vector2(70f, 20f), new Vector2(70f, 70f));
        shackle.ellipse = true;
        shackle.raycastTarget = false;
        UIBuilder.CreateImage(shackle.transform, "Hole", Color.FromHex("#CFE8F7"), UIBuilder.Center, Vector2.Zero, new Vector2(40f, 40f)).ellipse = true;
        var body = UIBuilder.CreateImage(art.transform, "Lock", Color.FromHex("#FFC83D"), UIBuilder.Center, new Vector2(70f, -30f), new Vector2(100f, 80f), 12f);
        body.raycastTarget = false;

        var text = UIBuilder.CreateText(box, "Text", Loc.T("arcade.text"),
            36f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -70f), new Vector2(800f, 110f)).Localized("arcade.text");
        text.wrap = true;

        var lockBg = UIBuilder.CreateImage(box, "LockButton", Color.FromHex("#F28C28"), UIBuilder.BottomCenter, new Vector2(0f, 40f), new Vector2(420f, 110f), 32f);
        var adTag = UIBuilder.CreateImage(lockBg.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(86f, 58f), 12f);
        adTag.raycastTarget = false;
        UIBuilder.CreateText(adTag.transform, "Label", Loc.T("common.adTag"), 38f, Color.FromHex("#F28C28"), UIBuilder.Center, Vector2.Zero, new Vector2(86f, 58f)).Localized("common.adTag");
        var lockLabel = UIBuilder.CreateText(lockBg.transform, "Label", Loc.T("arcade.lock"), 56f, Color.white, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(260f, 100f)).Localized("arcade.lock");
        lockLabel.outline = true;
        lockLabel.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);
        popup.lockButton = lockBg.sceneObject.AddComponent<QVButton>();
        lockBg.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        popup.lockButton.Setup();
        popup.lockButton.onClick += popup.LockArcade;

        // The same round × as every other popup of the game.
        popup.closeButton = GameUI.CreateCloseButton(box, popup);
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupLockArcade) is not PopupLockArcade popup) return;
        Instance = popup;
        popup.OnAppear();
    }

    // The show step is the base appear alone: the offer has nothing to set up.
    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
    }

    /// <summary>The lock button: asks for the advertisement; only its reward locks the arcade.</summary>
    public void LockArcade() => AdManager.Instance?.ShowRewardedAds(Placement, _onReward);

    /// <summary>The advertisement was watched to its end: the arcade locks for good and the offer closes.</summary>
    public void OnLockArcadeReward()
    {
        BuffManager.Instance?.LockArcade();
        Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>What the produce workers open through <see cref="ArcadeLockOfferHook"/>: the arcade-lock popup.</summary>
public sealed class ArcadeLockOffer : Component, IArcadeLockOffer
{
    public bool isOpen => PopupLockArcade.Instance != null;

    public void Show() => PopupLockArcade.Show();
}
