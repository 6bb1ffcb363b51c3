/*
 * Runs the pet and skin features through a whole loaded game: the tests press shop cards or the
 * pet offer's buttons, call an unlock directly or dispatch a game event, then read the outcome
 * from the save data, the scene and the analytics log. Two states are compared throughout: what
 * the save says is worn (currentPet, currentSkin) and what is on screen (shownPet, the figure's
 * look). They differ only during a preview. Pet.Instance, PlayerController.Instance and the
 * popups' Instance belong to the running game, so they are read after StartLoaded. Tests of a
 * restart run two games in turn on one temporary directory.
 */
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Characters.Pets;
using Toyworks.Game.Player;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;
using Toyworks.Game.Tests.Services;
using Toyworks.Game.Tests.Player;
using Toyworks.Game.UI;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Pets;

public class PetAndSkinTests
{
    /// <summary>
    /// Show hands nothing back, so the popup is fetched from Instance after one frame. IsType fails
    /// on null, which stops a test here when the shop did not open instead of at some later card.
    /// </summary>
    static PopupShop OpenShop(GameWorld game, int tab)
    {
        PopupShop.Show();
        game.world.Tick(GameWorld.Step);
        var shop = Assert.IsType<PopupShop>(PopupShop.Instance);
        shop.SelectTab(tab);
        return shop;
    }

    /// <summary>
    /// Gives the game one frame after Close before the caller checks which pet or skin is shown.
    /// </summary>
    static void CloseShop(GameWorld game, PopupShop shop)
    {
        shop.Close();
        game.world.Tick(GameWorld.Step);
    }

    /// <summary>
    /// Single throws on no match as well as on two, so each lookup also checks that the shop has
    /// exactly one card for the pet.
    /// </summary>
    static PetShopItem Card(PopupShop shop, PetType type) => shop.petShopItems.Single(r => r.petType == type);

    static AccessoryShopItem Card(PopupShop shop, Skin skin) => shop.accessoryShopItems.Single(r => r.skin == skin);

    /// <summary>
    /// Logged names carry a prefix before an underscore, so the match is on the ending: "x" finds
    /// "a_x" but not a bare "x". FindAll builds a new list, so a result does not grow with later
    /// events and must be asked for again after each action.
    /// </summary>
    static List<LoggedEvent> Logged(GameWorld game, string name) => game.analytics.events.FindAll(e => e.name.EndsWith("_" + name, StringComparison.Ordinal));

    static BuffManager Buffs(GameWorld game) => game.world.services.Require<BuffManager>();

