using System.Collections.Concurrent;

namespace Toyworks.Engine.Routines;

/// <summary>
/// Shared wait objects, so that a routine that waits in a loop does not make a new one every time. Durations are
/// rounded to hundredths of a second: <c>Get(0.499f)</c> and <c>Get(0.5f)</c> give the same object.
/// </summary>
public static class Yielders
{
    // Concurrent because several worlds may run at once (parallel tests); the game itself only calls from the main thread.
    static readonly ConcurrentDictionary<long, WaitForSeconds> s_seconds = new();
    static readonly ConcurrentDictionary<long, WaitForSecondsRealtime> s_realtime = new();

    /// <summary>The one end-of-frame wait.</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>The game's own spelling of <see cref="EndOfFrame"/>.</summary>
    public static WaitForEndOfFrame EndOffFrame => EndOfFrame;

    /// <summary>The cached wait of <paramref name="seconds"/> of game time, rounded to two decimals.</summary>
    public static WaitForSeconds Get(float seconds) =>
        s_seconds.GetOrAdd(Hundredths(seconds), static key => new WaitForSeconds(key / 100f));

    /// <summary>The cached wait of <paramref name="seconds"/> of real time, rounded to two decimals.</summary>
    public static WaitForSecondsRealtime GetRealtime(float seconds) =>
        s_realtime.GetOrAdd(Hundredths(seconds), static key => new WaitForSecondsRealtime(key / 100f));

    // Half to even, like every other seconds product of the game.
    static long Hundredths(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a finite number of seconds.");
        return (long)Math.Round(seconds * 100.0, MidpointRounding.ToEven);
    }
}
