using System.Globalization;
using Toyworks.Game.Items;

namespace Toyworks.Game.Bot;

/// <summary>
/// A long bot run that watches the game as it plays: every <see cref="CheckSeconds"/> of game time it takes an
/// <see cref="ItemCensus"/> (every item in one container, in flight or in its pool; pools bounded), reads the
/// engine log's error count, and measures the managed heap after a full collection. Over the whole run the largest
/// pool and the heap may not grow beyond what the first hour (or the first quarter of a shorter run) reached, with
/// a margin. At the end it prints one line:
/// <c>soak: hours=X items_ok=N/M pools_max=P errors=E memory_start=…MB memory_end=…MB</c>, then the first fault
/// found, if any. The host runs it after each frame and stops when it says so.
/// <para>
/// Between checks a frame costs one comparison. The bot it watches plays through the factories as any bot run does
/// and is told to keep playing (carrying, selling, collecting) in the last one once everything is bought, so the
/// whole run is play.
/// </para>
/// </summary>
public sealed class SoakRun
{
    public const double CheckSeconds = 60.0;

    /// <summary>A heap this much larger than the first stretch's largest (and at least a quarter more) is growing.</summary>
    const long MemoryMarginBytes = 16L * 1024 * 1024;

    const int PoolMargin = 64;

    readonly World _world;
    readonly TextWriter _output;
    readonly double _hours;
    readonly double _endSeconds;
    readonly double _baselineSeconds;
    readonly double _start;
    readonly ItemCensus _census = new();
    readonly CountingLogSink _log;
    double _nextCheck;
    int _checks, _itemsOk;
    int _poolsMax, _poolsBaseline;
    long _memoryStart = -1, _memoryBaseline, _memoryEnd;
    string? _firstFault;
    bool _done;

    public SoakRun(World world, double hours, TextWriter output)
    {
        if (!(hours > 0) || double.IsInfinity(hours)) throw new ArgumentOutOfRangeException(nameof(hours), hours, "A soak lasts more than 0 hours.");
        _world = world;
        _output = output;
        _hours = hours;
        _start = world.time.unscaledTimeAsDouble;
        _endSeconds = _start + hours * 3600.0;
        _baselineSeconds = _start + Math.Min(3600.0, hours * 3600.0 / 4);
        _nextCheck = _start + CheckSeconds;
        _log = new CountingLogSink(world.log.sink);
        world.log.sink = _log;
    }

    /// <summary>What the bot needs to play a soak: no end when everything is bought, and a cap past the soak's own end.</summary>
    public static FactoryBotOptions BotOptions(double hours, TextWriter? trace) => new()
    {
        keepPlaying = true,
        maxGameMinutes = hours * 60.0 + 1.0,
        trace = trace,
    };

    public bool isDone => _done;

    /// <summary>True when every check passed.</summary>
    public bool passed => _firstFault == null && _log.errors == 0;

    /// <summary>0 for a soak that passed, <paramref name="failedCode"/> otherwise.</summary>
    public int ExitCode(int failedCode) => passed ? 0 : failedCode;

    /// <summary>Call after each frame; true once the soak's hours have been played (the summary is printed then).</summary>
    public bool AfterFrame()
    {
        if (_done) return true;
        double now = _world.time.unscaledTimeAsDouble;
        if (now < _nextCheck && now < _endSeconds) return false;
        _nextCheck += CheckSeconds;
        Check(now);
        if (now < _endSeconds) return false;
        Finish();
        return true;
    }

    /// <summary>Ends the soak early (a signal, the bot stuck): the summary says how far it got, and fails it.</summary>
    public void Stop(string why)
    {
        if (_done) return;
        Check(_world.time.unscaledTimeAsDouble);
        _firstFault ??= $"at {BotReport.Clock(_world.time.unscaledTimeAsDouble - _start)} of game time: {why}";
        Finish();
    }

    void Check(double now)
    {
        _checks++;
        if (_census.Take(_world)) _itemsOk++;
        else Fault(_census.fault!, now);

        int pools = _census.largestPool;
        _poolsMax = Math.Max(_poolsMax, pools);
        if (now <= _baselineSeconds) _poolsBaseline = Math.Max(_poolsBaseline, pools);
        else if (pools > _poolsBaseline * 2 + PoolMargin) Fault($"a pool holds {pools} copies, against {_poolsBaseline} in the first stretch", now);

        if (_log.errors > 0 && _log.firstError != null) Fault("the log has an error: " + _log.firstError, now);

        long memory = GC.GetTotalMemory(forceFullCollection: true);
        _memoryEnd = memory;
        if (_memoryStart < 0) _memoryStart = memory;
        if (now <= _baselineSeconds) _memoryBaseline = Math.Max(_memoryBaseline, memory);
        else if (memory > _memoryBaseline + Math.Max(MemoryMarginBytes, _memoryBaseline / 4))
            Fault($"the heap holds {Megabytes(memory)} MB, against {Megabytes(_memoryBaseline)} MB in the first stretch", now);
    }

    void Fault(string what, double now)
    {
        _firstFault ??= $"at {BotReport.Clock(now - _start)} of game time: {what}";
    }

    void Finish()
    {
        _done = true;
        var inv = CultureInfo.InvariantCulture;
        double played = (_world.time.unscaledTimeAsDouble - _start) / 3600.0;
        _output.WriteLine(string.Create(inv,
            $"soak: hours={played:0.###} items_ok={_itemsOk}/{_checks} pools_max={_poolsMax} errors={_log.errors} memory_start={Megabytes(_memoryStart)}MB memory_end={Megabytes(_memoryEnd)}MB"));
        if (played + 1e-9 < _hours) _firstFault ??= "it ended before its hours were played";
        if (_firstFault != null) _output.WriteLine("soak failed " + _firstFault);
    }

    static string Megabytes(long bytes) => (Math.Max(0, bytes) / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Passes every line on and counts the errors, keeping the first.</summary>
    sealed class CountingLogSink(ILogSink inner) : ILogSink
    {
        public int errors;
        public string? firstError;

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors++;
                firstError ??= message.Length <= 300 ? message : message[..300] + "…";
            }
            inner.Write(level, message);
        }
    }
}
