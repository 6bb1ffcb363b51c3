using Toyworks.Game.Services;
using Toyworks.Game.Progression;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Performance;

[Collection(AllocationCounting.Name)]
public class PopupAllocationTests
{
    /// <summary>
    /// Popups are built once and then kept: opening one that was opened before, letting it animate in, closing it
    /// and letting it animate out makes no garbage. Each of a few popups goes round several times; the first round
    /// builds them, the later ones must allocate nothing. The factory stands still meanwhile (time scale 0; the
    /// popups animate on unscaled time), so what is counted is the popups' own work, not a customer arriving.
    /// Counted in bytes on this thread, never timed.
    /// </summary>
    [Fact]
    public void Opening_and_closing_popups_that_were_opened_before_allocates_nothing()
    {
        using var game = GameWorld.StartLoaded();
        // A new save's first lesson closes popups as its camera moves; this is about the popups alone.
        game.RemoveService<TutorialManager>();
        var gui = GUIManager.Instance!;
        UiPanelType[] popups = [UiPanelType.PopupSetting, UiPanelType.PopupShop, UiPanelType.PopupSelectFactory, UiPanelType.PopupStats];
        void Frames(int count)
        {
            for (int i = 0; i < count; i++) game.world.Tick(GameWorld.Step);
        }
        Frames(120);
        game.world.time.timeScale = 0f;
        // A while longer before the rounds: what a new game still grows over its first seconds is not the popups'.
        Frames(60 * 30);
        // Each step (an opening, a frame, a closing) is counted on its own, and a step in which a collection ran is
        // left out (the other tests' threads allocate meanwhile): across a collection the runtime's count of this
        // thread's bytes can jump by a part of an allocation block with nothing allocated.
        long Round()
        {
            long bytes = 0;
            int collections = 0;
            long before = 0;
            void Begin()
            {
                collections = GC.CollectionCount(0);
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            void End()
            {
                long step = GC.GetAllocatedBytesForCurrentThread() - before;
                if (GC.CollectionCount(0) == collections) bytes += step;
            }
            void Frames40()
            {
                for (int f = 0; f < 40; f++)
                {
                    Begin();
                    game.world.Tick(GameWorld.Step);
                    End();
                }
            }
            foreach (var id in popups)
            {
                Begin();
                bool opened = gui.ShowPanel(id);
                End();
                Frames40();
                Begin();
                var top = gui.GetTopPopup();
                top?.Close();
                End();
                Frames40();
                Assert.True(opened);
                Assert.Same(gui.GetPanel(id), top);
                Assert.False(top!.sceneObject.activeSelf);
            }
            return bytes;
        }
        // A round in which the game went to the disk (an autosave, the analytics file) is left out and made again,
        // as the steady-frame test leaves such frames out: that garbage is the write's, not the popups'.
        int saves = 0;
        game.Gm.preferences.Saved += () => saves++;
        var services = GameServices.Instance!;
        var rounds = new List<string>();
        Round();
        int clean = 0;
        for (int attempt = 0; attempt < 12 && clean < 4; attempt++)
        {
            int savesBefore = saves, flushesBefore = services.analyticsFlushCount;
            long bytes = Round();
            bool wrote = saves != savesBefore || services.analyticsFlushCount != flushesBefore;
            rounds.Add(wrote ? $"{bytes} (wrote)" : bytes.ToString());
            if (wrote) continue;
            Assert.True(bytes == 0, $"bytes per round of opening and closing after the first: {string.Join(", ", rounds)}");
            clean++;
        }
        Assert.True(clean == 4, $"rounds without a write: {clean}; bytes per round: {string.Join(", ", rounds)}");
    }
}
