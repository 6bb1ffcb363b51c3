/*
 * Runs the shipped screens and popups inside a real game world and checks what the player would
 * see and what ends up in the save. A typical test starts a loaded world, sets money or unlock
 * flags in the game data, opens a popup through its static Show method, acts on it and then runs
 * the game on until animations and timers are done. Panels are reached through static Instance
 * properties, which turn null once a popup closes, so tests that look at a closed popup keep their
 * own reference. Several small tests call the pure price, reward and address rules directly.
 */
using Toyworks.Engine.Input;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Platform;
using Toyworks.Game.Progression;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

/// <summary>The game's own screens and popups, as shipped (no test templates in their place), in a loaded game.</summary>
public class ScreenPanelTests
{
    /// <summary>
    /// Looked up on each use and not stored, because each test starts a world of its own and a kept
    /// manager would belong to an earlier one.
    /// </summary>
    static GUIManager Gui => GUIManager.Instance!;

    /// <summary>
    /// Holds a key for one tick and releases it for another. The second tick lets the game see the
    /// key up, without which a second press of the same key, as with Escape below, would look like
    /// one long hold.
    /// </summary>
    static void Press(GameWorld game, Key key)
    {
        game.world.input.SetKey(key, true);
        game.world.Tick(GameWorld.Step);
        game.world.input.SetKey(key, false);
        game.world.Tick(GameWorld.Step);
    }

    public static TheoryData<string, Type> ShippedPanels() => new()
    {
        { "PopupSetting", typeof(PopupSetting) },
        { "PopupRate", typeof(PopupRate) },
        { "PopupNoInternet", typeof(PopupNoInternet) },
        { "PopupNotification", typeof(PopupNotification) },
        { "PopupSelectFactory", typeof(PopupSelectFactory) },
        // Opened as their rooms' pads open them, though a new game's rooms are still locked.
        { "PopupStaffManager", typeof(PopupStaffManager) },
        { "PopupPlayerUpgrade", typeof(PopupPlayerUpgrade) },
    };

