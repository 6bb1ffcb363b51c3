namespace Toyworks.Engine.Core;

/// <summary>
/// The frame clock of one world. Gameplay that speaks in seconds reads <see cref="deltaTime"/> (scaled by
/// <see cref="timeScale"/>); waits that must ignore slow motion or pauses read the unscaled values.
/// Names follow the lower-case style that game code already uses for them.
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>Seconds of the current frame, scaled by <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public float time { get; private set; }

    /// <summary>Unscaled seconds since the world started, at the start of this frame.</summary>
    public float unscaledTime { get; private set; }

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
        time += deltaTime;
        unscaledTime += unscaledSeconds;
        realtimeSinceStartup += unscaledSeconds;
        frameCount++;
    }
}
