using Toyworks.Engine.Cameras;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    VirtualCameraRegistry? _virtualCameras;

    /// <summary>The live virtual cameras the camera brains choose from; made on first use.</summary>
    public VirtualCameraRegistry virtualCameras => _virtualCameras ??= new VirtualCameraRegistry();
}
