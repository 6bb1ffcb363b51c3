namespace Toyworks.Game.Items;

/// <summary>Kinds of item, one bit each, so that a container can accept an or-combination. Also the item pools' names.</summary>
[Flags]
public enum ItemType
{
    None = 0,
    Money = 1,
    GrabboToy = 2,
    GrabboToyBox = 4,
    Carrot = 8,
    Coffee = 16,
    LankaToy = 32,
    LankaToyBox = 64,
    HopselToy = 128,
    HopselToyBox = 256,
}
