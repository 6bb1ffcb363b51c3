namespace Toyworks.Game.Core;

/// <summary>
/// A scene's place in the build. Indices above 0 are factories and key every per-factory map of the save document.
/// </summary>
public enum SceneIndex
{
    None = -1,
    Splash = 0,
    Map1 = 1,
    Map2 = 2,
    Map3 = 3,
}
