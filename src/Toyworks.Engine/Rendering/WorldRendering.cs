using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    RenderRegistry? _renderRegistry;

    /// <summary>What this world draws. Created on first use, so headless worlds that draw nothing pay nothing.</summary>
    public RenderRegistry renderRegistry => _renderRegistry ??= new RenderRegistry(this);
}
