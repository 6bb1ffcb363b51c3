/*
 * Checks a stall's dealings with customers, with the player who stocks its shelf, with the money
 * pile and with the double-income sparkle. Each test builds stalls through a SalesRig and calls
 * them directly or raises the events they listen to. Tests about announcements attach a listener
 * to the shared event manager, and the moment they attach it decides which announcements they see.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Sites;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Tests.Sites.Sales;

public class StallSiteTests
{
    /// <summary>
    /// Keeps each announcement in order, repeats included, so comparing the whole list also proves
    /// how often a stall was announced.
    /// </summary>
    sealed class Announcements
    {
        public readonly List<StallSite> stalls = new();
        public void Heard(StallSite stall) => stalls.Add(stall);
    }

    /// <summary>
    /// Needs a living rig, since the event manager is reached through its static instance, and
    /// hears only what is dispatched after this call.
    /// </summary>
    static Announcements Listen()
    {
        var heard = new Announcements();
        GameEventManager.Instance!.OnStallSiteAvailable.AddListener(heard.Heard);
        return heard;
    }

    [Fact]
    public void A_stall_announces_itself_when_it_opens_and_joins_the_registry_once()
    {
        using var s = new SalesRig();
        // Listening has to start before the stall is built, because it announces itself while
        // being built.
        var heard = Listen();
        var stall = s.Stall();
        Assert.Equal(new[] { stall }, heard.stalls);
        Assert.Equal(new[] { stall }, s.sites.stallSites);
        Assert.True(stall.stopRegionCol!.enabled);
    }

    [Theory]
    // big stall, customer places
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void A_stall_takes_customers_until_every_place_is_assigned(bool big, int places)
    {
        using var s = new SalesRig();
        var stall = s.Stall(big);
        Assert.Equal(places, stall.CustomerSlotCount);
        for (int i = 0; i < places; i++)
        {
            Assert.True(stall.Available);
            var slot = stall.GetAvailableCustomerSlot();
            // Places are given out in list order, so the i-th customer gets the i-th slot.
            Assert.Same(stall.customerSlots[i], slot);
            var customer = new CustomerData();
            // The stall's customer count and the slot's occupant are booked by separate calls, and
            // the test makes both, as a real arrival needs a count and a place.
            stall.AddCustomer();
            slot!.AddCustomer(customer);
        }
        Assert.False(stall.Available);
        Assert.Null(stall.GetAvailableCustomerSlot());
        // One arrival too many is ignored: the count stays at the number of places.
        stall.AddCustomer();
        Assert.Equal(places, stall.customerCount);
    }

    [Fact]
    public void A_customer_leaving_frees_the_place_and_announces_the_stall_even_when_none_was_there()
    {
        using var s = new SalesRig();
        var stall = s.Stall();
        var slot = stall.GetAvailableCustomerSlot()!;
        stall.AddCustomer();
        slot.AddCustomer(new CustomerData());
        // Attached after the opening announcement, so the list holds departures only.
        var heard = Listen();

        stall.RemoveCustomer();
        slot.RemoveCustomer();
        Assert.True(stall.Available);
        Assert.Same(slot, stall.GetAvailableCustomerSlot());

        // The count is already zero and must not go negative, yet this call announces the stall
        // again, which makes the second entry in the list.
        stall.RemoveCustomer();
        Assert.Equal(0, stall.customerCount);
        Assert.Equal(new[] { stall, stall }, heard.stalls);
    }

    [Fact]
    public void The_player_stocks_the_shelf_one_item_per_interval_while_inside_and_stops_on_leaving()
    {
        using var s = new SalesRig();
        var stall = s.Stall();
        s.Carry(ItemType.GrabboToyBox, 4);
        var hands = s.player.itemContainer;

        s.player.EnterRegion(stall.region);
        Assert.Equal(1, stall.ItemContainer.count);
        s.RunFor(s.GiveInterval + 0.01);
        Assert.Equal(2, stall.ItemContainer.count);
        // The 0.01 s margin from the previous run carries over, so a plain interval is enough to
        // reach the third item.
        s.RunFor(s.GiveInterval);
        Assert.Equal(3, stall.ItemContainer.count);
        s.player.ExitRegion(stall.region);
        s.RunFor(1);
        Assert.Equal(3, stall.ItemContainer.count);
        Assert.Equal(1, hands.count);
    }

    public static readonly TheoryData<ItemType> SoldKinds = new() { ItemType.GrabboToy, ItemType.GrabboToyBox, ItemType.LankaToyBox, ItemType.Carrot };

    [Theory]
    [MemberData(nameof(SoldKinds))]
    public void A_sale_pays_the_configured_price_of_the_item_kind_into_the_pile(ItemType kind)
    {
        using var s = new SalesRig();
        var stall = s.Stall();
        int price = s.Config.itemConfigGroup.GetItemPrice(kind);
        var from = stall.customerSlots[0].slot.position;

        stall.AddMoney(price, from);
        stall.AddMoney(price, from);
        s.RunFor(0.5);
        // The value is the exact sum of both payments, while the bill count below rounds up per
        // payment. At a price of 25, each payment makes (25 + 9) / 10 = 3 bills, so 6 in all,
        // where a single payment of 50 would make 5.
        Assert.Equal(2 * price, stall.moneyContainer.GetValue());
        // The pile, not the stall, applies the multipliers: nothing is credited until the player collects.
        Assert.Equal(2 * ((price + 9) / 10), stall.moneyContainer.count); // bills of at most 10 per payment
    }

    [Fact]
    public void The_sparkle_follows_double_income_from_the_start_and_through_later_boosts()
    {
        using var s = new SalesRig();
        var buffs = BuffManager.Instance!;
        // The flag is set without raising an event, so the first stall can only know of the boost
        // by reading the flag as it starts. Clearing it does not stop that stall's sparkle; the
        // end event does.
        buffs.isIncomeDoubled = true;
        var early = s.Stall(at: new Vector3(-6f, 0f, 10f));
        buffs.isIncomeDoubled = false;
        var late = s.Stall(at: new Vector3(6f, 0f, 10f));
        Assert.True(early.incomeBuffFx!.isPlaying);
        Assert.False(late.incomeBuffFx!.isPlaying);

        s.game.Evm.OnDoubleIncomeEnd.Dispatch();
        Assert.False(early.incomeBuffFx.isPlaying);
        s.game.Evm.OnDoubleIncomeStart.Dispatch();
        Assert.True(early.incomeBuffFx.isPlaying);
        Assert.True(late.incomeBuffFx.isPlaying);
        s.RunFor(3); // the burst keeps replaying
        Assert.True(late.incomeBuffFx.burst.isPlaying);
    }

    [Fact]
    public void A_destroyed_stall_hears_no_more_boosts()
    {
        using var s = new SalesRig();
        var stall = s.Stall();
        // Taken before the stall is destroyed, so the effect can still be examined afterwards.
        var fx = stall.incomeBuffFx!;
        s.world.Destroy(stall.sceneObject);
        // Lets the destruction take effect before the event is raised.
        s.RunFor(0.05);
        s.game.Evm.OnDoubleIncomeStart.Dispatch();
        Assert.False(fx.isPlaying);
    }
}
