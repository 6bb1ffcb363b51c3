using Toyworks.Engine.Relays;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;
using Toyworks.Game.UI;

namespace Toyworks.Game.Regions;

/// <summary>
/// One node of the factory's unlock graph in the scene. It opens — shows <see cref="root"/>, hides
/// <see cref="lockedRoot"/>, fires <see cref="OnAccessible"/> — once every prerequisite is unlocked and every extra
/// condition holds, and never closes again.
/// <para>
/// The creation step only subscribes; the start step evaluates from the saved unlock map. The sites write that map in
/// their own creation step, and the engine runs every creation step of a scene before any start step, so the first
/// evaluation sees every site's bought state. That evaluation is silent (<c>init</c> true: no pop-in, no analytics),
/// so a node opened in an earlier run simply is open. After that the node re-evaluates when one of its own
/// prerequisites is unlocked, or when a counter of the same kind as one of its extra conditions moves.
/// </para>
/// </summary>
public class Accessible : QVBehaviour
{
    public const string AccessibleEventName = "Accessible";

    const float PopInSeconds = 0.5f;
    const float TutorialDelaySeconds = 1f;
    const float RatePopupDelaySeconds = 1f;

    public UniqueID? uniqueID;

    /// <summary>Shown when the node opens.</summary>
    public SceneObject? root;

    /// <summary>Shown while the node is closed.</summary>
    public SceneObject? lockedRoot;

    /// <summary>Opening also counts as unlocked, so the nodes that wait for this one can open in the same moment.</summary>
    public bool unlockWhenAccessible;

    AccessibleConfig? _accessibleConfig;

    // Above zero while a node opened by the start evaluation announces its unlock. It only counts calls still on the
    // stack, so it is per thread: worlds running on other threads (tests side by side) never see it.
    [ThreadStatic] static int s_silentOpenings;

    /// <summary>Fires once, when the node opens (free sites start on it; rooms open their doors).</summary>
    public readonly Relay OnAccessible = new();

    bool _accessible;
    bool _waitingForTutorial;
    bool _listening;
    Vector3 _rootScale = Vector3.One;
    IndicatorTutorial? _indicator;

    readonly Action<UniqueID> _onAccessibleUnlocked;
    readonly Action<ExtraConditionCounter> _onExtraConditionTrigger;
    readonly Action _setupTutorial;
    readonly Action _onFocused;
    readonly Action _onPopInDone;
    readonly Action _showRate;
    readonly Action _onIndicatorExecute;
    readonly Action<UniqueID> _completeIndicator;

    public Accessible()
    {
        _onAccessibleUnlocked = OnAccessibleUnlocked;
        _onExtraConditionTrigger = OnExtraConditionTrigger;
        _setupTutorial = SetupTutorial;
        _onFocused = OnFocused;
        _onPopInDone = OnPopInDone;
        _showRate = ShowRate;
        _onIndicatorExecute = OnIndicatorExecute;
        _completeIndicator = CompleteIndicator;
    }

    /// <summary>The node's configuration, or null when the graph does not know its id.</summary>
    public AccessibleConfig? accessibleConfig => _accessibleConfig;

    /// <summary>True once the node has opened.</summary>
    public bool isAccessible => _accessible;

    /// <summary>True between finding the conditions met and the node's tutorial opening it.</summary>
    public bool isWaitingForTutorial => _waitingForTutorial;

    protected override void Awake()
    {
        if (root != null) _rootScale = root.transform.localScale;
        if (uniqueID == null) return;
        _accessibleConfig = Cfg.gameCfg.accessibleConfigGroup.GetAccessibleConfig(uniqueID);
        if (_accessibleConfig == null) return;
        var hub = GameEventManager.Instance;
        if (hub == null) return;
        if (_accessibleConfig.conditions.Count > 0) hub.OnAccessibleUnlocked.AddListener(_onAccessibleUnlocked);
        if (_accessibleConfig.extraConditions.Count > 0) hub.OnExtraConditionTrigger.AddListener(_onExtraConditionTrigger);
        _listening = true;
    }

