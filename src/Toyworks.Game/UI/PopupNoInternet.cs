using Toyworks.Engine.Pools;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// "No connection": shown when something needs the network and it is not there (an advertisement, the start
/// button); it closes itself after <see cref="ShowSeconds"/> of game time, or at once with its button or Esc.
/// </summary>
public sealed class PopupNoInternet : UIPanel, IWorldService
{
    public const float ShowSeconds = 3f;

    /// <summary>The running world's open PopupNoInternet (from its show step to its hide step), or none.</summary>
    public static PopupNoInternet? Instance =>
        World.Current?.services.Get<PopupNoInternet>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupNoInternet, new Prefab("PopupNoInternet", Build));

    float _remaining = -1f;

    public override UiPanelType GetId() => UiPanelType.PopupNoInternet;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupNoInternet>(obj);
        var size = new Vector2(860f, 460f);
        var box = CreatePopupFrame(panel, size, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("noInternet.title"), size.X).Localized("noInternet.title");
        var text = UIBuilder.CreateText(box, "Message", Loc.T("noInternet.message"), 38f, UIColors.TextDark,
            UIBuilder.Center, new Vector2(0f, 10f), new Vector2(760f, 150f)).Localized("noInternet.message");
        text.wrap = true;
        GameUI.CreateButton(box, "OkButton", Loc.T("common.ok"), GameUI.ButtonGreen, UIBuilder.BottomCenter, new Vector2(0f, 40f), new Vector2(320f, 100f), panel.Close).Localized("common.ok");
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupNoInternet) is not PopupNoInternet popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        _remaining = ShowSeconds;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        _remaining = -1f;
    }

    protected override void Update()
    {
        if (_remaining < 0f) return;
        _remaining -= Time.deltaTime;
        if (_remaining <= 0f)
        {
            _remaining = -1f;
            Close();
        }
    }
}
