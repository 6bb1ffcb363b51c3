/*
 * Covers the money case, which appears after a wait, offers a share of the next site's price and
 * disappears when claimed, declined or left alone. CaseRig sets the configuration and the price,
 * builds a spawner around the test player and counts how often the case hides. The tests then run
 * time past the wait, open the popup by walking into the region or through ShowPopup, and check
 * balance, free-reward flag and offer state. Hiding the case starts the next wait, so the timings
 * within a test build on one another.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Tests.Player;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Items.Money;

public class MoneyCaseTests
{
    /// <summary>
    /// The share is divided by ten, rounded and multiplied back. 0.5 × 1234 = 617 gives 61.7, so 62
    /// tens; 25 gives 2.5, which rounds to the even 2, while 35 gives 3.5 and rounds to the even 4.
    /// </summary>
    public static TheoryData<float, int, int> Offers => new()
    {
        // reward factor | next site price | money offered
        { 0.5f, 1234, 620 },
        { 1f, 25, 20 },
        { 1f, 35, 40 },
        { 0.5f, 50, 20 },
        { 0.5f, 0, 0 },
        { 0.5f, 6000, 3000 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_is_the_share_of_the_next_price_in_tens_rounded_half_to_even(float factor, int price, int expected) =>
        Assert.Equal(expected, MoneyCaseSpawner.OfferValue(factor, price));

    /// <summary>A bare hall with the test player, a spawner with two spots and an offer every five seconds.</summary>
    sealed class CaseRig : IDisposable
    {
        /// <summary>
        /// Serves as both ends of the offer interval, so the wait has one known length instead of a
        /// random one.
        /// </summary>
        public const float Interval = 5f;
        public const int OfferTime = 30;

        public readonly PlayerRig rig = new(new Vector3(0f, 0f, -6f));
        public readonly MoneyCaseSpawner spawner;
        public int hides;

        public CaseRig(int freeCap = 7200)
        {
            var config = ConfigManager.Instance!.gameCfg;
            // Configuration and site price are in place before the spawner is built, so that it
            // finds the test's values from its first wait on.
            config.extraIncomeConfig = new ExtraIncomeConfig
            {
                offerInterval = new MinMaxFloat(Interval, Interval),
                offerTime = OfferTime,
                rewardFactor = 0.5f,
                maxIdleIncomeOfflineTime = freeCap,
            };
            SiteManager.Instance!.NextUnlockableSitePrice = 1234;
            // The anchor object is created only to get hold of the scene that the builder needs.
            var scene = rig.world.CreateObject("Anchor").scene;
            spawner = MoneyCaseBuilder.Build(scene, new[] { new Vector3(8f, 0f, 8f), new Vector3(2f, 0f, -4f) });
            spawner.moneyCase.OnHide.AddListener(() => hides++);
            // These 0.1 s already count towards the first wait, so the times in the tests run
            // slightly ahead of their own sums.
            rig.RunFor(0.1);
        }

        public MoneyCase moneyCase => spawner.moneyCase;

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void A_case_appears_near_the_player_after_its_wait_and_an_untouched_one_times_out_and_the_next_wait_starts()
    {
        using var r = new CaseRig();
        r.rig.RunFor(CaseRig.Interval - 0.5);
        Assert.False(r.moneyCase.isOffered);

        r.rig.RunFor(1.0);
        Assert.True(r.moneyCase.isOffered);
        Assert.Equal(620, r.moneyCase.value);
        // The player stands at (0, 0, -6), about 2.8 from this spot and about 16 from the other
        // one.
        Assert.Equal(new Vector3(2f, 0f, -4f), r.moneyCase.transform.position);

        // The case is about 0.6 s old at this point. Another 29 s bring it to 29.6 s, just inside
        // the offer time of 30 s, and the 1.5 s below carry it past the end.
        r.rig.RunFor(CaseRig.OfferTime - 1.0);
        Assert.True(r.moneyCase.isOffered);
        Assert.Equal(0, r.hides);
        r.rig.RunFor(1.5);
        Assert.False(r.moneyCase.isOffered);
        Assert.False(r.moneyCase.sceneObject.activeSelf);
        Assert.Equal(1, r.hides);

        r.rig.RunFor(CaseRig.Interval + 0.2);
        Assert.True(r.moneyCase.isOffered);
    }

    [Fact]
    public void The_first_case_of_a_save_is_free_and_capped_and_the_next_one_needs_a_watched_advertisement()
    {
        // The cap of 100 lies far below the regular offer of 620, so the reward shows which of the
        // two was applied.
        using var r = new CaseRig(freeCap: 100);
        var gm = r.rig.game.Gm;
        var ads = Tests.Services.RecordingMediation.InstallIn(r.rig.game);
        gm.debugRemoveAds = false;
        // From zero, the balance is simply the sum of the rewards paid: 100 first, then 720.
        gm.data.user.money = 0;
        r.rig.RunFor(CaseRig.Interval + 0.6);

        r.rig.player.EnterRegion(r.moneyCase.region!);
        var popup = Assert.IsType<PopupMoneyCase>(PopupMoneyCase.Instance);
        Assert.True(popup.isFree);
        Assert.False(popup.adsIcon.activeSelf);
        Assert.Equal(100, popup.rewardValue);
        // Reaching the case again while its offer is open changes nothing, and the time-out no longer runs.
        r.moneyCase.ShowPopup();
        Assert.Same(popup, PopupMoneyCase.Instance);
        r.rig.RunFor(CaseRig.OfferTime + 1.0);
        Assert.True(r.moneyCase.isOffered);

        popup.claimButton.Click();
        // The reward is not checked right after the click; the second gives it time to arrive and
        // the popup time to close.
        r.rig.RunFor(1.0);
        Assert.Equal(100, gm.data.user.money);
        Assert.Empty(ads.rewarded);
        Assert.True(gm.data.gameplay.freeFirstTimeRewardMap[PopupMoneyCase.FreeKey]);
        Assert.Null(PopupMoneyCase.Instance);
        Assert.False(r.moneyCase.isOffered);
        Assert.Equal(1, r.hides);

        r.rig.RunFor(CaseRig.Interval + 0.2);
        r.moneyCase.ShowPopup();
        popup = Assert.IsType<PopupMoneyCase>(PopupMoneyCase.Instance);
        Assert.False(popup.isFree);
        Assert.True(popup.adsIcon.activeSelf);
        // The cap holds for the free case only; the paid one offers the full 620.
        Assert.Equal(620, popup.rewardValue);

        // An advertisement closed early grants nothing and leaves the offer open; one watched to its end pays.
        popup.Claim();
        Assert.Equal(new[] { PopupMoneyCase.Placement }, ads.rewarded);
        // The recorder decides how the advertisement ends, so the test can play both outcomes on
        // the same popup.
        ads.Finish(rewardEarned: false);
        r.rig.RunFor(0.5);
        Assert.Equal(100, gm.data.user.money);
        Assert.Same(popup, PopupMoneyCase.Instance);
        popup.Claim();
        ads.Finish(rewardEarned: true);
        r.rig.RunFor(1.0);
        Assert.Equal(720, gm.data.user.money);
        Assert.Null(PopupMoneyCase.Instance);
    }

    [Fact]
    public void Closing_the_offer_without_claiming_hides_the_case_and_pays_nothing()
    {
        using var r = new CaseRig();
        var gm = r.rig.game.Gm;
        gm.data.user.money = 0;
        r.rig.RunFor(CaseRig.Interval + 0.6);
        r.moneyCase.ShowPopup();

        PopupMoneyCase.Instance!.closeButton.Click();
        r.rig.RunFor(1.0);

        Assert.Equal(0, gm.data.user.money);
        Assert.False(r.moneyCase.isOffered);
        Assert.Equal(1, r.hides);
        // Declining leaves the flag unset, so the free reward is not used up by an offer that paid
        // nothing.
        Assert.False(gm.data.gameplay.freeFirstTimeRewardMap[PopupMoneyCase.FreeKey]);
    }
}
