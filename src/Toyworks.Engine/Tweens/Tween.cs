namespace Toyworks.Engine.Tweens;

/// <summary>
/// A handle to one run of a tween or delayed call. Tween objects are pooled, so a handle remembers which run it
/// belongs to: once that run has completed or been killed, every call on the handle does nothing and every query
/// answers "not active", even after the manager has reused the object for another tween. The default handle is
/// such an inert handle.
/// <para>Setters return the handle, so a tween is configured in one chain: <c>tweens.Scale(t, 1.1f, 0.2f).SetEase(EasingType.OutBack).SetTarget(this)</c>.</para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenState? _state;
    readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.version;
    }

    TweenState? Live => _state != null && _state.version == _version && !_state.done ? _state : null;

    /// <summary>True from creation until the tween has completed or been killed; a paused tween is active.</summary>
    public bool IsActive() => Live != null;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying() => Live is { paused: false };

    /// <summary>Shapes the tween by a standard easing (the default is <see cref="EasingType.OutQuad"/>). <see cref="EasingType.Custom"/> without a curve is linear.</summary>
    public Tween SetEase(EasingType ease)
    {
        if (ease < EasingType.Linear || ease > EasingType.Custom) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing type.");
        var s = Live;
        if (s != null)
        {
            s.ease = ease;
            s.curve = null;
        }
        return this;
    }

    /// <summary>Shapes the tween by a curve over time 0..1 (an easing of <see cref="EasingType.Custom"/>).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var s = Live;
        if (s != null)
        {
            s.ease = EasingType.Custom;
            s.curve = curve;
        }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting; the start value is read when the delay ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        var s = Live;
        if (s != null) s.delay = seconds;
        return this;
    }

    /// <summary>Tags the tween so that the manager can kill, pause or play it by this id (compared with Equals).</summary>
    public Tween SetId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id is int number) return SetId(number);
        var s = Live;
        if (s != null)
        {
            s.id = id;
            s.hasIntId = false;
        }
        return this;
    }

    /// <summary>A number id, kept unboxed.</summary>
    public Tween SetId(int id)
    {
        var s = Live;
        if (s != null)
        {
            s.id = null;
            s.intId = id;
            s.hasIntId = true;
        }
        return this;
    }

    /// <summary>
    /// The object the tween belongs to: the manager finds it by this target, and a target that is a destroyed
    /// component or scene object ends the tween quietly. Transform tweens start with their transform as target.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        var s = Live;
        if (s != null) s.SetTarget(target);
        return this;
    }

    /// <summary>With true the tween runs on real time, ignoring the time scale (pauses of the game included).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        var s = Live;
        if (s != null) s.unscaled = unscaled;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a count of one or more, or -1 for forever.");
        var s = Live;
        if (s != null)
        {
            s.loops = loops;
            s.loopType = loopType;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value, read when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        var s = Live;
        if (s != null) s.relative = relative;
        return this;
    }

    /// <summary>The duration given is a speed in units (or degrees) per second; the real duration follows from the distance when the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        var s = Live;
        if (s != null) s.speedBased = speedBased;
        return this;
    }

    /// <summary>Runs once the end value has been set. Replaces an earlier completion callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        var s = Live;
        if (s != null) s.onComplete = callback;
        return this;
    }

    /// <summary>Runs after each step has set the value. Replaces an earlier update callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        var s = Live;
        if (s != null) s.onUpdate = callback;
        return this;
    }

    /// <summary>Ends the tween where it is, or with <paramref name="complete"/> jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        var s = Live;
        if (s != null) s.manager.Kill(s, complete);
    }

    /// <summary>Freezes the tween; its clock stops until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        var s = Live;
        if (s != null) s.paused = true;
        return this;
    }

    public Tween Play()
    {
        var s = Live;
        if (s != null) s.paused = false;
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
