using Toyworks.Game.Content;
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
}
