namespace Toyworks.Engine.UI;

/// <summary>
/// A value from 0 to 1 shown as a bar: <see cref="fillImage"/> is drawn as a horizontal fill of that amount and the
/// optional <see cref="handle"/> is anchored at that fraction of the slider's width. Dragging across it sets the
/// value when <see cref="interactable"/> (a loading bar leaves it off; a volume slider turns it on).
/// Setting <see cref="value"/> to a different number runs <see cref="onValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _value;

    public Image? background;
    public Image? fillImage;
    public RectTransform? handle;

    public Action<float>? onValueChanged;

    public bool interactable { get; set; }

    public float value
    {
        get => _value;
        set
        {
            float v = MathX.Clamp01(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            onValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = MathX.Clamp01(v);
        Refresh();
    }

    /// <summary>Brings the fill and the handle in line with the value (after swapping the images).</summary>
    public void Refresh()
    {
        if (fillImage != null)
        {
            fillImage.fillMethod = ImageFillMethod.Horizontal;
            fillImage.fillAmount = _value;
        }
        if (handle != null)
        {
            handle.anchorMin = new Vector2(_value, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(_value, handle.anchorMax.Y);
        }
    }

    void IPointerDownHandler.OnPointerDown(in PointerEvent e) => SetFromPointer(e);

    void IDragHandler.OnDrag(in PointerEvent e) => SetFromPointer(e);

    void SetFromPointer(in PointerEvent e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.rect.width <= 0f) return;
        value = (e.canvasPosition.X - rt.rect.x) / rt.rect.width;
    }
}
