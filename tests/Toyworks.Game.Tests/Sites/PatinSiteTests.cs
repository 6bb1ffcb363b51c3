/*
 * Checks the skates offer in two ways: its text for a given number of seconds, and the life of one
 * stand from first visit to paid offer. The long test is a single timeline: each RunFor adds to
 * the time already passed, so its steps can't be reordered or dropped without shifting the later
 * checks. Stand builds the site, its region opens PopupPatinBuff, and closing or taking the offer
 * decides how long the stand stays hidden.
 */
using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Sites;

public class PatinSiteTests
{
    // seconds | the offer's text in Chinese and in English (minutes, half to even)
    public static TheoryData<int, string, string> Texts => new()
    {
        { 120, "2 分钟体验", "2 min trial" },
        { 300, "5 分钟体验", "5 min trial" },
        { 60, "1 分钟体验", "1 min trial" },
        { 90, "2 分钟体验", "2 min trial" },
        { 150, "2 分钟体验", "2 min trial" },
    };

    /// <summary>
    /// The halves show the rounding: 90 s is 1.5 min and goes up to 2, while 150 s is 2.5 min and
    /// goes down to 2. Rounding halves up would give 3 for 150.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void The_offer_gives_the_time_in_whole_minutes(int seconds, string chinese, string english)
    {
        using var game = GameWorld.StartLoaded();
        Assert.Equal(chinese, PopupPatinBuff.OfferText(seconds));
        Localization.Instance!.SetLanguage(Language.English);
        Assert.Equal(english, PopupPatinBuff.OfferText(seconds));
    }

    static PatinSite Stand(GameWorld game)
    {
        var parent = game.world.CreateObject("Sites");
        parent.transform.position = new Vector3(30f, 0f, 30f);
        // No unlock-graph node: a free site starts at once.
        return PatinSiteBuilder.Build(parent.transform, "test_skates_1", Vector3.Zero, Quaternion.Identity, new PatinSiteOptions());
    }

    [Fact]
    public void A_stand_whose_offer_closes_untaken_hides_for_60_s_and_the_next_offer_costs_an_ad_and_lasts_longer()
    {
        using var game = GameWorld.StartLoaded(bareHalls: true);
        var buffs = Toyworks.Game.Core.ConfigManager.Instance!.gameCfg.buffConfig;
        var stand = Stand(game);
        // The stand must have reached full size by 0.6 s, since the scale is compared with 1 to
        // three decimals.
        game.RunFor(0.6);
        Assert.True(stand.isRunning);
        Assert.True(stand.root.activeSelf);
        Assert.Equal(1f, stand.root.transform.localScale.X, 3);

        stand.region!.PlayerEnter();
        var offer = PopupPatinBuff.Instance!;
        Assert.True(offer.isFree);
        Assert.False(offer.adsIcon.activeSelf);
        Assert.Equal(PopupPatinBuff.OfferText(buffs.freePatinBuffTime), offer.getBuffText.text);
        // Stepping on the pad again while the offer is open opens nothing more.
        stand.region.PlayerExit();
        stand.region.PlayerEnter();
        Assert.Same(offer, PopupPatinBuff.Instance);

        offer.Close();
        Assert.True(stand.isHidden);
        game.RunFor(1.0);
        Assert.False(stand.root.activeSelf);
        Assert.False(game.Gm.data.gameplay.freeFirstTimeRewardMap[PopupPatinBuff.FreeKey]);
        // With the second already run, this reaches ReturnSeconds - 1 after the closing, and the
        // next run reaches ReturnSeconds + 1, so the return is pinned to within a second on either
        // side.
        game.RunFor(PatinSite.ReturnSeconds - 2.0);
        Assert.False(stand.root.activeSelf);
        game.RunFor(2.0);
        Assert.True(stand.root.activeSelf);

        // Still free: the first offer was not taken. Take it now.
        stand.region.PlayerExit();
        stand.region.PlayerEnter();
        offer = PopupPatinBuff.Instance!;
        Assert.True(offer.isFree);
        offer.GetBuff();
        Assert.Null(PopupPatinBuff.Instance);
        Assert.True(BuffManager.Instance!.HasPatin);
        Assert.Equal(buffs.freePatinBuffTime, PlayScreen.Instance!.BuffReporter.Remain(BuffKind.Patin));
        Assert.True(game.Gm.data.gameplay.freeFirstTimeRewardMap[PopupPatinBuff.FreeKey]);

        // While the skates run the stand stays away for the skates' own time.
        game.RunFor(0.6 + PatinSite.ReturnSeconds + 1.0);
        Assert.False(stand.root.activeSelf);
        // Brings the time since the skates were taken to patinBuffTime + 1.6 s, because the
        // ReturnSeconds terms cancel out. The paid time is the measure here, although the free
        // skates were taken.
        game.RunFor(buffs.patinBuffTime - PatinSite.ReturnSeconds);
        Assert.True(stand.root.activeSelf);

        stand.region.PlayerExit();
        stand.region.PlayerEnter();
        offer = PopupPatinBuff.Instance!;
        Assert.False(offer.isFree);
        Assert.True(offer.adsIcon.activeSelf);
        Assert.Equal(PopupPatinBuff.OfferText(buffs.patinBuffTime), offer.getBuffText.text);
        // Test worlds run with advertisements off: the reward comes at once.
        offer.GetBuff();
        // Exactly the paid time remains, so nothing left of the free skates may be added to it.
        Assert.Equal(buffs.patinBuffTime, PlayScreen.Instance!.BuffReporter.Remain(BuffKind.Patin));
    }
}
