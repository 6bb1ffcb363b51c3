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
/// The haptic pulse. A desktop has no vibration motor; the pulse does nothing until the haptics stand-in (a short
/// camera shake) arrives, and callers already ask for it at the right moments.
/// </summary>
public static class QVVibrate
{
    public static void Haptic(HapticKind kind)
    {
    }
}
