/*
 * Checks how an unlock pad takes money: the growing amount per tick, the pace, what happens when
 * money or price runs out, and when nothing may be taken at all. Each test enters the pad through
 * an UnlockPadRig, lets game time pass and reads the payments the rig recorded from drops in the
 * balance. The table of amounts and the sum over sixty ticks read one long payment that xUnit
 * builds once as a class fixture, so those tests must not change it. The other tests make and
 * dispose a rig of their own.
 */
using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Regions;

/// <summary>One long payment on a rich player, recorded once for the table of amounts.</summary>
public sealed class LongPayment : IDisposable
{
    public readonly UnlockPadRig rig;

    public LongPayment()
    {
        // Money and price are both far above what four seconds can take (60 ticks pay 22,710,
        // later ones 750 each), so neither limit cuts a payment short.
        rig = new UnlockPadRig(money: 1_000_000, price: 1_000_000);
        rig.EnterAndConfirm();
        // At 20 ticks a second this gives about 80 payments, enough for the highest index in the
        // table, 70.
        rig.RunFor(4.0);
    }

    public void Dispose() => rig.Dispose();
}

public class UnlockRegionTests : IClassFixture<LongPayment>
{
    /// <summary>
    /// xUnit makes a new test object for each case but hands all of them the same fixture.
    /// </summary>
    readonly LongPayment _long;

    public UnlockRegionTests(LongPayment payment) => _long = payment;

    // tick index (0 = the first payment), amount paid on that tick
    public static readonly TheoryData<int, int> AmountPerTick = new()
    {
        { 0, 10 }, { 1, 22 }, { 2, 35 }, { 3, 47 }, { 4, 60 }, { 5, 72 }, { 6, 85 }, { 7, 97 },
        { 58, 735 }, { 59, 747 }, { 60, 750 }, { 61, 750 }, { 70, 750 },
    };

    [Theory]
    [MemberData(nameof(AmountPerTick))]
    public void Each_tick_pays_more_until_seven_hundred_fifty(int tick, int amount)
    {
        // A run that is too short fails here with a clear cause instead of an index out of range
        // below.
        Assert.True(_long.rig.payments.Count > 70);
        Assert.Equal(amount, _long.rig.payments[tick]);
    }

    [Fact]
    public void The_first_sixty_ticks_pay_22710_at_one_tick_every_twentieth_of_a_second()
    {
        var payments = _long.rig.payments;
        int sum = 0;
        for (int i = 0; i < 60; i++) sum += payments[i];
        Assert.Equal(22710, sum);
        var times = _long.rig.paymentTimes;
        // From payment 0 to payment 60 there are 60 gaps of 0.05 s, which is 3.0 s.
        Assert.Equal(3.0, times[60] - times[0], 2);
    }

    [Fact]
    public void A_player_with_30_on_a_price_of_100_pays_10_then_20_then_waits_and_keeps_70_on_leaving()
    {
        using var rig = new UnlockPadRig(money: 30, price: 100);
        int exits = 0;
        rig.region.OnPlayerExit.AddListener(() => exits++);

        rig.EnterAndConfirm();
        rig.RunFor(3.0);
        // The second tick is worth 22, but only 30 - 10 = 20 is left, so it takes that. The price
        // falls to 100 - 30 = 70.
        Assert.Equal([10, 20], rig.payments);
        Assert.Equal(0, rig.Money);
        Assert.Equal(70, rig.site.UnlockPrice);
        // An empty purse does not end the payment: the loop goes on waiting until the player
        // leaves.
        Assert.True(rig.region.isPaying);

        rig.region.PlayerExit();
        rig.RunFor(0.3);
        Assert.False(rig.region.isPaying);
        Assert.Equal(1, exits);
        Assert.Equal(70, rig.region.displayedPrice);
        Assert.Equal("70", rig.region.priceText!.text);
        Assert.Equal(0, rig.purchases);
    }

    [Fact]
    public void Without_money_the_loop_checks_once_a_second_and_resumes_at_the_speed_it_had()
    {
        using var rig = new UnlockPadRig(money: 30, price: 1000);
        rig.EnterAndConfirm();
        rig.RunFor(0.3);
        Assert.Equal([10, 20], rig.payments);

        // Money arrives between two checks: it is taken at the next check, not at once.
        rig.game.Gm.AddMoney(500);
        // The ring filled about 0.3 s ago, so this ends near 0.8 s, before the next check at a
        // little over one second.
        rig.RunFor(0.5);
        Assert.Equal(2, rig.payments.Count);
        rig.RunFor(1.0);

        // The series goes on with its third amount, 35, and does not start again at 10. The second
        // tick counts in full although it could take only 20 of its 22.
        Assert.Equal(35, rig.payments[2]);
        Assert.InRange(rig.paymentTimes[2] - rig.paymentTimes[1], 1.04, 1.1);
        Assert.Equal(47, rig.payments[3]);
    }

