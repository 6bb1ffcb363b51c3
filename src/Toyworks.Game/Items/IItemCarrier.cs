namespace Toyworks.Game.Items;

/// <summary>Which of a carrier's two containers a hand-over fills: the stack of goods or the food tray.</summary>
public enum CarryPlace
{
    Goods = 0,
    Food = 1,
}

/// <summary>Which way a hand-over moves items: from the site's container to the carrier, or from the carrier to it.</summary>
public enum HandOverDirection
{
    ToCarrier = 0,
    FromCarrier = 1,
}

/// <summary>
/// Someone who walks into a site's region and carries items away or brings them: the player, and staff workers
/// who hold the same stack and tray. A hand-over only decides when; the carrier moves the one item and plays its
/// own effects (the player's sounds, haptics and relays), so each kind of carrier keeps its own feel.
/// </summary>
public interface IItemCarrier
{
    /// <summary>True once the carrier has gone with its scene; a hand-over stops serving it.</summary>
    bool isDestroyed { get; }

    /// <summary>The container at <paramref name="place"/>, or none when this carrier has no such container.</summary>
    DynamicItemContainer? Carried(CarryPlace place);

    /// <summary>Seconds of real time between two items moved in <paramref name="direction"/>.</summary>
    float HandOverInterval(HandOverDirection direction);

    /// <summary>Takes the top item of <paramref name="source"/> into the container at <paramref name="place"/>, if there is room.</summary>
    void Take(ItemContainer source, CarryPlace place);

    /// <summary>Hands the top of the stack of goods to <paramref name="target"/>, if it has room and takes the kind.</summary>
    void Give(ItemContainer target);
}