    protected override void Start() => UpdateAccessibleStatus(true);

    protected override void OnDestroy()
    {
        StopListening();
        GameEventManager.Instance?.OnAccessibleUnlocked.RemoveListener(_completeIndicator);
        world.tweens.Kill(this);
    }

    /// <summary>Closed look: the content hidden, the locked decoration shown. The node keeps listening.</summary>
    public virtual void SetUnaccessible()
    {
        root?.SetActive(false);
        lockedRoot?.SetActive(true);
    }

    /// <summary>
    /// Opens the node. <paramref name="init"/> is true only for the evaluation at start, which opens without the
    /// pop-in and without analytics: the player saw this node open in an earlier run.
    /// </summary>
    public virtual void SetAccessible(bool init)
    {
        if (!BeginOpening()) return;
        root?.SetActive(true);
        lockedRoot?.SetActive(false);
        if (!init)
        {
            if (root != null)
            {
                root.transform.localScale = Vector3.Zero;
                world.tweens.Scale(root.transform, _rootScale, PopInSeconds).SetTarget(this).OnComplete(_onPopInDone);
            }
            else
            {
                OnPopInDone();
            }
            var config = _accessibleConfig;
            if (config != null)
                AnalyticManager.LogEvent(AccessibleEventName, "name", config.name.Length > 0 ? config.name : config.uniqueID.id);
        }
        UnlockIfConfigured(init);
        OnAccessible.Dispatch();
        StopListening();
    }

    /// <summary>
    /// Marks the node open; false when it already was. It is set before anything is announced, so an announcement
    /// that comes back round to this node (a chain of nodes that open each other) finds it open.
    /// </summary>
    protected bool BeginOpening()
    {
        if (_accessible) return false;
        _accessible = true;
        _waitingForTutorial = false;
        return true;
    }

    /// <summary>
    /// A node that counts as unlocked once open records it and says so, so that its dependants open now, in this
    /// same call.
    /// </summary>
    protected void UnlockIfConfigured(bool init)
    {
        if (!unlockWhenAccessible || uniqueID == null) return;
        Gm.data.gameplay.accessibleUnlockedMap[uniqueID.id] = true;
        var hub = GameEventManager.Instance;
        if (hub == null) return;
        // A node opened silently at start opens its dependants silently too: they were open in the earlier run as
        // well, and only the order in which the nodes happen to start decides whether they open in their own start
        // step or in this one.
        if (init) s_silentOpenings++;
        try
        {
            hub.OnAccessibleUnlocked.Dispatch(uniqueID);
        }
        finally
        {
            if (init) s_silentOpenings--;
        }
    }

