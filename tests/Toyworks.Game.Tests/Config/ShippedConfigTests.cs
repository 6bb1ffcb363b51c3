using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Config;

/// <summary>
/// The shipped content against the content checks the game runs at start-up, plus the balance rules that are
/// choices of the designers rather than faults, so the game does not enforce them.
/// </summary>
public class ShippedConfigTests
{
    private static readonly Lazy<ContentCheck> Shipped = new(() => ContentValidator.Check(ContentPaths.FindContentRoot()));

    [Fact]
    public void The_shipped_content_passes_every_content_check()
    {
        var check = Shipped.Value;

        Assert.True(check.ok, string.Join("\n", check.findings.Select(f => f.Message)));
        Assert.Equal(GameplayData.Factories, check.factories.Keys.Order());
    }

    [Theory]
    [InlineData(ItemType.GrabboToy, ItemType.GrabboToyBox)]
    [InlineData(ItemType.LankaToy, ItemType.LankaToyBox)]
    [InlineData(ItemType.HopselToy, ItemType.HopselToyBox)]
    public void A_boxed_toy_sells_for_about_two_and_a_half_loose_toys(ItemType toy, ItemType box)
    {
        var items = Shipped.Value.config!.gameCfg.itemConfigGroup;

        float ratio = items.GetItemPrice(box) / (float)items.GetItemPrice(toy);

        Assert.InRange(ratio, 2f, 3f);
    }

    /// <summary>
    /// Idle income never beats active play: an hour away from a fully built factory (every stall, every full-time
    /// hire its staff rooms allow) pays less than ten minutes of the least a player can earn there, one machine's
    /// output sold loose at the price of the cheapest toy the factory makes.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.Map1)]
    [InlineData(SceneIndex.Map2)]
    [InlineData(SceneIndex.Map3)]
    public void An_hour_away_pays_less_than_ten_minutes_of_play_at_the_end_of_each_factory(SceneIndex factory)
    {
        var config = Shipped.Value.config!.gameCfg;
        var layout = Shipped.Value.factories[factory];
        long places = 0, staff = 0;
        int cheapestToy = int.MaxValue;
        foreach (var site in layout.sites)
        {
            if (site.kind == SiteKind.Stall) places += site.slots;
            if (site.kind == SiteKind.StaffRoom)
                staff += config.staffConfig.workerUpgradeConfigs.Single(c => c.waitressID.id == site.staffLine).GetMaxHireConfig()!.count;
            if (site.kind == SiteKind.Produce)
                cheapestToy = Math.Min(cheapestToy, config.itemConfigGroup.GetItemPrice(Toyworks.Game.Sites.Models.ProduceSiteBuilder.ToyOf(site.line)));
        }
        Assert.True(places > 0 && staff > 0 && cheapestToy < int.MaxValue, $"{factory} has no stall, staff room or machine");

        int hourAway = GameManager.IdleIncome(config.extraIncomeConfig, Math.Min(places, staff), 3600);
        double tenMinutesOfOneMachine = 600 * config.produceConfig.baseSpeed * cheapestToy;

        Assert.True(hourAway < tenMinutesOfOneMachine,
            $"{factory}: an hour away pays {hourAway}, ten minutes of one machine's toys {tenMinutesOfOneMachine:0}");
    }
}
