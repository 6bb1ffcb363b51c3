using Toyworks.Engine.Rendering;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Characters.Models;

/// <summary>Who a figure is; decides its clothes and headwear.</summary>
public enum FigureRole
{
    Player = 0,
    Customer = 1,
    Staff = 2,
    GrabboWorker = 3,
    LankaWorker = 4,
    HopselWorker = 5,
    Vip = 6,
}

public enum FigureHat
{
    None = 0,
    Cap = 1,
    HardHat = 2,
    TopHat = 3,
    Beanie = 4,
    Cowboy = 5,
    Wizard = 6,
    Crown = 7,
    Party = 8,
}

/// <summary>Something worn besides the clothes: on the face (glasses) or on the body (scarf, cape, bow tie).</summary>
public enum FigureAccessory
{
    None = 0,
    Glasses = 1,
    Scarf = 2,
    Cape = 3,
    Bowtie = 4,
}

/// <summary>
/// The colours and accessories of one figure. Figures share their meshes whatever their look (every mesh is built
/// white and tinted per renderer), so a new look costs no geometry and every figure's sleeves draw in one batch.
/// </summary>
public readonly record struct FigureLook(
    FigureRole role,
    Color skin,
    Color hair,
    Color shirt,
    Color pants,
    Color shoes,
    FigureHat hat,
    Color hatColor,
    bool apron,
    Color apronColor,
    bool backpack = false,
    Color backpackColor = default,
    FigureAccessory accessory = FigureAccessory.None,
    Color accessoryColor = default)
{
    static readonly Color[] s_skins = { Color.FromHex("#F6D2B4"), Color.FromHex("#EDBB92"), Color.FromHex("#C98E62"), Color.FromHex("#8E5B3C") };
    static readonly Color[] s_hairs = { Color.FromHex("#3B2A20"), Color.FromHex("#6B4226"), Color.FromHex("#E3B862"), Color.FromHex("#232323"), Color.FromHex("#B5533C") };
    static readonly Color[] s_shirts =
    {
        Color.FromHex("#FF7A7A"), Color.FromHex("#FFB347"), Color.FromHex("#7FD1AE"), Color.FromHex("#6EC6FF"),
        Color.FromHex("#B39DDB"), Color.FromHex("#F7D060"), Color.FromHex("#FF8FB1"), Color.FromHex("#4DB6AC"),
        Color.FromHex("#9CCC65"), Color.FromHex("#F48FB1"),
    };
    static readonly Color[] s_pants = { Color.FromHex("#3F51B5"), Color.FromHex("#5D6D7E"), Color.FromHex("#8D6E63"), Color.FromHex("#2E4057"), Color.FromHex("#D9C3A0"), Color.FromHex("#455A64") };
    // No blue: a blue cap is the player's.
    static readonly Color[] s_caps = { Color.FromHex("#E74C3C"), Color.FromHex("#8E44AD"), Color.FromHex("#F1C40F"), Color.FromHex("#FFFFFF") };

    static readonly Color Shoes = Color.FromHex("#3A3A44");
    static readonly Color BrownHair = Color.FromHex("#4A3324");
    static readonly Color LightSkin = Color.FromHex("#F6D2B4");

    /// <summary>
    /// Bright red-orange with a royal-blue cap and a green backpack: the one figure the eye must find first on a busy
    /// floor. Nobody else wears a backpack or a royal-blue cap (the Lanka hands' sky blue is a beanie), so the player
    /// never reads as one of the machine hands in their line colours.
    /// </summary>
    public static FigureLook Player => new(FigureRole.Player, LightSkin, BrownHair,
        Color.FromHex("#FF5A36"), Color.FromHex("#2D4F8B"), Shoes, FigureHat.Cap, Color.FromHex("#1F5FE0"), false, default,
        backpack: true, backpackColor: Color.FromHex("#3DBE5A"));

    public static FigureLook Staff => new(FigureRole.Staff, Color.FromHex("#EDBB92"), Color.FromHex("#232323"),
        Color.FromHex("#2EC4B6"), Color.FromHex("#E7D7B5"), Shoes, FigureHat.Cap, Color.FromHex("#137F75"), false, default);

    // A machine hand wears its line's colour (from the one line table) on its headwear and apron, over a pale shirt,
    // so the worker, the machine, the toys and the boxes of a line read as one set. The three hats differ in shape
    // too, and none is a cap the player's blue: the player keeps the only blue cap and the only backpack.
    public static FigureLook GrabboWorker => WorkerOf(ToyLineKind.Grabbo);

    public static FigureLook LankaWorker => WorkerOf(ToyLineKind.Lanka);

    public static FigureLook HopselWorker => WorkerOf(ToyLineKind.Hopsel);

    /// <summary>The look of the workers of <paramref name="line"/>: its colour on the hat and the apron.</summary>
    public static FigureLook WorkerOf(ToyLineKind line)
    {
        var c = ToyLine.ColorOf(line);
        return line switch
        {
            ToyLineKind.Lanka => new(FigureRole.LankaWorker, Color.FromHex("#C98E62"), Color.FromHex("#232323"),
                Color.FromHex("#F2F6FA"), Color.FromHex("#2E3A4F"), Shoes, FigureHat.Beanie, c, true, c),
            ToyLineKind.Hopsel => new(FigureRole.HopselWorker, Color.FromHex("#EDBB92"), Color.FromHex("#E3B862"),
                Color.FromHex("#FFF4D6"), Color.FromHex("#3E4A35"), Shoes, FigureHat.Cap, c, true, c),
            _ => new(FigureRole.GrabboWorker, LightSkin, Color.FromHex("#6B4226"),
                Color.FromHex("#FFFFFF"), Color.FromHex("#3D4A68"), Shoes, FigureHat.HardHat, c, true, c),
        };
    }

    /// <summary>
    /// The packer at a line's packing table: the staff's uniform with the line's colour on the cap and an apron, so a
    /// table reads as part of its line like the machine hands do.
    /// </summary>
    public static FigureLook PackerOf(ToyLineKind line)
    {
        var c = ToyLine.ColorOf(line);
        // A beanie, not the staff's cap: the Lanka packer's blue must not read as the player's blue cap.
        return Staff with { hat = FigureHat.Beanie, hatColor = c, apron = true, apronColor = c };
    }

    /// <summary>A charcoal suit over a gold waistcoat, gold top hat: nobody else on the floor wears gold or a suit.</summary>
    public static FigureLook Vip => new(FigureRole.Vip, LightSkin, Color.FromHex("#232323"),
        Color.FromHex("#23262F"), Color.FromHex("#1B1D24"), Color.FromHex("#111111"), FigureHat.TopHat, Color.FromHex("#F2C94C"), true, Color.FromHex("#E8B923"));

    public static FigureLook For(FigureRole role) => role switch
    {
        FigureRole.Player => Player,
        FigureRole.Staff => Staff,
        FigureRole.GrabboWorker => GrabboWorker,
        FigureRole.LankaWorker => LankaWorker,
        FigureRole.HopselWorker => HopselWorker,
        FigureRole.Vip => Vip,
        _ => new(FigureRole.Customer, LightSkin, BrownHair, s_shirts[0], s_pants[0], Shoes, FigureHat.None, default, false, default),
    };

    /// <summary>A customer in pleasant everyday colours drawn from <paramref name="random"/>; the same seed dresses the same crowd.</summary>
    public static FigureLook RandomCustomer(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var skin = s_skins[random.Next(s_skins.Length)];
        var hair = s_hairs[random.Next(s_hairs.Length)];
        var shirt = s_shirts[random.Next(s_shirts.Length)];
        var pants = s_pants[random.Next(s_pants.Length)];
        bool cap = random.Next(4) == 0;
        var capColor = s_caps[random.Next(s_caps.Length)];
        return new(FigureRole.Customer, skin, hair, shirt, pants, Shoes, cap ? FigureHat.Cap : FigureHat.None, capColor, false, default);
    }
}
