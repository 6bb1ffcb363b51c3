/*
 * Checks how a settings file in the game's data folder reaches RemoteConfigManager, and what
 * remains when the file is missing, unreadable or partly wrong. Most tests go through StartWith,
 * which puts something at the file's path before the game starts, loads the game, and leaves the
 * test to inspect RemoteConfigManager.Instance and the game's log. AssertDefaults holds the values
 * that must survive a fetch that brings nothing. The last test builds a bare World instead, so
 * that it can step through registration, background read and applying the values one tick at a
 * time.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class RemoteConfigTests
{
    static string ConfigPath(GameWorld game) => Path.Combine(game.dataDir, LocalRemoteConfigSource.FileName);

    /// <summary>A loaded game whose data folder held <paramref name="place"/>'s doing before it started.</summary>
    static GameWorld StartWith(Action<string>? place)
    {
        // The callback runs before the game starts, so the file is already there when the manager
        // fetches. A null place leaves the path empty, which is the missing-file case.
        var game = GameWorld.Start(noAds: false, beforeStart: g => place?.Invoke(ConfigPath(g)));
        game.RunUntilLoaded();
        game.RunFor(0.1);
        return game;
    }

    /// <summary>
    /// The expected values are written out rather than read from the manager, so changing a default
    /// in the game means changing it here too. Both the missing-file and the broken-file tests rely
    /// on this list.
    /// </summary>
    static void AssertDefaults(RemoteConfigManager remote)
    {
        Assert.True(remote.shouldShowAds);
        Assert.Equal(1, remote.configMaxDaySendRevenue);
        Assert.Equal(0.1f, remote.minValueRevenue);
        Assert.Equal(40, remote.interAdsShowInterval);
        Assert.Equal(20, remote.idleInterAdsShowInterval);
        Assert.Equal(70, remote.delayFirstInter);
        Assert.True(remote.shouldShowOpenAds);
        Assert.True(remote.shouldShowResumeAds);
        Assert.Equal(3, remote.waterfallTierCount);
        Assert.Equal(-1, remote.tryGetAoaTime);
    }

    [Fact]
    public void Without_a_file_every_setting_keeps_its_default_and_the_log_says_why()
    {
        using var game = StartWith(null);
        var remote = RemoteConfigManager.Instance!;
        Assert.True(remote.isReady);
        AssertDefaults(remote);
        Assert.True(GameManager.EnableAds);
        // A missing file counts as a successful fetch that carries no values. A file that exists
        // but can't be read takes the error path instead.
        Assert.True(game.log.Contains("Fetch completed successfully!"));
        Assert.True(game.log.Contains($"There is no {LocalRemoteConfigSource.FileName} in {game.dataDir}"));
        Assert.True(game.log.Contains("InterAdsShowInterval 40"));
        Assert.True(game.log.Contains("Remote data loaded and ready (last fetch time 2026-12-01 10:00:00 +07:00)."));
    }

    [Fact]
    public void Every_key_of_the_file_is_applied()
    {
        // Each value asserted below differs from its default, so a key that was skipped would
        // show. The text also holds a // line, which the reader has to accept although strict JSON
        // has no comments.
        using var game = StartWith(path => File.WriteAllText(path, """
            {
              // the studio's tuning for this week
              "AdsEnabled": false, "config_max_day_send_revenue": 2, "min_value_revenue": 0.25,
              "InterAdsShowInterval": 60, "IdleInterAdsShowInterval": 30, "DelayFirstInter": 90,
              "AppOpenAds": false, "AppResumeAds": false, "WaterfallTierCount": 2, "TryGetAOATime": 5, "TestFillAOA": true
            }
            """));
        var remote = RemoteConfigManager.Instance!;
        Assert.False(remote.shouldShowAds);
        Assert.Equal(2, remote.configMaxDaySendRevenue);
        Assert.Equal(0.25f, remote.minValueRevenue);
        Assert.Equal((60, 30, 90), (remote.interAdsShowInterval, remote.idleInterAdsShowInterval, remote.delayFirstInter));
        Assert.False(remote.shouldShowOpenAds);
        Assert.False(remote.shouldShowResumeAds);
        Assert.Equal((2, 5), (remote.waterfallTierCount, remote.tryGetAoaTime));
        var appOpen = AppOpenAdManager.Instance!;
        // The app-open settings must also arrive in AppOpenAdManager, which keeps its own copies
        // of these four values.
        Assert.Equal((false, false, 2, 5), (appOpen.shouldShowOpenAds, appOpen.shouldShowResumeAds, appOpen.waterfallTierCount, appOpen.tryGetAoaTime));
        Assert.False(GameManager.EnableAds);
        // TestFillAOA has no value assertion of its own. This check covers it in part: no line
        // above Info level may name the file.
        Assert.DoesNotContain(game.log.lines, l => l.level != LogLevel.Info && l.message.Contains(LocalRemoteConfigSource.FileName));
    }

    // what stands where remote-config.json goes | a fragment of the line that explains it
    public static readonly TheoryData<string, string> BrokenFiles = new()
    {
        { "not json", "it is not JSON" },
        { "a list", "not an object of keys and values" },
        { "a folder", "it is not a file" },
        { "too large", "larger than 64 KiB" },
        { "not utf-8", "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_read_fails_the_fetch_with_a_line_naming_it_and_the_defaults_stay(string what, string explanation)
    {
        using var game = StartWith(path =>
        {
            switch (what)
            {
                // The contents written as text or bytes all carry AdsEnabled false, while the
                // default is true. If any part of a broken file were applied, AssertDefaults would
                // fail on its first line.
                case "not json": File.WriteAllText(path, """{"AdsEnabled": false,"""); break;
                case "a list": File.WriteAllText(path, """[{"AdsEnabled": false}]"""); break;
                case "a folder": Directory.CreateDirectory(path); break;
                // The padding alone is 70 * 1024 = 71,680 characters, over the limit of 65,536
                // bytes. The JSON is otherwise well formed, so only its size can be the reason for
                // refusal.
                case "too large": File.WriteAllText(path, "{\"AdsEnabled\": false, \"pad\": \"" + new string('x', 70 * 1024) + "\"}"); break;
                // The byte 0xFF can't occur in valid UTF-8. The text around it is complete JSON,
                // so only the encoding is wrong.
                case "not utf-8": File.WriteAllBytes(path, [.. "{\"AdsEnabled\": false, \"x\": \""u8, 0xFF, .. "\"}"u8]); break;
            }
        });
        var remote = RemoteConfigManager.Instance!;
        AssertDefaults(remote);
        // A failed fetch still ends in the ready state, so code that waits for isReady isn't held
        // up by a bad file.
        Assert.True(remote.isReady);
        Assert.True(game.log.Contains("Fetch encountered an error."));
        Assert.Contains(game.log.lines, l => l.level == LogLevel.Warning && l.message.Contains(ConfigPath(game)) && l.message.Contains(explanation));
    }

    [Fact]
    public void A_key_of_the_wrong_kind_keeps_its_default_with_a_line_while_the_others_apply()
    {
        // Three ways to be refused, side by side with one good value: a string for a boolean, a
        // fraction for a whole number, and -3, which is a whole number but out of range. Only the
        // 25 is applied.
        using var game = StartWith(path => File.WriteAllText(path, """
            {"AdsEnabled": "no", "InterAdsShowInterval": 55.5, "DelayFirstInter": -3, "IdleInterAdsShowInterval": 25, "Colour": "blue"}
            """));
        var remote = RemoteConfigManager.Instance!;
        Assert.True(remote.shouldShowAds);
        Assert.Equal(40, remote.interAdsShowInterval);
        Assert.Equal(70, remote.delayFirstInter);
        Assert.Equal(25, remote.idleInterAdsShowInterval);
        Assert.True(game.log.Contains("Fetch completed successfully!"));
        string path = ConfigPath(game);
        Assert.True(game.log.Contains($"{path}: \"AdsEnabled\" needs true or false, not \"no\"; it keeps its default"));
        Assert.True(game.log.Contains($"{path}: \"InterAdsShowInterval\" needs a whole number, not 55.5"));
        // The range complaint carries no file path, unlike the lines about wrong kinds and unknown
        // keys.
        Assert.True(game.log.Contains("DelayFirstInter -3 is below 0; it keeps 70."));
        Assert.True(game.log.Contains($"{path}: unknown key \"Colour\" is ignored"));
    }

    [Fact]
    public async Task The_file_is_read_off_the_main_thread_and_its_values_land_only_at_a_later_tick()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, LocalRemoteConfigSource.FileName), """{"InterAdsShowInterval": 15}""");
            // With backgroundWork on, the read runs as a real task outside the tick, so the test
            // has to await it instead of just running game time.
            var world = new World(new WorldOptions { logSink = new MemoryLogSink(), clock = new FakeClock(GameWorld.StartTime), backgroundWork = true });
            var remote = world.CreateObject("RemoteConfigManager").AddComponent(new RemoteConfigManager { source = new LocalRemoteConfigSource(dir, world.clock) });
            remote.StartAsync();
            // The flag is already true here although no fetch has begun: fetchTask is still null
            // until the first tick.
            Assert.True(remote._fetcheCompleted);
            Assert.Null(remote.fetchTask);

            world.Tick(GameWorld.Step); // the waiting routine sees the defaults registered and fetches
            // The task is finished after this await, yet the old value 40 must still stand,
            // because no tick has run since. The limit of 30 seconds turns a hung read into a
            // failure.
            await remote.fetchTask!.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(40, remote.interAdsShowInterval);
            Assert.False(remote.isReady);

            world.Tick(GameWorld.Step);
            Assert.Equal(15, remote.interAdsShowInterval);
            Assert.True(remote.isReady);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
