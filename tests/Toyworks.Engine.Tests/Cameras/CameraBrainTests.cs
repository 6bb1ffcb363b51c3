/*
 * Checks which VirtualCamera the CameraBrain makes active and how it moves the real camera to that
 * view, at once or by a blend. The constructor sets up one main camera with a brain; tests add
 * virtual cameras, tick the world and compare position and size. At 60 frames a second the default
 * blend of 0.5 s takes 30 frames. The tick that notices a change starts the blend but still shows
 * the old view, so tests tick once before they count blend frames.
 */
using System.Numerics;
using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Scenes;
using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.Tests.Cameras;

[Collection(AllocationCounting.Name)]
public class CameraBrainTests
{
    readonly TestWorld _t = new();
    readonly Camera _camera;
    readonly CameraBrain _brain;

    public CameraBrainTests()
    {
        var obj = _t.Object("Main Camera");
        obj.tag = Camera.MainCameraTag;
        _camera = obj.AddComponent<Camera>();
        // Linear easing makes the share of the blend shown equal to the share of time passed,
        // which the halfway test relies on.
        _brain = obj.AddComponent(new CameraBrain { defaultBlend = new CameraBlend(0.5f, EasingType.Linear) });
    }

    /// <summary>Moves its object in LateUpdate, the last place game code can move something in a frame.</summary>
    sealed class LateMover : Component
    {
        public Vector3 step;
        protected internal override void LateUpdate() => transform.position += step;
    }

    /// <summary>
    /// Has no follow target, so the view stays on the point given to FramePoint and a test can
    /// predict it exactly. In these tests the higher priority number wins.
    /// </summary>
    VirtualCamera FixedShot(string name, Vector3 point, float size, int priority)
    {
        var cam = _t.Object(name).AddComponent(new VirtualCamera { orthographicSize = size, priority = priority });
        cam.FramePoint(point);
        return cam;
    }

    [Fact]
    public void The_camera_frames_the_follow_target_where_it_ended_the_frame()
    {
        var target = _t.Object("Player").AddComponent(new LateMover { step = new Vector3(0.1f, 0f, 0f) });
        var vcam = _t.Object("PlayerVCam").AddComponent(new VirtualCamera
        {
            follow = target.transform, followOffset = new Vector3(0f, 1f, 0f), orthographicSize = 6f, distance = 30f,
        });

        _t.Frames(10);

        // Ten steps of 0.1 bring the target to X = 1 and the offset adds Y = 1. A brain that read
        // the target before LateUpdate would be one step behind, at 0.9.
        var expectedPoint = new Vector3(1f, 1f, 0f);
        var forward = _camera.transform.forward;
        Assert.Same(vcam, _brain.activeCamera);
        Assert.Equal(expectedPoint.X, vcam.framedPoint.X, 4);
        Assert.Equal(expectedPoint - forward * 30f, _camera.transform.position);
        Assert.Equal(6f, _camera.orthographicSize);
        // The test sets no angle, so this pins the default pitch: looking down by 52 degrees gives
        // a forward Y of about -0.788.
        Assert.Equal(-MathF.Sin(52f * MathX.Deg2Rad), forward.Y, 4);
    }

    [Fact]
    public void Damped_follow_closes_ninety_nine_percent_of_a_jump_in_the_damping_time()
    {
        var target = _t.Object("Player");
        var vcam = _t.Object("PlayerVCam").AddComponent(new VirtualCamera { follow = target.transform, dampingSeconds = 0.5f });
        // Settles the camera on the target first, so that the move below is a jump of 10 to be
        // damped. After 0.5 s, 99 percent of it is 9.9.
        _t.Tick();

        target.transform.position = new Vector3(10f, 0f, 0f);
        _t.RunFor(0.5);

        Assert.Equal(9.9f, vcam.framedPoint.X, 2);
    }

