using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Progression;

/// <summary>
/// The icons of the shop's pets and skins, pictured from their models (<see cref="ShopModels"/>) through the same
/// registry as the item icons. Each configured pet and skin is registered under its record's icon name (the one its
/// shop card shows), or its type's name when the record gives none; the default look is <see cref="DefaultSkinIcon"/>.
/// </summary>
public static class ShopIcons
{
    public const string DefaultSkinIcon = "skin_default";

    /// <summary>Three-quarters from the front, a little above: how a pet or a figure stands on a shelf.</summary>
    public static readonly IconView View = new(yawDegrees: 205f, pitchDegrees: 14f);

    public static string PetIconName(PetConfig config) => string.IsNullOrEmpty(config.petIcon) ? "pet_" + config.petType : config.petIcon;

    public static string SkinIconName(SkinConfig config) => string.IsNullOrEmpty(config.icon) ? "skin_" + config.skin : config.icon;

    public static void Register(IconRegistry icons, GameConfig config, ShopModels models)
    {
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(models);
        foreach (var pet in config.petConfigGroup.petConfigs)
        {
            var mesh = models.petMesh(pet.petType);
            if (mesh != null) icons.Register(PetIconName(pet), mesh, View);
        }
        foreach (var skin in config.skinConfigGroup.skinConfigs)
            icons.Register(SkinIconName(skin), CharacterFigure.BakeMesh(models.skinLook(skin.skin), "SkinIcon." + skin.skin), View);
        icons.Register(DefaultSkinIcon, CharacterFigure.BakeMesh(models.skinLook(Skin.None), "SkinIcon.None"), View);
    }
}
