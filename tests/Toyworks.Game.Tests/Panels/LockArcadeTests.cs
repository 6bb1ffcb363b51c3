using Toyworks.Game.Sites.Workers;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class LockArcadeTests
{
    [Fact]
    public void The_offer_locks_the_arcade_through_the_advertisements_reward_and_closes()
    {
        using var game = GameWorld.StartLoaded();
        int locked = 0;
        game.Evm.OnArcadeLocked.AddListener(() => locked++);

        Assert.True(ArcadeLockOfferHook.TryShow(game.world));
        var offer = Assert.IsType<PopupLockArcade>(PopupLockArcade.Instance);
        Assert.Same(offer, GUIManager.Instance!.GetTopPopup());
        // Open already: a second worker's nudge does not open it again.
        Assert.False(ArcadeLockOfferHook.TryShow(game.world));

        // Nothing is locked by opening the offer; the LOCK button asks for the rewarded advertisement, whose reward
        // (granted at once in a test world, which runs with advertisements off) locks the arcade, saves that and
        // closes the offer.
        Assert.False(game.Gm.data.gameplay.isArcadeLocked);
        Assert.Equal(0, locked);
        offer.lockButton.Click();
        game.RunFor(1.0);
        Assert.True(game.Gm.data.gameplay.isArcadeLocked);
        Assert.Equal(1, locked);
        Assert.Null(PopupLockArcade.Instance);
        Assert.Null(GUIManager.Instance!.GetTopPopup());
        Assert.Contains("\"isArcadeLocked\":true", game.StoredDocument()!.Replace(" ", ""));
    }
}
