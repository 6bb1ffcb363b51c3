/*
 * Exercises the shop popup in a loaded game: the rows it builds from configuration and save, its
 * tabs, selecting and buying, and the texture and camera of its preview. A test first prepares the
 * save or installs a recorder where it needs one, then opens the shop through OpenShop and reads
 * the popup's state. Closing takes a tick before the results are checked or the shop is opened
 * again.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Progression;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class ShopTests
{
    /// <summary>
    /// Writes both kinds of call into one list, so a test can check their order as well as their
    /// number. Nothing is bought through it: OnBuy only adds a line.
    /// </summary>
    sealed class RecordingActions : IShopItemActions
    {
        public readonly List<string> calls = new();
        public void OnSelect(ShopItem item) => calls.Add("select " + item.displayName);
        public void OnBuy(ShopItem item) => calls.Add("buy " + item.displayName);
    }

    /// <summary>
    /// Show is followed by one tick before the popup is read. IsType fails on null and on a derived
    /// type, so callers get a real PopupShop.
    /// </summary>
    static PopupShop OpenShop(GameWorld game)
    {
        PopupShop.Show();
        game.world.Tick(GameWorld.Step);
        return Assert.IsType<PopupShop>(PopupShop.Instance);
    }

    [Fact]
    public void The_lists_hold_every_skin_and_pet_in_order_with_what_the_configuration_and_save_say()
    {
        using var game = GameWorld.StartLoaded();
        var user = game.Gm.data.user;
        // The save is edited before the shop opens, because the rows are read straight after
        // opening. The dog is both owned and worn, which gives the one row with the worn marker
        // checked below.
        user.petStatusMap[PetType.Dog] = true;
        user.currentPet = PetType.Dog;
        user.petPriceMap[PetType.Rabbit] = 2; // 1 of 3 advertisements watched
        var shop = OpenShop(game);

        // Enum.GetValues sorts by numeric value and Assert.Equal compares in sequence, so the rows
        // must follow the enum's numbers, with none missing or repeated.
        Assert.Equal(Enum.GetValues<Skin>(), shop.accessoryShopItems.Select(r => r.skin));
        Assert.Equal(Enum.GetValues<PetType>(), shop.petShopItems.Select(r => r.petType));

        var config = GameWorld.ShippedConfig.gameCfg;
        foreach (var row in shop.petShopItems.Where(r => r.petType != PetType.None))
        {
            var pet = config.petConfigGroup.GetPetConfig(row.petType)!;
            Assert.Equal(pet.petIcon, row.icon.sprite);
            Assert.Equal(!pet.adsUnlock, row.money.activeSelf);
            Assert.Equal(pet.adsUnlock, row.ads.activeSelf);
            // The badge needs both halves: an exclusive pet loses it once owned. The bat is
            // exclusive and not owned, so it shows the badge and, as checked below, no buy button.
            Assert.Equal(pet.exclusive && !user.petStatusMap[row.petType], row.exclusive.activeSelf);
        }

        // Columns of the table below: pet, buy button shown, worn marker, state text, price or counter.
        var cat = shop.petShopItems.Single(r => r.petType == PetType.Cat);
        Assert.True(cat.buyButton.sceneObject.activeSelf);
        Assert.Equal("2,000", cat.priceTxt.text);
        var dog = shop.petShopItems.Single(r => r.petType == PetType.Dog);
        Assert.False(dog.buyButton.sceneObject.activeSelf);
        Assert.True(dog.selected.activeSelf);
        Assert.Equal("已装备", dog.stateTxt.text);
        // The price map holds the advertisements still to watch for this pet: 3 needed less the 2
        // left gives 1, hence "1/3".
        var rabbit = shop.petShopItems.Single(r => r.petType == PetType.Rabbit);
        Assert.Equal("1/3", rabbit.adsCount.text);
        var bat = shop.petShopItems.Single(r => r.petType == PetType.Bat);
        Assert.False(bat.buyButton.sceneObject.activeSelf);
        Assert.True(bat.exclusive.activeSelf);
        // None counts as owned although the test never marks it so. It reads "owned" and not
        // "equipped", because the dog is the current pet.
        var none = shop.petShopItems.Single(r => r.petType == PetType.None);
        Assert.False(none.buyButton.sceneObject.activeSelf);
        Assert.False(none.selected.activeSelf);
        Assert.Equal("已拥有", none.stateTxt.text);

        // Every card's icon is one the registry pictures.
        foreach (var row in shop.accessoryShopItems.Concat<ShopItem>(shop.petShopItems))
            if (row.iconName != null) Assert.True(game.world.icons.Contains(row.iconName), row.iconName);
    }

    [Fact]
    public void The_tabs_switch_pages_and_reopening_brings_the_kept_rows_up_to_date_with_the_save()
    {
        using var game = GameWorld.StartLoaded();
        var shop = OpenShop(game);
        Assert.Equal(PopupShop.SkinsTab, shop.currentTab);
        Assert.True(shop.accessoriesContent.sceneObject.activeInHierarchy);
        Assert.False(shop.petsContent.sceneObject.activeInHierarchy);
        // The button of the open tab is not interactable; switching pages swaps this between the
        // two buttons.
        Assert.False(shop.tabs[0].button!.interactable);

        shop.tabs[1].button!.Click();
        Assert.Equal(PopupShop.PetsTab, shop.currentTab);
        Assert.False(shop.accessoriesContent.sceneObject.activeInHierarchy);
        Assert.True(shop.petsContent.sceneObject.activeInHierarchy);
        Assert.True(shop.tabs[0].button!.interactable);
        Assert.False(shop.tabs[1].button!.interactable);

        // ToList copies the references, so the later comparison is with the rows of the first
        // opening even if the shop changes its own list meanwhile.
        var firstRows = shop.petShopItems.ToList();
        game.Gm.data.user.petStatusMap[PetType.Cat] = true;
        shop.Close();
        game.world.Tick(GameWorld.Step);
        shop = OpenShop(game);
        // The shop was closed on the pets page, so this shows that the last tab is not remembered.
        Assert.Equal(PopupShop.SkinsTab, shop.currentTab);
        // The cards are kept from the first opening (opening again makes no garbage) and show the save as it is now.
        Assert.Equal(firstRows, shop.petShopItems);
        Assert.All(firstRows, r => Assert.False(r.isDestroyed));
        Assert.False(shop.petShopItems.Single(r => r.petType == PetType.Cat).buyButton.sceneObject.activeSelf);
    }

    [Fact]
    public void A_tapped_card_is_previewed_and_handed_to_the_item_actions()
    {
        using var game = GameWorld.StartLoaded();
        var actions = new RecordingActions();
        ShopItemRelay.Of(game.world).actions = actions;
        var shop = OpenShop(game);
        shop.SelectTab(PopupShop.PetsTab);

        var cow = shop.petShopItems.Single(r => r.petType == PetType.Cow);
        cow.btn.Click();
        Assert.Same(cow, shop.previewedItem);
        Assert.True(cow.highlight.activeSelf);
        Assert.Equal("销售收入提高 15%", shop.desc.text);
        Assert.Equal(cow.description, shop.desc.text);
        // Assert.Same wants the identical mesh object, so petMesh must return the same instance
        // each time it is asked for this pet.
        Assert.Same(ShopModels.Of(game.world).petMesh(PetType.Cow), shop.preview.model!.GetComponent<MeshRenderer>()!.mesh);

        cow.buyButton.Click();
        // Exactly two entries: the card's click selects, and the buy button's click buys without
        // selecting the card a second time.
        Assert.Equal(new[] { "select 奶牛", "buy 奶牛" }, actions.calls);

        // The caller's own model can stand on the plinth, on the preview's layer.
        shop.SetPreview(t => CharacterFigure.Build(t, FigureLook.Vip));
        game.world.Tick(GameWorld.Step);
        // The model is a holder here, and the figure built under it is its child 0. The layer
        // matters because the preview camera draws no other.
        var figure = shop.preview.model!.transform.GetChild(0).sceneObject;
        Assert.Equal(ShopPreview.Layer, figure.layer);
    }

    [Fact]
    public void The_preview_texture_lives_while_the_shop_is_open_and_only_the_preview_camera_draws_the_stage()
    {
        using var game = GameWorld.StartLoaded();
        // Fetched once and read again after opening and closing, so it has to be the registry's
        // live collection and not a snapshot.
        var textures = game.world.renderRegistry.renderTextures;
        Assert.Empty(textures);
        var shop = OpenShop(game);
        Assert.Equal(new[] { shop.playerPreview }, textures);
        Assert.Same(shop.playerPreview, shop.previewImage.texture);
        Assert.Same(shop.playerPreview, shop.preview.camera.targetTexture);
        Assert.True(shop.preview.camera.isActiveAndEnabled);
        Assert.NotSame(shop.preview.camera, game.world.renderRegistry.mainCamera);
        Assert.False(game.world.renderRegistry.mainCamera!.DrawsLayer(ShopPreview.Layer));
        // The mask has one bit per layer, so equality means this layer and no other; layer 3, for
        // instance, would give 8.
        Assert.Equal(1 << ShopPreview.Layer, shop.preview.camera.cullingMask);

        // It turns by itself, on real time.
        var before = shop.preview.turntable.localRotation;
        game.RunFor(1.0);
        Assert.NotEqual(before, shop.preview.turntable.localRotation);

        // The listener is added before Close, and the count must be exactly 1, so an event raised
        // twice fails as well.
        int closed = 0;
        game.Evm.OnCloseShop.AddListener(() => closed++);
        shop.Close();
        game.world.Tick(GameWorld.Step);
        Assert.Empty(textures);
        Assert.False(shop.preview.camera.isActiveAndEnabled);
        Assert.Equal(1, closed);
        Assert.Null(PopupShop.Instance);
    }
}
