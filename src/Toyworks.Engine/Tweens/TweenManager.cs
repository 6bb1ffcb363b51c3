using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tweens;

/// <summary>
/// Runs the world's tweens and delayed calls, once per tick after the routines.
/// <para>
/// Timing. A tween's clock starts on the frame after the one that created it, wherever in that frame it was
/// created (an Update, a routine, another tween's callback): each later frame adds its delta time (scaled, or real
/// with <see cref="Tween.SetUpdate"/>), counted in double. Its start value is read on the first step that reaches
/// the end of its delay. It completes on the first step whose elapsed time reaches delay + duration × loops: that
/// step sets the end value exactly, then runs the update callback, then the completion callback.
/// </para>
/// <para>
/// Safety. Tweens created, killed, paused or completed from any callback take effect without disturbing the step in
/// progress; a tween killed inside its own callback simply ends. A tween whose transform, or whose target when that is
/// a component or scene object, has been destroyed is killed quietly, without its callbacks.
/// </para>
/// The step allocates nothing: tween bodies are pooled and what a tween drives is a switch, not a closure.
/// </summary>
public sealed class TweenManager : ITickSystem
{
    readonly World _world;
    readonly List<TweenState> _tweens = new(256);
    readonly Stack<TweenState> _free = new(ReservedStates);
    int _doneCount;
    int _iterating;

    /// <summary>
    /// Tween records made with the manager: a busy factory runs a few dozen tweens at once, and a record made in
    /// the frame that first needs it would be garbage in that frame however long the game had run.
    /// </summary>
    const int ReservedStates = 64;

    internal TweenManager(World world)
    {
        _world = world;
        for (int i = 0; i < ReservedStates; i++) _free.Push(new TweenState(this));
    }

    /// <summary>Tweens and delayed calls that have neither completed nor been killed.</summary>
    public int activeCount => _tweens.Count - _doneCount;

    // ---- transforms --------------------------------------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) => Vector(TweenKind.Position, transform, end, duration);

    public Tween MoveLocal(Transform transform, Vector3 end, float duration) => Vector(TweenKind.LocalPosition, transform, end, duration);

    public Tween MoveX(Transform transform, float end, float duration) => Axis(TweenKind.PositionX, transform, end, duration);
    public Tween MoveY(Transform transform, float end, float duration) => Axis(TweenKind.PositionY, transform, end, duration);
    public Tween MoveZ(Transform transform, float end, float duration) => Axis(TweenKind.PositionZ, transform, end, duration);
    public Tween MoveLocalX(Transform transform, float end, float duration) => Axis(TweenKind.LocalPositionX, transform, end, duration);
    public Tween MoveLocalY(Transform transform, float end, float duration) => Axis(TweenKind.LocalPositionY, transform, end, duration);
    public Tween MoveLocalZ(Transform transform, float end, float duration) => Axis(TweenKind.LocalPositionZ, transform, end, duration);

    /// <summary>
    /// Turns to world Euler angles in degrees, each axis the short way round. With <see cref="Tween.SetRelative"/>
    /// the angles are added as given, so a relative 360 is a full turn.
    /// </summary>
    public Tween Rotate(Transform transform, Vector3 endEulerDegrees, float duration) => Vector(TweenKind.Euler, transform, endEulerDegrees, duration);

    public Tween RotateLocal(Transform transform, Vector3 endEulerDegrees, float duration) => Vector(TweenKind.LocalEuler, transform, endEulerDegrees, duration);

    /// <summary>Turns to a world rotation along the shortest arc. Relative: the end is start × <paramref name="end"/>.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration) => Quat(TweenKind.Rotation, transform, end, duration);

    public Tween RotateLocal(Transform transform, Quaternion end, float duration) => Quat(TweenKind.LocalRotation, transform, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) => Vector(TweenKind.Scale, transform, end, duration);

    /// <summary>Scales every axis of the local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, float end, float duration) => Vector(TweenKind.Scale, transform, new Vector3(end), duration);

    public Tween ScaleX(Transform transform, float end, float duration) => Axis(TweenKind.ScaleX, transform, end, duration);
    public Tween ScaleY(Transform transform, float end, float duration) => Axis(TweenKind.ScaleY, transform, end, duration);
    public Tween ScaleZ(Transform transform, float end, float duration) => Axis(TweenKind.ScaleZ, transform, end, duration);

