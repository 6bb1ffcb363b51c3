using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Items.Models;

/// <summary>The three toy lines of the factory.</summary>
public enum ToyLineKind
{
    None = 0,
    Grabbo = 1,
    Lanka = 2,
    Hopsel = 3,
}

/// <summary>
/// Which line an item kind belongs to and that line's colour. A toy and its box share the colour, and so may the
/// machines, workers and signs of the line, so a player tells the lines apart at a glance.
/// </summary>
public static class ToyLine
{
    public static readonly Color Grabbo = Color.FromHex("#E5533D");
    public static readonly Color Lanka = Color.FromHex("#3C9BE0");
    public static readonly Color Hopsel = Color.FromHex("#6CC04A");

    /// <summary>Colours of the other kinds, used where they need one (their simplified models, icons).</summary>
    public static readonly Color Money = Color.FromHex("#5DBB63");
    public static readonly Color Carrot = Color.FromHex("#F28C28");
    public static readonly Color Coffee = Color.FromHex("#7A4A2A");
    public static readonly Color Neutral = Color.FromHex("#B0B0B0");

    public static ToyLineKind LineOf(ItemType type) => type switch
    {
        ItemType.GrabboToy or ItemType.GrabboToyBox => ToyLineKind.Grabbo,
        ItemType.LankaToy or ItemType.LankaToyBox => ToyLineKind.Lanka,
        ItemType.HopselToy or ItemType.HopselToyBox => ToyLineKind.Hopsel,
        _ => ToyLineKind.None,
    };

    public static Color ColorOf(ToyLineKind line) => line switch
    {
        ToyLineKind.Grabbo => Grabbo,
        ToyLineKind.Lanka => Lanka,
        ToyLineKind.Hopsel => Hopsel,
        _ => Neutral,
    };

    /// <summary>The line colour of a toy or boxed toy; the kind's own colour for money, carrots and coffee.</summary>
    public static Color ColorOf(ItemType type) => type switch
    {
        ItemType.Money => Money,
        ItemType.Carrot => Carrot,
        ItemType.Coffee => Coffee,
        _ => ColorOf(LineOf(type)),
    };

    /// <summary>Whether the kind is a boxed toy.</summary>
    public static bool IsBox(ItemType type) => type is ItemType.GrabboToyBox or ItemType.LankaToyBox or ItemType.HopselToyBox;
}
