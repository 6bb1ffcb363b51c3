/*
 * Covers the gift that becomes claimable after a stretch of play. The theories check the pure
 * calculations of PopupOnlineReward (gift value, boost length, time left) from tables, without a
 * world. The other tests start a GameWorld, move lastClaimOnlineGiftTime back instead of waiting
 * out the interval, and watch the play screen's button or the popup respond. Claiming credits
 * money, starts the drawn boost and restarts the countdown, so the claim test goes through two
 * gifts in a row, the first of them free.
 */
using Toyworks.Game.Progression;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Progression;

public class OnlineRewardTests
{
    // saved lastOnlineRewardValue | range min | range max | the gift
    public static TheoryData<int, int, int, int> Values => new()
    {
        { 0, 100, 500, 100 },
        { 800, 100, 500, 500 },
        { 250, 100, 500, 250 },
        { -40, 100, 500, 100 },
    };

    /// <summary>
    /// Values outside the range go to the nearer end: 800 becomes 500, while 0 and -40 become 100;
    /// 250 is within it and stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void The_gift_is_the_saved_value_held_in_the_configured_range(int saved, int min, int max, int gift) =>
        Assert.Equal(gift, PopupOnlineReward.RewardValue(saved, min, max));

    // configured seconds | free first claim | seconds granted (single precision, half to even)
    public static TheoryData<int, bool, int> BuffTimes => new()
    {
        { 45, true, 22 },
        { 35, true, 18 },
        { 25, true, 12 },
        { 120, true, 60 },
        { 45, false, 45 },
    };

    /// <summary>
    /// Halves go to the even neighbour: 45 gives 22.5 and so 22, but 35 gives 17.5 and so 18. A
    /// claim that is not free keeps the full 45.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuffTimes))]
    public void The_free_claim_gives_half_the_boost_rounded_half_to_even(int configured, bool free, int granted) =>
        Assert.Equal(granted, PopupOnlineReward.BuffSeconds(configured, free));

    // seconds after the last claim | remaining time reported (interval 300, half to even)
    public static TheoryData<double, int> Remains => new()
    {
        { 0.0, 300 },
        { 297.5, 2 },
        { 296.5, 4 },
        { 300.4, 0 },
        { 300.6, -1 },
    };

    /// <summary>
    /// With an interval of 300, a claim 297.5 seconds ago leaves 2.5, rounded to 2, and 296.5
    /// leaves 3.5, rounded to 4. Past the interval, -0.4 still reads 0 and -0.6 reads -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Remains))]
    public void The_time_to_the_next_gift_is_rounded_half_to_even(double since, int remain) =>
        Assert.Equal(remain, PopupOnlineReward.RemainTime(1000.0, 1000.0 + since, 300));

    /// <summary>
    /// Dates the last claim one second more than the interval before now, so the time left is about
    /// -1 and the gift is ready without a long run.
    /// </summary>
    static void MakeReady(GameWorld game) =>
        game.Gm.lastClaimOnlineGiftTime = game.world.time.timeAsDouble - Toyworks.Game.Core.ConfigManager.Instance!.gameCfg.extraIncomeConfig.onlineRewardInterval - 1;

    [Fact]
    public void The_button_counts_down_and_says_collect_with_its_badge_exactly_while_the_gift_is_ready()
    {
        using var game = GameWorld.StartLoaded();
        var button = PlayScreen.Instance!.onlineRewardButton;
        game.RunFor(1.0);
        // Accepts 05:00 as well as 04:59 and below, so the check does not hang on the exact tick
        // reached after one second.
        Assert.Matches(@"^0[45]:\d\d$", button.timer.text);
        Assert.False(button.notif.activeSelf);
        // The idle flag is the reverse of the badge: set while the countdown runs, cleared once
        // the gift can be collected.
        Assert.True(button.animator.GetBool("Idle"));

        MakeReady(game);
        game.RunFor(1.1);
        Assert.Equal("收集", button.timer.text);
        Assert.True(button.notif.activeSelf);
        Assert.False(button.animator.GetBool("Idle"));
    }

