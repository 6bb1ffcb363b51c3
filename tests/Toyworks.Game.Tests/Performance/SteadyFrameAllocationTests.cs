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
    [Fact]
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
        // Long enough for the crowd to have peaked: how many customers and goods are out at once at the busiest
        // moment follows every step of every walker, and a new peak grows the pools (and each new object's own
        // lists on first use), which is growth, not garbage of plain play.
        Frames(60 * 800);

        // Left out, and counted: a frame that writes the save (the autosave builds the document) and a frame with a
        // popup on screen (a money case, which lies down by the player every minute or two, opens its offer when
        // walked onto; a popup builds and animates). What must make no garbage is the frame of play itself.
        int saves = 0;
        game.Gm.preferences.Saved += () => saves++;
        var gui = Toyworks.Game.UI.GUIManager.Instance!;
        long allocated = 0;
        int saveFrames = 0, popupFrames = 0;
        for (int i = 0; i < 60 * 100; i++)
        {
            bot.Tick();
            int savesBefore = saves;
            bool popup = gui.GetTopPopup() != null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.world.Tick(GameWorld.Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            popup |= gui.GetTopPopup() != null;
            if (saves != savesBefore) saveFrames++;
            else if (popup) popupFrames++;
            else allocated += bytes;
        }
        Assert.Equal(0, allocated);
        Assert.True(saveFrames <= 5, $"{saveFrames} of the measured frames saved the game");
        Assert.True(popupFrames < 60 * 30, $"{popupFrames} of the measured frames had a popup open: too little plain play was measured");
        Assert.True(PlayerController.Instance!.landingCount <= 16, $"{PlayerController.Instance.landingCount} hand-over landings after steady play");
    }
}
