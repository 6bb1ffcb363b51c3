/*
 * Checks how the camera manager moves the view between a player camera and two focus cameras that
 * take turns. The constructor lets CameraRig build the manager and the brain on one main camera,
 * adds two targets at different places and ticks once, so that the player camera is live when a
 * test begins. Tests then call SetFocusTarget or SetPlayerTarget, run the world long enough for a
 * blend to start or finish, and compare the manager's state with what the brain and the real
 * camera show.
 */
using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Cameras;

namespace Toyworks.Game.Tests.Player.Cameras;

public class VirtualCameraManagerTests
{
    const float Step = 1f / 60f;

    readonly World _world = new(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
    readonly Camera _camera;
    readonly CameraBrain _brain;
    readonly VirtualCameraManager _manager;
    readonly Transform _caseA;
    readonly Transform _caseB;

    public VirtualCameraManagerTests()
    {
        var cameraObject = _world.CreateObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        _camera = cameraObject.AddComponent(new Camera { orthographicSize = 10f });
        // The zoomed size is the normal size times the factor, here 10 × 0.5 = 5, which the tests
        // below expect from a focus with zoom.
        _manager = CameraRig.Create(_world.scenes.activeScene, _camera, Vector3.Zero, new CameraRigSettings { orthographicSize = 10f, zoomFactor = 0.5f });
        _brain = cameraObject.GetComponent<CameraBrain>()!;
        _caseA = _world.CreateObject("CaseA").transform;
        _caseA.position = new Vector3(8f, 0f, 0f);
        _caseB = _world.CreateObject("CaseB").transform;
        _caseB.position = new Vector3(0f, 0f, 8f);
        _world.Tick(Step);
    }

    VirtualCamera Focus(int i) => _manager.focusVCams[i];

    [Fact]
    public void The_manager_is_the_instance_and_remembers_the_scene_sizes()
    {
        Assert.Same(_manager, VirtualCameraManager.Instance);
        Assert.Equal(10f, _manager.normalSize);
        Assert.Equal(5f, _manager.zoomSize);
        Assert.Same(_manager.playerVCam, _brain.activeCamera);
    }

    /// <summary>
    /// The index starts at 0 and is switched before use, so the first request lands on camera 1 and
    /// the second on camera 0. Alternating leaves the old camera with its own target and size,
    /// which gives the brain two distinct views to blend between.
    /// </summary>
    [Fact]
    public void Two_focus_requests_in_a_row_use_the_two_cameras_in_turn_and_the_second_blends_from_the_first()
    {
        _manager.SetFocusTarget(_caseA, zoom: true);
        Assert.Equal(1, _manager.currentActiveFocusVCam);
        Assert.True(_manager.focusVCamContainer.activeSelf);
        Assert.False(Focus(0).isLive);
        Assert.True(Focus(1).isLive);
        Assert.Same(_caseA, Focus(1).follow);
        Assert.Equal(5f, Focus(1).orthographicSize);
        // Two seconds let the first blend finish, so the next one starts from a settled view of
        // size 5.
        _world.RunFor(2.0, Step);
        Assert.Equal(5f, _camera.orthographicSize);

        var starts = new List<(VirtualCamera?, VirtualCamera)>();
        // Subscribed after the first blend, so the list holds just the one started by the second
        // request.
        _brain.onBlendStarted.AddListener((from, to) => starts.Add((from, to)));
        _manager.SetFocusTarget(_caseB, zoom: false);
        _world.Tick(Step);

        Assert.Equal(0, _manager.currentActiveFocusVCam);
        Assert.True(Focus(0).isLive);
        Assert.False(Focus(1).isLive);
        Assert.Same(_caseB, Focus(0).follow);
        Assert.Equal(10f, Focus(0).orthographicSize);
        Assert.True(_brain.isBlending);
        Assert.Equal(new[] { ((VirtualCamera?)Focus(1), Focus(0)) }, starts);
    }

    [Fact]
    public void Clearing_the_focus_returns_the_view_to_the_player_camera()
    {
        _manager.SetFocusTarget(_caseA, zoom: true);
        _world.RunFor(2.0, Step);

        // A null target means no focus: the container goes inactive and the player camera is the
        // one left to take over.
        _manager.SetFocusTarget(null, zoom: false);
        _world.RunFor(2.0, Step);

        Assert.False(_manager.focusVCamContainer.activeSelf);
        Assert.Same(_manager.playerVCam, _brain.activeCamera);
        Assert.Equal(10f, _camera.orthographicSize);
        Assert.Equal(_manager.playerVCam.state.position, _camera.transform.position);
    }

    /// <summary>
    /// The zoom flag is true here on purpose: without a target it must have no effect. The index
    /// stays at 0 and no camera activation or blend is reported.
    /// </summary>
    [Fact]
    public void Clearing_the_focus_with_none_set_only_deactivates_the_already_inactive_container()
    {
        var activated = 0;
        _brain.onCameraActivated.AddListener((_, _) => activated++);

        _manager.SetFocusTarget(null, zoom: true);
        _world.Tick(Step);

        Assert.False(_manager.focusVCamContainer.activeSelf);
        Assert.Equal(0, _manager.currentActiveFocusVCam);
        // Focus camera 0 keeps its own active flag although its container is inactive, so the flag
        // alone does not tell whether a camera is live.
        Assert.True(Focus(0).sceneObject.activeSelf);
        Assert.False(Focus(1).sceneObject.activeSelf);
        Assert.Equal(0, activated);
        Assert.False(_brain.isBlending);
    }

    [Fact]
    public void The_player_camera_follows_the_player_once_plugged_in()
    {
        var player = _world.CreateObject("Player").transform;
        player.position = new Vector3(-4f, 0f, 6f);

        _manager.SetPlayerTarget(player);
        // One tick is enough: the test expects the view to be on the player at once, not to glide
        // there.
        _world.Tick(Step);

        Assert.Equal(player.position, _manager.playerVCam.framedPoint);
        Assert.Equal(_manager.playerVCam.state.position, _camera.transform.position);
    }
}