    [Fact]
    public void An_open_popup_switches_to_the_gift_when_the_countdown_passes_zero()
    {
        using var game = GameWorld.StartLoaded();
        // The first lesson of a new save closes whatever popup is open; this one must stay.
        game.RemoveService<TutorialManager>();
        PopupOnlineReward.Show();
        var popup = PopupOnlineReward.Instance!;
        Assert.False(popup.claimable);
        Assert.True(popup.notClaimableRoot.sceneObject.activeSelf);
        Assert.False(popup.claimableRoot.sceneObject.activeSelf);

        // Leaves one second on the countdown, so it passes zero during the next 3 seconds while
        // the popup is open.
        game.Gm.lastClaimOnlineGiftTime = game.world.time.timeAsDouble - 299.0;
        game.RunFor(3.0);
        Assert.True(popup.claimable);
        Assert.True(popup.claimableRoot.sceneObject.activeSelf);
        Assert.False(popup.notClaimableRoot.sceneObject.activeSelf);
        // The boost is drawn when the popup is set up, so the expected text and icon depend on
        // rdBuff: 0 is double income, 1 productivity.
        Assert.Equal(popup.rdBuff == 0 ? "双倍收入" : "Productivity Boost", popup.buffDesc.text);
        Assert.Equal(popup.rdBuff == 0, popup.doubleIncomeBuff.activeSelf);
        Assert.Equal(popup.rdBuff == 1, popup.productivityBuff.activeSelf);
    }

    [Fact]
    public void The_first_claim_is_the_advertisement_claim_for_free_with_half_the_boost_then_both_claims_are_offered()
    {
        using var game = GameWorld.StartLoaded();
        int money = game.Gm.data.user.money;
        var buffs = Toyworks.Game.Core.ConfigManager.Instance!.gameCfg.buffConfig;
        MakeReady(game);
        PopupOnlineReward.Show();
        var popup = PopupOnlineReward.Instance!;
        Assert.True(popup.isFree);
        Assert.False(popup.ads.activeSelf);
        Assert.False(popup.claimButton.activeSelf);
        Assert.Equal("100", popup.rewardValue.text);
        Assert.Equal("Just 100", popup.claimRewardValue.text);

        // Kept before claiming, because the claim closes the popup and the drawn boost decides
        // which countdown to check.
        int drawn = popup.rdBuff;
        popup.ClaimAds();
        var reporter = PlayScreen.Instance!.BuffReporter;
        if (drawn == 0) Assert.Equal(PopupOnlineReward.BuffSeconds(buffs.doubleIncomeBuffTime, true), reporter.Remain(BuffKind.DoubleIncome));
        else Assert.Equal(PopupOnlineReward.BuffSeconds(buffs.productivityBuffTime, true), reporter.Remain(BuffKind.ProductivityBoost));
        // The free claim is recorded in the saved data, which is why the second popup below is no
        // longer free.
        Assert.True(game.Gm.data.gameplay.freeFirstTimeRewardMap[PopupOnlineReward.FreeKey]);
        Assert.Null(PopupOnlineReward.Instance);
        // The time left was about -1 before the claim; close to the full interval now shows that
        // claiming restarted the countdown.
        Assert.True(PopupOnlineReward.GetRemainTime() >= 299);
        game.RunFor(3.0);
        Assert.Equal(money + 100, game.Gm.data.user.money);

        // The next gift: the plain claim is there, and the boost claim shows its advertisement icon.
        MakeReady(game);
        PopupOnlineReward.Show();
        popup = PopupOnlineReward.Instance!;
        Assert.False(popup.isFree);
        Assert.True(popup.ads.activeSelf);
        Assert.True(popup.claimButton.activeSelf);
        popup.Claim();
        game.RunFor(3.0);
        // 200 above the starting amount: 100 from each of the two gifts.
        Assert.Equal(money + 200, game.Gm.data.user.money);
        Assert.Null(PopupOnlineReward.Instance);
    }

    [Fact]
    public void The_gift_clock_restarts_with_every_launch()
    {
        using var game = GameWorld.StartLoaded();
        // Set at start-up to the launch on game time: the gift is a full interval away.
        Assert.InRange(PopupOnlineReward.GetRemainTime(), 298, 300);
    }
}