    [Theory]
    [MemberData(nameof(ShippedPanels))]
    public void Every_popup_opens_by_its_name_over_the_play_screen_and_Escape_closes_it(string name, Type type)
    {
        using var game = GameWorld.StartLoaded();
        // A new save's first lesson closes every popup as its camera moves; this is about the panels alone.
        game.RemoveService<Toyworks.Game.Progression.TutorialManager>();
        // Goes through the name parser used for the development switch, so the case names must
        // match the panel ids letter for letter.
        Assert.True(DevPanels.TryParse(name, out var id));
        Assert.Equal(PanelType.Popup, GUIManager.KindOf(id));

        DevPanels.Open(id);
        // Half a second lets the opening finish before the popup's place in the popup layer is
        // checked.
        game.RunFor(0.5);
        var top = Gui.GetTopPopup();
        Assert.IsType(type, top);
        Assert.Same(Gui.layerPopup.transform, top!.transform.parent);
        Assert.True(top.sceneObject.activeSelf);

        // Escape takes the popup off the showing list, while its object goes inactive only after
        // the closing animation; that is why half a second passes before both are checked.
        Press(game, Key.Escape);
        game.RunFor(0.5);
        Assert.Empty(Gui.showingPopups);
        Assert.False(top.sceneObject.activeSelf);
        // Closing the last popup must leave the screen beneath it on show, since Escape acts on
        // the popup alone.
        Assert.True(PlayScreen.Instance!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Case matters and numbers are refused: "2" must fail although Enum.TryParse by itself would
    /// accept numeric text. "MainScreen" shows that a name need not belong to a popup.
    /// </summary>
    [Theory]
    [InlineData("PopupSetting", true)]
    [InlineData("MainScreen", true)]
    [InlineData("None", false)]
    [InlineData("popupsetting", false)]
    [InlineData("2", false)]
    [InlineData("PopupNothing", false)]
    public void Open_panel_names_are_the_ids_spelt_exactly(string name, bool known) =>
        Assert.Equal(known, DevPanels.TryParse(name, out _));

    [Fact]
    public void Escape_on_the_play_screen_opens_the_settings_and_does_nothing_while_a_factory_loads()
    {
        using var game = GameWorld.StartLoaded();
        Press(game, Key.Escape);
        Assert.IsType<PopupSetting>(Gui.GetTopPopup());
        Press(game, Key.Escape);
        Assert.Empty(Gui.showingPopups);

        // Starts loading the factory again; the tick after it gets the load under way, so the
        // Escape that follows arrives in the middle of it.
        game.Loading.LoadScene(SceneIndex.Map1);
        game.world.Tick(GameWorld.Step);
        Press(game, Key.Escape);
        Assert.Empty(Gui.showingPopups);
        // Lets the load run to its end, so the world is not disposed halfway through it.
        game.RunUntilLoaded();
    }

    // Columns: money, then the owned flag of Cat (a money pet) and Skin1 (a money skin); the expected minimum.
    // Exclusive and advertisement-unlocked items never count.
    [Theory]
    [InlineData(false, false, 1000)]
    [InlineData(false, true, 2000)]
    [InlineData(true, true, 2500)]
    public void The_shop_badge_price_is_the_cheapest_money_item_not_owned(bool catOwned, bool skin1Owned, int expectedMin)
    {
        var cfg = GameWorld.ShippedConfig.gameCfg;
        var user = new UserData(GameWorld.StartTime);
        // Marks the money pets under 2000, except Cat, as owned so that they cannot undercut the
        // expected prices. Advertisement and exclusive pets stay unowned on purpose: if they were
        // counted, a cheaper one could change the result.
        foreach (var pet in cfg.petConfigGroup.petConfigs) user.petStatusMap[pet.petType] = pet.petType != PetType.Cat && pet.price < 2000 && !pet.adsUnlock && !pet.exclusive;
        // Does the same for money skins under 5000, leaving out Skin1 and Skin3, so that something
        // is left to buy when Cat and Skin1 are both owned.
        foreach (var skin in cfg.skinConfigGroup.skinConfigs) user.skinStatusMap[skin.skin] = skin.skin != Skin.Skin1 && skin.skin != Skin.Skin3 && skin.price < 5000 && !skin.adsUnlock && !skin.exclusive;
        // Set after the loops, which write an entry for each pet and skin and would otherwise
        // overwrite the case's own flags.
        user.petStatusMap[PetType.Cat] = catOwned;
        user.skinStatusMap[Skin.Skin1] = skin1Owned;
        // Pins the shipped price that the middle case rests on: with Skin1 owned, Cat at 2000 is
        // the cheapest left. A change to the configuration then fails here, with a clear cause.
        Assert.Equal(2000, cfg.petConfigGroup.GetPetConfig(PetType.Cat)!.price);
        Assert.Equal(expectedMin, PlayScreen.MinimumSkinPrice(user, cfg));

        foreach (var pet in cfg.petConfigGroup.petConfigs) user.petStatusMap[pet.petType] = true;
        // Leaves just the skins that are not sold for money unowned, so nothing counts and the
        // minimum is int.MaxValue, a price that no balance reaches and that keeps the badge off.
        foreach (var skin in cfg.skinConfigGroup.skinConfigs) user.skinStatusMap[skin.skin] = !skin.exclusive && !skin.adsUnlock;
        Assert.Equal(int.MaxValue, PlayScreen.MinimumSkinPrice(user, cfg));
    }

    [Fact]
    public void The_badges_follow_the_balance_against_the_cheapest_locked_factory_and_shop_item()
    {
        using var game = GameWorld.StartLoaded();
        var screen = PlayScreen.Instance!;
        var gameplay = game.Gm.data.gameplay;
        // These are the starting thresholds in a new game: 1450 for the cheapest locked factory
        // and 1000 for the cheapest shop item, both above the opening balance.
        Assert.Equal(1450, screen.minFactoryPrice);
        Assert.Equal(1000, screen.minSkinPrice);
        Assert.False(screen.factoryUnlockNotif.activeSelf);
        Assert.False(screen.shopNotif.activeSelf);

        // Adds the difference, bringing the balance to exactly 1000. The shop badge must show at
        // equality, while the factory badge still waits for 1450.
        game.Gm.AddMoney(1000 - game.Gm.data.user.money);
        Assert.True(screen.shopNotif.activeSelf);
        Assert.False(screen.factoryUnlockNotif.activeSelf);
        // The balance is now 1800, which passes 1450 but stays under the 2500 of the next factory
        // used below.
        game.Gm.AddMoney(800);
        Assert.True(screen.factoryUnlockNotif.activeSelf);

        // Factory 2 bought elsewhere: the next price counts once the factory list closes.
        gameplay.factoryUnlockMap[SceneIndex.Map2] = true;
        PopupSelectFactory.Show();
        PopupSelectFactory.Instance!.Close();
        // The price moves up to the next locked factory and, at 1800 against 2500, the badge goes
        // out although no money was spent.
        Assert.Equal(2500, screen.minFactoryPrice);
        Assert.False(screen.factoryUnlockNotif.activeSelf);
        gameplay.factoryUnlockMap[SceneIndex.Map3] = true;
        // With factories 2 and 3 both unlocked there is none left to buy, so the minimum is
        // int.MaxValue. The rule is called directly, without opening the list again.
        Assert.Equal(int.MaxValue, PlayScreen.MinimumFactoryPrice(gameplay, GameWorld.ShippedConfig.gameCfg));
    }

    // Columns: the factory of the row, unlocked, money, banked income; the row's state, whether the collect buttons
    // show and the income it offers. The game is in factory 1.
    [Theory]
    [InlineData(SceneIndex.Map1, true, 0, 0, FactoryRowState.Current, false, 0)]
    [InlineData(SceneIndex.Map1, true, 0, 120, FactoryRowState.Current, true, 120)]
    [InlineData(SceneIndex.Map2, false, 1449, 500, FactoryRowState.Locked, false, 0)]
    [InlineData(SceneIndex.Map2, false, 1450, 0, FactoryRowState.Unlockable, false, 0)]
    [InlineData(SceneIndex.Map2, true, 0, 0, FactoryRowState.Travel, false, 0)]
    [InlineData(SceneIndex.Map3, true, 0, 7, FactoryRowState.Travel, true, 7)]
    public void Each_factory_row_shows_its_state(SceneIndex scene, bool unlocked, int money, int banked,
        FactoryRowState state, bool collect, int income)
    {
        using var game = GameWorld.StartLoaded();
        var gameplay = game.Gm.data.gameplay;
        // The three values are written before the list opens, so its rows are filled from them.
        // The cases of 1449 and 1450 sit on either side of the price, and the locked one has 500
        // banked to show that a locked factory offers nothing.
        gameplay.factoryUnlockMap[scene] = unlocked;
        gameplay.factoryIncomeMap[scene] = banked;
        game.Gm.data.user.money = money;

        PopupSelectFactory.Show();
        // Rows follow the order of the factories and the scene values start at 1 for Map1, so Map3
        // is found at index 2; the check on sceneIndex below confirms the match.
        var row = PopupSelectFactory.Instance!.rows[(int)scene - 1];

        Assert.Equal(3, PopupSelectFactory.Instance.rows.Count);
        Assert.Equal(scene, row.sceneIndex);
        Assert.Equal(state, row.state);
        Assert.Equal(unlocked, row.unlockedRoot.activeSelf);
        Assert.Equal(!unlocked, row.lockedRoot.activeSelf);
        Assert.Equal(state == FactoryRowState.Current, row.pin.activeSelf);
        Assert.Equal(state != FactoryRowState.Current, row.goButton.sceneObject.activeSelf);
        // The collect buttons depend on there being income, not on where the player is: they show
        // in the current factory with 120 banked as well as in another one with 7.
        Assert.Equal(collect, row.claimIncomeButtons.activeSelf);
        Assert.Equal(income, row.income);
    }

    [Fact]
    public void Unlocking_a_factory_spends_its_price_or_says_the_money_is_short()
    {
        using var game = GameWorld.StartLoaded();
        var gm = game.Gm;
        // One short of the price of 1450, so the first attempt must leave the money untouched and
        // explain itself with a notice.
        gm.data.user.money = 1449;
        PopupSelectFactory.Show();
        var row = PopupSelectFactory.Instance!.rows[1];

        row.Unlock();
        Assert.Equal(1449, gm.data.user.money);
        Assert.Equal(FactoryNavigator.NotEnoughMoney, PopupNotification.Instance!.txtMessage.text);

        gm.AddMoney(1);
        // The same row is used again without reopening the list. At exactly 1450 the purchase goes
        // through, leaves zero, and the row must move on to its travel state by itself.
        row.Unlock();
        Assert.Equal(0, gm.data.user.money);
        Assert.True(gm.data.gameplay.factoryUnlockMap[SceneIndex.Map2]);
        Assert.Equal(FactoryRowState.Travel, row.state);
    }

    /// <summary>
    /// Multiplies by 1.5 and rounds a half to the even neighbour: 1 gives 1.5 and so 2, 2 gives
    /// exactly 3. Rounding halves upwards would turn 3 into 5, so the first case tells the two
    /// rules apart.
    /// </summary>
    [Theory]
    [InlineData(3, 4)] // 4.5 goes to the even 4
    [InlineData(5, 8)] // 7.5 goes to the even 8
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(0, 0)]
    [InlineData(1001, 1502)] // 1501.5 → 1502
    public void Collecting_with_an_advertisement_pays_one_and_a_half_times_rounded_half_to_even(int income, int reward) =>
        Assert.Equal(reward, FactoryNavigator.AdReward(income));

    [Fact]
    public void The_progress_label_has_one_decimal_and_the_unlock_word()
    {
        // The label takes its word from the text table, which is there once a world has started,
        // so no factory needs to be loaded. 0.4567 is 45.67 percent and rounds to 45.7.
        using var game = GameWorld.Start();
        Assert.Equal("45.7% 解锁", FactoryNavigator.ProgressText(0.4567f));
        Assert.Equal("100.0% 解锁", FactoryNavigator.ProgressText(1f));
    }

    [Fact]
    public void Collecting_pays_the_banked_and_idle_income_and_restarts_the_idle_clock()
    {
        using var game = GameWorld.StartLoaded();
        var gm = game.Gm;
        var gameplay = gm.data.gameplay;
        gameplay.factoryUnlockMap[SceneIndex.Map2] = true;
        gameplay.factoryIncomeMap[SceneIndex.Map2] = 300;
        // Idle income needs stalls, hired workers and time away, so all three are set for factory
        // 2; the 1000 seconds are counted back from the test's clock.
        gameplay.unlockedSmallStallSiteCountMap[SceneIndex.Map2] = 2;
        gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map2] = 2;
        gameplay.lastTimeInFactoryMap[SceneIndex.Map2] = game.clock.Now.AddSeconds(-1000);
        // Worked out before collecting, because collecting restarts the idle clock and the amount
        // could not be computed afterwards.
        int idle = gm.GetIdleIncome(SceneIndex.Map2);
        Assert.True(idle > 0);
        int before = gm.data.user.money;

        PopupSelectFactory.Show();
        var row = PopupSelectFactory.Instance!.rows[1];
        Assert.Equal(300 + idle, row.income);
        row.Collect();
        game.RunFor(2); // the claim burst credits the money as its icons land

        // The money must rise by the exact sum, however the claim burst splits it among its icons.
        Assert.Equal(before + 300 + idle, gm.data.user.money);
        Assert.Equal(0, gameplay.factoryIncomeMap[SceneIndex.Map2]);
        // Restarting the clock matters as much as clearing the bank: with the old time kept, the
        // same 1000 seconds would be paid again at the next visit.
        Assert.Equal(game.clock.Now, gameplay.lastTimeInFactoryMap[SceneIndex.Map2]);
        Assert.False(row.claimIncomeButtons.activeSelf);

        // The ×1.5 button pays half as much again once its rewarded advertisement is watched; a test world runs
        // with advertisements off, which grants every reward at once.
        gameplay.factoryIncomeMap[SceneIndex.Map2] = 10;
        // The bank was changed behind the open row's back, so the row has to be told to read it
        // again before its offer is used.
        row.UpdateIncome();
        // Kept before collecting, since the claim clears the row's income, and used in place of
        // the banked 10 so that any idle income in the offer is counted too.
        int offered = row.income;
        row.CollectAds();
        game.RunFor(2);
        Assert.Equal(before + 300 + idle + FactoryNavigator.AdReward(offered), gm.data.user.money);
        Assert.Equal(0, gameplay.factoryIncomeMap[SceneIndex.Map2]);
    }

