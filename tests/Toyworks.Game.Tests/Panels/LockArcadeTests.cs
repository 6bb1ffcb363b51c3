using Toyworks.Game.Sites.Workers;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class LockArcadeTests
{
    [Fact]
    public void The_offer_locks_the_arcade_only_in_the_advertisements_reward()
    {
        using var game = GameWorld.StartLoaded();
        int locked = 0;
        game.Evm.OnArcadeLocked.AddListener(() => locked++);

        Assert.True(ArcadeLockOfferHook.TryShow(game.world));
        var offer = Assert.IsType<PopupLockArcade>(PopupLockArcade.Instance);
        Assert.Same(offer, GUIManager.Instance!.GetTopPopup());
        // Open already: a second worker's nudge does not open it again.
        Assert.False(ArcadeLockOfferHook.TryShow(game.world));

        // The ad stand-in grants nothing: the arcade stays open and so does the offer.
        offer.lockButton.Click();
        game.RunFor(1.0);
        Assert.False(game.Gm.data.gameplay.isArcadeLocked);
        Assert.Equal(0, locked);
        Assert.Same(offer, PopupLockArcade.Instance);

        // A watched advertisement's reward locks it, saves that, and closes the offer.
        offer.OnLockArcadeReward();
        game.RunFor(1.0);
        Assert.True(game.Gm.data.gameplay.isArcadeLocked);
        Assert.Equal(1, locked);
        Assert.Null(PopupLockArcade.Instance);
        Assert.Null(GUIManager.Instance!.GetTopPopup());
        Assert.Contains("\"isArcadeLocked\":true", game.StoredDocument()!.Replace(" ", ""));
    }
}
