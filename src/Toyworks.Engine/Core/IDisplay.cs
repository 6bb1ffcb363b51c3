namespace Toyworks.Engine.Core;

/// <summary>
/// The window as game code may steer it: frame-rate target and the resolution the 3D view renders at. Full screen is
/// left to the player; the game never forces it.
/// </summary>
public interface IDisplay
{
    int screenWidth { get; }
    int screenHeight { get; }
    int targetFrameRate { get; set; }

    /// <summary>Fraction of the window size the 3D scene is rendered at (1 = full, 0.5 = half), scaled up to fill it.</summary>
    float renderScale { get; set; }
}

/// <summary>The display of a run without a window: it remembers what it was told.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;
    public int targetFrameRate { get; set; } = 60;
    public float renderScale { get; set; } = 1f;
}
