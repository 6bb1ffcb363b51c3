using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>The game's button: an engine button that shows and hides itself through its <see cref="ButtonAnim"/>, and hands it the presses.</summary>
public class QVButton : Button
{
    public ButtonAnim? buttonAnim;

    public void Setup() => buttonAnim = GetComponent<ButtonAnim>();

    /// <summary>Activates the button; unless <paramref name="instant"/>, plays its show animation.</summary>
    public void Show(bool instant)
    {
        sceneObject.SetActive(true);
        if (!instant && buttonAnim != null) buttonAnim.ShowAnim();
    }

    /// <summary>Deactivates the button, at once or at the end of its hide animation.</summary>
    public void Hide(bool instant)
    {
        if (instant || buttonAnim == null)
        {
            sceneObject.SetActive(false);
            return;
        }
        buttonAnim.HideAnim(() => sceneObject.SetActive(false));
    }

    protected override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        buttonAnim?.OnPointerDown(e);
    }

    protected override void OnPointerUp(in PointerEvent e)
    {
        base.OnPointerUp(e);
        buttonAnim?.OnPointerUp(e);
    }
}

/// <summary>One tab of a tabbed popup: a selected tab's button is not pressable, its page shows, and its unselected look is off.</summary>
public class TabButton : Core.QVBehaviour
{
    public Button? button;
    public Transform? tabContent;

    /// <summary>A visual effect whose enabled state marks an unselected tab.</summary>
    public Component? uiEffect;

    public void SetSelected(bool selected)
    {
        if (button != null) button.interactable = !selected;
        tabContent?.sceneObject.SetActive(selected);
        if (uiEffect != null) uiEffect.enabled = !selected;
    }
}