    [Fact]
    public void The_last_five_of_a_price_take_only_five_from_a_tick_worth_47_and_unlock_once()
    {
        // The price is the first three amounts plus 5, so the fourth tick, worth 47, meets a
        // remainder of 5.
        using var rig = new UnlockPadRig(money: 1000, price: 10 + 22 + 35 + 5);
        rig.EnterAndConfirm();
        rig.RunFor(1.0);

        Assert.Equal([10, 22, 35, 5], rig.payments);
        Assert.Equal(1000 - 72, rig.Money);
        Assert.Equal(0, rig.site.UnlockPrice);
        Assert.Equal(1, rig.purchases);
        Assert.False(rig.region.isPaying);
        Assert.Equal("0", rig.region.priceText!.text);
    }

    [Fact]
    public void The_price_text_counts_down_to_the_remaining_price_and_shows_thousands_separators()
    {
        using var rig = new UnlockPadRig(money: 10, price: 12_500);
        Assert.Equal("12,500", rig.region.priceText!.text);

        rig.EnterAndConfirm();
        // The site's price drops at once by the 10 paid, while the displayed price is still on its
        // way from 12,500 to 12,490. Code that needs the true remainder must read the site, not
        // the display.
        Assert.Equal(12_490, rig.site.UnlockPrice);
        Assert.InRange(rig.region.displayedPrice, 12_491, 12_499);
        rig.RunFor(0.2);
        Assert.Equal("12,490", rig.region.priceText.text);
    }

    [Fact]
    public void Leaving_before_the_ring_is_full_pays_nothing_and_empties_the_ring()
    {
        using var rig = new UnlockPadRig(money: 1000, price: 500);
        rig.region.PlayerEnter();
        // 0.45 s of the 0.5 s needed, so the ring stands near 0.9.
        rig.RunFor(UnlockPadRig.ConfirmSeconds * 0.9);
        Assert.True(rig.region.fill!.fillAmount > 0.8f);

        rig.region.PlayerExit();
        // Long enough for a ring that went on filling after the exit to complete and start paying.
        rig.RunFor(2.0);
        Assert.Empty(rig.payments);
        Assert.Equal(0f, rig.region.fill.fillAmount);
        Assert.Equal(500, rig.site.UnlockPrice);
    }

    [Fact]
    public void A_disabled_region_shows_no_entry_look_and_takes_no_money_but_still_announces_the_entry()
    {
        using var rig = new UnlockPadRig(money: 1000, price: 500);
        int entries = 0;
        rig.region.OnPlayerEnter.AddListener(() => entries++);
        // Disabling must come before the entry, as the test is about what an entry does on a
        // region already disabled.
        rig.region.Disable();

        rig.region.PlayerEnter();
        rig.RunFor(2.0);

        Assert.Equal(1, entries);
        Assert.Equal(Vector3.One, rig.region.transform.localScale);
        Assert.Equal(0f, rig.region.fill!.fillAmount);
        Assert.Empty(rig.payments);
        Assert.False(rig.region.enabled);
    }

    [Fact]
    public void Entering_twice_without_leaving_runs_one_payment_loop_not_two()
    {
        using var rig = new UnlockPadRig(money: 100_000, price: 100_000);
        rig.EnterAndConfirm();
        // This second entry arrives while the first loop is already paying.
        rig.region.PlayerEnter();
        // Leaves time for a second ring to fill and for 0.3 s of payments from any loop it would
        // start.
        rig.RunFor(UnlockPadRig.ConfirmSeconds + 0.3);

        // Every tick is one payment of the growing series; a second loop would pay 10, 22 ... alongside.
        for (int i = 1; i < rig.payments.Count; i++) Assert.True(rig.payments[i] >= rig.payments[i - 1]);
    }

    [Fact]
    public void A_region_that_takes_an_advertisement_shows_its_icon_and_never_takes_money()
    {
        using var rig = new UnlockPadRig(money: 1000, price: 500, useAds: true);
        // The two icons exclude each other: one pad shows either its advertisement or its money.
        Assert.True(rig.region.ads!.activeSelf);
        Assert.False(rig.region.money!.activeSelf);

        rig.EnterAndConfirm();
        rig.RunFor(2.0);
        // With ads switched off for development the reward comes at once: bought, and not a coin taken.
        Assert.Empty(rig.payments);
        Assert.Equal(0, rig.site.UnlockPrice);
        Assert.Equal(1, rig.purchases);
        Assert.Equal(1000, rig.Money);
    }
}
