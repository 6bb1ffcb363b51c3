using System.Collections;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Routines;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.UI;

/// <summary>
/// The panel manager. It owns every panel, places each in one of four canvas layers by its kind (screens, popups,
/// notifications, loading, drawn and hit in that order from the back), keeps the stack of screens and the list of
/// open popups, queues popups that must wait until no popup is open, and shows the loading screen while a scene
/// loads. It lives in the start scene, so panels survive factory switches; the loading screen sits on its own top
/// layer over the screens, which stay as they are under it, so the play screen is there again after any load.
/// <para>Panels are made from templates (<see cref="PanelTemplate"/>): the names in content/config/ui.json's
/// <c>panelInstances</c> choose among the templates registered here; the game's own are registered when the
/// manager is created.</para>
/// <para>Escape is the interface's "back": it closes the top popup, or on the play screen with no popup open it
/// opens the settings (whose quit button ends the game); nothing goes back while a factory loads. F11 switches full
/// screen (a saved setting). Tab moves the keyboard focus through the buttons of the top popup, or of the current
/// screen when no popup is open; Enter presses the focused button.</para>
/// </summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    /// <summary>Seconds per step of the number and bar routines (the fixed physics step).</summary>
    public const float FixedStep = 0.02f;

    public const int ScreenOrder = 10;
    public const int PopupOrder = 20;
    public const int NotifyOrder = 30;
    public const int LoadingOrder = 100;

    readonly Dictionary<UiPanelType, UIPanel> _initiedPanels = new();
    readonly Queue<Action> _queuePopup = new();
    readonly List<UIPanel> _showingNotifications = new();
    readonly List<UIPanel> _showingPopups = new();
    Stack<UIPanel> _screenStack = new();

    public Canvas layerLoading = null!;
    public Canvas layerNotify = null!;
    public Canvas layerPopup = null!;
    public Canvas layerScreen = null!;
    public Camera? mainCamera;
    public Canvas root = null!;
    public UILoading? loadingUi;
    public RectTransform rootRect = null!;

    readonly Dictionary<string, PanelTemplate> _templates = new(StringComparer.Ordinal);
    readonly Action _startLoading;
    readonly Action _finishLoading;
    readonly Action _reloadCamera;
    readonly Action _cancel;
    readonly Action<string> _notificationDue;
    readonly Action<StaffManagerMenu> _showStaffManager = PopupStaffManager.Show;
    readonly Action _closeStaffManager = PopupStaffManager.CloseOpen;
    readonly Action<PlayerUpgradeMenu> _showPlayerUpgrade = PopupPlayerUpgrade.Show;
    readonly Action _closePlayerUpgrade = PopupPlayerUpgrade.CloseOpen;
    EventSystem? _events;
    bool _inited;

    public GUIManager()
    {
        _startLoading = StartLoading;
        _finishLoading = FinishLoading;
        _reloadCamera = ReloadCamera;
        _cancel = OnCancel;
        _notificationDue = static text => PopupNotification.Show(text, NotificationSeconds);
    }

    /// <summary>Open popups, the top one last.</summary>
    public IReadOnlyList<UIPanel> showingPopups => _showingPopups;

    public IReadOnlyList<UIPanel> showingNotifications => _showingNotifications;

    /// <summary>The screens, the current one first.</summary>
    public IEnumerable<UIPanel> screenStack => _screenStack;

    public int queuedPopupCount => _queuePopup.Count;

    /// <summary>
    /// The player's interface size, 0.8 to 1.5 (1: the reference layout), applied to every screen canvas on top of
    /// the window's own scale; anchored panels keep to their edges.
    /// </summary>
    public float uiScale
    {
        get => world.renderRegistry.uiScale;
        set => world.renderRegistry.uiScale = value;
    }

    /// <summary>The play screen once it was opened (the heads-up display over the factory).</summary>
    public PlayScreen? playScreen => GetPanel(UiPanelType.PlayScreen) as PlayScreen;

    protected override void Awake()
    {
        base.Awake();
        var rootObj = sceneObject.CreateChild("UIRoot");
        rootRect = rootObj.AddComponent<RectTransform>();
        root = rootObj.AddComponent<Canvas>();
        layerScreen = CreateLayer("LayerScreen", ScreenOrder);
        layerPopup = CreateLayer("LayerPopup", PopupOrder);
        layerNotify = CreateLayer("LayerNotify", NotifyOrder);
        layerLoading = CreateLayer("LayerLoading", LoadingOrder);
        loadingUi = UILoading.Create(layerLoading.transform, world);
        // Its canvas is nested in the layer now, so it is laid out as a child box: stretch it over the layer.
        loadingUi.root.GetComponent<RectTransform>()?.SetStretch();

        _events = world.FindObjectOfType<EventSystem>();
        if (_events == null) _events = sceneObject.AddComponent<EventSystem>();
        _events.onCancel += _cancel;

        RegisterTemplate(PlayScreen.Template);
        RegisterTemplate(MainScreen.Template);
        RegisterTemplate(PopupSetting.Template);
        RegisterTemplate(PopupRate.Template);
        RegisterTemplate(PopupNoInternet.Template);
        RegisterTemplate(PopupNotification.Template);
        RegisterTemplate(PopupSelectFactory.Template);
        RegisterTemplate(PopupShop.Template);
        RegisterTemplate(PopupLockArcade.Template);
        RegisterTemplate(PopupOnlineReward.Template);
        RegisterTemplate(PopupPatinBuff.Template);
        RegisterTemplate(PopupStaffManager.Template);
        RegisterTemplate(PopupPlayerUpgrade.Template);
        RegisterTemplate(PopupPetOffer.Template);
        RegisterTemplate(PopupStats.Template);
        RegisterTemplate(PopupWelcomeBack.Template);
        RegisterTemplate(PopupMoneyCase.Template);
        sceneObject.AddComponent<ArcadeLockOffer>();
        ClearGui();
    }

    Canvas CreateLayer(string name, int order)
    {
        // Root canvases of their own (not children of the root canvas): only root canvases sort by their order.
        var obj = sceneObject.CreateChild(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>Re-binds the camera and hooks the loading screen to the scene-load events.</summary>
    public void Init()
    {
        ReloadCamera();
        if (_inited) return;
        var evm = EventGlobalManager.Instance;
        if (evm == null) return;
        _inited = true;
        evm.OnStartLoadScene.AddListener(_startLoading);
        evm.OnFinishLoadScene.AddListener(_finishLoading);
        evm.OnFinishLoadScene.AddListener(_reloadCamera);
        // A reminder that came due while the game was closed is told as a notice.
        evm.OnNotificationDue.AddListener(_notificationDue);
        // The upgrade rooms open and close their menus through this hook; the popups draw them.
        var upgrades = UpgradePopups.Existing;
        if (upgrades == null) return;
        upgrades.OnShowStaffManager.AddListener(_showStaffManager);
        upgrades.OnCloseStaffManager.AddListener(_closeStaffManager);
        upgrades.OnShowPlayerUpgrade.AddListener(_showPlayerUpgrade);
        upgrades.OnClosePlayerUpgrade.AddListener(_closePlayerUpgrade);
    }

    protected override void OnDestroy()
    {
        if (_events != null) _events.onCancel -= _cancel;
        var upgrades = UpgradePopups.Existing;
        if (upgrades != null)
        {
            upgrades.OnShowStaffManager.RemoveListener(_showStaffManager);
            upgrades.OnCloseStaffManager.RemoveListener(_closeStaffManager);
            upgrades.OnShowPlayerUpgrade.RemoveListener(_showPlayerUpgrade);
            upgrades.OnClosePlayerUpgrade.RemoveListener(_closePlayerUpgrade);
        }
        var evm = EventGlobalManager.Existing;
        if (evm == null) return;
        evm.OnStartLoadScene.RemoveListener(_startLoading);
        evm.OnNotificationDue.RemoveListener(_notificationDue);
        evm.OnFinishLoadScene.RemoveListener(_finishLoading);
        evm.OnFinishLoadScene.RemoveListener(_reloadCamera);
    }

    /// <summary>Makes a template available by its name; a later one of the same name replaces it.</summary>
    public void RegisterTemplate(PanelTemplate template) => _templates[template.name] = template;

    /// <summary>Forgets the template registered under <paramref name="name"/>; a panel not yet made from it then has none.</summary>
    public bool RemoveTemplate(string name) => _templates.Remove(name);

    /// <summary>The last template named in <c>panelInstances</c> whose id is <paramref name="id"/>; none if the list is missing or has no match.</summary>
    public PanelTemplate? GetTemplate(UiPanelType id)
    {
        var names = ConfigManager.Instance?.uiConfig?.panelInstances;
        if (names == null) return null;
        PanelTemplate? found = null;
        for (int i = 0; i < names.Count; i++)
            if (_templates.TryGetValue(names[i], out var t) && t.GetId() == id) found = t;
        return found;
    }

    /// <summary>The layer of a kind of panel; none for <see cref="PanelType.None"/>.</summary>
    public Canvas? GetRootByType(PanelType type) => type switch
    {
        PanelType.Screen => layerScreen,
        PanelType.Popup => layerPopup,
        PanelType.Notification => layerNotify,
        PanelType.Loading => layerLoading,
        _ => null,
    };

    static readonly Dictionary<UiPanelType, PanelType> s_kinds = new();

    /// <summary>The kind of a panel from the name of its id.</summary>
    public static PanelType KindOf(UiPanelType id)
    {
        lock (s_kinds)
        {
            if (!s_kinds.TryGetValue(id, out var kind))
            {
                kind = GameHelper.GetPanelType(id.ToString());
                s_kinds[id] = kind;
            }
            return kind;
        }
    }

    /// <summary>
    /// The panel of <paramref name="id"/>, made from its template the first time, active and in front of its layer.
    /// A popup opened again becomes the top popup; a screen closes the active current screen (unless it is that one)
    /// and goes on top of the screen stack. The caller then runs the panel's show step. A missing template or a name
    /// of no kind is a fault of the content: it is logged and gives none.
    /// </summary>
    public UIPanel? NewPanel(UiPanelType id)
    {
        var kind = KindOf(id);
        if (!_initiedPanels.TryGetValue(id, out var panel))
        {
            var layer = GetRootByType(kind);
            if (layer == null)
            {
                world.log.Error($"The panel {id} has no kind: its name contains none of \"Screen\", \"Popup\", \"Noti\".");
                return null;
            }
            var template = GetTemplate(id);
            if (template == null)
            {
                world.log.Error($"No template for the panel {id}: list its name in content/config/ui.json (panelInstances) and register its template with the panel manager.");
                return null;
            }
            var obj = template.prefab.Instantiate(layer.sceneObject.scene, layer.transform.position, Quaternion.Identity, layer.transform, activate: false);
            panel = obj.GetComponent<UIPanel>();
            if (panel == null)
            {
                world.log.Error($"The template {template.name} builds no panel component.");
                world.Destroy(obj);
                return null;
            }
            _initiedPanels[id] = panel;
        }

        switch (kind)
        {
            case PanelType.Notification:
                if (!_showingNotifications.Contains(panel)) _showingNotifications.Add(panel);
                break;
            case PanelType.Popup:
                _showingPopups.Remove(panel);
                _showingPopups.Add(panel);
                break;
            case PanelType.Screen:
                var current = GetCurrentScreen();
                if (current != null && current.GetId() != id && current.sceneObject.activeSelf) current.Close();
                if (_screenStack.Contains(panel)) _screenStack = MakeElementToTopStack(panel, _screenStack);
                else _screenStack.Push(panel);
                break;
        }

        var t = panel.transform;
        if (t.parent != null) t.SetSiblingIndex(t.parent.childCount - 1);
        panel.sceneObject.SetActive(true);
        RefreshFocusScope();
        return panel;
    }

    /// <summary>
    /// Opens the panel of <paramref name="id"/> and runs its show step, as its class's own <c>Show</c> does; for
    /// callers that know a panel only by its id (the shop button, the --open-panel switch). False when the panel
    /// could not be made (its fault is logged).
    /// </summary>
    public bool ShowPanel(UiPanelType id)
    {
        // Panels with a show step of their own (which sets them up first) open through it.
        switch (id)
        {
            case UiPanelType.PlayScreen: PlayScreen.Show(); return GetPanel(id) != null;
            case UiPanelType.MainScreen: MainScreen.Show(); return GetPanel(id) != null;
            case UiPanelType.PopupShop: PopupShop.Show(); return GetPanel(id) != null;
            case UiPanelType.PopupLockArcade: PopupLockArcade.Show(); return GetPanel(id) != null;
            case UiPanelType.PopupOnlineReward: PopupOnlineReward.Show(); return GetPanel(id) != null;
            case UiPanelType.PopupPatinBuff: PopupPatinBuff.Show(null); return GetPanel(id) != null;
            // The upgrade popups draw a room's menu: they open as walking onto the room's pad opens them.
            case UiPanelType.PopupStaffManager: return PopupStaffManager.ShowFirstStaffRoom();
            case UiPanelType.PopupPlayerUpgrade: return PopupPlayerUpgrade.ShowFromRoom();
            case UiPanelType.PopupMoneyCase: return PopupMoneyCase.ShowOffer();
        }
        var panel = NewPanel(id);
        if (panel == null) return false;
        panel.OnAppear();
        return true;
    }

    public UIPanel? GetPanel(UiPanelType type) => _initiedPanels.TryGetValue(type, out var p) && !p.isDestroyed ? p : null;

    public UIPanel? GetCurrentScreen() => _screenStack.Count > 0 ? _screenStack.Peek() : null;

    public UIPanel? GetTopPopup() => _showingPopups.Count > 0 ? _showingPopups[^1] : null;

    /// <summary>Forgets the panel as an open popup or notification; closing the current screen other than the main screen brings the main screen.</summary>
    public void Dismiss(UIPanel panel)
    {
        _showingPopups.Remove(panel);
        _showingNotifications.Remove(panel);
        var current = GetCurrentScreen();
        if (current == panel && current.GetId() != UiPanelType.MainScreen) MainScreen.Show();
        RefreshFocusScope();
    }

    public void DismissTopPopup()
    {
        var top = GetTopPopup();
        if (top == null) return;
        top.Close();
        Dismiss(top);
    }

    public void DismissPanelById(UiPanelType id)
    {
        var panel = GetPanel(id);
        if (panel == null) return;
        panel.Close();
        Dismiss(panel);
    }

    /// <summary>Closes every open popup, the most recently opened first.</summary>
    public void CloseAllPopup()
    {
        // Bounded: a popup whose Close re-opens a popup must not hold the loop forever.
        for (int guard = _showingPopups.Count + 64; guard > 0 && GetTopPopup() != null; guard--) DismissTopPopup();
    }

    /// <summary>Closes the current screen and goes back to the one below it (the main screen when there is none).</summary>
    public void GoBackLastScreen()
    {
        if (_screenStack.Count > 0)
        {
            var leaving = _screenStack.Pop();
            leaving.Close();
        }
        if (_screenStack.Count == 0 || _screenStack.Peek().GetId() == UiPanelType.MainScreen)
        {
            MainScreen.Show();
            return;
        }
        var back = NewPanel(_screenStack.Peek().GetId());
        back?.OnAppear();
    }

    /// <summary>Runs <paramref name="action"/> now if no popup is open, otherwise once the open popups have closed, in the order queued.</summary>
    public void AddPopupQueue(Action action)
    {
        // A null entry would sit at the head and hold every later one back.
        if (action == null) return;
        _queuePopup.Enqueue(action);
        CheckPopupQueue();
    }

    /// <summary>Starts the next queued popup when no popup is open; at most one per call.</summary>
    public void CheckPopupQueue()
    {
        if (_showingPopups.Count > 0 || _queuePopup.Count == 0) return;
        _queuePopup.Dequeue().Invoke();
    }

    public void StartLoading() => loadingUi?.Show(true);

    public void FinishLoading() => loadingUi?.Show(false);

    public void ReloadCamera()
    {
        if (mainCamera == null || mainCamera.isDestroyed) mainCamera = world.renderRegistry.mainCamera;
        if (root != null) root.worldCamera = mainCamera;
    }

    public void ShowGui()
    {
        layerPopup.enabled = true;
        layerScreen.enabled = true;
    }

    public void HideGui()
    {
        layerPopup.enabled = false;
        layerScreen.enabled = false;
    }

    /// <summary>Opens the play screen (the game manager calls it once the start factory has loaded).</summary>
    public void ShowPlayScreen() => PlayScreen.Show();

    /// <summary>
    /// Whether the pointer is over any part of the interface, leaving out what lies on the "Ignore Raycast" layer.
    /// The movement hint uses it to ignore touches that land on the interface.
    /// </summary>
    public static bool HasElementAtMousePos()
    {
        var w = World.Current;
        var events = w?.renderRegistry.eventSystem;
        if (w == null || events == null) return false;
        var hits = s_hits;
        events.RaycastAll(w.input.mousePosition, hits);
        int n = 0;
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].sceneObject.layer != Layers.NameToLayer(Layers.IgnoreRaycastName)) n++;
        hits.Clear();
        return n > 0;
    }

    [ThreadStatic] static List<Graphic>? t_hits;
    static List<Graphic> s_hits => t_hits ??= new List<Graphic>(16);

    /// <summary>Counts <paramref name="label"/> from <paramref name="oldValue"/> to <paramref name="newValue"/> over 0.3 s in fixed steps.</summary>
    public RoutineHandle TextAnim(Text label, long oldValue, long newValue) => StartRoutine(TextAnimRoutine(label, oldValue, newValue));

    /// <summary>Fills <paramref name="bar"/> from <paramref name="oldValue"/> to <paramref name="newValue"/> over 1 s in fixed steps.</summary>
    public RoutineHandle ProgressAnim(Image bar, float oldValue, float newValue) => StartRoutine(ProgressAnimRoutine(bar, oldValue, newValue));

    public const float TextAnimSeconds = 0.3f;
    public const float ProgressAnimSeconds = 1f;

    IEnumerator TextAnimRoutine(Text label, long oldValue, long newValue)
    {
        float speed = FixedStep * ((newValue - oldValue) / TextAnimSeconds) * 0.5f;
        if (MathF.Abs(speed) <= 1f)
        {
            label.text = Utils.ToFormatString(newValue);
            yield break;
        }
        long step = (long)speed;
        long current = oldValue;
        float progress = 0f;
        float pending = 0f;
        while (true)
        {
            pending += Time.deltaTime;
            while (pending >= FixedStep)
            {
                pending -= FixedStep;
                progress += FixedStep;
                current += step;
                label.text = Utils.ToFormatString(current);
                if (progress >= TextAnimSeconds - 1e-4f)
                {
                    label.text = Utils.ToFormatString(newValue);
                    yield break;
                }
            }
            yield return null;
        }
    }

    IEnumerator ProgressAnimRoutine(Image bar, float oldValue, float newValue)
    {
        float speed = (newValue - oldValue) * FixedStep;
        float current = oldValue;
        float progress = 0f;
        float pending = 0f;
        while (true)
        {
            pending += Time.deltaTime;
            while (pending >= FixedStep)
            {
                pending -= FixedStep;
                progress += FixedStep;
                current += speed;
                bar.fillAmount = current;
                if (progress >= ProgressAnimSeconds - 1e-4f)
                {
                    bar.fillAmount = newValue;
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>Hides every created panel and destroys whatever else lies in the screen, popup and notification layers.</summary>
    public void ClearGui()
    {
        foreach (var panel in _initiedPanels.Values)
            if (!panel.isDestroyed) panel.Hide();
        DestroyChildren(layerScreen.transform);
        DestroyChildren(layerPopup.transform);
        DestroyChildren(layerNotify.transform);
    }

    /// <summary>Destroys the children of <paramref name="t"/>, last child first.</summary>
    public void DestroyChildren(Transform t)
    {
        for (int i = t.childCount - 1; i >= 0; i--) world.Destroy(t.GetChild(i).sceneObject);
    }

    /// <summary>A new stack with the same elements in which <paramref name="objectTop"/> is on top and the others keep their order.</summary>
    public static Stack<UIPanel> MakeElementToTopStack(UIPanel objectTop, Stack<UIPanel> stack)
    {
        var items = stack.ToArray(); // top first
        var result = new Stack<UIPanel>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--)
            if (items[i] != objectTop) result.Push(items[i]);
        result.Push(objectTop);
        return result;
    }

    /// <summary>How long a reminder that came due while the game was closed stays on screen.</summary>
    public const float NotificationSeconds = 4f;

    void OnCancel()
    {
        // Nothing goes back while a factory loads: the loading screen is over everything.
        if (loadingUi != null && loadingUi.root.sceneObject.activeInHierarchy) return;
        // Esc over a full-screen advertisement belongs to the advertisement (it closes it, a rewarded one without
        // the reward), also in the frame the advertisement took it.
        if (Platform.SimulatedAdNetwork.Existing is { holdsEscape: true }) return;
        var top = GetTopPopup();
        if (top != null)
        {
            DismissTopPopup();
            return;
        }
        var screen = GetCurrentScreen();
        if (screen is PlayScreen && screen.sceneObject.activeInHierarchy) PopupSetting.Show();
    }

    protected override void Update()
    {
        if (world.input.GetKeyDown(Engine.Input.Key.F11)) GameManager.Existing?.ToggleFullscreen();
        if (world.input.GetKeyDown(Engine.Input.Key.F1)) ToggleStats();
    }

    /// <summary>
    /// F1: the stats popup over the play screen, or closed again when it is the top popup. Other popups keep the
    /// key from reaching the factory's screen, as they keep the pointer.
    /// </summary>
    void ToggleStats()
    {
        if (loadingUi != null && loadingUi.root.sceneObject.activeInHierarchy) return;
        var top = GetTopPopup();
        if (top is PopupStats)
        {
            DismissTopPopup();
            return;
        }
        if (top != null) return;
        if (GetCurrentScreen() is PlayScreen screen && screen.sceneObject.activeInHierarchy) PopupStats.Show();
    }

    /// <summary>Tab walks the buttons of the top popup, or of the current screen when no popup is open.</summary>
    void RefreshFocusScope()
    {
        if (_events == null || _events.isDestroyed) return;
        var top = GetTopPopup() ?? GetCurrentScreen();
        _events.focusRoot = top != null && top.sceneObject.activeInHierarchy ? top.transform : null;
        var focused = _events.focused;
        if (focused != null && _events.focusRoot != null && !IsUnder(focused.transform, _events.focusRoot)) _events.SetFocus(null);
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }
}
