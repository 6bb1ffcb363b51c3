/*
 * Drives the two upgrade popups much as a player would, by moving onto pads, tapping screen points
 * and pressing keys, and compares each row as one tuple. StartWithOpenRooms seeds the save, Room
 * finds the site, StandOnPad opens or closes the popup, and Shown reads what a row displays. These
 * helpers rely on static instances, so a game must be started first. The last test uses no pad: it
 * opens the staff manager directly on a StaffRig.
 */
using Toyworks.Engine.Input;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Content;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Progression;
using Toyworks.Game.Tests.Characters.Staff;
using Toyworks.Game.UI;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Panels;

/// <summary>
/// The staff-manager and player-upgrade popups in factory 1, opened and closed by its rooms' pads. The game starts
/// from a save in which both rooms are open (their prerequisites bought, their introductions seen).
/// </summary>
public class UpgradePopupTests
{
    /// <summary>
    /// Serves as the key into workerUpgradeDataMap and as the worker id expected in the opened
    /// popup's menu.
    /// </summary>
    const string StaffLine = "staff_map1_line1";

    /// <summary>
    /// Builds a full GameData, serializes it and puts it in the store through the seedStore hook,
    /// so the game starts from it. The optional callback runs last before serialization and can
    /// therefore override what is set here.
    /// </summary>
    static GameWorld StartWithOpenRooms(int money, Action<GameplayData>? more = null) => GameWorld.StartLoaded(seedStore: store =>
    {
        var data = new GameData(GameWorld.StartTime);
        data.user.money = money;
        var gameplay = data.gameplay;
        gameplay.accessibleUnlockedMap["map1_packing_1"] = true;
        gameplay.accessibleUnlockedMap["map1_extra_worker_1"] = true;
        gameplay.tutorialExecutedList.AddRange(["map1_room_upgrade", "map1_room_staff"]);
        more?.Invoke(gameplay);
        store.SetString("GameData", SaveJson.Serialize(data));
        store.Save();
    });

    /// <summary>
    /// Returns the first placed room of the type and throws when there is none, so a missing room
    /// is reported by name instead of as a null further on.
    /// </summary>
    static T Room<T>() where T : UpgradeRoom
    {
        foreach (var room in PlacedSites.Instance!.rooms)
            if (room is T found) return found;
        throw new InvalidOperationException($"Factory 1 has no {typeof(T).Name}.");
    }

    /// <summary>Puts the player on the room's pad (or 1.6 units in front of it, off the pad) and lets the popup's animation end.</summary>
    static void StandOnPad(GameWorld game, UpgradeRoom room, bool on = true)
    {
        // The player is placed directly, without walking. The offset is turned with the room so
        // that it stays in front of it: with no rotation, a pad at (0, 0, 0) gives (0, 0, 1.6).
        var pad = room.region.transform.position;
        PlayerController.Instance!.transform.position = on ? pad : pad + Vector3.Transform(new Vector3(0f, 0f, 1.6f), room.transform.rotation);
        game.RunFor(0.6);
    }

    /// <summary>
    /// Goes through the pointer instead of calling Click, aiming at the middle of the button: x 100
    /// and width 40 give 120. Press and release each get their own tick, so the UI sees both
    /// states. The button's object must carry a Graphic.
    /// </summary>
    static void Tap(GameWorld game, Button button)
    {
        var input = game.world.input;
        var box = button.GetComponent<Graphic>()!.screenRect;
        input.SetMousePosition(new Vector2(box.x + box.width / 2f, box.y + box.height / 2f));
        input.SetMouseButton(MouseButton.Left, true);
        game.world.Tick(GameWorld.Step);
        input.SetMouseButton(MouseButton.Left, false);
        game.world.Tick(GameWorld.Step);
    }

    /// <summary>
    /// Holds the key for one tick and releases it for another; without the release it would stay
    /// down in later ticks.
    /// </summary>
    static void Press(GameWorld game, Key key)
    {
        game.world.input.SetKey(key, true);
        game.world.Tick(GameWorld.Step);
        game.world.input.SetKey(key, false);
        game.world.Tick(GameWorld.Step);
    }

    /// <summary>
    /// Hidden next values and prices are read as empty strings, so text left in an invisible label
    /// cannot affect a comparison. activeInHierarchy also counts hidden parents. The coin is
    /// separate from the price because a free upgrade shows a price text without it, and max needs
    /// both the visible badge and its wording.
    /// </summary>
    static (string current, bool arrow, string next, string price, bool coin, bool buy, bool ads, bool max) Shown(UpgradeRowView row) => (
        row.currentText.text,
        row.arrowText.sceneObject.activeInHierarchy,
        row.nextText.sceneObject.activeInHierarchy ? row.nextText.text : "",
        row.upgradeButton.sceneObject.activeInHierarchy ? row.priceText.text : "",
        row.moneyIcon.activeInHierarchy,
        row.upgradeButton.sceneObject.activeInHierarchy,
        row.upgradeButtonAds.sceneObject.activeInHierarchy,
        row.maxBadge.activeInHierarchy && row.maxText.text == "满级");

