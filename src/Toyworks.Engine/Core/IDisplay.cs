namespace Toyworks.Engine.Core;

/// <summary>
/// The window as game code may steer it: frame-rate target, the resolution the 3D view renders at, full screen (the
/// player's choice, from the settings or F11; the game never forces it) and asking the window to close.
/// </summary>
public interface IDisplay
{
    int screenWidth { get; }
    int screenHeight { get; }
    int targetFrameRate { get; set; }

    /// <summary>Fraction of the window size the 3D scene is rendered at (1 = full, 0.5 = half), scaled up to fill it.</summary>
    float renderScale { get; set; }

    /// <summary>Whether the window covers the whole monitor; setting it switches (nothing happens when already so).</summary>
    bool fullscreen { get; set; }

    /// <summary>True once <see cref="RequestClose"/> was called: the frame loop ends after this frame, and the game quits the normal way.</summary>
    bool closeRequested { get; }

    /// <summary>Asks the frame loop to end, as closing the window would (the quit button of the settings).</summary>
    void RequestClose();
}

/// <summary>The display of a run without a window: it remembers what it was told.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;
    public int targetFrameRate { get; set; } = 60;
    public float renderScale { get; set; } = 1f;
    public bool fullscreen { get; set; }
    public bool closeRequested { get; private set; }
    public void RequestClose() => closeRequested = true;
}
