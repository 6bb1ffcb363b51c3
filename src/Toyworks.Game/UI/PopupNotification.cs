using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// A one-line notice near the top of the screen ("你的钱不够!"), gone by itself after its time. One panel serves
/// every notice: a notice shown while another is up replaces its text and starts the time again, so it closes
/// <c>duration</c> seconds after the latest call. The time runs unscaled, so a notice still closes while the game is
/// slowed or stopped. The notice takes no pointer: the game and the popups under it stay usable.
/// </summary>
public sealed class PopupNotification : UIPanel, IWorldService
{
    /// <summary>The running world's open PopupNotification (from its show step to its hide step), or none.</summary>
    public static PopupNotification? Instance =>
        World.Current?.services.Get<PopupNotification>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupNotification, new Prefab("PopupNotification", Build));

    public Text txtMessage = null!;

    /// <summary>When the notice closes, in unscaled seconds; below 0 when no close is pending.</summary>
    double _closeAt = -1;

    public override UiPanelType GetId() => UiPanelType.PopupNotification;

    /// <summary>The unscaled time at which the open notice closes; below 0 when none is pending.</summary>
    public double closeAt => _closeAt;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupNotification>(obj);
        panel.openSound = Services.TypeSound.None;
        panel.closeSound = Services.TypeSound.None;
        var group = obj.AddComponent(new CanvasGroup { blocksRaycasts = false, interactable = false });
        var box = UIBuilder.CreateImage(obj.transform, "Box", new Color(0.12f, 0.1f, 0.1f, 0.85f), UIBuilder.TopCenter, new Vector2(0f, -190f), new Vector2(900f, 96f), 48f);
        box.raycastTarget = false;
        panel.txtMessage = GameUI.FitText(box.transform, "Message", "", 46f, UIColors.TextLight, UIBuilder.Center, Vector2.Zero, new Vector2(860f, 86f));
        panel.txtMessage.outline = true;
        var anim = new PanelAnim
        {
            animIn = PanelAnim.AnimInType.FadeAlpha,
            animOut = PanelAnim.AnimOutType.FadeAlpha,
            animInTime = 0.2f,
            animOutTime = 0.25f,
            rootGraphic = group,
            unscaleTime = true,
        };
        obj.AddComponent(anim);
        panel.panelAnimator = anim;
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="duration"/> seconds of unscaled time, replacing any notice already up.</summary>
    public static void Show(string message, float duration)
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupNotification) is not PopupNotification notice) return;
        notice.OnAppear();
        notice.txtMessage.text = message;
        notice._closeAt = notice.world.time.unscaledTimeAsDouble + Math.Max(0f, duration);
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        _closeAt = -1;
    }

    protected override void Update()
    {
        if (_closeAt >= 0 && world.time.unscaledTimeAsDouble >= _closeAt) Close();
    }
}
