/*
 * Checks how the site registry picks the next site to serve, and how it keeps the unlock price,
 * unlock progress and stall counts. The ranking functions are tested on plain arrays. The other
 * tests use a SiteRig, whose registry starts empty and is filled as the test activates sites, in
 * that order. The order matters, because ties go to the earlier entry and choosing a stall moves
 * it to the back of the list.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Sites;

public class SiteManagerTests
{
    // distances and output counts in list order, the index that wins
    public static readonly TheoryData<float[], int[], int> TopPriorities = new()
    {
        { new[] { 3f, 3f }, new[] { 4, 4 }, 0 },
        { new[] { 1f, 2f }, new[] { 0, 10 }, 1 },
        { new[] { 5f, 1f, 9f }, new[] { 5, 5, 5 }, 1 },
        { new[] { 1f, 2f, 3f, 4f }, new[] { 0, 0, 7, 7 }, 0 },
        { new[] { 1f, 2f, 3f }, new[] { 0, 5, 9 }, 2 },
        { new[] { 2f }, new[] { 0 }, 0 },
    };

    /// <summary>
    /// The score is twice the fullness rank plus the distance rank, and the lowest wins. For
    /// distances 1, 2, 3, 4 and counts 0, 0, 7, 7 the fullness ranks are 2, 2, 1, 1, which gives 5,
    /// 6, 5, 6; the tie goes to index 0, the earlier one.
    /// </summary>
    [Theory]
    [MemberData(nameof(TopPriorities))]
    public void The_production_site_to_collect_from_weighs_fullness_twice_and_breaks_ties_by_list_order(float[] distances, int[] counts, int expected)
    {
        int n = distances.Length;
        // The caller supplies the working arrays, one entry per site; the test looks only at the
        // returned index.
        int best = SitePriority.TopPriority(distances, counts, new int[n], new int[n], new int[n]);
        Assert.Equal(expected, best);
    }

    [Fact]
    public void Equal_counts_share_a_rank_and_equal_distances_do_not()
    {
        var ranks = new int[4];
        SitePriority.ProductCountRanks(new[] { 5, 2, 5, 0 }, new int[4], ranks);
        // The highest count gets rank 1, and ranks have no gaps: after two sites share 1, the next
        // is 2, not 3.
        Assert.Equal([1, 2, 1, 3], ranks);

        SitePriority.DistanceRanks(new[] { 2f, 1f, 2f, 0.5f }, new int[4], ranks);
        // The nearest gets rank 1. The two sites at distance 2 take 3 and 4 in list order. The
        // result array is reused, so the call has to overwrite all four entries.
        Assert.Equal([3, 2, 4, 1], ranks);
    }

    [Fact]
    public void The_next_site_price_only_grows()
    {
        using var rig = new SiteRig();
        rig.manager.NextUnlockableSitePrice = 300;
        // A lower price is ignored without an error, so the 300 set before stays.
        rig.manager.NextUnlockableSitePrice = 200;
        Assert.Equal(300, rig.manager.NextUnlockableSitePrice);
    }

    [Fact]
    public void A_factory_with_two_of_eight_bought_sites_paid_stores_a_progress_of_a_quarter()
    {
        using var rig = new SiteRig();
        for (int i = 0; i < 8; i++)
        {
            rig.ConfigureSite("site_" + i, 100);
            // A stored remaining price of zero marks the site as paid, and it has to be in the
            // save data before the site is created.
            if (i < 2) rig.Gameplay.siteUnlockPriceMap["site_" + i] = 0;
            rig.Site("site_" + i);
        }
        // A site that needs no purchase must not enter the sum, or the result would be 2 of 9
        // instead of 2 of 8.
        rig.Site("free", unlockable: false);

        Assert.Equal(8, rig.manager.unlockableSites.Count);
        // Nothing here asks for a measurement, so the progress was stored while the sites were
        // being set up.
        Assert.Equal(0.25f, rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1]);
    }

    [Fact]
    public void Buying_a_site_does_not_move_the_progress_until_it_is_measured_again()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("a", 10);
        rig.ConfigureSite("b", 10);
        var a = rig.Site("a");
        rig.Site("b");
        rig.Frame();
        Assert.Equal(0f, rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1]);

        // Puts exactly the price in the player's purse and stands on the pad until it is spent, so
        // the site is really bought.
        rig.Pay(a, 10);
        Assert.Equal(0f, rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1]);
        rig.manager.UpdateUnlockProgress();
        // One of two sites is paid, and only this explicit call brings the stored value from 0 to
        // 0.5.
        Assert.Equal(0.5f, rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1]);
    }

    [Fact]
    public void With_no_bought_site_registered_the_stored_progress_is_left_alone()
    {
        using var rig = new SiteRig();
        rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1] = 0.75f;
        // With no sites there is nothing to divide by, so the call must keep the saved 0.75 rather
        // than write a zero or an invalid number.
        rig.manager.UpdateUnlockProgress();
        Assert.Equal(0.75f, rig.Gameplay.factoryUnlockProgressMap[SceneIndex.Map1]);
    }

    /// <summary>
    /// Builds a stall by hand, without the game's builder, so that places, stock, staff and sold
    /// kinds can be chosen freely.
    /// </summary>
    static StallSite Stall(SiteRig rig, string name, int places, int items, int staff = 0, ItemType kinds = ItemType.GrabboToy)
    {
        var obj = rig.game.world.CreateObject(name);
        // The object stays inactive while its parts are attached, so that the stall has its shelf,
        // region and slots when activation starts it and puts it in the registry.
        obj.SetActive(false);
        var container = obj.CreateChild("Shelf").AddComponent(new StaticItemContainer
        {
            itemType = kinds,
            gridSize = new GridSize(3, 3),
            limited = false,
            height = 4,
            maxVisibleHeight = 4,
        });
        var region = RegionPadBuilder.CreateRegion<Region>(obj.transform, "Region", Vector3.Zero, new Vector2(2f, 2f));
        var stall = obj.AddComponent(new StallSite { unlockable = false, itemContainer = container, region = region, staffCount = staff });
        for (int i = 0; i < places; i++) stall.customerSlots.Add(new StallSite.CustomerSlot { slot = obj.CreateChild("Slot" + i).transform });
        obj.SetActive(true);
        for (int i = 0; i < items; i++)
            container.AddItem(ItemUtils.SpawnItem(FirstKind(kinds), Vector3.Zero, Quaternion.Identity), MoveOption.@default);
        return stall;
    }

    /// <summary>
    /// Kinds are bit flags, and a number ANDed with its negative keeps only the lowest set bit: 6
    /// &amp; -6 is 2. A shelf selling several kinds is therefore stocked with a single one, and
    /// None stays zero.
    /// </summary>
    static ItemType FirstKind(ItemType kinds) => (ItemType)((int)kinds & -(int)kinds);

    // In a hall of several lines the worker's toys go to a stall that sells them. Columns: what the worker carries;
    // the stall chosen among A (Grabbo, empty), B (Lanka, 2 items, a worker on the way), C (Lanka and Hopsel, 3
    // items) and D (Grabbo, 1 item).
    public static readonly TheoryData<ItemType, string> StallsForWhatIsCarried = new()
    {
        { ItemType.None, "A" },           // empty hands: the plain rule over all stalls
        { ItemType.GrabboToy, "A" },
        { ItemType.LankaToy, "C" },       // B is emptier but has somebody on the way; C is the unstaffed one selling Lanka
        { ItemType.HopselToy, "C" },
        { ItemType.HopselToyBox, "A" },   // nobody sells it: the plain rule again
    };

    /// <summary>
    /// Each row builds its own hall, because a choice reorders the list. The kind is matched before
    /// fullness counts, so a Hopsel toy goes to C although C holds the most items.
    /// </summary>
    [Theory]
    [MemberData(nameof(StallsForWhatIsCarried))]
    public void A_worker_fills_the_stall_that_sells_what_it_carries(ItemType carrying, string expected)
    {
        using var rig = new SiteRig();
        Stall(rig, "A", 1, items: 0, kinds: ItemType.GrabboToy);
        Stall(rig, "B", 1, items: 2, staff: 1, kinds: ItemType.LankaToy);
        Stall(rig, "C", 4, items: 3, kinds: ItemType.LankaToy | ItemType.HopselToy);
        Stall(rig, "D", 1, items: 1, kinds: ItemType.GrabboToy);

        Assert.Equal(expected, rig.manager.GetTopPriorityStallSite(carrying)!.sceneObject.name);
        // The union of what the stalls sell; Grabbo is sold by two of them and appears once. The
        // reordering by the call above has no effect on it.
        Assert.Equal(ItemType.GrabboToy | ItemType.LankaToy | ItemType.HopselToy, rig.manager.StallKinds());
    }

    [Fact]
    public void The_stall_to_fill_is_the_emptiest_unstaffed_one_and_goes_to_the_back_of_the_list()
    {
        using var rig = new SiteRig();
        var a = Stall(rig, "A", 1, items: 2);
        var b = Stall(rig, "B", 1, items: 2);
        var c = Stall(rig, "C", 1, items: 0, staff: 1);
        Assert.Equal([a, b, c], rig.manager.stallSites);

        // C is the emptiest but has a worker, so A and B tie at two items and the earlier one
        // wins. The list then runs B, C, A; choosing B makes it C, A, B, and so A comes up again.
        Assert.Same(a, rig.manager.GetTopPriorityStallSite());
        Assert.Equal([b, c, a], rig.manager.stallSites);
        Assert.Same(b, rig.manager.GetTopPriorityStallSite());
        Assert.Same(a, rig.manager.GetTopPriorityStallSite());
    }

    [Fact]
    public void When_every_stall_has_a_staff_worker_the_emptiest_of_all_is_chosen()
    {
        using var rig = new SiteRig();
        Stall(rig, "A", 1, items: 3, staff: 1);
        var b = Stall(rig, "B", 1, items: 1, staff: 2);
        Stall(rig, "C", 4, items: 2, staff: 1);

        // Once no stall is free of staff, only the item count decides: B wins with one item
        // although it has the most workers.
        Assert.Same(b, rig.manager.GetTopPriorityStallSite());
    }

    [Fact]
    public void Running_stalls_feed_the_idle_income_with_their_counts_by_size()
    {
        using var rig = new SiteRig();
        Stall(rig, "A", 1, 0);
        Stall(rig, "B", 1, 0);
        Stall(rig, "C", 4, 0);
        Stall(rig, "D", 2, 0);
        // The controller counts what the registry lists (the rig's own hub stands in for the factory's, which the
        // controller listens to).
        GameController.Instance!.UpdateIncomeFormula();

        // A and B, with one place each, count as small and C, with four, as big. D has two places
        // and enters neither count.
        Assert.Equal(2, rig.Gameplay.unlockedSmallStallSiteCountMap[SceneIndex.Map1]);
        Assert.Equal(1, rig.Gameplay.unlockedBigStallSiteCountMap[SceneIndex.Map1]);
    }

    [Fact]
    public void Queries_on_an_empty_factory_answer_nothing()
    {
        using var rig = new SiteRig();
        // No site has been made, so each query runs over empty lists: those returning an object
        // give null, the food requirement is zero, and the arcade pair returns false with a null
        // out value.
        var m = rig.manager;
        Assert.Null(m.GetTopPriorityProduceSite(Vector3.Zero));
        Assert.Null(m.GetNearestProduceSite(Vector3.Zero));
        Assert.Null(m.GetTopPriorityPackingSite());
        Assert.Null(m.GetTopPriorityStallSite());
        Assert.Null(m.GetAvailableFoodSite());
        Assert.Null(m.GetNearestIdleWorker(Vector3.Zero));
        Assert.Equal(0, m.GetCurrentFoodRequire());
        Assert.False(m.GetPlayableArcadeSite(out var playable));
        Assert.Null(playable);
        Assert.False(m.GetAvailableArcadeSite(out var available));
        Assert.Null(available);
    }
}