    /// <summary>An open node never closes, so it stops re-evaluating.</summary>
    protected void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        var hub = GameEventManager.Instance;
        if (hub == null) return;
        hub.OnAccessibleUnlocked.RemoveListener(_onAccessibleUnlocked);
        hub.OnExtraConditionTrigger.RemoveListener(_onExtraConditionTrigger);
    }

    void UpdateAccessibleStatus(bool init)
    {
        var config = _accessibleConfig;
        if (config == null || _accessible || _waitingForTutorial) return;
        if (!CheckCondition(config))
        {
            SetUnaccessible();
            return;
        }
        if (config.tutorialType != TutorialType.None && !Gm.data.gameplay.tutorialExecutedList.Contains(uniqueID!.id))
        {
            // Waiting for the tutorial also stops a second trigger within the delay from queuing it twice.
            _waitingForTutorial = true;
            world.tweens.DelayedCall(TutorialDelaySeconds, _setupTutorial, unscaled: true).SetTarget(this);
            return;
        }
        SetAccessible(init);
    }

    bool CheckCondition(AccessibleConfig config)
    {
        var unlocked = Gm.data.gameplay.accessibleUnlockedMap;
        var conditions = config.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            string id = conditions[i].uniqueID.id;
            if (!unlocked.TryGetValue(id, out bool isUnlocked))
            {
                // The map grows to cover every id asked about.
                unlocked[id] = false;
                return false;
            }
            if (!isUnlocked) return false;
        }
        var extras = config.extraConditions;
        var gameplay = Gm.data.gameplay;
        for (int i = 0; i < extras.Count; i++)
            if (!extras[i].CheckCondition(gameplay)) return false;
        return true;
    }

    /// <summary>
    /// Only an unlock of one of this node's own prerequisites is worth a look. The id text is compared as well as the
    /// instance, so a site built with its own copy of an id still opens its dependants at once.
    /// </summary>
    void OnAccessibleUnlocked(UniqueID id)
    {
        var conditions = _accessibleConfig!.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var prerequisite = conditions[i].uniqueID;
            if (ReferenceEquals(prerequisite, id) || prerequisite.id == id.id)
            {
                UpdateAccessibleStatus(s_silentOpenings > 0);
                return;
            }
        }
    }

    /// <summary>A counter of one kind moved: every node waiting on that kind looks again, whatever its own parameters.</summary>
    void OnExtraConditionTrigger(ExtraConditionCounter counter)
    {
        var extras = _accessibleConfig!.extraConditions;
        for (int i = 0; i < extras.Count; i++)
        {
            if (counter.Counts(extras[i]))
            {
                UpdateAccessibleStatus(false);
                return;
            }
        }
    }

    void SetupTutorial()
    {
        var config = _accessibleConfig;
        if (config == null || _accessible) return;
        string id = uniqueID!.id;
        var tutorials = TutorialManager.Instance;
        if (tutorials == null)
        {
            // A scene without a tutorial queue has no lessons: the node opens as its focus would have opened it.
            if ((config.tutorialType & TutorialType.Focus) != 0) OnFocused();
            return;
        }
        if ((config.tutorialType & TutorialType.Focus) != 0)
        {
            var focus = new FocusTutorial(transform, id);
            focus.OnFocused.AddOnce(_onFocused);
            if (IsRatingNode()) focus.OnExecuted.AddOnce(_showRate);
            tutorials.EnqueueTutorial(focus);
        }
        if ((config.tutorialType & TutorialType.Indicator) != 0)
        {
            _indicator = new IndicatorTutorial(IndicatorTarget(), id);
            _indicator.OnExecute.AddOnce(_onIndicatorExecute);
            tutorials.EnqueueTutorial(_indicator);
        }
    }

    void OnFocused() => SetAccessible(false);

    /// <summary>
    /// Where the node's arrow leads: for a site still for sale, its pay pad, which is where the player has to go
    /// (the site's own place holds its locked look, or the counter the pad is beside); otherwise the node itself.
    /// </summary>
    Transform IndicatorTarget()
    {
        var site = GetComponent<Sites.Site>();
        var pad = site?.unlockRegion;
        return site != null && site.unlockable && site.UnlockPrice > 0 && pad != null && !pad.isDestroyed ? pad.transform : transform;
    }

    /// <summary>Once the arrow shows, the next purchase of anything ends it.</summary>
    void OnIndicatorExecute() => GameEventManager.Instance?.OnAccessibleUnlocked.AddOnce(_completeIndicator);

    void CompleteIndicator(UniqueID _)
    {
        var indicator = _indicator;
        _indicator = null;
        indicator?.OnExecuted.Dispatch();
    }

    void OnPopInDone()
    {
        var config = _accessibleConfig;
        if (config == null || (config.tutorialType & TutorialType.Focus) != 0 || !IsRatingNode()) return;
        world.tweens.DelayedCall(RatePopupDelaySeconds, _showRate, unscaled: true).SetTarget(this);
    }

    bool IsRatingNode()
    {
        var rateNode = Cfg.gameCfg.accessibleConfigGroup.accessibleTriggerRate;
        var config = _accessibleConfig;
        return rateNode != null && config != null
            && (ReferenceEquals(rateNode, config) || rateNode.uniqueID?.id == config.uniqueID.id);
    }

    void ShowRate() => PopupRate.Show();
}
