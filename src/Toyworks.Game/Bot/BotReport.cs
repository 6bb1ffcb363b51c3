using System.Globalization;
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Bot;

/// <summary>
/// The lines a bot run prints, each starting with <see cref="FactoryBot.Prefix"/>: what the factory offers when the
/// bot takes the stick, each purchase with the game time it took, and how the run ended. With a trace writer, every
/// errand as it starts too. Lines are written only at those moments, never per frame.
/// </summary>
public sealed class BotReport
{
    const string Prefix = FactoryBot.Prefix;

    readonly TextWriter _output;
    readonly TextWriter? _trace;

    /// <summary>Every purchase and the balance over time, for the balance report.</summary>
    public readonly BotLedger ledger = new();

    /// <summary>The factory in play and when the bot was launched, so that the ledger's times lie on one line.</summary>
    internal SceneIndex factory;
    internal double launchOffset;

    public BotReport(TextWriter output, TextWriter? trace)
    {
        _output = output;
        _trace = trace;
    }

    /// <summary>Minutes and seconds of game time, e.g. 03:07 or 125:40.</summary>
    public static string Clock(double seconds)
    {
        long whole = (long)Math.Max(0, Math.Floor(seconds));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    static int Money => GameManager.Existing?.data?.user.money ?? 0;

    public void Playing(SceneIndex scene, BotTargets targets)
    {
        factory = scene;
        _output.WriteLine($"{Prefix}{Clock(launchOffset)} playing {scene} with {targets.reachableCount} sites to buy, {targets.boughtCount} already bought, money {Money}");
        foreach (var t in targets.all)
        {
            if (!t.reachable) _output.WriteLine($"{Prefix}out of reach: {t.id} ({t.price})");
            else if (t.bought) _output.WriteLine($"{Prefix}already bought {t.id} ({t.price})");
        }
    }

    // Purchase lines show the game time since launch, so that the lines of several factories read as one time line;
    // callers inside a factory pass seconds since the bot took the stick there.

    public void Unlocked(double factorySeconds, BotTarget target)
    {
        double t = launchOffset + factorySeconds;
        _output.WriteLine($"{Prefix}{Clock(t)} {factory} unlocked {target.id} ({target.price})");
        ledger.Purchased(t, factory, target.id, false, target.price);
    }

    internal void Upgrade(double factorySeconds, BotRoomRow row, int price)
    {
        double t = launchOffset + factorySeconds;
        _output.WriteLine($"{Prefix}{Clock(t)} {factory} bought {row} ({price})");
        ledger.Purchased(t, factory, row.ToString(), true, price);
    }

    internal void Hired(double factorySeconds, string task)
    {
        _output.WriteLine($"{Prefix}{Clock(launchOffset + factorySeconds)} {factory} hired part-time staff for {task} (free)");
    }

    /// <summary>The ledger's item for a factory bought in the factory list.</summary>
    public static string FactoryItem(SceneIndex scene) => "factory_" + scene;

    internal void UnlockedFactory(double sinceLaunch, SceneIndex current, SceneIndex bought, int price)
    {
        _output.WriteLine($"{Prefix}{Clock(sinceLaunch)} {current} unlocked factory {bought} ({price})");
        ledger.Purchased(sinceLaunch, current, FactoryItem(bought), false, price);
    }

    internal void Travelling(double sinceLaunch, SceneIndex from, SceneIndex to)
    {
        _output.WriteLine($"{Prefix}{Clock(sinceLaunch)} {from} travels to {to} through the factory list, money {Money}");
    }

    internal void CollectedIncome(double sinceLaunch, SceneIndex current, SceneIndex from, int income)
    {
        _output.WriteLine($"{Prefix}{Clock(sinceLaunch)} {current} collected {income} from {from} in the factory list");
    }

    /// <summary>
    /// A factory found complete: how long it took since the bot first played it, and the idle-income check of its
    /// end: what the last ten minutes of play earned there against what an hour away would pay.
    /// </summary>
    internal void Complete(double sinceLaunch, SceneIndex scene, double thereSeconds, BotTargets targets, long lastTenMinutes, int idleHour)
    {
        _output.WriteLine($"{Prefix}{Clock(sinceLaunch)} {scene} complete: {targets.boughtCount} of {targets.reachableCount} sites bought, {Clock(thereSeconds)} of play there; the last ten minutes earned {lastTenMinutes}, an hour away pays {idleHour}");
    }

    /// <summary>Waiting in a finished factory to afford the next.</summary>
    internal void SavingFor(double sinceLaunch, SceneIndex current, SceneIndex next, int price)
    {
        _output.WriteLine($"{Prefix}{Clock(sinceLaunch)} {current} saves up for factory {next} ({price}), money {Money}");
    }

    internal void GaveUp(double factorySeconds, BotErrand errand, Vector3 at)
    {
        _trace?.WriteLine($"{Prefix}{Clock(factorySeconds)} gave up {errand}, stuck at ({at.X:0.0}, {at.Z:0.0})");
    }

    internal void Errand(double factorySeconds, BotErrand errand, Vector3 point, Vector3 from, DynamicItemContainer hands)
    {
        if (_trace == null) return;
        _trace.WriteLine($"{Prefix}{Clock(factorySeconds)} {errand} at ({point.X:0.0}, {point.Z:0.0}) from ({from.X:0.0}, {from.Z:0.0}), money {Money}, hands {hands.count}/{hands.Capacity} {(hands.count > 0 ? hands.currentItemType : ItemType.None)}");
    }

    /// <summary>Every factory done: the totals and, per factory, when it was done and how long it was played.</summary>
    public void Done(int bought, int reachable, double sinceLaunch, string perFactory)
    {
        _output.WriteLine($"{Prefix}done: {bought} of {reachable} sites bought in {Clock(sinceLaunch)} of game time, money {Money}; {perFactory}");
    }

    /// <summary>
    /// How the run ended. <paramref name="targets"/> is null when no factory was ever played; times are those of the
    /// factory in play (since the bot took the stick there), or since launch without one.
    /// </summary>
    public void Ended(BotOutcome outcome, double maxGameMinutes, double seconds, double sinceProgress, BotTargets? targets)
    {
        string time = Clock(seconds);
        string cap = maxGameMinutes.ToString("0.##", CultureInfo.InvariantCulture);
        if (targets == null)
        {
            _output.WriteLine(outcome switch
            {
                BotOutcome.CapReached => $"{Prefix}stopped at the {cap}-minute cap with no factory loaded after {time} of game time",
                BotOutcome.Stuck => $"{Prefix}stuck: no factory loaded after {time} of game time",
                _ => $"{Prefix}stopped from outside with no factory loaded after {time} of game time",
            });
            return;
        }
        int money = Money;
        int bought = targets.boughtCount, reachable = targets.reachableCount;
        var next = targets.CheapestOpenPad() ?? targets.FirstUnbought();
        string nextText = next == null ? "" : $"; next {next.id} ({Math.Max(next.site.unlockPrice, 0)} to pay{(next.isOpen ? "" : ", not open yet")})";
        switch (outcome)
        {
            case BotOutcome.Finished:
                _output.WriteLine($"{Prefix}done: {bought} of {reachable} sites bought in {time} of game time, money {money}");
                break;
            case BotOutcome.CapReached:
                _output.WriteLine($"{Prefix}stopped at the {cap}-minute cap: {bought} of {reachable} sites bought in {time} of game time, money {money}{nextText}");
                break;
            case BotOutcome.Stuck:
                _output.WriteLine($"{Prefix}stuck: no progress for {Clock(sinceProgress)} of game time (at {time}); {bought} of {reachable} sites bought, money {money}{nextText}");
                break;
            default:
                _output.WriteLine($"{Prefix}stopped from outside: {bought} of {reachable} sites bought in {time} of game time, money {money}{nextText}");
                break;
        }
    }
}
