using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Toyworks.EndToEnd;

/// <summary>
/// The bot plays from a new save and the process is killed outright (SIGKILL) at seeded random moments, again and
/// again: every time, the data folder holds a sound save, the next start loads exactly that save, and nothing bought
/// before a kill is ever missing after it. When the bot has bought everything the run ends by itself and a new save
/// begins. TOYWORKS_KILL_ROUNDS raises the number of kills (and TOYWORKS_KILL_SEED changes the moments) for a
/// longer run; see the README.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    const int DefaultRounds = 30;
    const int DefaultSeed = 20261224;

    static readonly Regex Playing = new(@"^\[bot\] \d{2,}:\d{2} playing \S+ with \d+ sites to buy, \d+ already bought, money (-?\d+)$", RegexOptions.Multiline);
    static readonly Regex Unlocked = new(@"^\[bot\] \d{2,}:\d{2} Map\d unlocked (\S+) \(\d+\)$", RegexOptions.Multiline);

    /// <summary>What a save holds that must never go back: the money at that moment, and every purchase.</summary>
    sealed record Progress(int money, Dictionary<string, int> remainingPrices, HashSet<string> openNodes)
    {
        public static Progress Read(string prefsPath)
        {
            var doc = SaveFile.ReadGameData(prefsPath);
            var gameplay = doc["gameplay"]!;
            return new Progress(
                doc["user"]!["money"]!.GetValue<int>(),
                gameplay["siteUnlockPriceMap"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<int>()),
                gameplay["accessibleUnlockedMap"]!.AsObject().Where(p => p.Value!.GetValue<bool>()).Select(p => p.Key).ToHashSet());
        }

        public bool Bought(string site) => remainingPrices.TryGetValue(site, out int left) && left == 0;

        /// <summary>Fails unless <paramref name="later"/> keeps every purchase and every payment made by this point.</summary>
        public void AssertKeptBy(Progress later, string context)
        {
            foreach (var (site, left) in remainingPrices)
            {
                Assert.True(later.remainingPrices.TryGetValue(site, out int laterLeft), $"{site} vanished from the save. {context}");
                Assert.True(laterLeft <= left, $"{site} went back from {left} to {laterLeft} still to pay. {context}");
            }
            foreach (var node in openNodes) Assert.True(later.openNodes.Contains(node), $"{node} closed again. {context}");
        }
    }

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [Fact]
    public void A_game_killed_at_random_moments_always_restarts_from_its_last_save_with_every_purchase()
    {
        int rounds = Setting("TOYWORKS_KILL_ROUNDS", DefaultRounds);
        var random = new Random(Setting("TOYWORKS_KILL_SEED", DefaultSeed));
        var dir = new TempDataDir();
        try
        {
            Progress? last = null;
            int kills = 0, games = 1, killedInPlay = 0, killedAfterPurchase = 0;
            for (int run = 0; kills < rounds; run++)
            {
                Assert.True(run < rounds * 4, $"Only {kills} of {rounds} runs could be killed before they ended by themselves.");
                // From the start of the process: the first moments (start-up, the first load) as well as play.
                var delay = TimeSpan.FromMilliseconds(random.Next(100, 1400));
                string context = $"Run {run} (game {games}), killed after {delay.TotalMilliseconds:0} ms, in {dir.path}.";
                using var app = RunningApp.Start(["--headless", "--bot", "--no-ads", "--data-dir", dir.path], dir.path);
                Thread.Sleep(delay);
                bool killed = app.KillNow();
                var result = app.WaitForExit(TimeSpan.FromSeconds(60));
                context += "\n" + result.Describe();
                if (killed) kills++;
                else Assert.True(result.exitCode == 0, context);

                // The folder always holds a complete save (the atomic write never leaves half a file), never a damaged one.
                Assert.Empty(Directory.GetFiles(dir.path, "*.corrupt-*"));
                Assert.DoesNotContain("[Error]", result.stderr);
                Assert.DoesNotContain("could not be read", result.stderr);
                if (!File.Exists(dir.prefsPath))
                {
                    // Killed before the first save of a new game: nothing was played, nothing can be lost.
                    Assert.True(last == null && killed, "prefs.json disappeared. " + context);
                    continue;
                }
                var now = Progress.Read(dir.prefsPath);

                // The run started from the last save exactly: its money, as the bot saw it when it took the stick.
                var playing = Playing.Match(result.stdout);
                if (playing.Success)
                    Assert.True(int.Parse(playing.Groups[1].Value, CultureInfo.InvariantCulture) == (last?.money ?? 200),
                        $"The run started with {playing.Groups[1].Value} money, the save before it held {last?.money ?? 200}. " + context);
                last?.AssertKeptBy(now, context);
                // A purchase is written in the frame it happens, before the bot can report it.
                foreach (Match m in Unlocked.Matches(result.stdout))
                    Assert.True(now.Bought(m.Groups[1].Value), $"{m.Groups[1].Value} was reported bought but is not in the save. " + context);

                if (killed && playing.Success) killedInPlay++;
                if (killed && Unlocked.IsMatch(result.stdout)) killedAfterPurchase++;
                last = now;
                if (!killed)
                {
                    // The bot bought everything it can: begin a new game so the kills keep landing in play.
                    foreach (var file in Directory.GetFiles(dir.path)) File.Delete(file);
                    last = null;
                    games++;
                }
            }
            output.WriteLine($"{kills} kills in {games} games: {killedInPlay} in play, {killedAfterPurchase} after a purchase of the same run");
        }
        finally
        {
            dir.Dispose();
        }
    }
}
