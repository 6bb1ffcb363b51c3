using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.UI;

/// <summary>
/// Shows a <see cref="RenderTexture"/> stretched over its box, tinted by the colour (a camera's preview in a popup).
/// Without a texture, or while the texture is not created, nothing is drawn, so the panel behind it shows.
/// </summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;

    /// <summary>True when there is something to draw: a texture that is created.</summary>
    public bool hasTexture => texture != null && texture.isCreated;
}
