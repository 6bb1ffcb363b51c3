/*
 * Checks the turn of joystick axes into a walking direction on the floor for a given camera yaw.
 * The table test compares plain numbers, while the second test projects the results through a real
 * camera to show that they match what is seen on screen.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Input;

namespace Toyworks.Game.Tests.Player.Input;

public class JoystickDirectionTests
{
    /// <summary>
    /// Sine and cosine are equal at 45°, so this one value serves both the X and the Z column.
    /// </summary>
    static readonly float S45 = MathF.Sin(45f * MathX.Deg2Rad);

    // Columns: Horizontal, Vertical, camera yaw, expected floor direction X, Z.
    public static TheoryData<float, float, float, float, float> Cases => new()
    {
        { 0f, 1f, 45f, S45, S45 },     // up walks away from the camera, along its view laid flat
        { 1f, 0f, 45f, S45, -S45 },    // right is the camera's right
        { 0f, -0.5f, 45f, -0.5f * S45, -0.5f * S45 },
        { 0f, 1f, 0f, 0f, 1f },
        { 1f, 0f, 90f, 0f, -1f },
    };

    /// <summary>
    /// The rows fit X = h·cos(yaw) + v·sin(yaw) and Z = v·cos(yaw) − h·sin(yaw). The half push
    /// gives a result of length 0.5, so deflection is kept and not normalised away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Axes_turn_into_the_floor_direction_the_camera_sees(float h, float v, float yaw, float x, float z)
    {
        var d = JoystickDirection.ToWorld(h, v, yaw);

        Assert.Equal(x, d.X, 5);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 5);
    }

    [Fact]
    public void Up_on_the_stick_walks_toward_the_top_of_the_screen_of_the_factory_camera()
    {
        var world = new World(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.LookAtFrom(Vector3.Zero, 52f, 45f, 40f);
        var viewport = new Vector2(1280f, 720f);
        float yaw = JoystickDirection.CameraYaw(camera.transform);

        var here = camera.WorldToScreenPoint(Vector3.Zero, viewport);
        var up = camera.WorldToScreenPoint(JoystickDirection.ToWorld(0f, 1f, yaw), viewport);
        var right = camera.WorldToScreenPoint(JoystickDirection.ToWorld(1f, 0f, yaw), viewport);

        Assert.Equal(45f, yaw, 3);
        // Moving up must leave the screen X unchanged and moving right the screen Y. Screen Y
        // grows downwards, hence the smaller value for up.
        Assert.Equal(here.X, up.X, 3);
        Assert.True(up.Y < here.Y);
        Assert.Equal(here.Y, right.Y, 3);
        Assert.True(right.X > here.X);
    }
}
