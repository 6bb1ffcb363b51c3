namespace Toyworks.Game.Core;

/// <summary>
/// The money the player earns over game time: a rolling total of the last 60 seconds (income per minute now) and
/// one sample per whole minute for the last <see cref="MinuteSamples"/> minutes, for the stats panel and the bot's
/// balance report. The minute samples are the save's (<c>user.incomePerMinute</c>), so the line goes on across
/// sessions; a world without a save keeps its own. It also counts the save's time played. Earnings come from <see cref="GameManager.AddMoney"/>; spending is not income. Fixed arrays,
/// so a frame never allocates; the clock is the scaled game time, which stands still while an advertisement shows.
/// </summary>
public sealed class IncomeMeter : Singleton<IncomeMeter>
{
    public const int MinuteSamples = 30;
    const int SecondsPerMinute = 60;

    readonly long[] _seconds = new long[SecondsPerMinute];
    readonly List<int> _ownMinutes = new(MinuteSamples);
    long _startSecond = -1;
    long _currentSecond;
    long _lastMinuteTotal;
    long _thisMinute;

    /// <summary>Money earned in the last 60 seconds of game time.</summary>
    public long incomePerMinute
    {
        get
        {
            Advance();
            return _lastMinuteTotal;
        }
    }

    /// <summary>How many whole minutes have a sample (at most <see cref="MinuteSamples"/>).</summary>
    public int sampleCount
    {
        get
        {
            Advance();
            return Minutes.Count;
        }
    }

    /// <summary>The money earned in the <paramref name="index"/>-th kept minute, the oldest first.</summary>
    public long Sample(int index)
    {
        Advance();
        var minutes = Minutes;
        if ((uint)index >= (uint)minutes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        return minutes[index];
    }

    public void Earned(int amount)
    {
        if (amount <= 0) return;
        Advance();
        long slot = _currentSecond % SecondsPerMinute;
        _seconds[slot] += amount;
        _lastMinuteTotal += amount;
        _thisMinute += amount;
    }

    protected override void Update()
    {
        Advance();
        var user = GameManager.Existing?.data?.user;
        if (user != null) user.secondsPlayed += world.time.deltaTime;
    }

    /// <summary>Moves the rings on to the current second of game time, closing every minute passed on the way.</summary>
    void Advance()
    {
        long now = (long)Math.Floor(world.time.timeAsDouble);
        if (_startSecond < 0)
        {
            _startSecond = now;
            _currentSecond = now;
            return;
        }
        if (now <= _currentSecond) return;
        // A long jump (a test running many minutes in one step) clears at most one ring's worth of seconds.
        long steps = Math.Min(now - _currentSecond, SecondsPerMinute + (long)MinuteSamples * SecondsPerMinute);
        for (long i = 0; i < steps; i++)
        {
            _currentSecond++;
            if ((_currentSecond - _startSecond) % SecondsPerMinute == 0) CloseMinute();
            long slot = _currentSecond % SecondsPerMinute;
            _lastMinuteTotal -= _seconds[slot];
            _seconds[slot] = 0;
        }
        _currentSecond = now;
    }

    List<int> Minutes => GameManager.Existing?.data?.user.incomePerMinute ?? _ownMinutes;

    void CloseMinute()
    {
        var minutes = Minutes;
        // Shifting 29 numbers down keeps the list's storage, so a closing minute allocates nothing.
        if (minutes.Count >= MinuteSamples) minutes.RemoveRange(0, minutes.Count - MinuteSamples + 1);
        minutes.Add((int)Math.Min(_thisMinute, int.MaxValue));
        _thisMinute = 0;
    }
}
