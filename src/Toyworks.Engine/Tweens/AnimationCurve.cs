namespace Toyworks.Engine.Tweens;

/// <summary>One point of an <see cref="AnimationCurve"/>: a value at a time and the slopes arriving at and leaving it.</summary>
public readonly struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly float time;
    public readonly float value;
    public readonly float inTangent;
    public readonly float outTangent;
}

/// <summary>
/// A curve through keyframes joined by cubic Hermite segments, as authored panel and button animations use to
/// shape a tween (time 0..1 in, eased progress out). Before the first key it holds the first value, after the last
/// key the last value. An infinite tangent makes a step: the segment keeps the value of its left key.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        for (int i = 1; i < _keys.Length; i++)
            if (_keys[i].time == _keys[i - 1].time)
                throw new ArgumentException($"Two keys of the curve sit at time {_keys[i].time}; each key needs its own time.", nameof(keys));
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends: the default curve of authored animations.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        int last = keys.Length - 1;
        if (time >= keys[last].time) return keys[last].value;

        // Few keys in practice; a binary search still keeps long curves cheap.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float dt = b.time - a.time;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
