/*
 * Exercises the manager that creates panels, sorts them into layers and tracks the open screens
 * and popups. Each test works on a fresh panel rig, opens panels by id and then checks the
 * manager's own lists, the active state of the panels, or the rig's log of closings. Screens live
 * on a stack where opening one hides the current one, while popups pile up in a list whose last
 * entry is the top. The remaining tests cover the popup queue, the two small animation helpers,
 * keyboard focus and the pointer test, which need the rig to be ticked or run between input and
 * check.
 */
using Toyworks.Engine.Input;
using Toyworks.Engine.UI;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class GUIManagerTests
{
    // Columns: panel id, its kind from its name.
    public static TheoryData<UiPanelType, PanelType> Kinds()
    {
        var data = new TheoryData<UiPanelType, PanelType>();
        // Runs over the whole enum, so a newly added id is tested without touching this method. It
        // is expected to be a popup unless it gets an arm of its own.
        foreach (var id in Enum.GetValues<UiPanelType>())
        {
            var kind = id switch
            {
                UiPanelType.None => PanelType.None,
                UiPanelType.MainScreen or UiPanelType.PlayScreen => PanelType.Screen,
                _ => PanelType.Popup, // PopupNotification included: "Popup" is tested before "Noti"
            };
            data.Add(id, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_panel_gets_its_kind_and_layer_from_its_name(UiPanelType id, PanelType kind)
    {
        using var rig = new PanelRig();
        Assert.Equal(kind, GUIManager.KindOf(id));
        var layer = rig.Gui.GetRootByType(kind);
        // The id None has no layer, so the lookup must give null for it instead of falling back to
        // one of the layers.
        var expected = kind switch
        {
            PanelType.Screen => rig.Gui.layerScreen,
            PanelType.Popup => rig.Gui.layerPopup,
            _ => null,
        };
        Assert.Same(expected, layer);
    }

    [Fact]
    public void The_four_layers_draw_screens_then_popups_then_notices_then_loading()
    {
        using var rig = new PanelRig();
        var g = rig.Gui;
        // A lower sorting order is drawn earlier and so lies behind; the comparisons are strict
        // because equal orders would leave the stacking undecided.
        Assert.True(g.layerScreen.sortingOrder < g.layerPopup.sortingOrder);
        Assert.True(g.layerPopup.sortingOrder < g.layerNotify.sortingOrder);
        Assert.True(g.layerNotify.sortingOrder < g.layerLoading.sortingOrder);
        Assert.Same(g.layerLoading.transform, g.loadingUi!.root.transform.parent);
        Assert.Same(g.layerScreen.transform, PlayScreen.Instance!.transform.parent);
    }

    [Fact]
    public void A_panel_is_made_once_and_a_reopened_popup_becomes_the_top_one_drawn_in_front()
    {
        using var rig = new PanelRig();
        var setting = rig.Open(UiPanelType.PopupSetting);
        var rate = rig.Open(UiPanelType.PopupRate);
        Assert.Same(rate, rig.Gui.GetTopPopup());

        var again = rig.Open(UiPanelType.PopupSetting);

        Assert.Same(setting, again);
        // Reopening moves the existing popup to the end of the list, which makes it the top one,
        // and the last sibling index makes the drawing order agree. The two must change together,
        // or the popup treated as top could be hidden behind another.
        Assert.Equal(new UIPanel[] { rate, setting }, rig.Gui.showingPopups);
        Assert.Equal(rig.Gui.layerPopup.transform.childCount - 1, setting.transform.GetSiblingIndex());
    }

    [Fact]
    public void Unknown_templates_are_a_logged_content_fault_not_a_crash()
    {
        using var rig = new PanelRig();
        rig.Gui.RemoveTemplate("PopupPetOffer");
        Assert.Null(rig.Gui.NewPanel(UiPanelType.PopupPetOffer));
        Assert.Null(rig.Gui.NewPanel(UiPanelType.None));
        Assert.True(rig.game.log.Contains("No template for the panel PopupPetOffer"));
        // Dismissing a panel that was not made, and a top popup when none is open, must simply do
        // nothing. The test passes here by not throwing.
        rig.Gui.DismissPanelById(UiPanelType.PopupPetOffer);
        rig.Gui.DismissTopPopup();
    }

    [Fact]
    public void Screens_stack_and_going_back_walks_through_them_to_the_main_screen()
    {
        using var rig = new PanelRig();
        var play = PlayScreen.Instance!;
        Assert.Same(play, rig.Gui.GetCurrentScreen());

        MainScreen.Show();
        var main = MainScreen.instance!;
        Assert.False(play.sceneObject.activeSelf); // opening a screen closes the active current one
        Assert.Same(main, rig.Gui.GetCurrentScreen());

        // The main screen is on top of the play screen at this point, so going back hides it and
        // shows the same play screen instance again.
        rig.Gui.GoBackLastScreen();
        Assert.False(main.sceneObject.activeSelf);
        Assert.True(play.sceneObject.activeSelf);
        Assert.Same(play, rig.Gui.GetCurrentScreen());
        Assert.Same(play, PlayScreen.Instance);

        rig.Gui.GoBackLastScreen(); // nothing below: the main screen
        Assert.True(main.sceneObject.activeSelf);
        Assert.Same(main, rig.Gui.GetCurrentScreen());
        Assert.False(play.sceneObject.activeSelf);

        main.startButton.Click();
        Assert.True(play.sceneObject.activeSelf);
        Assert.False(main.sceneObject.activeSelf);
    }

    [Fact]
    public void Opening_the_current_screen_again_does_not_close_it()
    {
        using var rig = new PanelRig();
        var play = PlayScreen.Instance!;
        PlayScreen.Show();
        Assert.True(play.sceneObject.activeSelf);
        // Showing the current screen again must not push a second entry, which would make one step
        // back lead to the same screen.
        Assert.Single(rig.Gui.screenStack);
    }

    [Fact]
    public void Close_all_popups_closes_the_most_recent_first()
    {
        using var rig = new PanelRig();
        foreach (var id in PanelRig.Popups) rig.Open(id);

        rig.Gui.CloseAllPopup();

        // The rig logs closings in order, so this list is the reverse of the order of opening.
        Assert.Equal(new[] { "close PopupShop", "close PopupRate", "close PopupSetting" }, rig.log);
        Assert.Empty(rig.Gui.showingPopups);
        Assert.Null(rig.Gui.GetTopPopup());
        // Only popups are closed; the screen below stays active.
        Assert.True(PlayScreen.Instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_queued_popup_waits_for_the_last_open_popup_to_close_and_the_queue_runs_one_per_closing()
    {
        using var rig = new PanelRig();
        var ran = new List<string>();
        rig.Gui.AddPopupQueue(() => ran.Add("now"));
        Assert.Equal(new[] { "now" }, ran); // nothing open: at once

        var setting = rig.Open(UiPanelType.PopupSetting);
        var rate = rig.Open(UiPanelType.PopupRate);
        // This queued action opens a popup itself, which is what holds back the action queued
        // after it until that popup closes.
        rig.Gui.AddPopupQueue(() => { ran.Add("shop"); rig.Open(UiPanelType.PopupShop); });
        rig.Gui.AddPopupQueue(() => ran.Add("last"));

        // The settings popup is still open, so this closing does not release the queue.
        rate.Close();
        Assert.Equal(new[] { "now" }, ran);
        setting.Close();
        Assert.Equal(new[] { "now", "shop" }, ran);
        Assert.Equal(1, rig.Gui.queuedPopupCount);

        rig.Gui.DismissTopPopup();
        Assert.Equal(new[] { "now", "shop", "last" }, ran);
        Assert.Equal(0, rig.Gui.queuedPopupCount);
    }

    [Fact]
    public void Text_anim_shows_a_small_step_at_once_and_counts_a_big_one_for_three_tenths_of_a_second()
    {
        using var rig = new PanelRig();
        var label = PlayScreen.Instance!.moneyText;
        // A text neither count could produce, so the next check proves that the label was written.
        label.text = "x";

        rig.Gui.TextAnim(label, 0, 10); // step 0.02 × (10 / 0.3) × 0.5 ≈ 0.33, not above 1
        Assert.Equal("10", label.text);

        rig.Gui.TextAnim(label, 0, 1_000_000); // 33,333 per step
        rig.RunFor(0.1);
        long shown = long.Parse(label.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 33_333, 999_999);
        // The number shown is a whole number of steps. Thirty steps give only 999,990, so the end
        // value checked below has to be set exactly and not merely reached by adding.
        Assert.Equal(0, shown % 33_333);
        rig.RunFor(0.25);
        Assert.Equal("1,000,000", label.text);
    }

    [Fact]
    public void Progress_anim_fills_the_bar_over_one_second_and_ends_on_the_value()
    {
        using var rig = new PanelRig();
        var bar = new Image();
        rig.game.world.CreateObject("Bar").AddComponent(bar);
        rig.Gui.ProgressAnim(bar, 0f, 0.8f);
        rig.RunFor(0.5);
        // Halfway through the second the bar should be near 0.4, half of 0.8; the range leaves
        // room for the steps.
        Assert.InRange(bar.fillAmount, 0.3f, 0.5f);
        rig.RunFor(0.6);
        Assert.Equal(0.8f, bar.fillAmount, 5);
    }

    [Fact]
    public void A_hidden_panel_holds_no_subscription_and_shows_its_step_again_when_reopened()
    {
        using var rig = new PanelRig();
        var setting = rig.Open(UiPanelType.PopupSetting);
        // Set by hand to stand for a panel that has finished its show step. Closing must clear the
        // flag, or the reopened panel would skip the step and keep showing old content.
        setting.isInited = true;
        rig.Open(UiPanelType.PopupSetting); // the show step does nothing while inited
        Assert.Equal(1, setting.initCount);
        setting.Close();
        Assert.False(setting.isInited);
        rig.Open(UiPanelType.PopupSetting);
        Assert.Equal(2, setting.initCount);
    }

    [Fact]
    public void Escape_closes_the_top_popup_then_opens_the_settings_and_tab_walks_only_the_top_popups_buttons()
    {
        using var rig = new PanelRig();
        var setting = rig.Open(UiPanelType.PopupSetting);
        var rate = rig.Open(UiPanelType.PopupRate);
        rig.Tick();
        var events = rig.game.world.renderRegistry.eventSystem!;

        // Focus goes from ok to cancel and wraps to ok again. The settings popup is open
        // underneath, yet its buttons are not visited.
        rig.Press(Key.Tab);
        Assert.Same(rate.okButton, events.focused);
        rig.Press(Key.Tab);
        Assert.Same(rate.cancelButton, events.focused);
        rig.Press(Key.Tab);
        Assert.Same(rate.okButton, events.focused);

        var clicks = 0;
        rate.okButton.onClick = () => clicks++;
        rig.Press(Key.Enter);
        Assert.Equal(1, clicks);

        rig.Press(Key.Escape);
        Assert.False(rate.sceneObject.activeSelf);
        Assert.Same(setting, rig.Gui.GetTopPopup());
        // With Shift held the walk runs backwards, so the first press on the settings popup lands
        // on its last button.
        rig.Input.SetKey(Key.LeftShift, true);
        rig.Press(Key.Tab);
        Assert.Same(setting.cancelButton, events.focused);
        rig.Input.SetKey(Key.LeftShift, false);

        rig.Press(Key.Escape);
        Assert.Empty(rig.Gui.showingPopups);
        rig.Press(Key.Escape); // nothing left to close: on the play screen Escape opens the settings
        Assert.Same(setting, rig.Gui.GetTopPopup());
        Assert.True(PlayScreen.Instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_pointer_over_the_interface_is_seen_except_on_the_ignore_raycast_layer()
    {
        using var rig = new PanelRig();
        var input = rig.Input;
        // 1280 × 720: the money panel's box spans about pixels (27..307, 27..93) in the top-left corner.
        input.SetMousePosition(new Vector2(100f, 60f));
        rig.Tick();
        Assert.True(GUIManager.HasElementAtMousePos());

        // The centre of the window, where the popup opened below will appear.
        input.SetMousePosition(new Vector2(640f, 360f));
        rig.Tick();
        Assert.False(GUIManager.HasElementAtMousePos()); // the claim effect's layer covers it but is decoration

        var setting = rig.Open(UiPanelType.PopupSetting);
        rig.Tick();
        Assert.True(GUIManager.HasElementAtMousePos());
        // The panel's first child is what the pointer hits here. Moving it to the ignored layer
        // leaves the popup open but lets the pointer through.
        setting.transform.GetChild(0).sceneObject.layer = Layers.IgnoreRaycast;
        rig.Tick();
        Assert.False(GUIManager.HasElementAtMousePos());
    }
}
