using System.Collections;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// A lump sum claimed on the play screen (another factory's income, an online reward) bursts into money icons that
/// scatter, then fly into the money counter; each icon credits its share as it arrives, so the counter climbs with
/// the burst and the whole sum is in once the last icon has landed.
/// <para>
/// Places are canvas points: the centre of a widget's box from the latest layout. A widget's transform position
/// ignores its anchors, so it cannot be compared between widgets anchored to different corners. Icons are children
/// of this component's object, anchored at its lower-left corner, so an icon's local position is a canvas point
/// less that corner.
/// </para>
/// <para>
/// Money is never left in the air: if the screen is hidden or removed during a burst, every share not yet credited
/// is credited at once.
/// </para>
/// </summary>
public sealed class MoneyClaimFx : QVBehaviour
{
    public const float GrowSeconds = 0.3f;
    public const float ScatterSeconds = 0.5f;
    public const float PauseSeconds = 0.1f;
    public const float FlySeconds = 0.3f;
    public const float PulseScale = 1.1f;
    public const float PulseHalfSeconds = 0.05f;
    public const float ShrinkSeconds = 0.1f;

    /// <summary>The money counter's icon: where the icons fly, and what pulses when each arrives.</summary>
    public Transform? moneyIcon;

    /// <summary>Where icons appear when the claim names no origin.</summary>
    public Transform? spawnTrans;

    /// <summary>Two corners of the box in which the icons scatter.</summary>
    public Transform? maxRdTrans;
    public Transform? minRdTrans;

    /// <summary>The flying icon.</summary>
    public Prefab? moneyIconTemplate;

    Vector3 _maxRdPos;
    Vector3 _minRdPos;

    // Shares of running claims whose icons have not appeared yet.
    int _unspawned;

    readonly List<FlyingIcon> _icons = new(16);
    readonly Action _pulseBack;

    public MoneyClaimFx() => _pulseBack = PulseBack;