    [Fact]
    public void Two_notices_in_a_row_the_second_replaces_the_first_and_closes_its_own_time_later()
    {
        using var game = GameWorld.StartLoaded();
        PopupNotification.Show("first", 3f);
        game.RunFor(2);
        PopupNotification.Show("second", 3f);
        var notice = PopupNotification.Instance!;
        Assert.Equal("second", notice.txtMessage.text);
        // The second notice reuses the popup and must not stack a second entry on the first.
        Assert.Single(Gui.showingPopups);

        // The first notice would close at 3 seconds and the second at 2 + 3 = 5, so at 4.5 the
        // popup can be open only if the first timer no longer counts.
        game.RunFor(2.5); // 4.5 s after the first: the first one's close is cancelled
        Assert.True(notice.sceneObject.activeSelf);
        Assert.Contains(notice, Gui.showingPopups);
        // Now 5.5 seconds in, past the second notice's own end. It has left the showing list, and
        // the half second that follows gives its object time to animate out and go inactive.
        game.RunFor(1);
        Assert.DoesNotContain(notice, Gui.showingPopups);
        game.RunFor(0.5);
        Assert.False(notice.sceneObject.activeSelf);
    }

    [Fact]
    public void A_notice_closes_on_unscaled_time_while_the_game_is_stopped()
    {
        using var game = GameWorld.StartLoaded();
        // With a time scale of zero, scaled time stands still, so a close timer counting it would
        // leave the notice on screen for as long as the game is stopped.
        game.world.time.timeScale = 0f;
        PopupNotification.Show("paused", 1f);
        game.RunFor(1.5);
        Assert.Null(PopupNotification.Instance);
        game.world.time.timeScale = 1f;
    }

