namespace Toyworks.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, shows <see cref="graphic"/> (the check mark) exactly when on,
/// and runs <see cref="onValueChanged"/>. Setting <see cref="isOn"/> in code notifies too; <see cref="SetIsOnWithoutNotify"/> does not.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool _isOn;

    public Graphic? graphic;
    public Action<bool>? onValueChanged;

    public bool interactable { get; set; } = true;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        if (graphic != null) graphic.enabled = on;
    }

    void IPointerClickHandler.OnPointerClick(in PointerEvent e) => isOn = !isOn;
}