    [Fact]
    public void The_upgrade_rooms_pad_opens_the_player_upgrades_with_every_row_and_walking_off_closes_them()
    {
        using var game = StartWithOpenRooms(money: 200);
        var room = Room<PlayerUpgradeRoom>();
        Assert.True(room.accessible!.isAccessible);
        // Rules out a popup that was open from the start, so the one found next comes from
        // stepping on the pad.
        Assert.Null(PopupPlayerUpgrade.Instance);

        StandOnPad(game, room);
        var popup = Assert.IsType<PopupPlayerUpgrade>(PopupPlayerUpgrade.Instance);
        Assert.Same(popup, GUIManager.Instance!.GetTopPopup());
        Assert.Same(UpgradePopups.Instance!.playerUpgrade, popup.menu);
        // Reads as: now 4, arrow shown, next 4.4 for 150, with coin, buy button and advertisement
        // button, and no badge.
        Assert.Equal(("4", true, "4.4", "150", true, true, true, false), Shown(popup.speedUpgrade));
        Assert.Equal(("4", true, "6", "200", true, true, true, false), Shown(popup.handSizeUpgrade));
        Assert.Equal(("+0%", true, "+10%", "300", true, true, true, false), Shown(popup.productPriceUpgrade));
        Assert.Equal("售价 · Product price", popup.productPriceUpgrade.title.text);
        Assert.Equal(UpgradeIcons.ProductPrice, popup.productPriceUpgrade.icon.sprite);
        Assert.True(game.world.icons.TryGet(UpgradeIcons.ProductPrice, out _));
        // 200 pays for the speed and the hand size, not for the product price.
        Assert.Equal(GameUI.ButtonGreen, popup.speedUpgrade.upgradeButton.GetComponent<Image>()!.color);
        Assert.Equal(GameUI.ButtonGrey, popup.productPriceUpgrade.upgradeButton.GetComponent<Image>()!.color);

        StandOnPad(game, room, on: false);
        // Walking off must clear the static instance, the menu and the popup stack; the object
        // itself is only deactivated, so it can still be inspected through the local variable.
        Assert.Null(PopupPlayerUpgrade.Instance);
        Assert.Null(UpgradePopups.Instance.playerUpgrade);
        Assert.Empty(GUIManager.Instance.showingPopups);
        Assert.False(popup.sceneObject.activeSelf);
    }

    [Fact]
    public void The_staff_rooms_buttons_buy_with_money_or_an_advertisement_and_say_when_the_money_is_short()
    {
        using var game = StartWithOpenRooms(money: 1100);
        var room = Room<StaffManagerRoom>();
        // Taken before any purchase and read again after each, so it must be the object the game
        // itself updates.
        var levels = game.Gm.data.gameplay.workerUpgradeDataMap[StaffLine];
        StandOnPad(game, room);
        var popup = Assert.IsType<PopupStaffManager>(PopupStaffManager.Instance);
        Assert.Equal(StaffLine, popup.menu!.workerID!.id);
        Assert.Equal(("0", true, "1", "1,000", true, true, true, false), Shown(popup.hireUpgrade));
        Assert.Equal(("2.5", true, "2.8", "300", true, true, true, false), Shown(popup.speedUpgrade));

        Tap(game, popup.hireUpgrade.upgradeButton);
        Assert.Equal(100, game.Gm.data.user.money);
        // Levels start at 1 with no worker hired, so level 2 shows "1". The balance is 1,100 -
        // 1,000 = 100, which is short of the next 2,000 and turns the button grey.
        Assert.Equal(2, levels.hireLevel);
        Assert.Equal(("1", true, "2", "2,000", true, true, true, false), Shown(popup.hireUpgrade));
        Assert.Equal(GameUI.ButtonGrey, popup.hireUpgrade.upgradeButton.GetComponent<Image>()!.color);

        // 100 is short of 300: the notice, and nothing else changes.
        Tap(game, popup.speedUpgrade.upgradeButton);
        Assert.Equal("你的钱不够!", Assert.IsType<PopupNotification>(PopupNotification.Instance).txtMessage.text);
        // The grey button still reacts to a tap, but money and speed level stay at 100 and 1.
        Assert.Equal((100, 1), (game.Gm.data.user.money, levels.speedLevel));
        Assert.Equal("2.5", popup.speedUpgrade.currentText.text);

        // The advertisement (granted at once in a test world) buys the level without money.
        Tap(game, popup.speedUpgrade.upgradeButtonAds);
        Assert.Equal((100, 2), (game.Gm.data.user.money, levels.speedLevel));
        Assert.Equal(("2.8", true, "3.1", "600", true, true, true, false), Shown(popup.speedUpgrade));
    }

