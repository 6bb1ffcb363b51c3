/*
 * Tests the sink that writes analytics as JSON lines to a local file. Calls on the sink only queue
 * records; Flush writes them, rotates the file at its size limit and returns null or a report of a
 * failure. The tests use a temporary folder and a fake clock, then read back the files.
 */
using System.Text.Json;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;
using static Toyworks.Game.Tests.Services.AnalyticsTests;

namespace Toyworks.Game.Tests.Services;

public sealed class LocalAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "toyworks-analytics-" + Guid.NewGuid().ToString("N"));
    readonly FakeClock _clock = new(GameWorld.StartTime);

    public LocalAnalyticsSinkTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    string FilePath => Path.Combine(_dir, LocalAnalyticsSink.FileName);

    [Fact]
    public void Each_event_is_one_line_with_its_time_and_its_parameters_in_order_with_their_types()
    {
        var sink = new LocalAnalyticsSink(_dir, _clock);
        sink.LogEvent("qvPrototype_SiteUnlocked", [
            new AnalyticManager.Parameter("name", "小摊 \"1\""),
            new AnalyticManager.Parameter("count", 3L),
            new AnalyticManager.Parameter("value", 0.125),
        ]);
        // Moves the second record two seconds on, which shows that the time is taken when an event
        // is logged and not at the flush.
        _clock.Advance(TimeSpan.FromSeconds(2));
        sink.SendAttributionEvent("event_video_reward_impression", "impression_video", "ClaimMoneyCase");
        Assert.True(sink.hasPending);
        // Nothing reaches the disk before Flush.
        Assert.False(File.Exists(FilePath));

        Assert.Null(sink.Flush());
        Assert.False(sink.hasPending);
        var lines = JsonLines(FilePath);
        Assert.Equal(2, lines.Count);
        var e = lines[0];
        Assert.Equal("2026-12-01T10:00:00+07:00", e.GetProperty("time").GetString());
        Assert.Equal("event", e.GetProperty("kind").GetString());
        Assert.Equal("qvPrototype_SiteUnlocked", e.GetProperty("name").GetString());
        // Comparing the raw text pins the order of the parameters, the type names and the
        // unescaped non-ASCII characters, which a comparison of parsed values would miss.
        Assert.Equal(
            """[{"name":"name","type":"string","value":"小摊 \"1\""},{"name":"count","type":"long","value":3},{"name":"value","type":"double","value":0.125}]""",
            e.GetProperty("params").GetRawText());
        Assert.Equal("2026-12-01T10:00:02+07:00", lines[1].GetProperty("time").GetString());
        Assert.Equal("""{"impression_video":"ClaimMoneyCase"}""", lines[1].GetProperty("values").GetRawText());
    }

    [Fact]
    public void A_user_property_is_written_only_when_its_value_changes()
    {
        var sink = new LocalAnalyticsSink(_dir, _clock);
        sink.SetUserProperty("qvPrototype_AppVersion", "1.0");
        // The same value again writes nothing, so four calls leave three records. Values are
        // compared per property name: setting another property in between does not matter.
        sink.SetUserProperty("qvPrototype_AppVersion", "1.0");
        sink.SetUserProperty("qvPrototype_LastTimeLogin", "335");
        sink.SetUserProperty("qvPrototype_AppVersion", "1.1");
        sink.Flush();

        var written = JsonLines(FilePath).Select(l => (l.GetProperty("kind").GetString(), l.GetProperty("name").GetString(), l.GetProperty("value").GetString()));
        Assert.Equal([
            ("userProperty", "qvPrototype_AppVersion", "1.0"),
            ("userProperty", "qvPrototype_LastTimeLogin", "335"),
            ("userProperty", "qvPrototype_AppVersion", "1.1"),
        ], written);
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_the_newest_older_files()
    {
        const int limit = 1000;
        var sink = new LocalAnalyticsSink(_dir, _clock, maxFileBytes: limit, keptFiles: 2);
        int lineBytes = 0;
        for (int i = 0; i < 40; i++)
        {
            // Two digits and a standing clock make every line the same length, which the division
            // below relies on.
            sink.LogEvent("e" + i.ToString("00"), []);
            long before = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            Assert.Null(sink.Flush());
            // The value from the last pass is the one used. That pass must not rotate, or the
            // difference would compare a new file with the full old one.
            lineBytes = (int)(new FileInfo(FilePath).Length - before);
        }

        // Every file stays within the limit; the two older generations are full ones, the oldest lines are gone.
        int perFile = limit / lineBytes;
        Assert.True(perFile is > 1 and < 20);
        string[] generations = [FilePath, sink.RotatedPath(1), sink.RotatedPath(2)];
        foreach (var file in generations) Assert.InRange(new FileInfo(file).Length, 1, limit);
        Assert.False(File.Exists(sink.RotatedPath(3)));
        // Reversed, the files run from oldest to newest, so the names must form an unbroken run
        // ending at e39.
        var kept = generations.Reverse().SelectMany(JsonLines).Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count).Select(i => "e" + i.ToString("00")), kept);
        Assert.Equal(2 * perFile, JsonLines(sink.RotatedPath(1)).Count + JsonLines(sink.RotatedPath(2)).Count);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_its_events_are_dropped()
    {
        // A directory under the file's name makes every write fail.
        Directory.CreateDirectory(FilePath);
        var sink = new LocalAnalyticsSink(_dir, _clock);
        Assert.Equal(AnalyticsDependencyStatus.UnavailableInvalid, sink.CheckDependencies().status);

        sink.LogEvent("first", []);
        string? report = sink.Flush();
        Assert.NotNull(report);
        Assert.Contains(FilePath, report);
        // The failed events are discarded, not kept for another try.
        Assert.False(sink.hasPending);

        sink.LogEvent("second", []);
        // The second failure returns null although its event is lost too, because the problem was
        // already reported.
        Assert.Null(sink.Flush());

        // Once the way is clear again, what comes next is written; what was dropped stays dropped.
        Directory.Delete(FilePath);
        sink.LogEvent("third", []);
        Assert.Null(sink.Flush());
        Assert.Equal(["third"], JsonLines(FilePath).Select(l => l.GetProperty("name").GetString()));
    }
}
