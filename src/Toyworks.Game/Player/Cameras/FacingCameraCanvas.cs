namespace Toyworks.Game.Player.Cameras;

/// <summary>
/// Turns a world-space label (above a site or a character) to the camera's rotation, so all labels read flat on the
/// screen. The camera's rotation is taken once at start and kept: the factory view never turns, and re-reading it
/// during a blend would make labels wobble. With <see cref="update"/> off the component switches itself off after
/// that; with it on, the kept rotation is re-applied after every update (a label on a turning parent).
/// </summary>
public sealed class FacingCameraCanvas : Component
{
    /// <summary>Face the main camera; otherwise <see cref="cameraTrans"/>.</summary>
    public bool useMainCamera = true;

    public Transform? cameraTrans;

    /// <summary>Re-apply the kept rotation every frame.</summary>
    public bool update;

    Transform? _cameraTrans;
    Quaternion _rotation = Quaternion.Identity;

    protected override void Start()
    {
        _cameraTrans = ChooseCamera();
        if (_cameraTrans != null)
        {
            _rotation = _cameraTrans.rotation;
            transform.rotation = _rotation;
        }
        if (!update) enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_cameraTrans != null) transform.rotation = _rotation;
    }

    /// <summary>Copies the camera's present rotation (the chosen one, or the one this component would choose).</summary>
    public void AlignRotation()
    {
        var cam = _cameraTrans ?? ChooseCamera();
        if (cam == null) return;
        _rotation = cam.rotation;
        transform.rotation = _rotation;
    }

    Transform? ChooseCamera()
    {
        if (!useMainCamera) return cameraTrans;
        var main = world.renderRegistry.mainCamera;
        return main != null ? main.transform : null;
    }
}
