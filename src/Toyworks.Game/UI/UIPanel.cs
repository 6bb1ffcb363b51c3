using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// Base of every screen and popup. A panel object is made from its template the first time the panel manager is
/// asked for it (<see cref="GUIManager.NewPanel"/>), then kept: closing hides it. Every concrete panel follows one
/// pattern: a static <c>Show</c> asks the manager for the panel by its id, keeps it in a static <c>Instance</c>
/// where the class has one, and runs the show step, its <see cref="OnAppear"/>, which does nothing while
/// <see cref="isInited"/> is set and otherwise runs the base <see cref="OnAppear"/> and then the panel's own
/// <c>Init</c>. The concrete <see cref="OnDisappear"/> runs the base one and clears the static <c>Instance</c>.
/// <para>Subscriptions belong in <see cref="RegisterEvent"/> and <see cref="UnregisterEvent"/>: they run on every
/// appearance and disappearance, so a hidden panel listens to nothing.</para>
/// </summary>
public class UIPanel : QVBehaviour
{
    // The one open panel of a kind in the running world, for panels whose static Instance follows their showing.
    // Kept per world, so two worlds (two tests at once) never see each other's panels.
    sealed class OpenSlot<T> where T : UIPanel
    {
        public T? instance;
    }

    protected static T? OpenOf<T>() where T : UIPanel => World.Current?.Local<OpenSlot<T>>().instance;

    protected static void SetOpen<T>(T? panel) where T : UIPanel
    {
        if (World.Current is { } w) w.Local<OpenSlot<T>>().instance = panel;
    }

    /// <summary>The manager; set when the panel object is created.</summary>
    public GUIManager gui = null!;

    /// <summary>While true the show step of the concrete panels does nothing; cleared by <see cref="OnDisappear"/>.</summary>
    public bool isInited;

    /// <summary>The panel's own canvas (nested in its layer); the fallback animations of <see cref="PanelAnim"/> move it.</summary>
    public Canvas root = null!;

    public TypeSound openSound = TypeSound.OpenPopup;
    public TypeSound closeSound = TypeSound.ClosePopup;

    public PanelAnim? panelAnimator;

    /// <summary>Between the show step and the hide step: what the panels' static <c>Instance</c> reports, even while an out-animation still plays.</summary>
    public bool isShowing { get; private set; }

    /// <summary>The panel's identity; every concrete panel answers its own.</summary>
    public virtual UiPanelType GetId() => UiPanelType.None;

    protected override void Awake()
    {
        gui = GUIManager.Instance!;
        panelAnimator?.Setup(this);
    }

    /// <summary>The base show step: the appear animation, the panel's subscriptions and its opening sound.</summary>
    public virtual void OnAppear()
    {
        isShowing = true;
        panelAnimator?.StartAnimIn();
        RegisterEvent();
        AudioAssistant.Shot(openSound);
    }

    /// <summary>The base hide step: the disappear animation, dropping the subscriptions, the closing sound.</summary>
    public virtual void OnDisappear()
    {
        isShowing = false;
        panelAnimator?.StartAnimOut();
        UnregisterEvent();
        AudioAssistant.Shot(closeSound);
        isInited = false;
    }

    /// <summary>
    /// Closes the panel: its hide step; then it is hidden at once when it has no out-animation (otherwise the
    /// animation hides it when it ends); the manager forgets it as an open popup and starts the next queued one.
    /// </summary>
    public virtual void Close()
    {
        OnDisappear();
        if (panelAnimator == null || panelAnimator.animOut == PanelAnim.AnimOutType.None) Hide();
        var manager = gui ?? GUIManager.Existing;
        if (manager == null) return;
        manager.Dismiss(this);
        manager.CheckPopupQueue();
    }

    public virtual void Hide() => sceneObject.SetActive(false);

    protected virtual void RegisterEvent() { }

    protected virtual void UnregisterEvent() { }

    /// <summary>Closes the panel and gives the ad manager the chance to show an interstitial.</summary>
    public void CloseAndTriggerInterAds()
    {
        Close();
        EventGlobalManager.Instance?.OnTryShowInterAds.Dispatch();
    }

    /// <summary>
    /// Starts a panel template's object: stretched over its layer, with its own canvas and the panel component,
    /// which is returned with <see cref="root"/> set. Templates build their content under it.
    /// </summary>
    public static T CreateRoot<T>(SceneObject obj) where T : UIPanel, new()
    {
        obj.AddComponent<RectTransform>().SetStretch();
        var canvas = obj.AddComponent<Canvas>();
        var panel = obj.AddComponent<T>();
        panel.root = canvas;
        return panel;
    }

    /// <summary>
    /// The usual popup frame under a panel made by <see cref="CreateRoot{T}"/>: a dimmed backdrop that takes the
    /// pointer (so taps do not reach the factory), and a centred box of <paramref name="size"/> that fades and moves
    /// as one (its canvas group is the animator's <see cref="PanelAnim.rootGraphic"/>, its box the animator's
    /// <see cref="PanelAnim.popup"/>). Returns the box to build the popup's content in.
    /// </summary>
    public static RectTransform CreatePopupFrame(UIPanel panel, Vector2 size, Color boxColor,
        PanelAnim.AnimInType animIn = PanelAnim.AnimInType.FromScale, PanelAnim.AnimOutType animOut = PanelAnim.AnimOutType.ToScale)
    {
        var t = panel.transform;
        var backdrop = UIBuilder.CreateStretched(t, "Backdrop");
        backdrop.sceneObject.AddComponent(new Image { color = new Color(0f, 0f, 0f, 0.55f) });
        var box = UIBuilder.CreateImage(t, "Popup", boxColor, UIBuilder.Center, Vector2.Zero, size, 36f);
        var group = t.sceneObject.AddComponent<CanvasGroup>();
        var anim = new PanelAnim
        {
            animIn = animIn,
            animOut = animOut,
            initScale = 0.6f,
            targetScale = 0.6f,
            popup = box.GetComponent<RectTransform>(),
            rootGraphic = group,
            unscaleTime = true,
        };
        t.sceneObject.AddComponent(anim);
        panel.panelAnimator = anim;
        return box.GetComponent<RectTransform>()!;
    }
}
