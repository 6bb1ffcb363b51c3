using System.Globalization;
using System.Text;
using Toyworks.Game.Core;

namespace Toyworks.Game.Bot;

/// <summary>One purchase of a bot run, as the balance report lists it.</summary>
public readonly record struct BotPurchase(
    double gameSeconds, SceneIndex factory, string item, bool isUpgrade, int price, int moneyBefore, int moneyAfter, long incomePerMinute);

/// <summary>The balance and the income per minute at one moment of a bot run.</summary>
public readonly record struct BotSample(double gameSeconds, SceneIndex factory, int money, long incomePerMinute);

/// <summary>
/// What a bot run bought and how its money went, for the balance report (<c>--report DIR</c>): every purchase, and
/// a sample of the balance every <see cref="SampleSeconds"/> of game time. Times count from the bot's launch, so
/// the rows of several factories lie on one time line. The lists grow only when something is recorded.
/// </summary>
public sealed class BotLedger
{
    public const double SampleSeconds = 5;

    readonly List<BotPurchase> _purchases = new(128);
    readonly List<BotSample> _samples = new(2048);
    double _nextSample = double.NegativeInfinity;

    public IReadOnlyList<BotPurchase> purchases => _purchases;
    public IReadOnlyList<BotSample> samples => _samples;

    static int Money => GameManager.Existing?.data?.user.money ?? 0;
    static long IncomePerMinute => IncomeMeter.Existing?.incomePerMinute ?? 0;

    /// <summary>
    /// A purchase just completed. Pads take their price as the player stands on them, so the balance before is the
    /// balance now plus the price: what it was before the last payment, income in between aside.
    /// </summary>
    public void Purchased(double gameSeconds, SceneIndex factory, string item, bool isUpgrade, int price)
    {
        int after = Money;
        _purchases.Add(new BotPurchase(gameSeconds, factory, item, isUpgrade, price, GameManager.AddClamped(after, price), after, IncomePerMinute));
    }

    /// <summary>Takes a sample when one is due.</summary>
    public void Tick(double gameSeconds, SceneIndex factory)
    {
        if (gameSeconds < _nextSample) return;
        _nextSample = gameSeconds + SampleSeconds;
        _samples.Add(new BotSample(gameSeconds, factory, Money, IncomePerMinute));
    }

    /// <summary>The last sample, as the run ends, so that the line reaches its last purchase.</summary>
    public void Close(double gameSeconds, SceneIndex factory)
    {
        _nextSample = double.NegativeInfinity;
        Tick(gameSeconds, factory);
    }

    /// <summary>
    /// Money earned in <paramref name="factory"/> over the <paramref name="seconds"/> before <paramref name="now"/>, from
    /// the samples' income per minute (each the last minute's), over the part of that stretch that was played there.
    /// </summary>
    public long IncomeOver(double now, double seconds, SceneIndex factory)
    {
        double sum = 0;
        int count = 0;
        for (int i = _samples.Count - 1; i >= 0; i--)
        {
            var s = _samples[i];
            if (s.gameSeconds < now - seconds) break;
            if (s.factory != factory || s.gameSeconds > now) continue;
            sum += s.incomePerMinute;
            count++;
        }
        if (count == 0) return 0;
        double minutes = Math.Min(seconds, count * SampleSeconds) / 60.0;
        return (long)Math.Round(sum / count * minutes);
    }

    public const string CsvHeader = "game_time_s,factory,kind,item,price,money_before,money_after,income_per_minute";

    /// <summary>The purchases as CSV, one row each in the order bought, numbers in the invariant culture.</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder(CsvHeader.Length + 80 * _purchases.Count);
        sb.Append(CsvHeader).Append('\n');
        foreach (var p in _purchases)
        {
            sb.Append(p.gameSeconds.ToString("0.00", CultureInfo.InvariantCulture)).Append(',')
                .Append(p.factory).Append(',')
                .Append(p.isUpgrade ? "upgrade" : "site").Append(',')
                .Append(Field(p.item)).Append(',')
                .Append(p.price.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.moneyBefore.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.moneyAfter.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.incomePerMinute.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A CSV field, quoted when it holds a separator, a quote or a line break.</summary>
    static string Field(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
