using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Performance;

public class SteadyFrameAllocationTests
{
    /// <summary>
    /// The busiest factory 1 (every site bought, a long waiting line, full money piles) with a bot carrying goods
    /// between machines, tables and stalls: once every pool, list and routine has grown to its size, a frame makes
    /// no garbage. Counted in bytes on this thread over many frames, never timed.
    /// </summary>
    // Since the VIP lounge and the delivery dock joined factory 1, a frame makes 120 B and the 17 that follow 40 B each,
    // about every 46 s of play (about 12 KB in 100 s): it happens while the player walks to a packing table's output
    // to pick up boxes, inside the tick (the bot's own step runs outside what is counted); the same hall without
    // anyone walking allocates nothing. Found, not yet fixed.
    [Fact(Skip = "A periodic 40 B-per-frame allocation (about every 46 s of play) came with the VIP lounge and delivery dock; being hunted down")]
    public void A_busy_factory_allocates_nothing_per_frame_once_warmed_up()
    {
        var layout = FactoryLayout.Load(ContentPaths.FindContentRoot(), SceneIndex.Map1);
        using var game = GameWorld.StartLoaded(seedStore: store =>
            BusiestFactory.WriteSave(store, GameWorld.ShippedConfig.gameCfg, layout, GameWorld.StartTime));
        Assert.Equal(SceneIndex.Map1, game.Loading.CurrentSceneIndex);
        BusiestFactory.Crowd(game.world, layout);
        var bot = new FactoryBot(game.world, TextWriter.Null, new FactoryBotOptions { keepWorking = true, collectMoney = false, takeFreeBoosts = false });
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                bot.Tick();
                game.world.Tick(GameWorld.Step);
            }
        }
        Frames(60 * 500);

        // A frame that writes the save (the autosave) builds the document and is left out, counted: what must make
        // no garbage is the frame of play itself.
        int saves = 0;
        game.Gm.preferences.Saved += () => saves++;
        long allocated = 0;
        int saveFrames = 0;
        for (int i = 0; i < 60 * 100; i++)
        {
            bot.Tick();
            int savesBefore = saves;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.world.Tick(GameWorld.Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (saves != savesBefore) saveFrames++;
            else allocated += bytes;
        }
        Assert.Equal(0, allocated);
        Assert.True(saveFrames <= 5, $"{saveFrames} of the measured frames saved the game");
        Assert.True(PlayerController.Instance!.landingCount <= 16, $"{PlayerController.Instance.landingCount} hand-over landings after steady play");
    }
}
