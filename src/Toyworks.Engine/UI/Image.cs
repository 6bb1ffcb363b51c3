namespace Toyworks.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole shape is drawn.</summary>
    None,
    /// <summary>A bar filling from the left (or the right, with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>A bar filling from the bottom (or the top).</summary>
    Vertical,
    /// <summary>A pie or, with <see cref="Image.ringThickness"/>, a ring, starting at twelve o'clock.</summary>
    Radial360,
}

/// <summary>
/// A coloured box, rounded box, ellipse, bar or ring; with a <see cref="sprite"/> the backend draws that picture
/// (tinted by the colour) instead of the flat shape when it has one of that name (a registered icon or a file).
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    /// <summary>
    /// Name of a picture: an icon registered with the world's <see cref="World.icons"/>, or else a file under
    /// content/sprites without its extension; null for a flat shape.
    /// </summary>
    public string? sprite;

    public ImageFillMethod fillMethod = ImageFillMethod.None;

    /// <summary>
    /// Draws <see cref="sprite"/> as nine pieces: corners of <see cref="sliceBorder"/> (left, bottom, right, top, in
    /// the picture's pixels) keep their size, edges stretch one way, the middle both, so one small framed picture makes
    /// a panel of any size. A flat shape ignores it (it has <see cref="cornerRadius"/>).
    /// </summary>
    public bool sliced;
    public Vector4 sliceBorder;

    /// <summary>Canvas units one picture pixel of the border covers when <see cref="sliced"/>.</summary>
    public float slicePixelScale = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathX.Clamp01(value);
    }

    /// <summary>Bars fill from the right or top instead of the left or bottom.</summary>
    public bool fillFromEnd;

    /// <summary>Radial fill runs clockwise from twelve o'clock; false runs it counter-clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Radius of the rounded corners in canvas units; 0 for square corners.</summary>
    public float cornerRadius;

    /// <summary>Draws an ellipse inside the box instead of a rectangle (a round button, a joystick).</summary>
    public bool ellipse;

    /// <summary>For a radial fill: the ring's thickness in canvas units; 0 fills a pie.</summary>
    public float ringThickness;

    /// <summary>The part of the box a bar fill covers, in canvas units.</summary>
    public Rect GetFilledRect(Rect box)
    {
        float f = fillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical ? _fillAmount : 1f;
        if (fillMethod == ImageFillMethod.Horizontal)
        {
            float w = box.width * f;
            return new Rect(fillFromEnd ? box.xMax - w : box.x, box.y, w, box.height);
        }
        if (fillMethod == ImageFillMethod.Vertical)
        {
            float h = box.height * f;
            return new Rect(box.x, fillFromEnd ? box.yMax - h : box.y, box.width, h);
        }
        return box;
    }
}
