/*
 * Covers the appear and disappear animations of panels, and the press, show, hide and tab
 * behaviour of buttons. The panel tests hand a setup action to the rig, which applies it to a
 * popup's animator, then open or close the popup and run game time in slices: one check falls
 * while the animation is under way and one after its end. What they guard is the order of events:
 * a closing popup leaves the manager's list at once but stays active until its out-animation ends,
 * and a reopened one starts again from its resting place. The button tests use a nested rig that
 * puts an animator and a canvas group on a popup's ok button and drives it through real pointer
 * input.
 */
using Toyworks.Engine.Input;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class PanelAnimTests
{
    [Fact]
    public void Without_an_out_animation_a_popup_hides_at_once_on_close()
    {
        using var rig = new PanelRig();
        var popup = rig.Open(UiPanelType.PopupSetting);
        popup.Close();
        Assert.False(popup.sceneObject.activeSelf);

        // The first rig leaves the animator as it is and this one asks for None explicitly; both
        // have to hide within the call to Close.
        using var animated = new PanelRig(a => a.animOut = PanelAnim.AnimOutType.None);
        var plain = animated.Open(UiPanelType.PopupSetting);
        plain.Close();
        Assert.False(plain.sceneObject.activeSelf);
    }

    [Fact]
    public void With_an_out_animation_a_popup_stays_visible_until_the_animation_ends()
    {
        var ended = 0;
        using var rig = new PanelRig(a =>
        {
            a.animOut = PanelAnim.AnimOutType.ToScale;
            a.targetScale = 0.5f;
            a.animOutCompletedEvent = () => ended++;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        rig.RunFor(0.5);
        popup.Close();
        Assert.Empty(rig.Gui.showingPopups); // forgotten as an open popup at once...
        // The out-animation is still running 0.2 s after closing and must be over by 0.45 s, so
        // the two checks bracket its end.
        rig.RunFor(0.2);
        Assert.True(popup.sceneObject.activeSelf); // ...but still on screen
        rig.RunFor(0.25);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Reopening_a_popup_during_its_out_animation_keeps_it_open()
    {
        using var rig = new PanelRig(a =>
        {
            a.animIn = PanelAnim.AnimInType.FadeAlpha;
            a.animOut = PanelAnim.AnimOutType.FadeAlpha;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        rig.RunFor(0.5);
        popup.Close();
        // Interrupts the fade-out while it is still under way.
        rig.RunFor(0.1);
        rig.Open(UiPanelType.PopupSetting);
        // Long enough for the abandoned fade-out to have ended. If reopening left it alive, its
        // final step would hide the popup here.
        rig.RunFor(1);
        Assert.True(popup.sceneObject.activeSelf);
        Assert.Equal(1f, popup.panelAnimator!.rootGraphic!.alpha);
    }

    public static TheoryData<PanelAnim.AnimInType> InTypes() => new()
    {
        PanelAnim.AnimInType.FromTop, PanelAnim.AnimInType.FromLeft, PanelAnim.AnimInType.FromRight,
        PanelAnim.AnimInType.FromBot, PanelAnim.AnimInType.FadeAlpha, PanelAnim.AnimInType.FromScale,
    };

    [Theory]
    [MemberData(nameof(InTypes))]
    public void Every_appear_animation_ends_with_the_box_in_place_whole_and_opaque(PanelAnim.AnimInType type)
    {
        var completed = 0;
        using var rig = new PanelRig(a =>
        {
            a.animIn = type;
            a.initScale = 0.3f;
            // With this delay the look at 0.2 s comes 0.1 s into the movement itself, and the one
            // at 0.6 s comes after its end.
            a.delayAnimIn = 0.1f;
            a.animInCompletedEvent = () => completed++;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        var anim = popup.panelAnimator!;
        var box = anim.popup!.transform;
        rig.RunFor(0.2);
        // Each type animates a different property, so any one of position, scale or opacity being
        // off its resting value counts as moving.
        bool moving = box.localPosition != anim.initLocalPosition || box.localScale != Vector3.One || anim.rootGraphic!.alpha < 1f;
        Assert.True(moving, "mid-way the box is still on its way");

        rig.RunFor(0.4);
        // Compared exactly: the last step has to set the resting values themselves, or small
        // errors would remain in the layout after each opening.
        Assert.Equal(anim.initLocalPosition, box.localPosition);
        Assert.Equal(Vector3.One, box.localScale);
        Assert.Equal(1f, anim.rootGraphic!.alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_slide_in_from_the_top_starts_just_above_the_canvas()
    {
        using var rig = new PanelRig(a => a.animIn = PanelAnim.AnimInType.FromTop);
        rig.Tick(); // a first layout gives the box its size
        var popup = rig.Open(UiPanelType.PopupSetting);
        var box = popup.panelAnimator!.popup!;
        var canvas = popup.root.GetComponent<RectTransform>()!.rect;
        // 1080 units tall, box 500 tall and centred: it must start 1080/2 + 500/2 = 790 units up.
        Assert.Equal(canvas.height / 2f + 250f, box.transform.localPosition.Y, 2);
    }

    public static TheoryData<PanelAnim.AnimOutType> OutTypes() => new()
    {
        PanelAnim.AnimOutType.ToTop, PanelAnim.AnimOutType.ToLeft, PanelAnim.AnimOutType.ToRight,
        PanelAnim.AnimOutType.ToBot, PanelAnim.AnimOutType.FadeAlpha, PanelAnim.AnimOutType.ToScale,
    };

    [Theory]
    [MemberData(nameof(OutTypes))]
    public void Every_disappear_animation_ends_at_its_target_and_hides_the_panel(PanelAnim.AnimOutType type)
    {
        using var rig = new PanelRig(a =>
        {
            a.animOut = type;
            a.targetScale = 0.4f;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        rig.RunFor(0.1);
        var anim = popup.panelAnimator!;
        var box = anim.popup!;
        // The canvas size is taken while the popup is open and used below to work out where each
        // slide must end.
        var canvas = popup.root.GetComponent<RectTransform>()!.rect;
        popup.Close();
        rig.RunFor(0.2);
        Assert.True(popup.sceneObject.activeSelf);
        rig.RunFor(0.3);

        Assert.False(popup.sceneObject.activeSelf);
        var p = box.transform.localPosition;
        // A slide ends with the box just outside the canvas: half the canvas plus half of the 800
        // × 500 box, so 540 + 250 = 790 units up or down. The fade has no case of its own, since
        // it is covered by the opacity check below.
        switch (type)
        {
            case PanelAnim.AnimOutType.ToTop: Assert.Equal(canvas.height / 2f + 250f, p.Y, 2); break;
            case PanelAnim.AnimOutType.ToBot: Assert.Equal(-(canvas.height / 2f + 250f), p.Y, 2); break;
            case PanelAnim.AnimOutType.ToRight: Assert.Equal(canvas.width / 2f + 400f, p.X, 2); break;
            case PanelAnim.AnimOutType.ToLeft: Assert.Equal(-(canvas.width / 2f + 400f), p.X, 2); break;
            case PanelAnim.AnimOutType.ToScale: Assert.Equal(new Vector3(0.4f), box.transform.localScale); break;
        }
        // Holds for slides and scaling as well, so each out-animation also fades the panel.
        // Showing it again therefore has to restore the opacity.
        Assert.Equal(0f, anim.rootGraphic!.alpha);
    }

    [Fact]
    public void Without_a_box_the_whole_panel_slides_in_from_a_screen_away_and_out_by_a_quarter()
    {
        using var rig = new PanelRig(a =>
        {
            // With no box to move, the animator moves the panel's root instead.
            a.popup = null;
            a.animIn = PanelAnim.AnimInType.FromBot;
            a.animOut = PanelAnim.AnimOutType.ToRight;
        });
        rig.Tick();
        var popup = rig.Open(UiPanelType.PopupSetting);
        var root = popup.root.transform;
        var size = popup.root.GetComponent<RectTransform>()!.rect.size;
        // The root starts one full canvas height below its place, at -1080 units.
        Assert.Equal(-size.Y, root.localPosition.Y, 2);
        rig.RunFor(0.4);
        Assert.Equal(0f, root.localPosition.Y, 3);

        popup.Close();
        rig.RunFor(0.4);
        // The way out is shorter than the way in: a quarter of the width is enough because the
        // panel is hidden at the end.
        Assert.Equal(size.X * 0.25f, root.localPosition.X, 2);
        Assert.False(popup.sceneObject.activeSelf);

        rig.Open(UiPanelType.PopupSetting); // shown again from its place, not from where the out-animation left it
        rig.RunFor(0.4);
        Assert.Equal(Vector3.Zero, root.localPosition);
    }

    [Fact]
    public void The_stock_popup_frame_grows_in_and_shrinks_out_over_a_backdrop_that_takes_the_pointer()
    {
        using var rig = new PanelRig();
        // Registers a shop popup built by the shared frame helper, so the animation checked here
        // is the one that helper sets up and not one chosen by the test.
        rig.Gui.RegisterTemplate(new PanelTemplate(UiPanelType.PopupShop, new Engine.Pools.Prefab("PopupShop", obj =>
        {
            var popup = UIPanel.CreateRoot<TestPopup>(obj);
            popup.id = UiPanelType.PopupShop;
            UIPanel.CreatePopupFrame(popup, new Vector2(900f, 600f), Color.white);
        })));
        var shop = rig.Open(UiPanelType.PopupShop);
        var box = shop.panelAnimator!.popup!.transform;
        // Read right after opening, before any time has run: the start scale must be in place
        // already, or the box would flash at full size for a frame.
        Assert.Equal(0.6f, box.localScale.X, 3);
        rig.RunFor(0.4);
        Assert.Equal(Vector3.One, box.localScale);

        rig.Input.SetMousePosition(new Vector2(20f, 700f)); // a corner of the window, outside the box
        rig.Tick();
        // The 900 × 600 box covers 600 × 400 pixels, x from 340 to 940 and y from 160 to 560. The
        // pointer at (20, 700) is well outside, so the hit must come from the backdrop.
        Assert.True(GUIManager.HasElementAtMousePos());

        shop.Close();
        rig.RunFor(0.2);
        Assert.True(shop.sceneObject.activeSelf);
        rig.RunFor(0.2);
        Assert.False(shop.sceneObject.activeSelf);
    }

    [Fact]
    public void A_fade_in_without_a_graphic_to_fade_shows_the_panel_plainly_and_never_reports_completion()
    {
        var completed = 0;
        using var rig = new PanelRig(a =>
        {
            a.animIn = PanelAnim.AnimInType.FadeAlpha;
            a.rootGraphic = null;
            a.animInCompletedEvent = () => completed++;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        rig.RunFor(1);
        Assert.True(popup.sceneObject.activeSelf);
        // The completion event is not raised in this setup, so nothing that has to happen may wait
        // for it.
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_fade_out_with_nothing_to_fade_still_hides_the_panel()
    {
        using var rig = new PanelRig(a =>
        {
            a.animOut = PanelAnim.AnimOutType.FadeAlpha;
            a.rootGraphic = null;
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        popup.Close();
        // No time runs between Close and this check. With nothing to fade the panel has to be
        // hidden directly, or it would stay on screen for good.
        Assert.False(popup.sceneObject.activeSelf);
    }

    [Fact]
    public void Custom_easing_follows_the_curve()
    {
        using var rig = new PanelRig(a =>
        {
            a.animIn = PanelAnim.AnimInType.FromScale;
            a.initScale = 0f;
            a.animInTime = 1f;
            a.animInEasingType = EasingType.Custom;
            // A straight line from 0 to 1 over one second makes the expected scale equal to the
            // elapsed time: 0.5 at 0.5 s. The check allows one decimal for the size of a step.
            a.animInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        var popup = rig.Open(UiPanelType.PopupSetting);
        rig.RunFor(0.5);
        Assert.Equal(0.5f, popup.panelAnimator!.popup!.transform.localScale.X, 1);
    }
}

public class ButtonAnimTests
{
    /// <summary>
    /// Opens the settings popup and equips its ok button with a canvas group to fade and an
    /// animator. It owns the panel rig, so disposing it ends the world too.
    /// </summary>
    sealed class ButtonRig : IDisposable
    {
        public readonly PanelRig rig = new();
        public readonly QVButton button;
        public readonly ButtonAnim anim;
        public readonly CanvasGroup group;

        public ButtonRig(Action<ButtonAnim> setup)
        {
            var popup = rig.Open(UiPanelType.PopupSetting);
            button = popup.okButton;
            group = button.sceneObject.AddComponent<CanvasGroup>();
            anim = new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale };
            // Runs before the animator is attached, so a test's settings are in place when the
            // component joins the button. It can also replace the press animation set above.
            setup(anim);
            button.sceneObject.AddComponent(anim);
            rig.Tick();
        }

        // The ok button sits 150 units below the centre and 200 left: pixel (640 - 133, 360 + 100) on 1280 × 720.
        public void Pointer(bool down)
        {
            // The canvas is 1080 units tall on 720 pixels, so 200 units become 133 pixels and 150
            // become 100.
            rig.Input.SetMousePosition(new Vector2(640f - 133f, 460f));
            rig.Input.SetMouseButton(MouseButton.Left, down);
            // Position and button state are both set before the one tick, which then sees them
            // together.
            rig.Tick();
        }

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void Pressing_squeezes_the_button_and_releasing_brings_it_back()
    {
        using var b = new ButtonRig(_ => { });
        Assert.Same(b.anim, b.button.buttonAnim);
        var clicks = 0;
        b.button.onClick = () => clicks++;
        b.Pointer(down: true);
        b.rig.RunFor(0.3);
        // Only width and height shrink; depth stays at 1.
        Assert.Equal(new Vector3(0.95f, 0.95f, 1f), b.button.transform.localScale);
        b.Pointer(down: false);
        b.rig.RunFor(0.3);
        Assert.Equal(Vector3.One, b.button.transform.localScale);
        // Press and release over the button make one click, so the animation must not swallow or
        // repeat it.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_animate()
    {
        using var b = new ButtonRig(_ => { });
        b.button.interactable = false;
        b.Pointer(down: true);
        b.rig.RunFor(0.3);
        b.Pointer(down: false);
        Assert.Equal(Vector3.One, b.button.transform.localScale);
        // The scale alone could still read 1 just as an animation starts, so the tween list is
        // checked as well.
        Assert.False(b.rig.game.world.tweens.IsTweening(b.button.transform));
    }

    [Fact]
    public void Show_and_hide_animations_end_at_their_targets()
    {
        using var b = new ButtonRig(a =>
        {
            a.showAnimType = ButtonAnim.ShowAnimType.FromScale;
            a.initScale = 0.2f;
            a.hideAnimType = ButtonAnim.HideAnimType.ToScale;
            a.targetScale = 0.3f;
        });
        // Hides without animation first, so that the show below starts from a hidden button.
        b.button.Hide(instant: true);
        Assert.False(b.button.sceneObject.activeSelf);

        b.button.Show(instant: false);
        Assert.True(b.button.sceneObject.activeSelf);
        // The start scale is applied within the call to Show, before any time runs.
        Assert.Equal(0.2f, b.button.transform.localScale.X, 3);
        b.rig.RunFor(0.4);
        Assert.Equal(Vector3.One, b.button.transform.localScale);
        Assert.Equal(1f, b.group.alpha);

        // As with panels, the button stays active while its hide animation plays and is switched
        // off at its end.
        b.button.Hide(instant: false);
        b.rig.RunFor(0.2);
        Assert.True(b.button.sceneObject.activeSelf);
        b.rig.RunFor(0.2);
        Assert.False(b.button.sceneObject.activeSelf);
        // The end values stay on the hidden button, so a later show has to set scale and opacity
        // afresh.
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), b.button.transform.localScale);
        Assert.Equal(0f, b.group.alpha);
    }

    [Theory]
    [InlineData(ButtonAnim.ShowAnimType.FadeIn, ButtonAnim.HideAnimType.FadeOut)]
    [InlineData(ButtonAnim.ShowAnimType.None, ButtonAnim.HideAnimType.None)]
    public void Fades_and_no_animation_end_shown_and_hidden(ButtonAnim.ShowAnimType show, ButtonAnim.HideAnimType hide)
    {
        using var b = new ButtonRig(a =>
        {
            a.showAnimType = show;
            a.hideAnimType = hide;
        });
        b.button.Hide(instant: false);
        if (hide == ButtonAnim.HideAnimType.None) Assert.False(b.button.sceneObject.activeSelf); // through the completion action, at once
        b.rig.RunFor(0.4);
        Assert.False(b.button.sceneObject.activeSelf);
        b.button.Show(instant: false);
        b.rig.RunFor(0.4);
        Assert.True(b.button.sceneObject.activeSelf);
        // Also true for the pair without animation, so a plain show must leave the button opaque.
        Assert.Equal(1f, b.group.alpha);
    }

    [Fact]
    public void A_selected_tab_shows_its_page_and_cannot_be_pressed()
    {
        using var rig = new PanelRig();
        var popup = rig.Open(UiPanelType.PopupSetting);
        var page = UIBuilder.CreateStretched(popup.transform, "Page");
        var effect = page.sceneObject.AddComponent<CanvasGroup>();
        // The tab joins a button, the page it opens and a canvas group on that page.
        var tab = popup.sceneObject.AddComponent(new TabButton { button = popup.okButton, tabContent = page.transform, uiEffect = effect });

        tab.SetSelected(true);
        // The selected tab's button is switched off so that it cannot be chosen again. The page
        // follows the selection and the effect group is the opposite of it; deselecting must
        // reverse all three.
        Assert.False(popup.okButton.interactable);
        Assert.True(page.sceneObject.activeSelf);
        Assert.False(effect.enabled);

        tab.SetSelected(false);
        Assert.True(popup.okButton.interactable);
        Assert.False(page.sceneObject.activeSelf);
        Assert.True(effect.enabled);
    }
}
