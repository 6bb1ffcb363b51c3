/*
 * Checks when the autosave writes: at once if the last save is long past, otherwise after the
 * interval, and in the same frame for a purchase. The tests play a loaded game in simulated time
 * and compare the live data with what Stored parses back from the store. The count of saves and
 * the flag for unsaved changes show whether a write took place.
 */
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Sites;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Save;

/// <summary>The save is written during play, so a process killed outright loses little.</summary>
public sealed class AutosaveTests
{
    static GameData Stored(GameWorld game) => SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now);

    [Fact]
    public void Money_earned_is_written_at_most_thirty_seconds_of_play_after_the_last_save_and_an_unchanged_game_is_not_rewritten()
    {
        using var game = GameWorld.StartLoaded();
        var autosave = game.world.services.Require<Autosave>();
        // Runs past one interval first, so that changes made by starting up are already written
        // when the count is taken.
        game.RunFor(Autosave.IntervalSeconds + 1);
        int saves = autosave.savesWritten;
        string before = File.ReadAllText(Path.Combine(game.dataDir, "prefs.json"));

        // Nothing changed: another interval writes nothing.
        game.RunFor(Autosave.IntervalSeconds + 1);
        Assert.Equal(saves, autosave.savesWritten);
        Assert.Equal(before, File.ReadAllText(Path.Combine(game.dataDir, "prefs.json")));

        // The last save is long past: a change is written in the next frame, and the one after it waits its turn.
        game.Gm.AddMoney(7);
        game.world.Tick(GameWorld.Step);
        Assert.Equal(game.Gm.data.user.money, Stored(game).user.money);
        game.Gm.AddMoney(7);
        int money = game.Gm.data.user.money;
        // One second short of the interval since the last write, so the second change is still
        // only in memory. The two seconds below carry it over the limit.
        game.RunFor(Autosave.IntervalSeconds - 1);
        Assert.NotEqual(money, Stored(game).user.money);
        game.RunFor(2);
        Assert.Equal(money, Stored(game).user.money);
        // Two changes, two writes: the waiting time added none.
        Assert.Equal(saves + 2, autosave.savesWritten);
    }

    [Fact]
    public void A_site_bought_on_its_pad_is_written_in_the_frame_of_the_purchase()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(2); // the first stall's node opens after a short pause
        var stall = PlacedSites.Instance!.Find("map1_stall_small_1")!;
        Assert.Equal(SiteState.Locked, stall.state);
        game.Gm.AddMoney(1000);
        game.RunFor(1);
        // Shows that something is waiting to be written, so the cleared flag at the end means a
        // save took place.
        Assert.True(game.world.services.Require<Autosave>().hasUnsavedChanges);

        PlayerController.Instance!.transform.position = stall.unlockRegion!.transform.position;
        double end = game.world.time.realtimeSinceStartup + 20;
        // Goes frame by frame and stops in the frame of the purchase. A longer run could pass the
        // interval and hide a purchase that was not written at once.
        while (stall.state == SiteState.Locked)
        {
            Assert.True(game.world.time.realtimeSinceStartup < end, "the stall was not bought on its pad");
            game.world.Tick(GameWorld.Step);
        }

        var stored = Stored(game);
        // Price, unlock flag and balance must come from the same moment; a save taken halfway
        // through the purchase would fail one of these checks.
        Assert.Equal(0, stored.gameplay.siteUnlockPriceMap["map1_stall_small_1"]);
        Assert.True(stored.gameplay.accessibleUnlockedMap["map1_stall_small_1"]);
        Assert.Equal(game.Gm.data.user.money, stored.user.money);
        Assert.False(game.world.services.Require<Autosave>().hasUnsavedChanges);
    }
}
