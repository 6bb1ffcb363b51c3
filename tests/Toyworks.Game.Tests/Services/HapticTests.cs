/*
 * Checks haptic pulses through the camera shake that they cause. A test loads the world, sets the
 * haptic option, calls QVVibrate.Haptic and steps a frame before reading the CameraBrain. The
 * brain keeps the rig's pose apart from the shake offset, so the camera can be compared with both.
 */
using Toyworks.Engine.Cameras;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class HapticTests
{
    static CameraBrain Brain(GameWorld game) => game.world.services.Require<VirtualCameraManager>().brain!;

    [Theory]
    [InlineData(HapticKind.LightImpact)]
    [InlineData(HapticKind.MediumImpact)]
    [InlineData(HapticKind.RigidImpact)]
    [InlineData(HapticKind.SoftImpact)]
    public void A_pulse_shakes_the_camera_briefly_and_leaves_it_exactly_where_the_rig_puts_it(HapticKind kind)
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(1);
        var brain = Brain(game);
        var camera = brain.outputCamera!;
        game.Gm.data.setting.haptic = true;

        QVVibrate.Haptic(kind);
        game.world.Tick(GameWorld.Step);
        Assert.True(brain.isShaking);
        Assert.True(brain.shakeOffset.Length() > 0f);
        // During a pulse the camera stands at the rig's position plus the offset; the rig's own
        // pose does not contain the shake.
        Assert.Equal(brain.outputPose.position + brain.shakeOffset, camera.transform.position);

        // The extra 0.05 s takes the world safely past the pulse's last frame.
        game.RunFor(QVVibrate.PulseOf(kind).durationSeconds + 0.05);
        Assert.False(brain.isShaking);
        // Exactly zero, so that repeated pulses cannot leave the camera drifting.
        Assert.Equal(Vector3.Zero, brain.shakeOffset);
        Assert.Equal(brain.outputPose.position, camera.transform.position);
    }

    [Fact]
    public void With_haptics_off_a_pulse_does_nothing()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(1);
        var brain = Brain(game);
        game.Gm.data.setting.haptic = false;

        foreach (var kind in Enum.GetValues<HapticKind>())
        {
            QVVibrate.Haptic(kind);
            game.world.Tick(GameWorld.Step);
            Assert.False(brain.isShaking);
            Assert.Equal(brain.outputPose.position, brain.outputCamera!.transform.position);
        }
    }
}
