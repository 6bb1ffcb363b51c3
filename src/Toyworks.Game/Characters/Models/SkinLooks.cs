using Toyworks.Engine.Rendering;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// The player's outfits: the player's own figure (<see cref="FigureLook.Player"/>) with each skin's shirt, trousers,
/// headwear and accessory. Each outfit is told apart at the factory camera's distance by its headwear's outline and
/// its shirt's colour; none wears an apron, the machine workers' mark, and none wears a yellow hard hat.
/// </summary>
public static class SkinLooks
{
    readonly record struct Outfit(string name, string shirt, string pants, FigureHat hat, string hatColor,
        FigureAccessory accessory, string accessoryColor, bool backpack, string packColor = "#3DBE5A");

    // One row per skin, Skin1 first.
    static readonly Outfit[] s_outfits =
    {
        new("Sporty", "#3CB4E6", "#24456E", FigureHat.Cap, "#FFFFFF", FigureAccessory.None, "#000000", true, "#F5A623"),
        new("Ranger", "#6FAE3A", "#3E5C2B", FigureHat.Beanie, "#2F7D32", FigureAccessory.Scarf, "#F28C28", true, "#8D6E63"),
        new("Cowboy", "#E0A040", "#3F5F8A", FigureHat.Cowboy, "#8B5A2B", FigureAccessory.Scarf, "#E5533D", false),
        new("Wizard", "#5E3FB0", "#2E2458", FigureHat.Wizard, "#3A2A8C", FigureAccessory.Cape, "#2A1F66", false),
        new("Gentleman", "#FFFFFF", "#1E1E28", FigureHat.TopHat, "#1E1E28", FigureAccessory.Bowtie, "#D0243C", false),
        new("Party", "#FF8FB1", "#7A2E4A", FigureHat.Party, "#FFD23F", FigureAccessory.Glasses, "#E84A7F", true, "#7FD1AE"),
        new("Ninja", "#2E2E3A", "#2E2E3A", FigureHat.Beanie, "#1A1A22", FigureAccessory.Scarf, "#E5533D", false),
        new("King", "#F7F2E8", "#B0202E", FigureHat.Crown, "#F4C542", FigureAccessory.Cape, "#C0212F", false),
        new("Beach", "#3FC7B8", "#F4C542", FigureHat.None, "#000000", FigureAccessory.Glasses, "#FF7A7A", false),
        new("Hero", "#2F6FE0", "#D0243C", FigureHat.None, "#000000", FigureAccessory.Cape, "#E5533D", false),
    };

    /// <summary>The player wearing <paramref name="skin"/>; <see cref="Skin.None"/> (or an unknown skin) is the player's own look.</summary>
    public static FigureLook Look(Skin skin)
    {
        var player = FigureLook.Player;
        int i = (int)skin - 1;
        if (i < 0 || i >= s_outfits.Length) return player;
        var o = s_outfits[i];
        return player with
        {
            shirt = Color.FromHex(o.shirt),
            pants = Color.FromHex(o.pants),
            hat = o.hat,
            hatColor = Color.FromHex(o.hatColor),
            backpack = o.backpack,
            backpackColor = Color.FromHex(o.packColor),
            accessory = o.accessory,
            accessoryColor = Color.FromHex(o.accessoryColor),
        };
    }

    /// <summary>The outfit's own name; the shop shows the text under "skin." and this name in lower case.</summary>
    public static string Name(Skin skin)
    {
        int i = (int)skin - 1;
        return i < 0 || i >= s_outfits.Length ? "Classic" : s_outfits[i].name;
    }
}