    /// <summary>Icons on screen now.</summary>
    public int flyingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _icons.Count; i++)
                if (_icons[i].busy) n++;
            return n;
        }
    }

    protected override void Start() => ReadScatterBox();

    // Read again at each claim as well: the window may have been resized since, and before the screen's first
    // layout the markers have no place yet.
    void ReadScatterBox()
    {
        if (maxRdTrans != null) _maxRdPos = PointOf(maxRdTrans);
        if (minRdTrans != null) _minRdPos = PointOf(minRdTrans);
    }

    /// <summary>
    /// Bursts <paramref name="value"/> into <paramref name="loops"/> icons (fewer for a small sum: at least one
    /// unit per icon), one every <paramref name="interval"/> seconds, from <paramref name="spawn"/> or, without it,
    /// from <see cref="spawnTrans"/>. The last icon carries the remainder. A hidden screen credits the sum at once;
    /// a sum of zero or less is nothing to claim.
    /// </summary>
    public void ClaimMoney(int value, Transform? spawn, int loops, float interval)
    {
        if (value <= 0) return;
        if (!isActiveAndEnabled)
        {
            Gm.AddMoney(value);
            return;
        }
        loops = Math.Max(1, Math.Min(loops, value));
        var offset = Vector3.Zero;
        if (spawn != null && spawnTrans != null) offset = PointOf(spawn) - PointOf(spawnTrans);
        ReadScatterBox();
        _unspawned += value;
        StartRoutine(Burst(value, offset, loops, interval));
    }

    IEnumerator Burst(int value, Vector3 offset, int loops, float interval)
    {
        int per = value / loops;
        int rest = value % loops;
        var wait = Yielders.Get(interval);
        for (int k = 0; k < loops; k++)
        {
            int amount = k == loops - 1 ? per + rest : per;
            _unspawned -= amount;
            SpawnIcon(amount, offset);
            yield return wait;
        }
    }

    void SpawnIcon(int amount, Vector3 offset)
    {
        var icon = FreeIcon();
        if (icon == null)
        {
            Credit(amount); // no icon to show it with; the money still arrives
            return;
        }
        icon.Launch(amount, ToLocal(SpawnPoint() + offset), ToLocal(RandomPoint() + offset));
    }

    Vector3 SpawnPoint() => spawnTrans != null ? PointOf(spawnTrans) : Vector3.Zero;

    Vector3 RandomPoint()
    {
        var r = world.random;
        return new Vector3(
            _minRdPos.X + (_maxRdPos.X - _minRdPos.X) * r.NextSingle(),
            _minRdPos.Y + (_maxRdPos.Y - _minRdPos.Y) * r.NextSingle(),
            _minRdPos.Z + (_maxRdPos.Z - _minRdPos.Z) * r.NextSingle());
    }

    /// <summary>A widget's canvas point (the centre of its box); a transform without a box gives its position.</summary>
    static Vector3 PointOf(Transform t)
    {
        var rt = t.sceneObject.GetComponent<RectTransform>();
        if (rt == null) return t.position;
        var c = rt.rect.center;
        return new Vector3(c.X, c.Y, 0f);
    }

    Vector3 ToLocal(Vector3 canvasPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return canvasPoint;
        var corner = rt.rect.position;
        return new Vector3(canvasPoint.X - corner.X, canvasPoint.Y - corner.Y, 0f);
    }

    FlyingIcon? FreeIcon()
    {
        for (int i = 0; i < _icons.Count; i++)
            if (!_icons[i].busy) return _icons[i];
        if (moneyIconTemplate == null) return null;
        var obj = moneyIconTemplate.Instantiate(sceneObject.scene, transform.position, Quaternion.Identity, transform, activate: false);
        // Anchored at the layer's corner with a centred pivot, whatever the template says: local positions are
        // canvas points less that corner (see the class comment).
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var icon = new FlyingIcon(this, obj);
        _icons.Add(icon);
        return icon;
    }

    Vector3 TargetLocal() => moneyIcon != null ? ToLocal(PointOf(moneyIcon)) : Vector3.Zero;

    void OnArrived(int amount)
    {
        QVVibrate.Haptic(HapticKind.LightImpact);
        Credit(amount);
        if (moneyIcon == null) return;
        var tweens = world.tweens;
        tweens.Kill(moneyIcon);
        tweens.Scale(moneyIcon, PulseScale, PulseHalfSeconds).OnComplete(_pulseBack);
    }

    void PulseBack()
    {
        if (moneyIcon != null && !moneyIcon.sceneObject.isDestroyed) world.tweens.Scale(moneyIcon, 1f, PulseHalfSeconds);
    }

    void Credit(int amount) => GameManager.Existing?.AddMoney(amount);

    protected override void OnDisable()
    {
        // The burst's routine and the icons' flights would stop or freeze here; their shares are paid now instead.
        StopAllRoutines();
        int owed = _unspawned;
        _unspawned = 0;
        for (int i = 0; i < _icons.Count; i++) owed += _icons[i].Abort();
        if (moneyIcon != null && !moneyIcon.sceneObject.isDestroyed)
        {
            world.tweens.Kill(moneyIcon);
            moneyIcon.localScale = Vector3.One;
        }
        if (owed > 0) Credit(owed);
    }

    /// <summary>One icon of the burst with its cached steps, reused from claim to claim.</summary>
    sealed class FlyingIcon
    {
        readonly MoneyClaimFx _owner;
        readonly SceneObject _obj;
        readonly Transform _t;
        readonly Action _onScattered;
        readonly Action _onArrived;
        readonly Action _onShrunk;
        int _amount;
        bool _credited;
        public bool busy;

        public FlyingIcon(MoneyClaimFx owner, SceneObject obj)
        {
            _owner = owner;
            _obj = obj;
            _t = obj.transform;
            _onScattered = OnScattered;
            _onArrived = OnArrived;
            _onShrunk = OnShrunk;
        }

        public void Launch(int amount, Vector3 from, Vector3 scatterTo)
        {
            busy = true;
            _credited = false;
            _amount = amount;
            _t.localPosition = from;
            _t.localRotation = Quaternion.Identity;
            _t.localScale = Vector3.Zero;
            _obj.SetActive(true);
            var tweens = _owner.world.tweens;
            tweens.Scale(_t, 1f, GrowSeconds).SetEase(EasingType.OutExpo);
            tweens.MoveLocal(_t, scatterTo, ScatterSeconds).SetEase(EasingType.OutExpo).OnComplete(_onScattered);
        }

        void OnScattered() =>
            _owner.world.tweens.MoveLocal(_t, _owner.TargetLocal(), FlySeconds).SetDelay(PauseSeconds)
                .SetEase(EasingType.InExpo).OnComplete(_onArrived);

        void OnArrived()
        {
            _credited = true;
            _owner.OnArrived(_amount);
            _owner.world.tweens.Scale(_t, 0f, ShrinkSeconds).OnComplete(_onShrunk);
        }

        void OnShrunk() => Release();

        /// <summary>Ends the icon's flight; returns the share it had not yet credited.</summary>
        public int Abort()
        {
            if (!busy) return 0;
            int owed = _credited ? 0 : _amount;
            Release();
            return owed;
        }

        void Release()
        {
            busy = false;
            _amount = 0;
            if (_obj.isDestroyed) return;
            _owner.world.tweens.Kill(_t);
            _obj.SetActive(false);
        }
    }
}