    [Fact]
    public void A_higher_priority_camera_takes_over_with_a_blend_that_ends_exactly_at_the_blend_time()
    {
        var low = FixedShot("Low", new Vector3(0f, 0f, 0f), 8f, 10);
        _t.Tick();
        var starts = new List<(VirtualCamera?, VirtualCamera)>();
        var ends = new List<(VirtualCamera?, VirtualCamera)>();
        // Added only after the first tick, so that nothing raised while Low goes live can enter
        // the lists.
        _brain.onBlendStarted.AddListener((from, to) => starts.Add((from, to)));
        _brain.onBlendFinished.AddListener((from, to) => ends.Add((from, to)));

        var high = FixedShot("High", new Vector3(20f, 0f, 0f), 4f, 20);
        _t.Tick(); // the frame the change is seen still shows the old view
        Assert.True(_brain.isBlending);
        Assert.Same(high, _brain.activeCamera);
        Assert.Equal(low.state.position, _camera.transform.position);

        _t.Frames(29); // 29 of the 30 frames of 0.5 s
        Assert.True(_brain.isBlending);
        Assert.Empty(ends);
        var p = _camera.transform.position;
        // At 29/30 of the way X has moved about 19.33 of 20 and the size is about 4.13. The bounds
        // only ask that the view lies between the two cameras.
        Assert.InRange(p.X, low.state.position.X + 1f, high.state.position.X - 0.01f);
        Assert.InRange(_camera.orthographicSize, 4.01f, 7.99f);

        // The thirtieth frame must land on the new view itself, so the positions are compared
        // without a tolerance.
        _t.Tick();
        Assert.False(_brain.isBlending);
        Assert.Equal(high.state.position, _camera.transform.position);
        Assert.Equal(4f, _camera.orthographicSize);
        Assert.Equal(new[] { ((VirtualCamera?)low, high) }, starts);
        Assert.Equal(new[] { ((VirtualCamera?)low, high) }, ends);
    }

    [Fact]
    public void Halfway_through_a_linear_blend_the_view_is_halfway_between_the_cameras()
    {
        FixedShot("A", Vector3.Zero, 8f, 10);
        _t.Tick();
        FixedShot("B", new Vector3(10f, 0f, 0f), 4f, 20);
        _t.Tick();
        var start = _camera.transform.position;

        // Fifteen of thirty frames: X has gone 5 of 10, and the size is 6 on its way from 8 to 4.
        _t.Frames(15);

        Assert.Equal(start.X + 5f, _camera.transform.position.X, 3);
        Assert.Equal(6f, _camera.orthographicSize, 3);
    }

    [Fact]
    public void Switching_the_top_camera_off_blends_back_with_the_pair_override()
    {
        var low = FixedShot("Low", Vector3.Zero, 8f, 10);
        var high = FixedShot("High", new Vector3(10f, 0f, 0f), 4f, 20);
        // The override is for going from high to low, in that order. Being a cut, it completes in
        // the tick that sees the change, where the default blend would leave isBlending true.
        _brain.SetBlend(high, low, CameraBlend.Cut);
        _t.Tick();
        Assert.Same(high, _brain.activeCamera);

        high.sceneObject.SetActive(false);
        _t.Tick();

        Assert.Same(low, _brain.activeCamera);
        Assert.False(_brain.isBlending);
        Assert.Equal(low.state.position, _camera.transform.position);
    }

    [Fact]
    public void A_camera_that_goes_live_last_wins_a_priority_tie()
    {
        FixedShot("First", Vector3.Zero, 8f, 10);
        // Equal priorities leave only the order of going live to decide, so the later camera must
        // win.
        var second = FixedShot("Second", Vector3.One, 8f, 10);
        _t.Tick();
        Assert.Same(second, _brain.activeCamera);
    }

    [Fact]
    public void Following_and_blending_allocate_nothing_per_frame()
    {
        var target = _t.Object("Player").AddComponent(new LateMover { step = new Vector3(0.01f, 0f, 0.02f) });
        _t.Object("PlayerVCam").AddComponent(new VirtualCamera { follow = target.transform, dampingSeconds = 0.3f });
        var focus = FixedShot("Focus", new Vector3(5f, 0f, 5f), 5f, 20);
        focus.sceneObject.SetActive(false);
        _brain.onCameraUpdated.AddListener(static () => { });
        // Warm-up for the count below. Focus goes off again after only 5 frames, so a blend is
        // also interrupted midway; the 60 frames then let the way back finish.
        _t.Frames(5);
        focus.sceneObject.SetActive(true);
        _t.Frames(5);
        focus.sceneObject.SetActive(false);
        _t.Frames(60);

        // Each stretch of 40 frames is longer than a 30-frame blend, so both directions run to
        // their end while bytes are counted.
        long bytes = TestWorld.AllocatedBy(() =>
        {
            focus.sceneObject.SetActive(true);
            _t.Frames(40);
            focus.sceneObject.SetActive(false);
            _t.Frames(40);
        });

        Assert.Equal(0, bytes);
    }
}
