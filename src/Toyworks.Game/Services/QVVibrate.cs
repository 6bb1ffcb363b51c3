using Toyworks.Game.Core;
using Toyworks.Game.Player.Cameras;

namespace Toyworks.Game.Services;

/// <summary>Kinds of haptic pulse, numbered as the haptics library numbers its presets.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>
/// The haptic pulse. A desktop has no vibration motor, so a pulse is felt through the eyes: a short shake of the
/// factory's camera, stronger or softer, quicker or slower by kind, and only while the player has haptics switched on.
/// </summary>
public static class QVVibrate
{
    /// <summary>A pulse as a shake: how far the view moves (world units), for how long, and how fast it wobbles.</summary>
    public readonly record struct Pulse(float amplitude, float durationSeconds, float frequencyHz);

    /// <summary>The shake of each kind. Rigid is short and sharp, soft slower and rounder, medium and heavy bigger.</summary>
    public static Pulse PulseOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => new Pulse(0.025f, 0.05f, 32f),
        HapticKind.Success => new Pulse(0.06f, 0.18f, 20f),
        HapticKind.Warning => new Pulse(0.07f, 0.2f, 18f),
        HapticKind.Failure => new Pulse(0.09f, 0.25f, 15f),
        HapticKind.LightImpact => new Pulse(0.035f, 0.08f, 30f),
        HapticKind.MediumImpact => new Pulse(0.08f, 0.12f, 24f),
        HapticKind.HeavyImpact => new Pulse(0.12f, 0.16f, 18f),
        HapticKind.RigidImpact => new Pulse(0.05f, 0.06f, 40f),
        HapticKind.SoftImpact => new Pulse(0.06f, 0.14f, 14f),
        _ => new Pulse(0.04f, 0.08f, 25f),
    };

    /// <summary>One pulse of <paramref name="type"/> when haptics are on; nothing otherwise, or with no factory camera.</summary>
    public static void Haptic(HapticKind type)
    {
        var data = GameManager.Existing?.data;
        if (data == null || !data.setting.haptic) return;
        var brain = VirtualCameraManager.Instance?.brain;
        if (brain == null || brain.isDestroyed) return;
        var pulse = PulseOf(type);
        brain.Shake(pulse.amplitude, pulse.durationSeconds, pulse.frequencyHz);
    }
}
