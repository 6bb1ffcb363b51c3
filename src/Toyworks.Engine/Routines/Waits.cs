namespace Toyworks.Engine.Routines;

// Wait objects describe a wait and keep no per-routine state (the scheduler keeps the elapsed time), so one instance
// can be cached and yielded by any number of routines at once; Yielders relies on that.

/// <summary>Resumes the routine once this many seconds of game time (scaled by the time scale) have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a number of seconds.");
        this.seconds = seconds;
    }

    public readonly float seconds;

    public override string ToString() => $"WaitForSeconds({seconds})";
}

/// <summary>Resumes the routine once this many real seconds have passed, whatever the time scale (pauses included).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a number of seconds.");
        this.seconds = seconds;
    }

    public readonly float seconds;

    public override string ToString() => $"WaitForSecondsRealtime({seconds})";
}

/// <summary>Resumes the routine at the end of the same frame, after LateUpdate and the trigger reports.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resumes the routine on the first later frame on which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public readonly Func<bool> condition;
}

/// <summary>Resumes the routine on the first later frame on which the condition no longer holds (checked once per frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public readonly Func<bool> condition;
}