    [Fact]
    public void Escape_closes_the_staff_manager_and_the_pad_opens_it_again_on_the_next_visit()
    {
        using var game = StartWithOpenRooms(money: 0);
        var room = Room<StaffManagerRoom>();
        StandOnPad(game, room);
        var popup = Assert.IsType<PopupStaffManager>(PopupStaffManager.Instance);

        Press(game, Key.Escape);
        // The object is deactivated only when the closing animation has ended, so time has to pass
        // before activeSelf is checked.
        game.RunFor(0.5);
        Assert.Null(PopupStaffManager.Instance);
        Assert.Null(UpgradePopups.Instance!.staffManager);
        Assert.False(popup.sceneObject.activeSelf);
        // Still on the pad: nothing opens it until the player comes back.
        game.RunFor(1);
        Assert.Null(PopupStaffManager.Instance);

        // Arriving on the pad opens the popup, not standing there, so the player has to leave and
        // return. The same popup object is then shown again.
        StandOnPad(game, room, on: false);
        StandOnPad(game, room);
        Assert.Same(popup, PopupStaffManager.Instance);
        Assert.True(popup.sceneObject.activeSelf);
        // The × closes it as Escape does.
        Tap(game, popup.closeButton);
        // Only the two ticks of Tap have passed, so the instance and the menu are cleared without
        // waiting for the animation.
        Assert.Null(PopupStaffManager.Instance);
        Assert.Null(UpgradePopups.Instance.staffManager);
    }

    [Fact]
    public void A_row_at_its_top_level_shows_MAX_without_buttons_and_buying_the_last_level_turns_it_so()
    {
        using var game = StartWithOpenRooms(money: 20000, gameplay =>
        {
            // Hand size starts at its top level and speed one below it, so one popup shows the
            // finished row beside the row that the purchase finishes.
            gameplay.playerHandSizeLevel = 8;
            gameplay.playerSpeedLevel = 7;
        });
        StandOnPad(game, Room<PlayerUpgradeRoom>());
        var popup = PopupPlayerUpgrade.Instance!;
        Assert.Equal(("22", false, "", "", false, false, false, true), Shown(popup.handSizeUpgrade));
        Assert.Equal(("6.5", true, "7", "12,000", true, true, true, false), Shown(popup.speedUpgrade));

        Tap(game, popup.speedUpgrade.upgradeButton);
        // The last speed level costs 12,000: 20,000 - 12,000 = 8,000.
        Assert.Equal(8000, game.Gm.data.user.money);
        game.RunFor(0.5); // the buttons shrink away, the badge pops in
        Assert.Equal(("7", false, "", "", false, false, false, true), Shown(popup.speedUpgrade));
        // Full scale shows that the badge's animation has finished and not stopped part way.
        Assert.Equal(Vector3.One, popup.speedUpgrade.maxBadge.transform.localScale);
    }

    [Fact]
    public void During_the_boost_the_staff_managers_speed_and_hand_size_look_maxed_and_a_free_hire_shows_FREE_alone()
    {
        using var rig = new StaffRig();
        // Set before the popup is shown, because the rows are read at once, with no tick in
        // between that could refresh them.
        BuffManager.Instance!.isProductivityBoosted = true;
        UpgradePopups.Instance!.ShowStaffManager(rig.kindA);
        var popup = Assert.IsType<PopupStaffManager>(PopupStaffManager.Instance);
        // The boost makes these two rows look finished and hides their buttons; hiring is not
        // affected and can still be bought below.
        Assert.Equal(("4", false, "", "", false, false, false, true), Shown(popup.speedUpgrade));
        Assert.Equal(("8", false, "", "", false, false, false, true), Shown(popup.handSizeUpgrade));
        // The price text reads FREE with neither coin nor advertisement button, which leaves the
        // green buy button alone.
        Assert.Equal(("0", true, "3", "FREE", false, true, false, false), Shown(popup.hireUpgrade));
        Assert.Equal(GameUI.ButtonGreen, popup.hireUpgrade.upgradeButton.GetComponent<Image>()!.color);

        // Clicked directly, without pointer or tick, so the row must refresh within the click.
        // Hire level 2 stands for 3 workers in this rig, while in factory 1 it stands for 1: the
        // number shown comes from the line's configuration, not from the level.
        popup.hireUpgrade.upgradeButton.Click();
        Assert.Equal(2, rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].hireLevel);
        Assert.Equal("3", popup.hireUpgrade.currentText.text);
    }
}
