/*
 * Checks how items pass between the player and static piles, and how large the player's hands and
 * tray are. A transfer has two moments: the giving or receiving event fires when the item sets
 * off, and the callback runs when it lands, so tests look at the state both before and after
 * running the world. Refused transfers must raise no event and leave both sides as they were.
 */
using Toyworks.Game.Player;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Player;

public class PlayerTransferTests
{
    /// <summary>
    /// Items in the air already take up room. With capacity 5, the sixth request is refused before
    /// anything leaves the pile, so 8 − 5 = 3 remain and five events are counted.
    /// </summary>
    [Fact]
    public void Full_hands_with_items_still_flying_in_leave_the_source_untouched()
    {
        using var rig = new PlayerRig();
        rig.player.itemContainer.Capacity = 5;
        var pile = rig.Pile(new Vector3(1f, 0f, 0f), ItemType.GrabboToy, capacity: 8, ItemType.GrabboToy, items: 8);
        int given = 0;
        pile.OnGiveItemToPlayer.AddListener(() => given++);

        // All in one frame: five are in the air when the sixth is asked for.
        for (int i = 0; i < 6; i++) rig.player.GetItemFromContainer(pile);

        Assert.Equal(3, pile.count);
        Assert.Equal(5, given);
        Assert.Equal(5, rig.player.itemContainer.count);
        rig.RunFor(0.5);
        Assert.True(rig.player.itemContainer.IsFull);
    }

    /// <summary>
    /// Neither the giving event nor the landing callback may come, as a caller would otherwise
    /// react to an item that never existed.
    /// </summary>
    [Fact]
    public void Taking_from_an_empty_source_announces_nothing()
    {
        using var rig = new PlayerRig();
        var pile = rig.Pile(new Vector3(1f, 0f, 0f), ItemType.Coffee, capacity: 4);
        int given = 0, landed = 0;
        pile.OnGiveItemToPlayer.AddListener(() => given++);

        rig.player.GetFoodFromContainer(pile, () => landed++);
        rig.RunFor(0.5);

        Assert.Equal(0, given);
        Assert.Equal(0, landed);
        Assert.Equal(0, rig.player.foodContainer.count);
    }

    [Fact]
    public void A_taken_item_lands_in_the_hands_and_then_calls_back()
    {
        using var rig = new PlayerRig();
        var pile = rig.Pile(new Vector3(1f, 0f, 0f), ItemType.Coffee, capacity: 4, ItemType.Coffee, items: 2);
        int landed = 0;

        rig.player.GetFoodFromContainer(pile, () => landed++);
        // The item is still flying right after the call, so the callback must not have run yet.
        Assert.Equal(0, landed);
        rig.RunFor(0.3);

        Assert.Equal(1, landed);
        Assert.Single(rig.player.foodContainer.items);
        Assert.Equal(ItemType.Coffee, rig.player.foodContainer.currentItemType);
    }

    // kind carried, kinds the receiver accepts, places left in the receiver, whether one item changes hands
    public static readonly TheoryData<ItemType, ItemType, int, bool> HandOvers = new()
    {
        { ItemType.GrabboToy, ItemType.GrabboToy, 3, true },
        { ItemType.GrabboToy, ItemType.GrabboToy | ItemType.GrabboToyBox, 3, true },
        { ItemType.GrabboToyBox, ItemType.GrabboToy, 3, false },
        { ItemType.LankaToy, ItemType.GrabboToy, 3, false },
        { ItemType.GrabboToy, ItemType.GrabboToy, 0, false },
    };

    /// <summary>
    /// Accepted kinds are bit flags, and accepts &amp; ~(accepts - 1) picks the lowest set one, for
    /// example 0110 gives 0010, so that the receiver can be filled with a single valid kind. For
    /// room 0 it gets capacity 1 and one item, which makes it full.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Handing_over_needs_room_and_a_kind_the_receiver_takes(ItemType carried, ItemType accepts, int room, bool handsOver)
    {
        using var rig = new PlayerRig();
        rig.Carry(carried, 2);
        // A full receiver is made full with the kind it takes.
        var table = rig.Pile(new Vector3(0f, 0f, 1f), accepts, capacity: Math.Max(room, 1), accepts & ~(accepts - 1), items: room == 0 ? 1 : 0);
        int received = 0, inters = 0, petOffers = 0, landed = 0;
        table.OnGetItemFromPlayer.AddListener(() => received++);
        rig.game.Evm.OnTryShowInterAds.AddListener(() => inters++);
        rig.game.Evm.OnTryShowPetOffer.AddListener(() => petOffers++);
        // This is 1 in the row with the full receiver and 0 in the others, so the final count is
        // compared with the starting one.
        int before = table.count;

        rig.player.GiveItemToContainer(table, () => landed++);
        int expected = handsOver ? 1 : 0;
        // The receiving event and both offer events fire within the call, before the item lands,
        // and a refused hand-over must trigger none of them.
        Assert.Equal(expected, received);
        Assert.Equal(expected, inters);
        Assert.Equal(expected, petOffers);
        rig.RunFor(0.3);

        Assert.Equal(expected, landed);
        Assert.Equal(before + expected, table.count);
        Assert.Equal(2 - expected, rig.player.itemContainer.count);
    }

    /// <summary>
    /// No tick runs between the two calls, so the item is counted in the hands but has not landed.
    /// The table has room and takes the kind, which leaves the flight as the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void An_item_still_flying_into_the_hands_cannot_be_handed_on()
    {
        using var rig = new PlayerRig();
        var pile = rig.Pile(new Vector3(1f, 0f, 0f), ItemType.GrabboToy, capacity: 4, ItemType.GrabboToy, items: 1);
        var table = rig.Pile(new Vector3(0f, 0f, 1f), ItemType.GrabboToy, capacity: 4);
        int received = 0;
        table.OnGetItemFromPlayer.AddListener(() => received++);

        rig.player.GetItemFromContainer(pile);
        rig.player.GiveItemToContainer(table);

        Assert.Equal(0, received);
        Assert.Equal(1, rig.player.itemContainer.count);
    }

    // hand-size level, capacity of the hands, capacity of the tray (bounded by the built tray's six places)
    public static readonly TheoryData<int, int, int> TraySizes = new()
    {
        { 1, 4, 4 },
        { 2, 6, 6 },
        { 3, 8, PlayerBuilder.TraySlots },
        { 8, 22, PlayerBuilder.TraySlots },
    };

    /// <summary>
    /// The tray gets the hands' capacity up to the places it has: level 2 gives 6 and 6, level 3
    /// gives 8 but 6. The factory's player is needed, as the rig's own has a four-place tray.
    /// </summary>
    [Theory]
    [MemberData(nameof(TraySizes))]
    public void The_built_players_tray_is_sized_with_the_hands_from_the_hand_size_level(int level, int hands, int tray)
    {
        using var rig = new PlayerRig(scenePlayer: true);
        rig.game.Gm.data.gameplay.playerHandSizeLevel = level;
        // Setting the level just changes the data; this event makes the player apply it to both
        // containers.
        rig.game.Evm.OnUpdatePlayerData.Dispatch();

        Assert.Equal(hands, rig.player.itemContainer.Capacity);
        Assert.Equal(tray, rig.player.foodContainer.Capacity);
    }
}
