/*
 * Follows a packing table and a stall from locked to running: the content is hidden until the
 * purchase, shows during the delay and ends at its resting place. The sites come straight from the
 * builders because they need the unlock options.
 */
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;

namespace Toyworks.Game.Tests.Sites.Sales;

public class SalesUnlockTests
{
    [Theory]
    // packing table (else stall), seconds from the purchase until the site runs: 0.5 s of pad shrink plus its delay
    [InlineData(true, 2.0)]
    [InlineData(false, 1.3)]
    public void A_bought_table_or_stall_drops_in_and_starts_after_its_delay(bool packing, double startsAfter)
    {
        using var s = new SalesRig();
        var floor = s.world.CreateObject("Floor").transform;
        Site site = packing
            ? PackingSiteBuilder.Build(floor, "Packing", new Vector3(0f, 0f, 10f), Quaternion.Identity, new PackingSiteOptions { unlockable = true, unlockPrice = 100 })
            : StallSiteBuilder.Build(floor, "Stall", new Vector3(0f, 0f, 10f), Quaternion.Identity, new StallSiteOptions { unlockable = true, unlockPrice = 100 });
        var content = site.roots[0];
        var home = content.transform.localPosition;
        Assert.False(content.activeSelf);
        Assert.Equal(SiteState.Locked, site.state);

        // Raising the success event directly skips the payment, so the price of 100 is never
        // collected.
        site.unlockRegion!.OnPurchaseSuccess.Dispatch();
        double bought = s.Now;
        // The delays after the shrink are 1.5 s and 0.8 s; sampling 0.1 s either side pins the
        // start.
        s.RunUntil(bought + startsAfter - 0.1);
        Assert.False(site.isRunning);
        Assert.True(content.activeSelf);
        s.RunUntil(bought + startsAfter + 0.1);
        Assert.True(site.isRunning);
        // Gives the drop-in time to settle before the exact comparison.
        s.RunFor(1);
        Assert.Equal(home, content.transform.localPosition);
        Assert.Equal(Vector3.One, content.transform.localScale);
        Assert.False(site.unlockRegion.sceneObject.activeSelf);
    }
}
