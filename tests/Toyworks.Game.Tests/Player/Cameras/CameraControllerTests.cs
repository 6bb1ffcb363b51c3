/*
 * Checks the follow camera and the canvas that faces the camera in a bare World, without loading a
 * game. Each test places its objects, ticks by hand with a fixed step and reads the transforms.
 * xUnit creates the class anew for each test, so the world is never shared between them.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Cameras;

namespace Toyworks.Game.Tests.Player.Cameras;

public class CameraControllerTests
{
    const float Step = 1f / 60f;

    readonly World _world = new(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });

    /// <summary>
    /// The position is set before the component is added because the camera takes its offset from
    /// where it stands relative to the target. With the target at the origin that is (0, 10, -10).
    /// </summary>
    CameraController MakeFollowCamera(Transform target, float transitionSpeed)
    {
        var obj = _world.CreateObject("Camera");
        obj.transform.position = new Vector3(0f, 10f, -10f);
        return obj.AddComponent(new CameraController { targetFollow = target, transitionSpeed = transitionSpeed });
    }

    // Columns: transition speed per second, share of the gap closed in one frame of 1/60 s.
    public static TheoryData<float, float> Speeds => new()
    {
        { 60f, 1f },  // speed × frame time = 1: snaps
        { 600f, 1f }, // beyond 1 is clamped, never overshoots
        { 15f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_camera_closes_speed_times_frame_time_of_the_gap_to_the_target_offset(float speed, float share)
    {
        var target = _world.CreateObject("Player").transform;
        var cam = MakeFollowCamera(target, speed);
        Assert.Equal(new Vector3(0f, 10f, -10f), cam.offset);
        // A first frame with the target unmoved, so the next one measures a single step across a
        // known gap of 4.
        _world.Tick(Step);

        target.position = new Vector3(4f, 0f, 0f);
        _world.Tick(Step);

        // At speed 15 the share is 15 / 60 = 0.25, so X becomes 1. At 600 the raw share would be
        // 10 and X 40; the clamp keeps it at 4.
        Assert.Equal(4f * share, cam.transform.position.X, 4);
        Assert.Equal(10f, cam.transform.position.Y, 4);
    }

    [Fact]
    public void Reset_offset_restores_the_offset_placed_in_the_scene()
    {
        var cam = MakeFollowCamera(_world.CreateObject("Player").transform, 5f);
        // Overwrites the offset so that the reset has something to restore; no tick is needed for
        // it.
        cam.offset = Vector3.Zero;

        cam.ResetOffset();

        Assert.Equal(new Vector3(0f, 10f, -10f), cam.offset);
        Assert.Same(cam, CameraController.instance);
    }

    [Fact]
    public void A_facing_canvas_takes_the_main_cameras_rotation_at_start_and_then_switches_itself_off()
    {
        var camObject = _world.CreateObject("Main Camera");
        camObject.tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.LookAtFrom(Vector3.Zero, 52f, 45f, 30f);
        var label = _world.CreateObject("Label").AddComponent<FacingCameraCanvas>();

        // The camera is tagged and turned before this frame, since the label copies the rotation
        // once and then disables itself.
        _world.Tick(Step);

        Assert.Equal(camera.transform.rotation, label.transform.rotation);
        Assert.False(label.enabled);
    }
}
