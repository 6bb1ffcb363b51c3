using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Services;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Performance;

[Collection(AllocationCounting.Name)]
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// The busiest state of a factory (every site bought, a long waiting line, full money piles) with a bot carrying
    /// goods between machines, tables and stalls: once every pool, list and routine has grown to its size, a frame
    /// makes no garbage. Factory 1 is the plainest; factory 3 adds the food lines and their carriers, the staff
    /// rooms, the delivery docks, the VIP, the packing tables and the big stalls. Counted in bytes on this thread
    /// over many frames, never timed.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.Map1)]
    [InlineData(SceneIndex.Map3)]
    public void A_busy_factory_allocates_nothing_per_frame_once_warmed_up(SceneIndex factory)
    {
        var layout = FactoryLayout.Load(ContentPaths.FindContentRoot(), factory);
        using var game = GameWorld.StartLoaded(seedStore: store =>
            BusiestFactory.WriteSave(store, GameWorld.ShippedConfig.gameCfg, layout, GameWorld.StartTime));
        Assert.Equal(factory, game.Loading.CurrentSceneIndex);
        BusiestFactory.Crowd(game.world, layout);
        // The game's own analytics sink, without the test's recorder in front of it (which keeps every event).
        var services = GameServices.Instance!;
        services.analyticsApp = game.analytics.inner;
        services.analyticsSink = game.analytics.inner;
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

        // Left out, and counted: a frame that goes to the disk (the autosave builds and writes the document; the
        // analytics lines of a rewarded visit are appended to their file), a frame with a popup on screen (a money
        // case, which lies down by the player every minute or two, opens its offer when walked onto; a popup builds
        // and animates) and a frame in which the scene grew past its largest yet (the crowd or a pile of goods
        // reached a size it never had, so a pool built one more copy, which it keeps; or more walkers than ever were
        // served at one site at once, so its hand-over made one more visit to keep). What must make no garbage is
        // the frame of play itself. A frame in which a collection ran is left out too (the other tests' threads
        // allocate meanwhile): across a collection the runtime's count of this thread's bytes can jump by a part of
        // an allocation block with nothing allocated.
        int saves = 0;
        game.Gm.preferences.Saved += () => saves++;
        var gui = Toyworks.Game.UI.GUIManager.Instance!;
        long allocated = 0;
        int saveFrames = 0, flushFrames = 0, popupFrames = 0, growthFrames = 0, collectionFrames = 0;
        int mostComponents = game.world.componentCount;
        int reusables = game.world.reusablesMade;
        var allocating = new List<string>();
        const int Measured = 60 * 200;
        for (int i = 0; i < Measured; i++)
        {
            bot.Tick();
            int savesBefore = saves, flushesBefore = services.analyticsFlushCount;
            bool popup = gui.GetTopPopup() != null;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.world.Tick(GameWorld.Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            popup |= gui.GetTopPopup() != null;
            bool grew = game.world.componentCount > mostComponents || game.world.reusablesMade != reusables;
            if (grew) (mostComponents, reusables) = (Math.Max(mostComponents, game.world.componentCount), game.world.reusablesMade);
            if (saves != savesBefore) saveFrames++;
            else if (services.analyticsFlushCount != flushesBefore) flushFrames++;
            else if (popup) popupFrames++;
            else if (grew) growthFrames++;
            else if (GC.CollectionCount(0) != collections) collectionFrames++;
            else if (bytes != 0)
            {
                allocated += bytes;
                if (allocating.Count < 10) allocating.Add($"frame {i}: {bytes} B");
            }
        }
        Assert.True(allocated == 0, $"{allocated} B allocated in plain frames; the first: {string.Join(", ", allocating)}");
        Assert.True(saveFrames <= 10, $"{saveFrames} of the measured frames saved the game");
        Assert.True(flushFrames <= 10, $"{flushFrames} of the measured frames wrote analytics");
        Assert.True(growthFrames <= 20, $"{growthFrames} of the measured frames grew the scene: the factory never settled");
        Assert.True(collectionFrames < Measured / 10, $"{collectionFrames} of the measured frames saw a collection: too little was measured");
        Assert.True(popupFrames < Measured / 2, $"{popupFrames} of the measured frames had a popup open: too little plain play was measured");
        Assert.True(PlayerController.Instance!.landingCount <= 16, $"{PlayerController.Instance.landingCount} hand-over landings after steady play");
    }
}
