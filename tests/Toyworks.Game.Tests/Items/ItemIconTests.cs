/*
 * Starts a full game for every item kind in ItemModels and checks that the icon named in the
 * configuration is registered and drawn from that kind's model.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Tests.Items;

public class ItemIconTests
{
    public static TheoryData<ItemType> Kinds => new(ItemModels.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_started_game_has_the_configured_icon_of_every_item_kind_pictured_from_its_model(ItemType kind)
    {
        using var game = GameWorld.Start();
        string? name = ConfigManager.Existing!.gameCfg.itemConfigGroup.GetItemIcon(kind);

        Assert.False(string.IsNullOrEmpty(name), $"{kind} has no icon in items.json");
        Assert.True(game.world.icons.TryGet(name, out var icon), $"icon '{name}' of {kind} is not registered");
        // Compares instances: the icon has to use the kind's own full mesh, not a copy.
        Assert.Same(ItemModels.Full(kind), icon.mesh);
    }
}
