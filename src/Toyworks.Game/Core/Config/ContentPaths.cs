using Toyworks.Engine.Core;

namespace Toyworks.Game.Core.Config;

/// <summary>Finds the game's data folder, wherever the game or a test was started from.</summary>
public static class ContentPaths
{
    public const string ContentFolder = "content";
    public const string ConfigFolder = "config";

    /// <summary>
    /// The <c>content</c> folder: the builds copy it next to the binaries, and a run from the source tree finds
    /// the repository's copy by walking up from the binaries or from the current directory.
    /// </summary>
    public static string FindContentRoot() =>
        TryFindContentRoot(out var root)
            ? root
            : throw new DirectoryNotFoundException(
                $"no '{ContentFolder}/{ConfigFolder}' folder next to or above '{AppContext.BaseDirectory}' or '{Directory.GetCurrentDirectory()}'");

    public static bool TryFindContentRoot(out string root) => ContentLocator.TryFind(ConfigFolder, out root);

    public static string FindConfigDir() => Path.Combine(FindContentRoot(), ConfigFolder);
}
