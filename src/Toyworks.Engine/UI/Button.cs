using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.UI;

/// <summary>
/// A tappable control. <see cref="onClick"/> runs when the pointer goes down and comes back up over it while it is
/// interactable (and every canvas group above it is). The pressed and disabled looks are a tint on
/// <see cref="targetGraphic"/>, applied when the state changes rather than every frame.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _interactable = true;
    bool _pressed;
    Graphic? _target;

    public Action? onClick;
    public Action? onPointerDown;
    public Action? onPointerUp;

    public Color pressedTint = new(0.82f, 0.82f, 0.82f);
    public Color disabledTint = new(0.62f, 0.62f, 0.62f);

    /// <summary>The graphic that shows the state; defaults to the first graphic on the button's own object.</summary>
    public Graphic? targetGraphic
    {
        get => _target;
        set
        {
            if (_target != null) _target.stateTint = Color.white;
            _target = value;
            RefreshTint();
        }
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            RefreshTint();
        }
    }

    public bool isPressed => _pressed;

    /// <summary>The keyboard's focus is on this button (Tab moves it, Enter clicks it); the backend draws a ring round it.</summary>
    public bool isFocused { get; internal set; }

    protected internal override void Awake()
    {
        if (_target == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        isFocused = false;
        RefreshTint();
    }

    void RefreshTint()
    {
        if (_target == null) return;
        _target.stateTint = !_interactable ? disabledTint : _pressed ? pressedTint : Color.white;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEvent e) => OnPointerDown(e);

    void IPointerUpHandler.OnPointerUp(in PointerEvent e) => OnPointerUp(e);

    void IPointerClickHandler.OnPointerClick(in PointerEvent e) => onClick?.Invoke();

    /// <summary>The pointer went down on the button; derived buttons add their press look here.</summary>
    protected virtual void OnPointerDown(in PointerEvent e)
    {
        _pressed = true;
        RefreshTint();
        onPointerDown?.Invoke();
    }

    /// <summary>The pointer came up after going down on the button, over it or not.</summary>
    protected virtual void OnPointerUp(in PointerEvent e)
    {
        _pressed = false;
        RefreshTint();
        onPointerUp?.Invoke();
    }

    /// <summary>Runs the click as if tapped (the bot and keyboard shortcuts use it); does nothing when not interactable.</summary>
    public void Click()
    {
        if (_interactable && isActiveAndEnabled) onClick?.Invoke();
    }
}
