namespace Toyworks.Engine.UI;

/// <summary>
/// Cuts everything below its object to its object's box (a scroll list's viewport): the backend draws those graphics
/// through a scissor of that box, graphics wholly outside it are not drawn, and the pointer reaches them only inside
/// it. Masks nest by intersecting. The object's own graphic is not cut.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The clipping box in screen pixels (+Y down) after the last layout, nested masks included.</summary>
    public Rect screenRect { get; internal set; }
}
