using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Progression;

/// <summary>The three timed boosts, in the order their badges stand on the play screen.</summary>
public enum BuffKind
{
    DoubleIncome = 0,
    ProductivityBoost = 1,
    Patin = 2,
}

/// <summary>
/// The boost badges on the play screen, and the clocks of the boosts: each running boost has a badge with its icon,
/// the time left ("01:59") and a ring that empties as the time runs out. A grant while the boost runs adds its seconds
/// to the running countdown; otherwise it starts one. A countdown steps once per second of game time (so a paused or
/// slowed game holds it, and the wall clock never reaches it), writes the seconds left into the save after every
/// change, and dispatches the boost's end event once nothing is left. A grant of 0 s with nothing running starts and
/// ends the boost in the same call.
/// <para>
/// Badges pop in when their boost starts and shrink away when it ends; the running ones stand side by side from the
/// left, in <see cref="BuffKind"/> order.
/// </para>
/// </summary>
public sealed class BuffReporter : QVBehaviour
{
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.25f;

    /// <summary>Distance between two badges' left edges, in canvas units.</summary>
    public const float BadgeSpacing = 135f;

    /// <summary>One boost's badge and clock.</summary>
    public sealed class Badge
    {
        public BuffKind kind;
        public SceneObject root = null!;
        public Text timer = null!;
        public Image ring = null!;

        /// <summary>Seconds left; 0 or less when the boost is off.</summary>
        public int remain;

        /// <summary>The seconds the ring stands for: the most left since the boost started.</summary>
        public int total;

        public RoutineHandle? routine;
        public int shownSeconds = -1;
        public bool hiding;
        public Action onHidden = null!;

        public bool isRunning => routine is { isRunning: true };
    }

    public readonly Badge[] badges = new Badge[3];

    public SceneObject doubleIncome => badges[(int)BuffKind.DoubleIncome].root;
    public SceneObject productivityBoost => badges[(int)BuffKind.ProductivityBoost].root;
    public SceneObject patin => badges[(int)BuffKind.Patin].root;
    public Text doubleIncomeTimer => badges[(int)BuffKind.DoubleIncome].timer;
    public Text productivityBoostTimer => badges[(int)BuffKind.ProductivityBoost].timer;
    public Text patinTimer => badges[(int)BuffKind.Patin].timer;

    public int _doubleIncomeRemain => badges[(int)BuffKind.DoubleIncome].remain;
    public int _productivityBoostRemain => badges[(int)BuffKind.ProductivityBoost].remain;
    public int _patinRemain => badges[(int)BuffKind.Patin].remain;

    /// <summary>The running skates countdown, or none.</summary>
    public RoutineHandle? _patinBuffRoutine => badges[(int)BuffKind.Patin].routine;

    /// <summary>Seconds left of <paramref name="kind"/>; 0 when it is off.</summary>
    public int Remain(BuffKind kind) => Math.Max(0, badges[(int)kind].remain);

    /// <summary>Hides the badges of boosts that are not running. Countdowns that a deactivation stopped go on.</summary>
    public void Init()
    {
        for (int i = 0; i < badges.Length; i++)
        {
            var b = badges[i];
            if (b == null) continue;
            if (b.remain > 0 && !b.isRunning && sceneObject.activeInHierarchy) b.routine = StartRoutine(Countdown(b));
            if (!b.isRunning)
            {
                world.tweens.Kill(b);
                b.hiding = false;
                b.root.SetActive(false);
            }
        }
        Layout();
    }

    // Routines end when their object is deactivated (the play screen closed under another screen); the seconds left
    // are kept here, so the countdowns start again when it comes back.
    protected override void OnEnable()
    {
        for (int i = 0; i < badges.Length; i++)
        {
            var b = badges[i];
            if (b != null && b.remain > 0 && !b.isRunning) b.routine = StartRoutine(Countdown(b));
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < badges.Length; i++)
            if (badges[i] != null) world.tweens.Kill(badges[i]);
    }

    public void DoubleIncome(int time) => Grant(BuffKind.DoubleIncome, time);

    public void ProductivityBoost(int time) => Grant(BuffKind.ProductivityBoost, time);

    public void PatinBuff(int time) => Grant(BuffKind.Patin, time);

