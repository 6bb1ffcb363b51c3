namespace Toyworks.Game.Core;

/// <summary>The movement stick of a factory: two axes in -1..1, and a way to let go of it.</summary>
public interface IJoystick
{
    float Horizontal { get; }
    float Vertical { get; }

    /// <summary>Returns the stick to rest as if the finger had been lifted.</summary>
    void Release();
}
