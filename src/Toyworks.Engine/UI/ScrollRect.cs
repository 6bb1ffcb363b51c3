namespace Toyworks.Engine.UI;

/// <summary>
/// A vertical list that scrolls: <see cref="content"/>, a child of the viewport (this object's box, which should
/// carry a <see cref="RectMask"/>), is moved up and down by dragging anywhere on it (its buttons hand the drag over
/// once the pointer moves) and by the mouse wheel. The offset is clamped: the top of the content never comes below
/// the top of the viewport, nor its bottom above the viewport's bottom; content shorter than the viewport does not
/// move. With <see cref="inertia"/> a released drag glides on and slows down by <see cref="decelerationRate"/>.
/// <para>The content is anchored to the viewport's top edge with its pivot on that edge; its
/// <see cref="RectTransform.anchoredPosition"/> Y is the offset (0 at the top, growing as the list scrolls down).
/// Sizes come from the last layout; scrolling works in unscaled canvas units and real time.</para>
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? _content;
    float _dragStartOffset;
    float _dragStartPointer;
    float _velocity;
    float _lastDragOffset;
    bool _dragging;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 90f;

    public bool inertia = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    public bool interactable { get; set; } = true;

    public Action<float>? onValueChanged;

    public RectTransform? content
    {
        get => _content;
        set
        {
            _content = value;
            if (value == null) return;
            value.anchorMin = new Vector2(value.anchorMin.X, 1f);
            value.anchorMax = new Vector2(value.anchorMax.X, 1f);
            value.pivot = new Vector2(value.pivot.X, 1f);
        }
    }

    /// <summary>How far the content is scrolled down, in canvas units (0 at the top).</summary>
    public float offset => _content != null ? _content.anchoredPosition.Y : 0f;

    /// <summary>The furthest the content can scroll, from the last layout.</summary>
    public float maxOffset
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (_content == null || view == null) return 0f;
            return MathF.Max(0f, _content.localRect.height - view.localRect.height);
        }
    }

    public float velocity => _velocity;

    /// <summary>Scrolls to <paramref name="value"/> canvas units from the top, clamped, and stops any glide.</summary>
    public void SetOffset(float value)
    {
        _velocity = 0f;
        Apply(value);
    }

    void Apply(float value)
    {
        if (_content == null) return;
        float clamped = Math.Clamp(value, 0f, maxOffset);
        var p = _content.anchoredPosition;
        if (p.Y == clamped) return;
        _content.anchoredPosition = new Vector2(p.X, clamped);
        onValueChanged?.Invoke(clamped);
    }

    void IBeginDragHandler.OnBeginDrag(in PointerEvent e)
    {
        _dragging = true;
        _velocity = 0f;
        _dragStartOffset = offset;
        _lastDragOffset = offset;
        _dragStartPointer = Unscaled(e.canvasPosition.Y);
    }

    void IDragHandler.OnDrag(in PointerEvent e)
    {
        if (!_dragging) return;
        // Canvas +Y is up: pulling the pointer up scrolls the list down.
        Apply(_dragStartOffset + Unscaled(e.canvasPosition.Y) - _dragStartPointer);
        float dt = world.time.unscaledDeltaTime;
        if (dt > 0f) _velocity = MathX.LerpUnclamped(_velocity, (offset - _lastDragOffset) / dt, 0.5f);
        _lastDragOffset = offset;
    }

    void IEndDragHandler.OnEndDrag(in PointerEvent e)
    {
        _dragging = false;
        if (!inertia) _velocity = 0f;
    }

    void IScrollHandler.OnScroll(in PointerEvent e, float delta)
    {
        // A notch away from the player moves up the list, as everywhere else.
        SetOffset(offset - delta * scrollSensitivity);
    }

    protected internal override void Update()
    {
        if (_dragging || _velocity == 0f) return;
        float dt = world.time.unscaledDeltaTime;
        float before = offset;
        Apply(before + _velocity * dt);
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(_velocity) < 1f || offset == before) _velocity = 0f;
    }

    // The pointer's canvas position includes every scale above the list (a popup popping in); the offset does not.
    float Unscaled(float canvasY)
    {
        var view = GetComponent<RectTransform>();
        if (view == null || view.localRect.height <= 0f || view.rect.height <= 0f) return canvasY;
        return canvasY * view.localRect.height / view.rect.height;
    }
}
