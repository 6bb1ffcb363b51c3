namespace Toyworks.Game.Bot;

/// <summary>
/// The two ends a run comes to by time alone: the cap, counted from launch whether or not a factory ever loads, and
/// the stuck stretch, counted from the last progress (a factory starting, a purchase, saving up, goods walked). Game
/// seconds are doubles, so hours of play keep their precision.
/// </summary>
public sealed class BotLimits
{
    readonly double _launchSeconds;
    readonly double _capSeconds;
    readonly double _stuckSeconds;

    public BotLimits(double maxGameMinutes, double stuckGameMinutes, double launchSeconds)
    {
        _launchSeconds = launchSeconds;
        _capSeconds = maxGameMinutes * 60.0;
        _stuckSeconds = stuckGameMinutes * 60.0;
        lastProgress = launchSeconds;
    }

    /// <summary>Game time of the last progress; launch until there is some.</summary>
    public double lastProgress { get; private set; }

    public void Progress(double now) => lastProgress = now;

    /// <summary><see cref="BotOutcome.CapReached"/>, <see cref="BotOutcome.Stuck"/> (the cap first), or still running.</summary>
    public BotOutcome Check(double now)
    {
        if (now - _launchSeconds >= _capSeconds) return BotOutcome.CapReached;
        if (now - lastProgress >= _stuckSeconds) return BotOutcome.Stuck;
        return BotOutcome.Running;
    }
}
