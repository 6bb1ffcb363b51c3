using System.Collections;
using Toyworks.Engine.Routines;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Items;

/// <summary>
/// The one way items change hands at a site: while a carrier stands in <see cref="region"/>, one item moves between
/// <see cref="container"/> and the carrier at once and then one per the carrier's interval of real time, until the
/// carrier leaves. Each carrier in the region has its own rhythm, so the player and a staff worker served side by
/// side never share a timer.
/// <para>
/// A hand-over towards the carrier looks once, on entry, whether the carrier's container takes the site's kind; if
/// not, the visit moves nothing, even if the carrier's hands empty meanwhile. A hand-over from the carrier asks on
/// every step, through the carrier's <see cref="IItemCarrier.Give"/>, since the stack may change kind in between.
/// </para>
/// <para>
/// The routines of a hand-over are bound to its owner (they end when the owner's object goes inactive) and are kept
/// for the next entry together with their handles, so entering and leaving allocates nothing once warm.
/// </para>
/// </summary>
public sealed class HandOver
{
    readonly Component _owner;
    readonly List<Run> _runs = new(2);
    readonly Action<IItemCarrier> _onEnter;
    readonly Action<IItemCarrier> _onExit;
    Region? _region;

    public readonly ItemContainer container;
    public readonly HandOverDirection direction;
    public readonly CarryPlace place;

    /// <summary>
    /// Asked before every step while set: false ends the visit there, and it starts again only at the carrier's next
    /// entry (a dock whose vehicle is away takes nothing from someone who stays on its pad). Made once by the owner.
    /// </summary>
    public Func<bool>? gate;

    public HandOver(Component owner, ItemContainer container, HandOverDirection direction, CarryPlace place = CarryPlace.Goods)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(container);
        _owner = owner;
        this.container = container;
        this.direction = direction;
        this.place = place;
        _onEnter = Enter;
        _onExit = Exit;
    }

    /// <summary>The region listened to, none before <see cref="Listen"/> and after <see cref="Unlisten"/>.</summary>
    public Region? region => _region;

    /// <summary>Carriers currently being served.</summary>
    public int servingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].handle is { isRunning: true }) n++;
            return n;
        }
    }

    /// <summary>Starts serving whoever enters <paramref name="at"/>; a second call moves the hand-over to the new region.</summary>
    public void Listen(Region at)
    {
        ArgumentNullException.ThrowIfNull(at);
        Unlisten();
        _region = at;
        at.OnCarrierEnter.AddListener(_onEnter);
        at.OnCarrierExit.AddListener(_onExit);
    }

    /// <summary>Stops listening and serving; safe to call twice and after the region has gone.</summary>
    public void Unlisten()
    {
        StopAll();
        var at = _region;
        _region = null;
        if (at == null || at.isDestroyed) return;
        at.OnCarrierEnter.RemoveListener(_onEnter);
        at.OnCarrierExit.RemoveListener(_onExit);
    }

    /// <summary>A carrier entered: its previous visit, if one is still running, restarts rather than runs twice.</summary>
    public void Enter(IItemCarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        var run = Find(carrier);
        run?.handle?.Stop();
        if (carrier.isDestroyed || _owner.isDestroyed || !_owner.sceneObject.activeInHierarchy) return;
        run = FreeRun();
        run.Setup(carrier);
        run.handle = _owner.StartRoutine(run, run.handle);
    }

    /// <summary>A carrier left: its visit ends here, whatever item is still on its way.</summary>
    public void Exit(IItemCarrier carrier)
    {
        Find(carrier)?.handle?.Stop();
    }

    /// <summary>Ends every visit now.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _runs.Count; i++) _runs[i].handle?.Stop();
    }

    Run? Find(IItemCarrier carrier)
    {
        for (int i = 0; i < _runs.Count; i++)
            if (_runs[i].busy && ReferenceEquals(_runs[i].carrier, carrier)) return _runs[i];
        return null;
    }

    Run FreeRun() => Reusables.Take(_runs, this, static handOver => new Run(handOver), _owner.world);

    /// <summary>The one step every hand-over shares.</summary>
    void Step(IItemCarrier carrier)
    {
        if (direction == HandOverDirection.FromCarrier) carrier.Give(container);
        else carrier.Take(container, place);
    }

    /// <summary>Whether this visit may move anything at all; asked once, on entry.</summary>
    bool Serves(IItemCarrier carrier)
    {
        if (direction == HandOverDirection.FromCarrier) return carrier.Carried(CarryPlace.Goods) != null;
        var carried = carrier.Carried(place);
        return carried != null && carried.AcceptItem(container.itemType);
    }

    /// <summary>One carrier's visit as a reusable routine: a step now, then a step after every interval.</summary>
    sealed class Run : IEnumerator, IDisposable, IReusable
    {
        readonly HandOver _owner;
        WaitForSecondsRealtime? _wait;
        bool _first;
        public IItemCarrier? carrier;
        public bool busy;
        bool IReusable.busy => busy;

        /// <summary>The handle of this run's last visit, handed back to the scheduler for the next one.</summary>
        public RoutineHandle? handle;

        public Run(HandOver owner) => _owner = owner;

        public void Setup(IItemCarrier who)
        {
            busy = true;
            carrier = who;
            _first = true;
            _wait = Yielders.GetRealtime(who.HandOverInterval(_owner.direction));
        }

        public object? Current => _wait;

        public bool MoveNext()
        {
            var who = carrier;
            if (who == null || who.isDestroyed) return false;
            if (_owner.gate != null && !_owner.gate()) return false;
            if (_first)
            {
                _first = false;
                if (!_owner.Serves(who)) return false;
            }
            _owner.Step(who);
            return true;
        }

        public void Reset() => throw new NotSupportedException("A hand-over visit is restarted through Setup.");

        // The scheduler disposes a routine when it ends or is stopped; only then may the next visit take this run.
        public void Dispose()
        {
            busy = false;
            carrier = null;
        }
    }
}
