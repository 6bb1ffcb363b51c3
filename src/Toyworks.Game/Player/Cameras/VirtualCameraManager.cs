using Toyworks.Engine.Cameras;

namespace Toyworks.Game.Player.Cameras;

/// <summary>
/// The factory's camera rig: the player camera that follows the character, and the focus cameras that point the view
/// at something else (a money case, a tutorial target) for a while. The focus cameras sit under
/// <see cref="focusVCamContainer"/>, which is active only while a focus is set, and take the view from the player
/// camera by their higher priority; the brain on the main camera blends between whichever is live.
/// </summary>
public sealed class VirtualCameraManager : Component, IWorldService
{
    public VirtualCamera playerVCam = null!;

    /// <summary>The brain on the main camera that shows whichever of these cameras is live; the haptic shake moves it.</summary>
    public CameraBrain? brain;

    /// <summary>Holds the focus cameras; active only while a focus target is set.</summary>
    public SceneObject focusVCamContainer = null!;

    /// <summary>At least one. Only the one at <see cref="currentActiveFocusVCam"/> is active inside the container.</summary>
    public List<VirtualCamera> focusVCams = new();

    int _currentActiveFocusVCam;

    /// <summary>The manager of the loaded factory; the last one created. It is never cleared.</summary>
    /// <summary>The running world's VirtualCameraManager, or null when it has none (no factory loaded).</summary>
    public static VirtualCameraManager? Instance => World.Current?.services.Get<VirtualCameraManager>();

    float _normalSize;
    float _zoomSize;

    public int currentActiveFocusVCam => _currentActiveFocusVCam;

    /// <summary>The player camera's size as set in the scene: what a focus without zoom shows.</summary>
    public float normalSize => _normalSize;

    /// <summary>The first focus camera's size as set in the scene: what a focus with zoom shows.</summary>
    public float zoomSize => _zoomSize;

    protected override void Awake()
    {
        if (playerVCam == null || focusVCamContainer == null || focusVCams.Count == 0)
            throw new InvalidOperationException(
                $"{this} needs its player camera, its focus camera container and at least one focus camera before it is added.");
        _normalSize = playerVCam.orthographicSize;
        _zoomSize = focusVCams[0].orthographicSize;
    }

    /// <summary>
    /// Points the view at <paramref name="target"/>, zoomed in when <paramref name="zoom"/>; none returns the view to
    /// the player. Every call moves on to the next focus camera (wrapping), so a second request while one is shown
    /// blends from the first target to the second instead of cutting. (With a single focus camera the same camera is
    /// switched off and on again and retargeted, which the brain shows as a cut.)
    /// </summary>
    public void SetFocusTarget(Transform? target, bool zoom)
    {
        if (target == null)
        {
            focusVCamContainer.SetActive(false);
            return;
        }
        focusVCamContainer.SetActive(true);
        focusVCams[_currentActiveFocusVCam].sceneObject.SetActive(false);
        _currentActiveFocusVCam++;
        if (_currentActiveFocusVCam >= focusVCams.Count) _currentActiveFocusVCam = 0;
        var cam = focusVCams[_currentActiveFocusVCam];
        cam.sceneObject.SetActive(true);
        cam.follow = target;
        cam.orthographicSize = zoom ? _zoomSize : _normalSize;
    }

    /// <summary>
    /// Gives the player camera the character to follow (the factory's player plugs itself in here once it exists).
    /// The view jumps to the new target; until then the player camera holds the view it was placed at.
    /// </summary>
    public void SetPlayerTarget(Transform? player) => playerVCam.follow = player;
}
