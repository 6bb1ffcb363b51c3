using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    IconRegistry? _icons;

    /// <summary>The icons this world's images can name; made on first use, like <see cref="renderRegistry"/>.</summary>
    public IconRegistry icons => _icons ??= new IconRegistry();
}
