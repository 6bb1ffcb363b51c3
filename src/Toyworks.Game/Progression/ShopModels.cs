using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;

namespace Toyworks.Game.Progression;

/// <summary>
/// What the shop shows for each pet and skin: the mesh its icon is pictured from and the model its preview stands on
/// the plinth: the pets' own models (<see cref="PetModels"/>) and the player's figure in each outfit
/// (<see cref="SkinLooks"/>). A world may swap either before <see cref="ShopIcons.Register"/> runs at start (a test
/// with a model of its own); the icons and previews follow.
/// </summary>
public sealed class ShopModels
{
    /// <summary>The models of a running world.</summary>
    public static ShopModels Of(World world) => world.Local<ShopModels>();

    /// <summary>The mesh of a pet, facing +Z and standing on its origin; <see cref="PetType.None"/> has none.</summary>
    public Func<PetType, Mesh?> petMesh = PetModels.Mesh;

    /// <summary>The player's look wearing a skin; <see cref="Skin.None"/> is the player's own look.</summary>
    public Func<Skin, FigureLook> skinLook = SkinLooks.Look;
}
