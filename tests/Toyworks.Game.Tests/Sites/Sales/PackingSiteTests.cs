/*
 * Runs packing tables in a ticking game world and checks when toys turn into boxes, what halts and
 * resumes the work, and what the input and output regions do with the player's items. Each test
 * makes its own SalesRig, gets a table from Packing, some with toys already on the input, and then
 * advances the world's time before reading the counts. A box is first pending and only later lies
 * on the output, so progress is measured with Started, while checks on landed boxes come after
 * extra running time.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Sites.Sales;

public class PackingSiteTests
{
    /// <summary>Boxes started so far: those on the output table and those still on their way.</summary>
    static int Started(PackingSite site) => site.output.count + site.pendingBoxes;

    [Theory]
    // toys on the input table, packing time in seconds
    [InlineData(3, 1.5f)]
    [InlineData(5, 0.7f)]
    public void Toys_are_packed_back_to_back_one_box_per_packing_time(int toys, float packingTime)
    {
        // The packing time goes into the rig's own copy of the packing record, so the rows do not
        // affect each other.
        using var s = new SalesRig { PackingTime = packingTime };
        var site = s.Packing(toysBefore: toys);
        // Read straight after the build with no tick in between, because the first cycle begins
        // when the site is created.
        double start = s.Now;

        // Sampled a little before and after each multiple of the packing time, measured from the site's start, so
        // that the test's own stepping cannot drift into the next cycle.
        for (int k = 1; k <= toys; k++)
        {
            s.RunUntil(start + k * packingTime - 0.1);
            Assert.Equal(k, Started(site));
            s.RunUntil(start + k * packingTime + 0.1);
            // With 3 toys at 1.5 s, one box is started at 1.4 s and two at 1.6 s. Around the last
            // multiple, 4.5 s, the number stays at 3 because no toy is left to start on.
            Assert.Equal(k < toys ? k + 1 : toys, Started(site));
        }
        // The last box is started but may still be on its way; this time lets it land before the
        // output's items are counted.
        s.RunFor(1.5);
        Assert.False(site.isPacking);
        Assert.Equal(0, site.input.count);
        Assert.Equal(toys, site.output.items.Count);
        foreach (var box in site.output.items) Assert.Equal(ItemType.GrabboToyBox, box.type);
        Assert.Equal(0, site.pendingBoxes);
    }

    [Fact]
    public void A_full_output_stops_packing_and_taking_a_box_away_resumes_it()
    {
        using var s = new SalesRig();
        // An output of one layer of 2 × 2 places is full after four boxes.
        var site = s.Packing(outputLayers: 1, toysBefore: 6);
        // Six packing times would be enough for all six toys, so the two left on the input show
        // that the full output stopped the work, not the clock.
        s.RunFor(6 * s.PackingTime + 2);
        Assert.Equal(4, site.output.items.Count);
        Assert.Equal(2, site.input.count);
        Assert.False(site.isPacking);

        Assert.True(site.output.RemoveItem(out var taken));
        taken.Despawn();
        // Only a moment is run, far less than a packing time, so the table must notice the free
        // place by itself and start again.
        s.RunFor(0.05);
        Assert.True(site.isPacking);
        // One free place allows one more cycle: the input goes from 2 to 1 and the output is back
        // at 4.
        s.RunFor(s.PackingTime + 1.5);
        Assert.Equal(4, site.output.items.Count);
        Assert.Equal(1, site.input.count);
        Assert.False(site.isPacking);
    }

    [Fact]
    public void A_box_still_being_closed_keeps_its_place_on_the_output_so_no_box_is_left_with_nowhere_to_land()
    {
        using var s = new SalesRig { PackingTime = 0.7f };
        var site = s.Packing(outputLayers: 1, toysBefore: 6);
        // With the shortest packing time a cycle ends before its box has closed; the output must count that box.
        s.RunFor(8);
        // Six cycles of 0.7 s take 4.2 s, so 8 s would have let a fifth box start if the pending
        // ones were not counted against the four places.
        Assert.Equal(4, site.output.items.Count);
        Assert.Equal(2, site.input.count);
        Assert.Equal(0, site.pendingBoxes);
        var boxes = new List<Item>();
        // The search covers the whole world, so it would also find a box that had left the pending
        // count without reaching the output.
        s.world.FindObjectsOfType(boxes);
        int cartons = 0;
        foreach (var item in boxes) if (item.type == ItemType.GrabboToyBox) cartons++;
        Assert.Equal(4, cartons);
    }

    [Fact]
    public void The_player_hands_toys_over_one_per_interval_while_inside_and_stops_on_leaving()
    {
        using var s = new SalesRig();
        var site = s.Packing();
        s.Carry(ItemType.GrabboToy, 4);
        var hands = s.player.itemContainer;

        s.player.EnterRegion(site.inputRegion);
        // No time has run since the entry, so entering the region itself moves the first toy.
        Assert.Equal(3, hands.count); // the first at once
        s.RunFor(s.GiveInterval + 0.01);
        Assert.Equal(2, hands.count);
        s.player.ExitRegion(site.inputRegion);
        s.RunFor(1);
        Assert.Equal(2, hands.count);
        // Packing may already have taken a toy off the input. It then counts as a started box, so
        // the sum stays at the two toys handed over however far the table has got.
        Assert.Equal(2, site.input.count + Started(site));
    }

    [Fact]
    public void The_player_picks_boxes_up_at_the_output_but_not_with_hands_full_of_another_kind()
    {
        using var s = new SalesRig();
        var site = s.Packing(toysBefore: 2);
        s.RunFor(2 * s.PackingTime + 1.5);
        Assert.Equal(2, site.output.items.Count);

        s.Carry(ItemType.LankaToy, 1);
        s.player.EnterRegion(site.outputRegion);
        s.RunFor(0.5);
        s.player.ExitRegion(site.outputRegion);
        Assert.Equal(2, site.output.count);

        // Emptying the hands is the only thing changed between the two visits, which shows that
        // the other kind of item was what blocked the pickup.
        Assert.True(s.player.itemContainer.RemoveItem(out var lanka));
        lanka.Despawn();
        s.player.EnterRegion(site.outputRegion);
        s.RunFor(0.5);
        s.player.ExitRegion(site.outputRegion);
        Assert.Equal(0, site.output.count);
        Assert.Equal(2, s.player.itemContainer.count);
        Assert.Equal(ItemType.GrabboToyBox, s.player.itemContainer.currentItemType);
    }

    [Fact]
    public void Every_walk_out_of_the_input_counts_for_the_factory_even_empty_handed()
    {
        using var s = new SalesRig();
        var site = s.Packing();
        var counts = s.game.Gm.data.gameplay.moveProductToPackingSiteMap;
        var scene = s.game.Loading.CurrentSceneIndex;
        // The scene may have no entry before its first walk, so a missing one is read as zero.
        int before = counts.TryGetValue(scene, out int c) ? c : 0;

        // Leaving without having entered is no walk through the table.
        s.player.ExitRegion(site.inputRegion);
        Assert.Equal(before, counts.TryGetValue(scene, out c) ? c : 0);

        for (int i = 0; i < 3; i++)
        {
            s.player.EnterRegion(site.inputRegion);
            s.RunFor(0.2);
            s.player.ExitRegion(site.inputRegion);
        }
        Assert.Equal(before + 3, counts[scene]);
        // Three, not four: the exit without an entry is left out of the site's own count as well.
        Assert.Equal(3, site.walkAwayCount);
        Assert.Equal(0, site.input.count);
    }

    [Fact]
    public void A_running_table_joins_the_registry_once_and_its_pads_answer_the_player()
    {
        using var s = new SalesRig();
        var site = s.Packing();
        // No time is run here; the table is already running when Packing returns.
        Assert.True(site.isRunning);
        Assert.Contains(site, s.sites.packingSites);
        foreach (var col in site.interactCols) Assert.True(col.enabled);
    }
}
