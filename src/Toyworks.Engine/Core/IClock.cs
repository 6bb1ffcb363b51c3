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
