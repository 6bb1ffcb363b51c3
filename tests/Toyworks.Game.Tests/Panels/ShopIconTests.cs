/*
 * Checks that a loaded game has an icon for what its shipped configuration sells, and that pet
 * models can be swapped before icons are made. The first test reads the registry of a started
 * game; the second builds its own world, models and registry so that it controls the order of
 * setup.
 */
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Content;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Tests.Panels;

public class ShopIconTests
{
    [Fact]
    public void Every_configured_pet_skin_and_factory_has_its_own_icon_at_start()
    {
        using var game = GameWorld.StartLoaded();
        var icons = game.world.icons;
        var config = GameWorld.ShippedConfig.gameCfg;
        // Shared by the pet and the skin loop, so a skin that reuses a pet's mesh fails too: Add
        // returns false for an id already in the set.
        var meshes = new HashSet<int>();
        foreach (var pet in config.petConfigGroup.petConfigs)
        {
            Assert.True(icons.TryGet(ShopIcons.PetIconName(pet), out var icon), pet.petType.ToString());
            Assert.True(icon.mesh.triangleCount > 0);
            Assert.True(meshes.Add(icon.mesh.id), $"{pet.petType} shares its model");
        }
        foreach (var skin in config.skinConfigGroup.skinConfigs)
        {
            Assert.True(icons.TryGet(ShopIcons.SkinIconName(skin), out var icon), skin.skin.ToString());
            Assert.True(meshes.Add(icon.mesh.id), $"{skin.skin} shares its model");
        }
        Assert.True(icons.Contains(ShopIcons.DefaultSkinIcon));
        foreach (var factory in config.factoryConfigGroup.factoryConfigs)
            Assert.True(icons.Contains(FactoryIcons.IconName(factory)), factory.sceneIndex.ToString());
    }

    [Fact]
    public void Each_outfit_looks_different_and_the_pet_models_can_be_replaced_before_the_icons_are_made()
    {
        var looks = Enum.GetValues<Skin>().Select(SkinLooks.Look).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());

        var world = new World();
        var models = ShopModels.Of(world);
        var own = Engine.Rendering.MeshBuilder.Box(Vector3.One, Engine.Rendering.Color.white, "OwnCat");
        // Has to be set before Register runs, because the icon is expected to hold this very mesh.
        // Pets other than the cat keep their PetModels mesh.
        models.petMesh = pet => pet == PetType.Cat ? own : PetModels.Mesh(pet);
        var icons = new Engine.Rendering.IconRegistry();
        ShopIcons.Register(icons, GameWorld.ShippedConfig.gameCfg, models);
        Assert.True(icons.TryGet("pet_Cat", out var cat));
        Assert.Same(own, cat.mesh);
    }
}
