/*
 * Covers the pile of bills in which a factory collects payments. A payment is split into bills
 * that fill a grid of columns, rows and layers; on a full grid, further bills add their value to
 * those already lying there. A player in the region draws bills off at intervals, and a bill
 * credits the balance when it lands, multiplied by price level and buffs. Leaving the factory
 * banks the remaining face value as income of its map. MoneyPileRig supplies a running game with a
 * balance of 200; its Settle lets flights finish, so checks made before it see bills still in the
 * air.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Items.Money;

public class MoneyContainerTests
{
    // payment | bills made, largest face value 10
    public static TheoryData<int, int[]> Payments => new()
    {
        { 25, [10, 10, 5] },
        { 20, [10, 10] },
        { 7, [7] },       // smaller than one bill: one bill of exactly that value
        { 0, [] },
        { -5, [] },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void A_payment_becomes_bills_of_the_largest_face_value_and_one_for_the_rest(int payment, int[] bills)
    {
        using var rig = new MoneyPileRig();
        // Values and count are checked without letting time pass, so a bill belongs to the pile
        // from the call on and not from its landing.
        rig.pile.AddMoney(payment, Vector3.Zero);
        Assert.Equal(bills, rig.Values());
        Assert.Equal(bills.Length, rig.pile.count);
    }

    [Fact]
    public void On_a_full_grid_the_ninth_bill_flies_to_index_0_adds_its_value_there_and_is_removed()
    {
        // Two columns, two rows and two layers make eight places, so the next bill is the first
        // without one of its own.
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 2);
        rig.PayBills(8);
        rig.Settle();
        Assert.Equal(8, rig.pile.count);
        Assert.False(rig.pile.HasVisualSlot);
        var first = rig.pile.items[0];

        var ninth = ItemUtils.SpawnItem(ItemType.Money, MoneyPileRig.PilePosition + new Vector3(0f, 1f, 3f), Quaternion.Identity);
        // A value other than the usual 10 makes the merge visible: 10 + 5 = 15 on the first bill.
        ninth.value = 5;
        Vector3? landedAt = null;
        rig.pile.AddItem(ninth, MoveOption.@default, () => landedAt = ninth.transform.position);
        // Both checks come before the landing: the value moves over at once, and the flying bill
        // is not counted. A payment is thus in the pile's total even while its bill is in the air.
        Assert.Equal(8, rig.pile.count);
        Assert.Equal(15, first.value);

        rig.Settle();
        Assert.Equal(rig.pile.GetPositionAtIndex(0), landedAt);
        Assert.True(ninth.isDespawning);
        Assert.DoesNotContain(ninth, rig.pile.items);
        Assert.Equal(8, rig.pile.count);
        // Eight bills of 10 and the extra 5. A value added again at the landing would show up here
        // as 90.
        Assert.Equal(85, rig.pile.GetValue());
    }

    [Fact]
    public void Taking_the_top_bill_off_a_full_grid_frees_its_place_for_the_next_bill()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 2);
        rig.PayBills(8);
        rig.Settle();

        Assert.True(rig.pile.RemoveItem(out var top));
        Assert.Equal(7, rig.pile.count);
        // The next free index drops back together with the count; if it stayed at 8, the next bill
        // would be merged although place 7 is empty.
        Assert.Equal(7, rig.pile.currentIndex);
        // A removed bill no longer belongs to the pile, so the caller has to return it to its
        // pool.
        top.Despawn();

        var next = ItemUtils.SpawnItem(ItemType.Money, Vector3.Zero, Quaternion.Identity);
        next.value = 10;
        Vector3? landedAt = null;
        rig.pile.AddItem(next, MoveOption.@default, () => landedAt = next.transform.position);
        rig.Settle();
        Assert.Equal(8, rig.pile.count);
        Assert.Same(next, rig.pile.items[7]);
        Assert.Equal(rig.pile.GetPositionAtIndex(7), landedAt);
        // This bill got a place of its own, so unlike a merged one it stays after landing.
        Assert.False(next.isDespawning);
    }

    [Fact]
    public void An_empty_pile_gives_nothing()
    {
        using var rig = new MoneyPileRig();
        // An empty pile reports false with a null bill, so callers must check the result before
        // using it.
        Assert.False(rig.pile.RemoveItem(out var bill));
        Assert.Null(bill);
        Assert.True(rig.pile.HasSlot);
        Assert.False(rig.pile.IsFull);
    }

    [Fact]
    public void Overflow_is_folded_into_the_bills_shown_in_index_order_and_GetValue_counts_it_all()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 1);
        rig.PayBills(4);
        // The grid already holds four bills of 10, so these three only raise values: 10 + 10, 10 +
        // 10 and 10 + 5, with place 3 left alone.
        rig.pile.AddMoney(25, Vector3.Zero); // 10, 10 and 5 onto places 0, 1 and 2
        Assert.Equal([20, 20, 15, 10], rig.Values());
        Assert.Equal(65, rig.pile.GetValue());

        rig.Settle();
        Assert.Equal(4, rig.pile.count);
        // Repeated after the landing to show that removing the merged bills neither adds their
        // value twice nor takes it away.
        Assert.Equal(65, rig.pile.GetValue());
        // The balance is still the initial 200: money lying in the pile is not the player's until
        // it is collected.
        Assert.Equal(0, rig.Money - 200);
    }

    [Fact]
    public void Bills_fill_a_layer_row_by_row_centred_on_the_pile_then_the_next_layer_up()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 2);
        var p = MoneyPileRig.PilePosition;
        // Spacing 0.5 between columns, 0.8 between rows, 0.1 between layers.
        Assert.Equal(p + new Vector3(-0.25f, 0f, -0.4f), rig.pile.GetPositionAtIndex(0));
        Assert.Equal(p + new Vector3(0.25f, 0f, -0.4f), rig.pile.GetPositionAtIndex(1));
        Assert.Equal(p + new Vector3(-0.25f, 0f, 0.4f), rig.pile.GetPositionAtIndex(2));
        // Index 7 in a 2 × 2 × 2 grid: 7 mod 4 = 3 is the second column of the second row, and 7 /
        // 4 = 1 is the second layer.
        Assert.Equal(p + new Vector3(0.25f, 0.1f, 0.4f), rig.pile.GetPositionAtIndex(7));
    }

    [Fact]
    public void Standing_in_the_region_takes_three_bills_per_interval()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 2);
        rig.PayBills(8);
        rig.Settle();

        rig.region.PlayerEnter();
        // The first three bills leave on entering, not one interval later. The counts go 8, 5, 2
        // and then 0, as the last round finds only two.
        Assert.Equal(5, rig.pile.count);
        rig.RunIntervals(1);
        Assert.Equal(2, rig.pile.count);
        rig.RunIntervals(1);
        Assert.Equal(0, rig.pile.count);

        rig.Settle();
        // Eight separate credits, not three: bills taken in the same round still credit one by one
        // as they land.
        Assert.Equal(8, rig.credits.Count);
        Assert.All(rig.credits, c => Assert.Equal(10, c));
        Assert.True(rig.pile.isPayingOut); // an empty pile keeps waiting for more
    }

    [Fact]
    public void Leaving_the_region_stops_the_pay_out_but_bills_in_the_air_still_credit()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 2);
        rig.PayBills(8);
        rig.Settle();

        rig.region.PlayerEnter();
        // Three bills on entering and three after one interval leave two lying and six in the air.
        rig.RunIntervals(1);
        Assert.Equal(2, rig.pile.count);
        rig.region.PlayerExit();
        Assert.False(rig.pile.isPayingOut);
        Assert.Equal(200, rig.Money); // six bills still flying

        rig.game.RunFor(2);
        Assert.Equal(2, rig.pile.count);
        // The six flying bills add 60 to the 200, while the two left behind stay in the pile.
        Assert.Equal(260, rig.Money);
    }

    // product-price level | double income | pet income factor | bill | credited (single precision, half to even)
    public static TheoryData<int, bool, float, int, int> Multipliers => new()
    {
        { 1, false, 1f, 10, 10 },
        { 5, false, 1f, 5, 8 },       // 7.5 rounds to the even 8
        { 5, false, 1f, 3, 4 },       // 4.5 rounds to the even 4
        { 5, true, 1.1f, 10, 33 },    // 10 × 1.5 × 2 × 1.1
        { 4, true, 1f, 1, 3 },        // 2.7
        { 2, false, 1f, 5, 6 },       // 1.1f makes 5.5000005, not a tie
        { 99, false, 1f, 10, 10 },    // a level the configuration lacks keeps the multiplier of 1
    };

    /// <summary>
    /// Level 5 stands for a multiplier of 1.5, so a bill of 5 gives 7.5. The product is rounded
    /// only once, at the end: 10 × 1.5 × 2 × 1.1 = 33.
    /// </summary>
    [Theory]
    [MemberData(nameof(Multipliers))]
    public void A_landing_bill_credits_its_value_times_level_double_income_and_pet(int level, bool doubled, float pet, int bill, int credited)
    {
        using var rig = new MoneyPileRig();
        rig.game.Gm.data.gameplay.productPriceLevel = level;
        // Writing the level into the save data is not enough; the event tells the pile to look it
        // up again, so it has to follow the change.
        rig.game.Evm.OnUpdatePlayerData.Dispatch();
        rig.Buffs.isIncomeDoubled = doubled;
        rig.Buffs.incomePetBuffFactor = pet;
        // Makes a single bill of exactly this value, without the split that AddMoney does, so one
        // credit is expected.
        rig.pile.AddMoneyItem(bill, Vector3.Zero, null);
        rig.Settle();

        rig.region.PlayerEnter();
        rig.Settle();
        Assert.Equal([credited], rig.credits);
    }

    [Fact]
    public void A_missing_level_leaves_the_multiplier_as_it_was()
    {
        using var rig = new MoneyPileRig();
        rig.game.Gm.data.gameplay.productPriceLevel = 5;
        rig.game.Evm.OnUpdatePlayerData.Dispatch();
        rig.game.Gm.data.gameplay.productPriceLevel = 99;
        rig.game.Evm.OnUpdatePlayerData.Dispatch();
        // Level 99 is not configured, so the 1.5 of level 5 stays. It does not fall back to 1,
        // which a pile without an earlier level would show.
        Assert.Equal(1.5f, rig.pile.currentMultiplier);
    }

    [Fact]
    public void The_buffs_count_when_a_bill_lands_not_when_it_leaves()
    {
        using var rig = new MoneyPileRig();
        rig.PayBills(1);
        rig.Settle();
        rig.region.PlayerEnter();
        // Set after the bill has left the pile and before it lands. The credit of 20 instead of 10
        // shows that the buff is read at the landing.
        rig.Buffs.isIncomeDoubled = true; // the bill is in the air
        rig.Settle();
        Assert.Equal([20], rig.credits);
    }

    [Fact]
    public void The_pile_registers_once_with_the_factory_controller_when_it_starts()
    {
        using var rig = new MoneyPileRig();
        rig.game.RunFor(0.2);
        int found = 0;
        foreach (var pile in GameController.Instance!.moneyContainers)
            if (ReferenceEquals(pile, rig.pile)) found++;
        // A count rather than a lookup, so that a second registration fails too; it would bank the
        // same pile twice.
        Assert.Equal(1, found);
    }

    [Fact]
    public void Leaving_the_factory_banks_the_face_value_lying_in_the_pile()
    {
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 1);
        var g = rig.game.Gm.data.gameplay;
        // With both stall counts at zero, the income of the map should change by the pile's money
        // alone.
        g.unlockedSmallStallSiteCountMap[SceneIndex.Map1] = 0;
        g.unlockedBigStallSiteCountMap[SceneIndex.Map1] = 0;
        int before = g.factoryIncomeMap[SceneIndex.Map1];
        rig.game.Gm.data.gameplay.productPriceLevel = 8; // multipliers apply to collecting only
        rig.game.Evm.OnUpdatePlayerData.Dispatch();
        rig.PayBills(4);
        rig.pile.AddMoney(25, Vector3.Zero);
        rig.Settle();

        rig.game.Loading.LoadScene(SceneIndex.Map2);
        rig.game.RunUntilLoaded();
        // Four bills of 10 and the folded 25 make 65. The multiplier of level 8 is left out, and
        // the player's balance does not change.
        Assert.Equal(before + 65, g.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Equal(200, rig.Money);
    }

    [Fact]
    public void Leaving_the_factory_while_collecting_counts_every_bill_once()
    {
        // Ten layers give 40 places, so all 30 bills lie on their own and none is merged.
        using var rig = new MoneyPileRig(x: 2, z: 2, layers: 10);
        var g = rig.game.Gm.data.gameplay;
        g.unlockedSmallStallSiteCountMap[SceneIndex.Map1] = 0;
        g.unlockedBigStallSiteCountMap[SceneIndex.Map1] = 0;
        int before = g.factoryIncomeMap[SceneIndex.Map1];
        rig.PayBills(30);
        rig.Settle();

        rig.region.PlayerEnter(); // three bills in the air, 27 lying
        rig.game.Loading.LoadScene(SceneIndex.Map2);
        rig.game.RunUntilLoaded();
        // The 27 bills lying there go to the map's income and the three in the air to the balance:
        // 270 + 30 is the whole 300, with nothing lost or counted twice.
        Assert.Equal(before + 270, g.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Equal(200 + 30, rig.Money);
    }

    [Fact]
    public void A_payment_made_after_the_factory_was_banked_goes_to_its_income()
    {
        using var rig = new MoneyPileRig();
        var g = rig.game.Gm.data.gameplay;
        g.unlockedSmallStallSiteCountMap[SceneIndex.Map1] = 0;
        g.unlockedBigStallSiteCountMap[SceneIndex.Map1] = 0;
        int before = g.factoryIncomeMap[SceneIndex.Map1];
        rig.game.Loading.LoadScene(SceneIndex.Map2);
        // The pile still exists, but its content has been banked already. Bills laid down now
        // would be lost with the scene, so the payment goes straight to the income and the count
        // stays 0.
        rig.pile.AddMoney(35, Vector3.Zero); // a customer still paying while the factory fades out
        Assert.Equal(0, rig.pile.count);
        rig.game.RunUntilLoaded();
        Assert.Equal(before + 35, g.factoryIncomeMap[SceneIndex.Map1]);
        // The money belongs to the factory being left, even though the load of the other map has
        // already begun.
        Assert.Equal(0, g.factoryIncomeMap[SceneIndex.Map2]);
    }

    [Fact]
    public void A_pile_removed_while_bills_fly_to_the_player_still_credits_them()
    {
        using var rig = new MoneyPileRig();
        rig.PayBills(3);
        rig.Settle();
        rig.region.PlayerEnter();
        // All three bills have left the pile by now. Their credit must not depend on it, as the
        // tick below runs without it and the bills land later.
        rig.game.world.Destroy(rig.pile.sceneObject);
        rig.game.world.Tick(GameWorld.Step);
        rig.Settle();
        Assert.Equal(230, rig.Money);
    }

    [Fact]
    public void Quitting_while_bills_fly_to_the_player_keeps_every_bill_in_the_save_without_warnings()
    {
        using var rig = new MoneyPileRig();
        rig.PayBills(2);
        rig.Settle();
        rig.region.PlayerEnter();
        // One tick is far too short for a landing, so the balance is still 200 when the game
        // quits.
        rig.game.world.Tick(GameWorld.Step); // both bills in the air
        Assert.Equal(0, rig.pile.count);
        Assert.Equal(200, rig.Money);

        rig.game.Quit();

        // Reads the stored document back instead of the live data, since money credited after the
        // save was written would be missing only there. Expected are 200 + 2 × 10.
        var saved = Toyworks.Game.Core.Save.SaveJson.Deserialize(rig.game.StoredDocument()!, rig.game.clock.Now);
        Assert.Equal(220, saved.user.money);
        Assert.Empty(rig.game.log.lines.FindAll(l => l.level >= LogLevel.Warning));
    }
}