    [Fact]
    public void A_pet_priced_three_advertisements_counts_them_keeps_the_count_over_a_restart_and_the_third_owns_and_wears_it()
    {
        // A new GUID in the name gives each run an empty directory, so no save from another run
        // can leak in.
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form of using disposes this game before the second one loads the same
            // directory.
            using (var game = GameWorld.StartLoaded(dir))
            {
                var shop = OpenShop(game, PopupShop.PetsTab);
                var rabbit = Card(shop, PetType.Rabbit);
                Assert.Equal("0/3", rabbit.adsCount.text);
                rabbit.buyButton.Click();
                // Read straight after the click with no tick between, so the advertisement has to
                // be answered and counted inside Click itself.
                Assert.Equal("1/3", rabbit.adsCount.text);
                rabbit.buyButton.Click();
                Assert.Equal("2/3", rabbit.adsCount.text);
                Assert.False(rabbit.isOwned);
                Assert.Equal(PetType.None, game.Gm.data.user.currentPet);
            }

            // A new game on the same directory: the 2/3 below can only come from what the first
            // one saved.
            using (var game = GameWorld.StartLoaded(dir))
            {
                var shop = OpenShop(game, PopupShop.PetsTab);
                var rabbit = Card(shop, PetType.Rabbit);
                Assert.Equal("2/3", rabbit.adsCount.text);
                rabbit.buyButton.Click();
                Assert.Contains(TypeSound.PurchaseItem, AudioAssistant.MixBuffer!);

                var user = game.Gm.data.user;
                Assert.True(user.petStatusMap[PetType.Rabbit]);
                Assert.Equal(PetType.Rabbit, user.currentPet);
                // The bought card turns from an offer into the worn one: its selection mark shows
                // and its buy button goes.
                Assert.True(rabbit.selected.activeSelf);
                Assert.False(rabbit.buyButton.sceneObject.activeSelf);
                Assert.Equal(PetType.Rabbit, Pet.Instance!.shownPet);
                Assert.Equal(1.15f, Buffs(game).playerSpeedPetBuffFactor);
                var unlock = Assert.Single(Logged(game, PetAndSkinShop.UnlockPetEvent));
                Assert.Equal(new AnalyticManager.Parameter(PetAndSkinShop.CountParam, "1"), Assert.Single(unlock.parameters));
            }
        }
        finally
        {
            // Runs after a failed assertion too. The games are disposed by then, as their using
            // scopes lie inside the try; the Exists check covers a start that failed before the
            // directory was made.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Buying_with_money_takes_the_price_or_says_the_money_is_short_and_changes_nothing()
    {
        using var game = GameWorld.StartLoaded();
        var user = game.Gm.data.user;
        // One short of the cat's price of 2000, so the refusal is checked right at the boundary.
        user.money = 1999;
        var shop = OpenShop(game, PopupShop.PetsTab);
        var cat = Card(shop, PetType.Cat);

        cat.buyButton.Click();
        Assert.Equal(PetAndSkinShop.NotEnoughMoney, PopupNotification.Instance!.txtMessage.text);
        // The line above compares the popup with the constant; this one pins the constant's own
        // words, so a changed text is noticed.
        Assert.Equal("你的钱不够!", PetAndSkinShop.NotEnoughMoney);
        Assert.Equal(1999, user.money);
        Assert.False(user.petStatusMap[PetType.Cat]);
        Assert.Empty(Logged(game, PetAndSkinShop.UnlockPetEvent));

        // Exactly the price is enough and leaves 0. The same card is clicked again without
        // reopening the shop, so the refusal must not have blocked it.
        user.money = 2000;
        cat.buyButton.Click();
        Assert.Equal(0, user.money);
        Assert.True(user.petStatusMap[PetType.Cat]);
        Assert.Equal(PetType.Cat, user.currentPet);
        Assert.Equal("已装备", cat.stateTxt.text);
        // One event after two clicks: the refused attempt logged nothing.
        Assert.Single(Logged(game, PetAndSkinShop.UnlockPetEvent));

        // Exclusive pets are not for sale, whatever the balance.
        user.money = 1_000_000;
        // Buy is called directly instead of through the button, so the refusal has to come from
        // Buy and not from a hidden button.
        Card(shop, PetType.Bat).Buy();
        Assert.False(user.petStatusMap[PetType.Bat]);
        Assert.Equal(1_000_000, user.money);
    }

    [Fact]
    public void Tapping_a_pet_not_owned_previews_it_and_closing_the_shop_brings_the_worn_one_back()
    {
        using var game = GameWorld.StartLoaded();
        var user = game.Gm.data.user;
        // Only ownership is written here. The dog is not worn until its card is tapped below,
        // which shows that tapping an owned pet wears it.
        user.petStatusMap[PetType.Dog] = true;
        var shop = OpenShop(game, PopupShop.PetsTab);
        Card(shop, PetType.Dog).btn.Click();
        Assert.Equal(PetType.Dog, user.currentPet);

        Card(shop, PetType.Deer).btn.Click();
        Assert.Equal(PetType.Dog, user.currentPet);
        Assert.Equal(PetType.Deer, Pet.Instance!.shownPet);
        // Bonuses follow the worn pet, not the one on show: the dog's income factor of 1.1 stays
        // and the deer's staff factor of 1.2 is not applied.
        Assert.Equal(1.1f, Buffs(game).incomePetBuffFactor);
        Assert.Equal(1f, Buffs(game).workerSpeedPetBuffFactor);

        CloseShop(game, shop);
        Assert.Equal(PetType.Dog, Pet.Instance!.shownPet);
        // Looks at the models themselves, since shownPet alone would not reveal a deer model left
        // active beside the dog.
        var models = Pet.Instance.petDataList.Where(d => d.model.activeSelf).Select(d => d.petType);
        Assert.Equal(new[] { PetType.Dog }, models);
    }

    [Fact]
    public void Choosing_no_pet_hides_every_model_and_resets_all_three_factors()
    {
        using var game = GameWorld.StartLoaded();
        // The sea lion raises two factors at once, so the reset below has more than one value to
        // undo.
        Pet.UnlockPet(PetType.SeaLion);
        var buffs = Buffs(game);
        Assert.Equal((1.15f, 1.15f, 1f), (buffs.playerSpeedPetBuffFactor, buffs.workerSpeedPetBuffFactor, buffs.incomePetBuffFactor));

        var shop = OpenShop(game, PopupShop.PetsTab);
        Card(shop, PetType.None).btn.Click();
        Assert.Equal(PetType.None, game.Gm.data.user.currentPet);
        Assert.True(Card(shop, PetType.None).selected.activeSelf);
        Assert.All(Pet.Instance!.petDataList, d => Assert.False(d.model.activeSelf));
        // The factors multiply, so having no bonus means 1; a 0 in the player's factor would stop
        // the player.
        Assert.Equal((1f, 1f, 1f), (buffs.playerSpeedPetBuffFactor, buffs.workerSpeedPetBuffFactor, buffs.incomePetBuffFactor));
    }

    // pet, player speed factor, staff speed factor, income factor
    public static readonly TheoryData<PetType, float, float, float> Bonuses = new()
    {
        { PetType.None, 1f, 1f, 1f },
        { PetType.Cat, 1.1f, 1f, 1f },
        { PetType.Dog, 1f, 1f, 1.1f },
        { PetType.Rabbit, 1.15f, 1f, 1f },
        { PetType.Turtle, 1f, 1f, 1.05f },
        { PetType.Sheep, 1.1f, 1.1f, 1f },
        { PetType.Cow, 1f, 1f, 1.15f },
        { PetType.SeaLion, 1.15f, 1.15f, 1f },
        { PetType.Flamingo, 1.2f, 1f, 1f },
        { PetType.Deer, 1.2f, 1.2f, 1f },
        { PetType.Alpaca, 1f, 1f, 1.2f },
        { PetType.Bat, 1f, 1f, 1.25f },
    };

    /// <summary>
    /// Each row unlocks one pet in a fresh game. No tick runs between the unlock and the checks, so
    /// the factors, the player's speed and the pet's copy of that speed must all be updated within
    /// UnlockPet. For the rabbit the speed has to become 1.15 times the one read before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bonuses))]
    public void Each_pet_lends_its_own_bonus_and_the_pet_keeps_pace_with_the_faster_player(PetType pet, float player, float staff, float income)
    {
        using var game = GameWorld.StartLoaded();
        var walker = PlayerController.Instance!;
        float before = walker.MovementSpeed;
        Pet.UnlockPet(pet);
        var buffs = Buffs(game);
        Assert.Equal(player, buffs.playerSpeedPetBuffFactor);
        Assert.Equal(staff, buffs.workerSpeedPetBuffFactor);
        Assert.Equal(income, buffs.incomePetBuffFactor);
        Assert.Equal(before * player, walker.MovementSpeed, 4);
        Assert.Equal(walker.MovementSpeed, Pet.Instance!.baseSpeed, 4);
    }

    [Fact]
    public void The_pet_takes_on_the_players_new_speed_half_a_second_after_the_skates_go_on_and_off()
    {
        using var game = GameWorld.StartLoaded();
        var player = PlayerController.Instance!;
        var pet = Pet.Instance!;
        float walking = player.MovementSpeed;
        game.Evm.OnPatinBuffStart.Dispatch();
        Assert.True(player.MovementSpeed > walking);
        // The two waits bracket the delay: at 0.4 s the pet still has the old speed, at 0.6 s the
        // new one. The player's own speed changes at once on the dispatch.
        game.RunFor(0.4);
        Assert.Equal(walking, pet.baseSpeed, 4);
        game.RunFor(0.2);
        Assert.Equal(player.MovementSpeed, pet.baseSpeed, 4);

        game.Evm.OnPatinBuffEnd.Dispatch();
        game.RunFor(0.6);
        Assert.Equal(walking, pet.baseSpeed, 4);
    }

    [Fact]
    public void A_worn_pet_is_there_at_load_and_follows_the_player_at_a_bounded_distance()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The pet is unlocked and the game disposed at once, so wearing it must already have
            // reached the save by then.
            using (var first = GameWorld.StartLoaded(dir)) Pet.UnlockPet(PetType.Dog);

            using var game = GameWorld.StartLoaded(dir, bareHalls: true);
            var pet = Pet.Instance!;
            Assert.Equal(PetType.Dog, pet.shownPet);
            Assert.Equal(1.1f, Buffs(game).incomePetBuffFactor);

            // Stands in for the game's joystick so that the walk is scripted; Push holds its
            // direction until the next Push or Release.
            var stick = new FakeJoystick();
            GameController.Instance!.joystick = stick;
            var player = PlayerController.Instance!;
            float farthest = 0f;
            // A walk round a square; the pet never falls far behind.
            (float h, float v)[] legs = { (1f, 0f), (0f, 1f), (-1f, 0f), (0f, -1f) };
            foreach (var (h, v) in legs)
            {
                stick.Push(h, v);
                for (int i = 0; i < 90; i++)
                {
                    game.world.Tick(GameWorld.Step);
                    // Sampled on each of the 4 × 90 frames, because a lag at a corner would be
                    // gone by the end of the walk.
                    farthest = MathF.Max(farthest, Planar(pet.transform.position, player.transform.position));
                }
            }
            stick.Release();
            // Standing still for two seconds lets the pet catch up and settle before its resting
            // distance and pose are read.
            game.RunFor(2.0);
            Assert.True(farthest < pet.catchUpDistance + 1f, $"fell {farthest} behind");
            float resting = Planar(pet.transform.position, player.transform.position);
            // The lower bound keeps the pet from standing inside the player, the upper one from
            // stopping short.
            Assert.InRange(resting, 0.3f, pet.followDistance + 0.5f);
            Assert.True(pet.petDataList.Single(d => d.petType == PetType.Dog).animator.GetFloat(PetPose.Walk) == 0f);

            // Left far behind (the player carried across the hall), it is put back beside the player.
            player.transform.position += new Vector3(0f, 0f, 14f);
            // Too short to walk it: covering about 14 units in 0.2 s would take some 70 units a
            // second, so the pet must have been moved.
            game.RunFor(0.2);
            Assert.True(Planar(pet.transform.position, player.transform.position) < pet.followDistance + 1f);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Distance on the ground with the height left out: (0, 5, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_skin_dresses_the_player_a_preview_lasts_until_the_shop_closes_and_the_worn_one_comes_back_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameWorld.StartLoaded(dir))
            {
                // Fetched once and kept: the later checks expect skins to change the look of this
                // same figure, not to replace it.
                var figure = PlayerController.Instance!.GetComponentInChildren<CharacterFigure>()!;
                Assert.Equal(FigureLook.Player, figure.look);
                game.Gm.data.user.money = 5000;
                var shop = OpenShop(game, PopupShop.SkinsTab);
                Card(shop, Skin.Skin3).buyButton.Click();
                Assert.Equal(2500, game.Gm.data.user.money);
                Assert.Equal(Skin.Skin3, game.Gm.data.user.currentSkin);
                Assert.Equal(SkinLooks.Look(Skin.Skin3), figure.look);
                // Names one concrete feature, as the line above would also pass if the table gave
                // every skin the same look.
                Assert.Equal(FigureHat.Cowboy, figure.look.hat);
                Assert.Single(Logged(game, PetAndSkinShop.UnlockSkinEvent));

                Card(shop, Skin.Skin8).btn.Click();
                Assert.Equal(SkinLooks.Look(Skin.Skin8), figure.look);
                // The preview changes the figure only; the save keeps the skin that was bought.
                Assert.Equal(Skin.Skin3, game.Gm.data.user.currentSkin);
                CloseShop(game, shop);
                Assert.Equal(SkinLooks.Look(Skin.Skin3), figure.look);
            }

            using (var game = GameWorld.StartLoaded(dir))
            {
                // The second game has its own player, so the figure is looked up anew. No shop is
                // opened here: the skin has to be put on during loading.
                var figure = PlayerController.Instance!.GetComponentInChildren<CharacterFigure>()!;
                Assert.Equal(SkinLooks.Look(Skin.Skin3), figure.look);
                Assert.Equal(Skin.Skin3, SkinManager.Instance!.shownSkin);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_pet_offer_gives_a_pet_still_for_sale_for_one_advertisement_and_never_opens_when_none_is_left()
    {
        using var game = GameWorld.StartLoaded();
        var user = game.Gm.data.user;
        var config = GameWorld.ShippedConfig.gameCfg.petConfigGroup.petConfigs;
        // Leaves the cow as the only pet not owned, so the offer has a single candidate and the
        // test does not depend on how it picks.
        foreach (var pet in config)
            if (pet.petType != PetType.Cow) user.petStatusMap[pet.petType] = true;

        PopupPetOffer.Show();
        var offer = Assert.IsType<PopupPetOffer>(PopupPetOffer.Instance);
        Assert.Equal(PetType.Cow, offer.offeredPet);
        // The offer previews its pet as soon as it opens, while the save still says that none is
        // worn.
        Assert.Equal(PetType.Cow, Pet.Instance!.shownPet);
        Assert.Equal(PetType.None, user.currentPet);

        offer.getButton.Click();
        game.world.Tick(GameWorld.Step);
        Assert.Null(PopupPetOffer.Instance);
        Assert.True(user.petStatusMap[PetType.Cow]);
        Assert.Equal(PetType.Cow, user.currentPet);
        Assert.Equal(PetType.Cow, Pet.Instance.shownPet);
        Assert.Equal(1.15f, Buffs(game).incomePetBuffFactor);

        // Every pet for sale owned (the exclusive ones are not): no offer.
        foreach (var pet in config)
            if (pet.exclusive) user.petStatusMap[pet.petType] = false;
        // The cow was just won, so only exclusive pets are unowned now; an offer opening here
        // would mean that one of them was picked.
        PopupPetOffer.Show();
        Assert.Null(PopupPetOffer.Instance);
    }

    [Fact]
    public void Closing_the_pet_offer_without_the_advertisement_puts_the_worn_pet_back()
    {
        using var game = GameWorld.StartLoaded();
        Pet.UnlockPet(PetType.Turtle);
        PopupPetOffer.Show();
        var offer = PopupPetOffer.Instance!;
        Assert.NotEqual(PetType.Turtle, offer.offeredPet);
        // The pick is not fixed in this test, so it is checked by rule: not the owned turtle, and
        // not an exclusive pet.
        Assert.False(GameWorld.ShippedConfig.gameCfg.petConfigGroup.GetPetConfig(offer.offeredPet)!.exclusive);
        offer.closeButton.Click();
        game.world.Tick(GameWorld.Step);
        Assert.Equal(PetType.Turtle, Pet.Instance!.shownPet);
        // The closed popup object still tells which pet it offered; previewing that pet must not
        // have made it owned.
        Assert.False(game.Gm.data.user.petStatusMap[offer.offeredPet]);
    }
}
