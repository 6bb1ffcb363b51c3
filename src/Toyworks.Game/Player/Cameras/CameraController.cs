using Toyworks.Game.Core;

namespace Toyworks.Game.Player.Cameras;

/// <summary>
/// The plain follow camera some scenes still carry beside the virtual-camera rig: it keeps its object at the offset it
/// was placed at from <see cref="targetFollow"/>, catching up by exponential smoothing after every update of the frame.
/// </summary>
public sealed class CameraController : QVBehaviour, IWorldService
{
    /// <summary>The running world's follow camera, or null when its scene carries none.</summary>
    public static CameraController? instance => World.Current?.services.Get<CameraController>();

    Vector3 _originOffset;

    /// <summary>Camera position minus target position.</summary>
    public Vector3 offset;

    public Transform? targetFollow;

    /// <summary>Share of the remaining gap closed per second; one frame with this × frame time ≥ 1 snaps onto the target.</summary>
    public float transitionSpeed = 5f;

    protected override void Awake()
    {
        if (targetFollow != null) offset = transform.position - targetFollow.position;
        _originOffset = offset;
    }

    protected override void LateUpdate()
    {
        if (targetFollow == null) return;
        float t = MathX.Clamp01(Time.deltaTime * transitionSpeed);
        var position = transform.position;
        transform.position = position + (targetFollow.position + offset - position) * t;
    }

    public void ResetOffset() => offset = _originOffset;
}
