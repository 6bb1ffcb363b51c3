using Toyworks.Engine.Tweens;
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites;

/// <summary>
/// Where Grabbo workers go to play when they stop: one plays at the cabinet, others wait in a row beside it. Once
/// the arcade is locked (a permanent boost) a cover drops onto the cabinet and Grabbo workers stay at work. The
/// workers claim and release the play spot and the waiting places themselves; the site manager offers the arcade
/// only while a place is free.
/// </summary>
public sealed class ArcadeSite : Site
{
    public const float LockDelaySeconds = 1.5f;
    public const float LockDropHeight = 2f;
    public const float LockGrowSeconds = 0.3f;
    public const float LockFallSeconds = 0.6f;

    public Transform playingTrans = null!;
    public List<Transform> idleTrans = new();
    public SceneObject? locked;

    public GrabboProduceWorker? playingWorker;
    public readonly List<GrabboProduceWorker> idleWorkers = new();

    readonly Action _onArcadeLocked;
    readonly Action _dropCover;
    readonly Action _settleCover;
    Vector3 _coverLocalPos;
    bool _subscribed;

    public ArcadeSite()
    {
        _onArcadeLocked = OnArcadeLocked;
        _dropCover = DropCover;
        _settleCover = SettleCover;
    }

    protected override void Init()
    {
        locked?.SetActive(Gm.data.gameplay.isArcadeLocked);
        Evm.OnArcadeLocked.AddListener(_onArcadeLocked);
        _subscribed = true;
        var manager = SiteManager.Instance;
        if (manager != null && !manager.arcadeSites.Contains(this)) manager.arcadeSites.Add(this);
    }

    /// <summary>
    /// The waiting place for a worker that has just joined <see cref="idleWorkers"/>: the first place no other waiting
    /// worker holds. Counting places by the number of waiting workers would put a newcomer on top of a worker whose
    /// neighbour has been sent back to work; this gives the same place whenever nobody left the row.
    /// </summary>
    public int FreeIdlePlace(GrabboProduceWorker joining)
    {
        for (int place = 0; place < idleTrans.Count; place++)
        {
            bool taken = false;
            for (int i = 0; i < idleWorkers.Count; i++)
            {
                var other = idleWorkers[i];
                if (other != joining && other.idlePlaceIndex == place)
                {
                    taken = true;
                    break;
                }
            }
            if (!taken) return place;
        }
        return Math.Max(0, idleWorkers.Count - 1);
    }

    // The cover drops once the workers have had a moment to walk back to work.
    void OnArcadeLocked() => world.tweens.DelayedCall(LockDelaySeconds, _dropCover, unscaled: true).SetTarget(this);

    void DropCover()
    {
        if (locked == null) return;
        var t = locked.transform;
        locked.SetActive(true);
        _coverLocalPos = t.localPosition;
        t.localPosition = _coverLocalPos + new Vector3(0f, LockDropHeight, 0f);
        t.localScale = Vector3.Zero;
        world.tweens.Scale(t, 1f, LockGrowSeconds).SetTarget(this).OnComplete(_settleCover);
    }

    void SettleCover()
    {
        if (locked == null) return;
        world.tweens.MoveLocal(locked.transform, _coverLocalPos, LockFallSeconds).SetEase(EasingType.OutBounce).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EventGlobalManager.Existing?.OnArcadeLocked.RemoveListener(_onArcadeLocked);
        base.OnDestroy();
    }
}