    // ---- colours, fades and values -----------------------------------------------------------------------------

    /// <summary>Blends a colour, read and written through the given accessors, channel by channel.</summary>
    public Tween Color(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var s = Property(TweenKind.ColorProperty, getter, setter, duration);
        s.to = TweenState.Pack(end);
        return new Tween(s);
    }

    /// <summary>Fades <paramref name="fadeable"/>'s alpha to <paramref name="end"/>; the fadeable is the target.</summary>
    public Tween Fade(IFadeable fadeable, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(fadeable);
        var s = Rent(TweenKind.Fade, duration);
        s.fadeable = fadeable;
        s.SetTarget(fadeable);
        s.to = new Vector4(end, 0f, 0f, 0f);
        return new Tween(s);
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var s = Property(TweenKind.FloatProperty, getter, setter, duration);
        s.toNumber = end;
        return new Tween(s);
    }

    /// <summary>A whole-number property; each step writes the eased value rounded half to even, the last step exactly <paramref name="end"/>.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var s = Property(TweenKind.IntProperty, getter, setter, duration);
        s.toNumber = end;
        return new Tween(s);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var s = Property(TweenKind.Vector3Property, getter, setter, duration);
        s.to = TweenState.Pack(end);
        return new Tween(s);
    }

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
    {
        var s = Property(TweenKind.Vector4Property, getter, setter, duration);
        s.to = end;
        return new Tween(s);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var s = Rent(TweenKind.FloatValue, duration);
        s.setter = onValue;
        s.fromNumber = from;
        s.toNumber = to;
        return new Tween(s);
    }

    /// <summary>As the float value tween, rounding half to even; the last value handed over is exactly <paramref name="to"/>.</summary>
    public Tween Value(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var s = Rent(TweenKind.IntValue, duration);
        s.setter = onValue;
        s.fromNumber = from;
        s.toNumber = to;
        return new Tween(s);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> (game time, or real time with
    /// <paramref name="unscaled"/>). The handle takes an id and a target like any tween, and killing by either
    /// cancels the call; killing it with complete calls it at once.
    /// </summary>
    public Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Rent(TweenKind.Delay, seconds);
        s.ease = EasingType.Linear;
        s.onComplete = callback;
        s.unscaled = unscaled;
        return new Tween(s);
    }

    // ---- control by target or id -------------------------------------------------------------------------------

    /// <summary>
    /// Kills every tween whose target is <paramref name="targetOrId"/> (same object) or whose id equals it; with
    /// <paramref name="complete"/> each jumps to its end and runs its completion callback. Returns how many.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (s.done || !Matches(s, targetOrId)) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    public int Kill(int id, bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (s.done || !s.hasIntId || s.intId != id) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween and delayed call.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (s.done) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Freezes every tween of this target or id where it is; returns how many.</summary>
    public int Pause(object targetOrId) => SetPaused(targetOrId, true);

    public int Pause(int id) => SetPaused(id, true);

    /// <summary>Resumes every paused tween of this target or id; returns how many.</summary>
    public int Play(object targetOrId) => SetPaused(targetOrId, false);

    public int Play(int id) => SetPaused(id, false);

    /// <summary>Whether a tween of this target or id is active (paused ones count).</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (int i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].done && Matches(_tweens[i], targetOrId)) return true;
        return false;
    }

    public bool IsTweening(int id)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (!s.done && s.hasIntId && s.intId == id) return true;
        }
        return false;
    }

    int SetPaused(object targetOrId, bool paused)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (s.done || !Matches(s, targetOrId)) continue;
            s.paused = paused;
            n++;
        }
        return n;
    }

    int SetPaused(int id, bool paused)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (s.done || !s.hasIntId || s.intId != id) continue;
            s.paused = paused;
            n++;
        }
        return n;
    }

    static bool Matches(TweenState s, object targetOrId)
    {
        if (ReferenceEquals(s.target, targetOrId)) return true;
        if (s.hasIntId) return targetOrId is int number && number == s.intId;
        return s.id != null && (ReferenceEquals(s.id, targetOrId) || s.id.Equals(targetOrId));
    }

    // ---- the step ----------------------------------------------------------------------------------------------

    void ITickSystem.Tick(World world)
    {
        long frame = world.time.frameCount;
        float scaled = world.time.deltaTime;
        float real = world.time.unscaledDeltaTime;
        int count = _tweens.Count;
        _iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var s = _tweens[i];
                if (s.done) continue;
                if (s.ownerGone)
                {
                    Retire(s);
                    continue;
                }
                if (s.paused || s.createdFrame == frame) continue;
                s.elapsed += s.unscaled ? real : scaled;
                Advance(s);
            }
        }
        finally
        {
            _iterating--;
        }
        Compact();
    }

    void Advance(TweenState s)
    {
        if (s.elapsed < s.delay) return;
        if (!s.started) Begin(s);
        if (s.loops > 0 && s.elapsed >= (double)s.delay + (double)s.duration * s.loops)
        {
            Finish(s, runUpdate: true);
            return;
        }
        float progress;
        if (s.duration <= 0f)
        {
            progress = 1f; // only an endless zero-length tween gets here: it sits on its end value
        }
        else
        {
            double active = (s.elapsed - s.delay) / s.duration;
            double round = Math.Floor(active);
            progress = (float)(active - round);
            if (s.loopType == LoopType.Yoyo && ((long)round & 1) == 1) progress = 1f - progress;
        }
        Apply(s, Shape(s, progress));
        if (s.onUpdate != null) Call(s, s.onUpdate);
    }

    /// <summary>Reads the start value; a relative end becomes absolute and a speed becomes a duration.</summary>
    void Begin(TweenState s)
    {
        s.started = true;
        var t = s.transform;
        switch (s.kind)
        {
            case TweenKind.Position: s.from = TweenState.Pack(t!.position); break;
            case TweenKind.LocalPosition: s.from = TweenState.Pack(t!.localPosition); break;
            case TweenKind.PositionX: s.from.X = t!.position.X; break;
            case TweenKind.PositionY: s.from.X = t!.position.Y; break;
            case TweenKind.PositionZ: s.from.X = t!.position.Z; break;
            case TweenKind.LocalPositionX: s.from.X = t!.localPosition.X; break;
            case TweenKind.LocalPositionY: s.from.X = t!.localPosition.Y; break;
            case TweenKind.LocalPositionZ: s.from.X = t!.localPosition.Z; break;
            case TweenKind.Euler: s.from = TweenState.Pack(t!.eulerAngles); break;
            case TweenKind.LocalEuler: s.from = TweenState.Pack(t!.localEulerAngles); break;
            case TweenKind.Rotation: s.from = TweenState.Pack(t!.rotation); break;
            case TweenKind.LocalRotation: s.from = TweenState.Pack(t!.localRotation); break;
            case TweenKind.Scale: s.from = TweenState.Pack(t!.localScale); break;
            case TweenKind.ScaleX: s.from.X = t!.localScale.X; break;
            case TweenKind.ScaleY: s.from.X = t!.localScale.Y; break;
            case TweenKind.ScaleZ: s.from.X = t!.localScale.Z; break;
            case TweenKind.Fade: s.from.X = s.fadeable!.alpha; break;
            case TweenKind.FloatProperty: s.fromNumber = ((Func<float>)s.getter!)(); break;
            case TweenKind.IntProperty: s.fromNumber = ((Func<int>)s.getter!)(); break;
            case TweenKind.Vector3Property: s.from = TweenState.Pack(((Func<Vector3>)s.getter!)()); break;
            case TweenKind.Vector4Property: s.from = ((Func<Vector4>)s.getter!)(); break;
            case TweenKind.ColorProperty: s.from = TweenState.Pack(((Func<Color>)s.getter!)()); break;
        }

        bool number = s.kind is TweenKind.FloatProperty or TweenKind.IntProperty or TweenKind.FloatValue or TweenKind.IntValue;
        if (s.relative && s.kind is not (TweenKind.FloatValue or TweenKind.IntValue or TweenKind.Delay))
        {
            if (number) s.toNumber += s.fromNumber;
            else if (s.kind is TweenKind.Rotation or TweenKind.LocalRotation)
                s.to = TweenState.Pack(TweenState.AsQuaternion(s.from) * TweenState.AsQuaternion(s.to));
            else s.to += s.from;
        }
        else if (s.kind is TweenKind.Euler or TweenKind.LocalEuler)
        {
            // Each angle the short way round, as a player expects a turn to go.
            s.to = new Vector4(
                s.from.X + MathX.DeltaAngle(s.from.X, s.to.X),
                s.from.Y + MathX.DeltaAngle(s.from.Y, s.to.Y),
                s.from.Z + MathX.DeltaAngle(s.from.Z, s.to.Z),
                0f);
        }
        else if (s.kind is TweenKind.Rotation or TweenKind.LocalRotation && Vector4.Dot(s.from, s.to) < 0f)
        {
            s.to = -s.to; // the same rotation, on the near side of the sphere
        }

        if (s.speedBased && s.kind != TweenKind.Delay)
        {
            double distance = number
                ? Math.Abs(s.toNumber - s.fromNumber)
                : s.kind is TweenKind.Rotation or TweenKind.LocalRotation
                    ? AngleDegrees(s.from, s.to)
                    : Vector4.Distance(s.from, s.to);
            s.duration = s.duration > 0f ? (float)(distance / s.duration) : 0f;
        }
    }

    static double AngleDegrees(Vector4 a, Vector4 b)
    {
        double dot = Math.Min(1.0, Math.Abs(Vector4.Dot(Vector4.Normalize(a), Vector4.Normalize(b))));
        return 2.0 * Math.Acos(dot) * (180.0 / Math.PI);
    }

    static float Shape(TweenState s, float progress)
    {
        if (s.ease == EasingType.Custom && s.curve != null) return s.curve.Evaluate(progress);
        return Easing.Evaluate(s.ease, progress);
    }

    /// <summary>Sets the value at eased progress <paramref name="e"/>; 0 and 1 give the start and end values exactly.</summary>
    static void Apply(TweenState s, float e)
    {
        var t = s.transform;
        switch (s.kind)
        {
            case TweenKind.Position: t!.position = TweenState.AsVector3(Lerp(s.from, s.to, e)); break;
            case TweenKind.LocalPosition: t!.localPosition = TweenState.AsVector3(Lerp(s.from, s.to, e)); break;
            case TweenKind.PositionX: { var p = t!.position; p.X = Lerp(s.from.X, s.to.X, e); t.position = p; break; }
            case TweenKind.PositionY: { var p = t!.position; p.Y = Lerp(s.from.X, s.to.X, e); t.position = p; break; }
            case TweenKind.PositionZ: { var p = t!.position; p.Z = Lerp(s.from.X, s.to.X, e); t.position = p; break; }
            case TweenKind.LocalPositionX: { var v = t!.localPosition; v.X = Lerp(s.from.X, s.to.X, e); t.localPosition = v; break; }
            case TweenKind.LocalPositionY: { var v = t!.localPosition; v.Y = Lerp(s.from.X, s.to.X, e); t.localPosition = v; break; }
            case TweenKind.LocalPositionZ: { var v = t!.localPosition; v.Z = Lerp(s.from.X, s.to.X, e); t.localPosition = v; break; }
            case TweenKind.Euler: t!.rotation = MathX.FromEulerDegrees(TweenState.AsVector3(Lerp(s.from, s.to, e))); break;
            case TweenKind.LocalEuler: t!.localRotation = MathX.FromEulerDegrees(TweenState.AsVector3(Lerp(s.from, s.to, e))); break;
            case TweenKind.Rotation: t!.rotation = Slerp(s.from, s.to, e); break;
            case TweenKind.LocalRotation: t!.localRotation = Slerp(s.from, s.to, e); break;
            case TweenKind.Scale: t!.localScale = TweenState.AsVector3(Lerp(s.from, s.to, e)); break;
            case TweenKind.ScaleX: { var v = t!.localScale; v.X = Lerp(s.from.X, s.to.X, e); t.localScale = v; break; }
            case TweenKind.ScaleY: { var v = t!.localScale; v.Y = Lerp(s.from.X, s.to.X, e); t.localScale = v; break; }
            case TweenKind.ScaleZ: { var v = t!.localScale; v.Z = Lerp(s.from.X, s.to.X, e); t.localScale = v; break; }
            case TweenKind.Fade: s.fadeable!.alpha = Lerp(s.from.X, s.to.X, e); break;
            case TweenKind.FloatProperty:
            case TweenKind.FloatValue:
                ((Action<float>)s.setter!)((float)Lerp(s.fromNumber, s.toNumber, e));
                break;
            case TweenKind.IntProperty:
            case TweenKind.IntValue:
                ((Action<int>)s.setter!)(e == 1f ? (int)s.toNumber : e == 0f ? (int)s.fromNumber : MathX.RoundToInt(Lerp(s.fromNumber, s.toNumber, e)));
                break;
            case TweenKind.Vector3Property: ((Action<Vector3>)s.setter!)(TweenState.AsVector3(Lerp(s.from, s.to, e))); break;
            case TweenKind.Vector4Property: ((Action<Vector4>)s.setter!)(Lerp(s.from, s.to, e)); break;
            case TweenKind.ColorProperty: ((Action<Color>)s.setter!)(TweenState.AsColor(Lerp(s.from, s.to, e))); break;
        }
    }

    static float Lerp(float a, float b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;
    static double Lerp(double a, double b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;
    static Vector4 Lerp(Vector4 a, Vector4 b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    static Quaternion Slerp(Vector4 a, Vector4 b, float e) =>
        e == 1f ? TweenState.AsQuaternion(b)
        : e == 0f ? TweenState.AsQuaternion(a)
        : Quaternion.Normalize(Quaternion.Slerp(TweenState.AsQuaternion(a), TweenState.AsQuaternion(b), e));

    /// <summary>Lands on the final value (the end, or the start for an even number of yoyo rounds) and runs the callbacks.</summary>
    void Finish(TweenState s, bool runUpdate)
    {
        if (!s.started) Begin(s);
        if (s.kind != TweenKind.Delay)
        {
            float final = s.loopType == LoopType.Yoyo && s.loops > 0 && (s.loops & 1) == 0 ? 0f : 1f;
            // The eased end of a curve need not be 1; the standard easings always are.
            Apply(s, s.ease == EasingType.Custom && s.curve != null ? s.curve.Evaluate(final) : final);
        }
        // Marked done before the callbacks run, so that killing it from inside them does nothing more.
        Retire(s);
        if (runUpdate && s.onUpdate != null) Call(s, s.onUpdate);
        if (s.onComplete != null) Call(s, s.onComplete);
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (s.done) return;
        if (complete) Finish(s, runUpdate: false);
        else Retire(s);
    }

    void Call(TweenState s, Action callback)
    {
        if (!_world.catchesComponentExceptions)
        {
            try
            {
                callback();
            }
            catch
            {
                Retire(s);
                throw;
            }
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Retire(s);
            _world.log.Error($"A tween callback failed and the tween was killed: {e}");
        }
    }

    void Retire(TweenState s)
    {
        if (s.done) return;
        s.done = true;
        _doneCount++;
    }

    void Compact()
    {
        if (_doneCount == 0 || _iterating > 0) return;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var s = _tweens[read];
            if (s.done)
            {
                s.Reset();
                _free.Push(s);
            }
            else _tweens[write++] = s;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _doneCount = 0;
    }

    // ---- creation ----------------------------------------------------------------------------------------------

    TweenState Rent(TweenKind kind, float duration)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, zero or more.");
        var s = _free.Count > 0 ? _free.Pop() : new TweenState(this);
        s.kind = kind;
        s.duration = duration;
        s.createdFrame = _world.time.frameCount;
        _tweens.Add(s);
        return s;
    }

    Tween Vector(TweenKind kind, Transform transform, Vector3 end, float duration)
    {
        var s = OnTransform(kind, transform, duration);
        s.to = TweenState.Pack(end);
        return new Tween(s);
    }

    Tween Axis(TweenKind kind, Transform transform, float end, float duration)
    {
        var s = OnTransform(kind, transform, duration);
        s.to = new Vector4(end, 0f, 0f, 0f);
        return new Tween(s);
    }

    Tween Quat(TweenKind kind, Transform transform, Quaternion end, float duration)
    {
        var s = OnTransform(kind, transform, duration);
        s.to = TweenState.Pack(Quaternion.Normalize(end));
        return new Tween(s);
    }

    TweenState OnTransform(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = Rent(kind, duration);
        s.transform = transform;
        s.SetTarget(transform);
        return s;
    }

    TweenState Property(TweenKind kind, Delegate getter, Delegate setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Rent(kind, duration);
        s.getter = getter;
        s.setter = setter;
        return s;
    }
}