    public void Grant(BuffKind kind, int time)
    {
        var b = badges[(int)kind];
        if (b.remain <= 0 || !b.isRunning)
        {
            b.remain = Math.Max(0, b.remain) + Math.Max(0, time);
            b.total = b.remain;
            Save(b);
            if (sceneObject.activeInHierarchy) b.routine = StartRoutine(Countdown(b));
            else if (b.remain <= 0) EndEvent(kind).Dispatch();
        }
        else
        {
            // In 64 bits: a stack of grants must stop at the top of the range, not wrap round to a negative count.
            b.remain = (int)Math.Min(int.MaxValue, (long)b.remain + Math.Max(0, time));
            b.total = Math.Max(b.total, b.remain);
            Save(b);
            ShowTime(b);
        }
        // A boost is a reward: it is written at once, as a purchase is (restoring nothing writes nothing).
        if (time > 0) Autosave.Instance?.MarkPurchased();
    }

    IEnumerator Countdown(Badge b)
    {
        Show(b);
        var second = Yielders.Get(1f);
        while (true)
        {
            if (b.remain <= 0)
            {
                b.remain = 0;
                Save(b);
                b.routine = null;
                Hide(b);
                EndEvent(b.kind).Dispatch();
                yield break;
            }
            ShowTime(b);
            yield return second;
            b.remain = Math.Max(0, b.remain - 1);
            Save(b);
            Autosave.Instance?.MarkDirty();
        }
    }

    void ShowTime(Badge b)
    {
        int seconds = Math.Max(0, b.remain);
        if (seconds != b.shownSeconds)
        {
            b.shownSeconds = seconds;
            b.timer.text = StringUtil.CompactTimeText(seconds);
        }
        b.ring.fillAmount = b.total > 0 ? Math.Clamp((float)seconds / b.total, 0f, 1f) : 0f;
    }

    void Show(Badge b)
    {
        var t = b.root.transform;
        world.tweens.Kill(b);
        bool wasShown = b.root.activeSelf && !b.hiding;
        b.hiding = false;
        b.root.SetActive(true);
        Layout();
        if (wasShown) return;
        t.localScale = Vector3.Zero;
        world.tweens.Scale(t, 1f, ShowSeconds).SetEase(EasingType.OutBack).SetTarget(b);
    }

    void Hide(Badge b)
    {
        if (!b.root.activeSelf) return;
        world.tweens.Kill(b);
        b.hiding = true;
        world.tweens.Scale(b.root.transform, 0f, HideSeconds).SetEase(EasingType.InBack).SetTarget(b).OnComplete(b.onHidden);
    }

    void OnHidden(Badge b)
    {
        if (!b.hiding) return;
        b.hiding = false;
        b.root.SetActive(false);
        b.shownSeconds = -1;
        Layout();
    }

    /// <summary>The shown badges side by side from the left; one shrinking away keeps its place until it is gone.</summary>
    void Layout()
    {
        int place = 0;
        for (int i = 0; i < badges.Length; i++)
        {
            var b = badges[i];
            if (b == null || !b.root.activeSelf) continue;
            var rt = b.root.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(place * BadgeSpacing, 0f);
            place++;
        }
    }

    void Save(Badge b)
    {
        var gameplay = GameManager.Existing?.data?.gameplay;
        if (gameplay == null) return;
        int value = Math.Max(0, b.remain);
        switch (b.kind)
        {
            case BuffKind.DoubleIncome: gameplay.remainDoubleIncomeBuffTime = value; break;
            case BuffKind.ProductivityBoost: gameplay.remainProductivityBoostTime = value; break;
            default: gameplay.remainPatinBuffTime = value; break;
        }
    }

    Relay EndEvent(BuffKind kind) => kind switch
    {
        BuffKind.DoubleIncome => Evm.OnDoubleIncomeEnd,
        BuffKind.ProductivityBoost => Evm.OnProductivityBoostEnd,
        _ => Evm.OnPatinBuffEnd,
    };

    /// <summary>Wires a badge built by the play screen; its object starts hidden.</summary>
    public void SetBadge(BuffKind kind, SceneObject root, Text timer, Image ring)
    {
        var b = new Badge { kind = kind, root = root, timer = timer, ring = ring };
        b.onHidden = () => OnHidden(b);
        badges[(int)kind] = b;
        root.SetActive(false);
    }
}
