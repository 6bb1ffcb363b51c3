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
    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>A clock that stands still until told to move; for tests and for the fixed-step headless run.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTimeOffset start) => Now = start;

    public DateTimeOffset Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
