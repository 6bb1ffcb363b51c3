namespace Toyworks.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in canvas units with +Y up (origin at the canvas's bottom
/// left). The anchors are fractions of the parent's rectangle: equal anchors pin a fixed-size box to one point of the
/// parent, different anchors stretch it with the parent, <see cref="sizeDelta"/> adding to (or, negative, insetting)
/// the anchored span. <see cref="pivot"/> is the point of the box that <see cref="anchoredPosition"/> places and that
/// scaling grows from.
/// <para><see cref="anchoredPosition"/> is stored in the object's <c>transform.localPosition</c> (X, Y), and the
/// transform's local scale scales the box about its pivot, so the tweens that move and pop 3D objects move and pop
/// UI in the same way. UI ignores rotation.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The box in its canvas after the last layout, parents' and own scale applied (canvas units, +Y up).</summary>
    public Rect rect { get; internal set; }

    /// <summary>The box before any scale, inside its parent's unscaled box (canvas units).</summary>
    public Rect localRect { get; internal set; }

    public Rect ComputeLocalRect(Rect parent) => ComputeLocalRect(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    public static Rect ComputeLocalRect(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var parentMin = parent.position;
        var a0 = parentMin + anchorMin * parent.size;
        var a1 = parentMin + anchorMax * parent.size;
        var size = a1 - a0 + sizeDelta;
        var pivotPoint = a0 + (a1 - a0) * pivot + anchoredPosition;
        return new Rect(pivotPoint - size * pivot, size);
    }

    /// <summary>Anchors to one point of the parent with a fixed size (a button in a corner, a centred popup).</summary>
    public RectTransform SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (canvas units) from each edge.</summary>
    public RectTransform SetStretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        return this;
    }
}
