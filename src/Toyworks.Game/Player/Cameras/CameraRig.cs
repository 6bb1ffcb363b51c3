using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;

namespace Toyworks.Game.Player.Cameras;

/// <summary>The scene settings of a factory's camera rig: the lens and angle of the view, its follow and its blends.</summary>
public sealed class CameraRigSettings
{
    public float pitchDegrees = 52f;
    public float yawDegrees = 45f;
    public float distance = 40f;

    /// <summary>The player camera's orthographic size.</summary>
    public float orthographicSize = 8f;

    /// <summary>Focus cameras with zoom show this share of the player camera's size.</summary>
    public float zoomFactor = 0.7f;

    /// <summary>Seconds the player camera takes to catch up 99% of a step of the player.</summary>
    public float followDampingSeconds = 0.35f;

    /// <summary>Between any two cameras. Short enough that the focus tutorial's 1.5 s wait sees the camera arrive.</summary>
    public CameraBlend blend = new(1f, EasingType.InOutSine);

    /// <summary>Two are enough for the alternation that blends one focus into the next.</summary>
    public int focusCameraCount = 2;

    /// <summary>The focus cameras win over the player camera by priority.</summary>
    public int playerPriority = 10;
    public int focusPriority = 20;
}

/// <summary>Builds the virtual-camera rig of a factory: a brain on the main camera, the player camera and the focus
/// cameras, and the <see cref="VirtualCameraManager"/> that switches them.</summary>
public static class CameraRig
{
    /// <summary>
    /// Puts the rig into <paramref name="scene"/>. The player camera starts framing <paramref name="startPoint"/> and
    /// follows nothing until <see cref="VirtualCameraManager.SetPlayerTarget"/> gives it the character.
    /// </summary>
    public static VirtualCameraManager Create(Scene scene, Camera mainCamera, Vector3 startPoint, CameraRigSettings settings)
    {
        var brain = mainCamera.GetComponent<CameraBrain>()
            ?? mainCamera.sceneObject.AddComponent(new CameraBrain { defaultBlend = settings.blend });

        var root = scene.CreateObject("VirtualCameras");
        var player = Configure(new VirtualCamera(), settings, settings.orthographicSize, settings.playerPriority);
        player.dampingSeconds = settings.followDampingSeconds;
        root.CreateChild("PlayerVCam").AddComponent(player);
        player.FramePoint(startPoint);

        // The container is switched off before its cameras exist, so they never go live at build time.
        var container = root.CreateChild("FocusVCams");
        container.SetActive(false);
        var focus = new List<VirtualCamera>(settings.focusCameraCount);
        for (int i = 0; i < Math.Max(1, settings.focusCameraCount); i++)
        {
            var obj = container.CreateChild(i == 0 ? "FocusVCam0" : "FocusVCam" + i);
            // Only the camera at the manager's index is active inside the container; it starts at 0.
            if (i > 0) obj.SetActive(false);
            var cam = Configure(new VirtualCamera(), settings, settings.orthographicSize * settings.zoomFactor, settings.focusPriority);
            obj.AddComponent(cam);
            cam.FramePoint(startPoint);
            focus.Add(cam);
        }

        return root.AddComponent(new VirtualCameraManager
        {
            playerVCam = player,
            focusVCamContainer = container,
            focusVCams = focus,
            brain = brain,
        });
    }

    static VirtualCamera Configure(VirtualCamera cam, CameraRigSettings s, float size, int priority)
    {
        cam.pitchDegrees = s.pitchDegrees;
        cam.yawDegrees = s.yawDegrees;
        cam.distance = s.distance;
        cam.orthographicSize = size;
        cam.priority = priority;
        return cam;
    }
}
