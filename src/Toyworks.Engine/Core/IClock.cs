namespace Toyworks.Engine.Core;

/// <summary>
/// The wall clock. Every date the game stores (log-out time, idle-income periods) comes from here, so that tests
/// can move the calendar without waiting and the game never reads the system clock behind the player's back.
/// </summary>
public interface IClock
{
    /// <summary>The local date and time, with the machine's offset from UTC.</summary>
    DateTimeOffset Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    // The one place that reads the machine's clock; everything else is handed an IClock.
#pragma warning disable RS0030
    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until told to move; for tests and for the fixed-step headless run.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTimeOffset start) => Now = start;

    public DateTimeOffset Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A wall clock that follows a fixed-step frame loop: it starts at a given date and moves by each frame's step, so
/// that dates measured between two moments of a fast run are game time, exactly the same in every run.
/// </summary>
public sealed class GameTimeClock : IClock
{
    DateTimeOffset _start;
    double _elapsedSeconds;

    public GameTimeClock(DateTimeOffset start) => _start = start;

    /// <summary>
    /// Before the first frame: starts no earlier than <paramref name="date"/>, so that a run goes on from the dates
    /// an earlier fast run stored rather than going back behind them.
    /// </summary>
    public void StartNoEarlierThan(DateTimeOffset date)
    {
        if (date > _start) _start = date;
    }

    // Whole ticks from the summed seconds, so that the same frames always give the same date.
    public DateTimeOffset Now => _start + TimeSpan.FromTicks((long)Math.Round(_elapsedSeconds * TimeSpan.TicksPerSecond));

    /// <summary>One frame of <paramref name="seconds"/> has passed.</summary>
    public void Step(float seconds)
    {
        _elapsedSeconds += seconds;
    }
}
