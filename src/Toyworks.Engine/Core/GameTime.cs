namespace Toyworks.Engine.Core;

/// <summary>
/// The frame clock of one world. Gameplay that speaks in seconds reads <see cref="deltaTime"/> (scaled by
/// <see cref="timeScale"/>); waits that must ignore slow motion or pauses read the unscaled values.
/// Names follow the lower-case style that game code already uses for them.
/// <para>
/// Absolute time is kept in double: a float clock loses a sixtieth of a second per frame once it passes about
/// 2^18 s (three days) and stops at 2^19 s. <see cref="time"/> and <see cref="unscaledTime"/> are float views for
/// short differences; anything that measures a span that may run for hours reads <see cref="timeAsDouble"/> or
/// <see cref="unscaledTimeAsDouble"/>.
/// </para>
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;
    double _time;
    double _unscaledTime;

    /// <summary>Seconds of the current frame, scaled by <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of this frame (a float view of <see cref="timeAsDouble"/>).</summary>
    public float time => (float)_time;

    /// <summary>Unscaled seconds since the world started (a float view of <see cref="unscaledTimeAsDouble"/>).</summary>
    public float unscaledTime => (float)_unscaledTime;

    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public double timeAsDouble => _time;

    /// <summary>Unscaled seconds since the world started, at the start of this frame.</summary>
    public double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>Unscaled seconds since start, kept in double so long sessions keep their precision.</summary>
    public double realtimeSinceStartup { get; private set; }

    /// <summary>Number of frames ticked so far.</summary>
    public long frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledSeconds)
    {
        unscaledDeltaTime = unscaledSeconds;
        deltaTime = unscaledSeconds * _timeScale;
        _time += deltaTime;
        _unscaledTime += unscaledSeconds;
        realtimeSinceStartup += unscaledSeconds;
        frameCount++;
    }

    /// <summary>Puts the clock at a given moment without ticking there, so a test can start a world days into a session.</summary>
    internal void SetElapsed(double scaledSeconds, double unscaledSeconds)
    {
        _time = scaledSeconds;
        _unscaledTime = unscaledSeconds;
        realtimeSinceStartup = unscaledSeconds;
    }
}