    [Fact]
    public void The_anchored_buttons_keep_to_their_corners_when_the_window_is_resized()
    {
        using var game = GameWorld.StartLoaded();
        var screen = PlayScreen.Instance!;
        var input = game.world.input;
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1920, 1080), new Vector2(1000, 800), new Vector2(2560, 1080) })
        {
            input.screenSize = size;
            // A tick is needed after the resize, as the rectangles read below are the ones laid
            // out for the new size.
            game.world.Tick(GameWorld.Step);
            // Sizes follow the window's height against 1080 and ignore its width. At 1280 × 720
            // the scale is 2/3, so a margin of 40 becomes about 26.7 pixels; at 2560 × 1080 it
            // stays 40.
            float scale = size.Y / 1080f;
            var setting = screen.settingButton.GetComponent<Image>()!.screenRect;
            var money = screen.moneyText.transform.parent!.sceneObject.GetComponent<Image>()!.screenRect;
            var hint = screen.movementTut.GetComponent<Image>()!.screenRect;
            // Measures the right edge of the settings button from the right side of the window;
            // the last argument compares to one decimal place, which absorbs float error.
            Assert.Equal(size.X - 40f * scale, setting.x + setting.width, 1);
            Assert.Equal(40f * scale, setting.y, 1);
            Assert.Equal(40f * scale, money.x, 1);
            Assert.Equal(40f * scale, money.y, 1);
            Assert.Equal(size.X / 2f, hint.x + hint.width / 2f, 1);
            // The hint's lower edge stays 150 scaled units above the bottom: at a height of 720
            // that is 720 - 100 = 620.
            Assert.Equal(size.Y - 150f * scale, hint.y + hint.height, 1);
        }
    }

    [Fact]
    public void A_trip_to_factory_2_and_back_keeps_the_display_and_the_money_and_banks_the_factory_left()
    {
        using var game = GameWorld.StartLoaded();
        var gm = game.Gm;
        var gameplay = gm.data.gameplay;
        var screen = PlayScreen.Instance!;
        gm.AddMoney(777);
        int money = gm.data.user.money;
        gameplay.factoryUnlockMap[SceneIndex.Map2] = true;
        // Income the factory banked earlier; its idle income is counted from its real stalls and staff (none yet).
        gameplay.factoryIncomeMap[SceneIndex.Map1] = 30;
        gameplay.lastTimeInFactoryMap[SceneIndex.Map1] = game.clock.Now.AddSeconds(-600);
        int piles = 0;
        // Money still lying in piles on the floor belongs to the factory being left, so it is
        // added up before the trip, while those piles still exist.
        foreach (var pile in GameController.Instance!.moneyContainers) piles += pile.GetValue();
        int banked = gameplay.factoryIncomeMap[SceneIndex.Map1] + piles + gm.GetIdleIncome(SceneIndex.Map1);
        Assert.True(banked > 0);

        PopupSelectFactory.Show();
        PopupSelectFactory.Instance!.rows[1].Go();
        Assert.Null(PopupSelectFactory.Instance);
        // The chosen factory is recorded and the popup closed as soon as Go is called, before the
        // new scene has loaded.
        Assert.Equal(SceneIndex.Map2, gameplay.currentFactory);
        game.RunUntilLoaded();

        Assert.Equal(SceneIndex.Map2, game.Loading.CurrentSceneIndex);
        // Leaving must bank the 30 from before, the piles and the idle income together; if the
        // piles were forgotten, the player would lose them with the scene.
        Assert.Equal(banked, gameplay.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Equal(game.clock.Now, gameplay.lastTimeInFactoryMap[SceneIndex.Map1]);
        // The play screen has to be the same object and not a look-alike, because it outlives the
        // change of scene and keeps its state.
        Assert.Same(screen, PlayScreen.Instance);
        Assert.True(screen.sceneObject.activeInHierarchy);
        Assert.Equal(money, gm.data.user.money);
        game.RunFor(1);
        // Checked separately from the balance: the displayed amount is held by a tween, which
        // could be reset or left behind by the scene change while the saved money stays right.
        Assert.Equal(money, screen.moneyTween.currentMoney);
        // Factory 2 is a hall with its opening site: something to buy or run.
        Assert.NotNull(Toyworks.Game.Player.Player.Instance);
        Assert.NotEmpty(Toyworks.Game.Sites.SiteManager.Instance!.unlockableSites);

        PopupSelectFactory.Show();
        var back = PopupSelectFactory.Instance!.rows[0];
        Assert.Equal(FactoryRowState.Travel, back.state);
        // Factory 1 now offers what was banked on leaving, so the amount survived the load of
        // another scene and reached the row.
        Assert.Equal(banked, back.income);
        back.Go();
        game.RunUntilLoaded();

        Assert.Equal(SceneIndex.Map1, game.Loading.CurrentSceneIndex);
        Assert.Same(screen, PlayScreen.Instance);
        Assert.True(screen.sceneObject.activeInHierarchy);
        Assert.Equal(money, gm.data.user.money);
        Assert.Equal(SceneIndex.Map1, gameplay.currentFactory);
    }

    [Fact]
    public void Every_setting_is_saved_at_once_and_announced()
    {
        using var game = GameWorld.StartLoaded();
        int announced = 0;
        game.Evm.OnUpdateSetting.AddListener(() => announced++);
        PopupSetting.Show();
        var popup = PopupSetting.Instance!;
        // Reads the stored document anew at each call, so the checks see what has been written and
        // not the settings object in memory.
        GameData Stored() => SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now);

        popup.soundSlider.value = 0.3f;
        Assert.Equal(0.3f, Stored().setting.soundVolume);
        popup.musicSlider.value = 0.6f;
        Assert.Equal(0.6f, Stored().setting.musicVolume);
        popup.SwitchVibrate();
        Assert.False(Stored().setting.haptic);
        Assert.True(popup.vibrateOff.activeSelf);
        Assert.False(popup.vibrateOn.activeSelf);

        popup.StepUiScale(PopupSetting.UiScaleStep);
        Assert.Equal(1.1f, Stored().setting.uiScale, 3);
        Assert.Equal(1.1f, game.world.renderRegistry.uiScale, 3);
        Assert.Equal("110%", popup.uiScaleLabel.text);
        // Ten more steps of 0.1 from 1.1 would reach 2.1, so the stored 1.5 shows the upper limit.
        // Going down, ten steps from 1.5 would reach 0.5, and the result stops at the lower limit
        // of 0.8.
        for (int i = 0; i < 10; i++) popup.StepUiScale(PopupSetting.UiScaleStep);
        Assert.Equal(1.5f, Stored().setting.uiScale, 3);
        for (int i = 0; i < 10; i++) popup.StepUiScale(-PopupSetting.UiScaleStep);
        Assert.Equal(0.8f, game.world.renderRegistry.uiScale, 3);

        popup.SwitchFullscreen();
        // The saved setting and the display are checked apart, since one could change without the
        // other and the window would then come up differently at the next start.
        Assert.True(Stored().setting.fullscreen);
        Assert.True(game.world.display.fullscreen);
        Assert.True(popup.fullscreenOn.activeSelf);
        // Opening sets both sliders from the save (2), then 3 changes, 21 presses of the size (clamped ones too), full screen.
        Assert.Equal(2 + 3 + 21 + 1, announced);

        // F11 is the same switch.
        Press(game, Key.F11);
        Assert.False(Stored().setting.fullscreen);
        Assert.False(game.world.display.fullscreen);
    }

    [Fact]
    public void The_quit_button_asks_the_window_to_close()
    {
        using var game = GameWorld.StartLoaded();
        PopupSetting.Show();
        // Checked before the click as well, so that a flag already raised while loading could not
        // make the test pass.
        Assert.False(game.world.display.closeRequested);
        PopupSetting.Instance!.quitButton.Click();
        Assert.True(game.world.display.closeRequested);
    }

    [Fact]
    public void Rating_four_or_five_stars_opens_the_store_page_once_and_fewer_thank_the_player()
    {
        using var game = GameWorld.StartLoaded();
        PopupRate.Show();
        var rate = PopupRate.Instance!;
        // The rating starts at the full number of stars, so confirming without a choice counts as
        // five.
        Assert.Equal(PopupRate.StarCount, rate.starCount);
        Assert.All(rate.starButtons, b => Assert.False(b.sceneObject.activeSelf));
        // The stars appear after the popup has opened, so they are inactive at first and need this
        // time to come in.
        game.RunFor(0.6);
        Assert.All(rate.starButtons, b => Assert.True(b.sceneObject.activeSelf));

        rate.OnClickRate(4);
        rate.OnConfirmRate();

        // The opened addresses are recorded in a list, where Single proves both that the page was
        // asked for and that it was asked for just once.
        var url = Assert.Single(game.urls.opened);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.quenvar.prototype", url.AbsoluteUri);
        Assert.True(game.Gm.data.user.rated);
        Assert.Null(PopupRate.Instance);

        PopupRate.Show();
        // A new opening resets the choice to five, so the 4 given before does not linger.
        Assert.Equal(5, PopupRate.Instance!.starCount);
        PopupRate.Instance.OnClickRate(3);
        PopupRate.Instance.OnConfirmRate();
        // Still the one address from the first rating: three stars lead to the thank-you notice
        // and leave the store alone.
        Assert.Single(game.urls.opened);
        Assert.Equal(PopupRate.ThanksMessage, PopupNotification.Instance!.txtMessage.text);
    }

    [Fact]
    public void A_store_address_that_is_not_plain_https_is_never_opened()
    {
        using var game = GameWorld.StartLoaded();
        game.Gm.gameSetting = new QVGameSetting { storePageUrl = "http://example.com/app" };
        PopupRate.Show();
        // No star is chosen, so the rating stays at its starting five, which would open the store
        // if the address were accepted; the refusal therefore comes from the address alone, and it
        // is logged.
        PopupRate.Instance!.OnConfirmRate();
        Assert.Empty(game.urls.opened);
        Assert.True(game.log.Contains("is not an https address"));
    }

    // Columns: the base address, the package name; the address opened, or null when none may be.
    [Theory]
    [InlineData("https://play.google.com/store/apps/details", "com.a.b", "https://play.google.com/store/apps/details?id=com.a.b")]
    [InlineData("https://store.example/app?lang=en", "x y&z=1", "https://store.example/app?lang=en&id=x%20y%26z%3D1")]
    [InlineData("https://store.example/a", "\"; rm -rf ~", "https://store.example/a?id=%22%3B%20rm%20-rf%20~")]
    [InlineData("http://store.example/a", "p", null)]
    [InlineData("https://user:pw@store.example/a", "p", null)]
    [InlineData("file:///etc/passwd", "p", null)]
    [InlineData("javascript:alert(1)", "p", null)]
    [InlineData("https://store.example/a#frag", "p", null)]
    [InlineData("/relative/path", "p", null)]
    [InlineData("", "p", null)]
    public void Store_addresses_are_absolute_https_with_the_package_escaped(string baseAddress, string package, string? expected) =>
        Assert.Equal(expected, WebAddress.TryMakeHttps(baseAddress, "id", package)?.AbsoluteUri);

    [Fact]
    public void The_next_step_line_names_the_cheapest_pad_while_the_money_falls_short()
    {
        using var game = GameWorld.StartLoaded();
        var hint = PlayScreen.Instance!.nextStepHint;
        // Gives the line time to show itself, so its absence is a decision and not just a late
        // start.
        game.RunFor(1.2);
        Assert.False(hint.isShown); // 200 buys the 50 stall

        game.Gm.SpendMoney(game.Gm.data.user.money - 10);
        Assert.True(hint.isShown);
        Assert.Equal("下一步: 小摊位 50 $", hint.label.text);

        // 10 + 40 makes exactly the 50 the stall costs, and at equality the line must already go.
        game.Gm.AddMoney(40);
        Assert.False(hint.isShown);
    }

    [Fact]
    public void The_movement_hint_goes_at_the_first_step_and_is_remembered()
    {
        using var game = GameWorld.StartLoaded();
        var tut = PlayScreen.Instance!.movementTut;
        Assert.True(tut.sceneObject.activeSelf);
        Press(game, Key.W);
        // The hint needs a moment to disappear after the step, so its object is checked only after
        // 0.7 seconds.
        game.RunFor(0.7);
        Assert.False(tut.sceneObject.activeSelf);
        Assert.Contains(MovementTut.TutorialId, game.Gm.data.gameplay.tutorialExecutedList);
        // Showing the screen again runs its set-up once more, which must find the tutorial's id in
        // the saved list and keep the hint away.
        PlayScreen.Show();
        Assert.False(tut.sceneObject.activeSelf);
    }

    [Fact]
    public void A_panel_opened_by_the_development_switch_stays_open_through_the_first_lesson()
    {
        // --open-panel is for looking at one panel; the first stall's lesson (a camera move that closes popups)
        // comes a second into a new game and must leave it open.
        using var game = GameWorld.Start();
        // Has to be set between starting and loading, because the panel is opened when the load
        // ends; a world that was already loaded would be too late.
        game.Gm.openPanelAfterLoad = UiPanelType.PopupSetting;
        game.RunUntilLoaded();
        game.RunFor(4);
        Assert.NotNull(PopupSetting.Instance);
        Assert.Same(PopupSetting.Instance, GUIManager.Instance!.GetTopPopup());
    }

    [Fact]
    public void A_push_on_the_factory_stick_counts_as_the_first_step_too()
    {
        // A drag stick or a bot steers through the factory's stick, without keys.
        using var game = GameWorld.StartLoaded();
        var tut = PlayScreen.Instance!.movementTut;
        var stick = new Toyworks.Game.Bot.BotStick();
        GameController.Instance!.joystick = stick;
        // Time passes with the new stick at rest, to show that swapping sticks is not itself taken
        // for a step.
        game.RunFor(0.2);
        Assert.True(tut.sceneObject.activeSelf);
        stick.Push(0f, 1f);
        game.RunFor(0.7);
        Assert.False(tut.sceneObject.activeSelf);
        Assert.Contains(MovementTut.TutorialId, game.Gm.data.gameplay.tutorialExecutedList);
    }

    [Fact]
    public void The_add_money_button_exists_only_with_the_development_switch()
    {
        using var game = GameWorld.StartLoaded();
        var screen = PlayScreen.Instance!;
        Assert.False(screen.addMoneyBtn.sceneObject.activeSelf);
        game.Gm.debugAddMoneyButton = true;
        // Setting the switch does not change a screen that is already open; it is read when the
        // screen is shown, so Show must be called again before the button can be used.
        PlayScreen.Show();
        int money = game.Gm.data.user.money;
        screen.addMoneyBtn.Click();
        Assert.Equal(money + PlayScreen.DevMoney, game.Gm.data.user.money);
    }
}
