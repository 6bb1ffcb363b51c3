/*
 * Checks that an overlay camera takes the main camera's orthographic size while virtual cameras
 * blend and is otherwise left alone. The constructor builds a world with both cameras, a brain
 * with a half-second blend and two virtual cameras, then ticks once; xUnit runs it afresh for each
 * test. A blend starts when a test activates the zoomed camera and ticks the world.
 */
using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Cameras;

namespace Toyworks.Game.Tests.Player.Cameras;

public class SecondaryVirtualCameraSyncTests
{
    const float Step = 1f / 60f;

    readonly World _world = new(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
    readonly Camera _main;
    readonly Camera _overlay;
    readonly SecondaryVirtualCameraSync _sync;
    readonly VirtualCamera _zoomed;

    public SecondaryVirtualCameraSyncTests()
    {
        _overlay = _world.CreateObject("Overlay Camera").AddComponent(new Camera { orthographicSize = 1f, depth = 1 });
        var mainObject = _world.CreateObject("Main Camera");
        mainObject.tag = Camera.MainCameraTag;
        _main = mainObject.AddComponent(new Camera { orthographicSize = 10f });
        mainObject.AddComponent(new CameraBrain { defaultBlend = new CameraBlend(0.5f, EasingType.InOutSine) });
        _sync = mainObject.AddComponent(new SecondaryVirtualCameraSync { secondaryCamera = _overlay });

        _world.CreateObject("PlayerVCam").AddComponent(new VirtualCamera { orthographicSize = 10f, priority = 10 });
        _zoomed = _world.CreateObject("FocusVCam").AddComponent(new VirtualCamera { orthographicSize = 4f, priority = 20 });
        // Switched off before the first tick, because its priority of 20 beats the player camera's
        // 10 and the view would then start at size 4 instead of 10.
        _zoomed.sceneObject.SetActive(false);
        _world.Tick(Step);
    }

    [Fact]
    public void It_copies_the_size_once_at_creation_and_then_waits_switched_off()
    {
        Assert.Equal(10f, _overlay.orthographicSize);
        Assert.False(_sync.enabled);
    }

    [Fact]
    public void The_overlay_has_the_main_cameras_size_in_every_frame_of_a_blend_and_at_its_end()
    {
        _zoomed.sceneObject.SetActive(true);
        var sizes = new List<float>();
        // At 60 steps a second the 0.5 s blend spans 30 frames; the 31st leaves room for the sync
        // to switch itself off.
        for (int frame = 0; frame < 31; frame++)
        {
            _world.Tick(Step);
            Assert.Equal(_main.orthographicSize, _overlay.orthographicSize);
            sizes.Add(_main.orthographicSize);
        }

        // An in-between size proves a gradual blend, since a hard cut from 10 to 4 would satisfy
        // the equality checks as well.
        Assert.Contains(sizes, s => s > 4.5f && s < 9.5f);
        Assert.Equal(4f, _overlay.orthographicSize);
        Assert.False(_sync.enabled);
    }

    [Fact]
    public void The_overlay_keeps_its_own_size_while_no_blend_runs()
    {
        _overlay.orthographicSize = 3f;

        _world.RunFor(1.0, Step);

        Assert.Equal(3f, _overlay.orthographicSize);
        Assert.Equal(10f, _main.orthographicSize);
    }
}
