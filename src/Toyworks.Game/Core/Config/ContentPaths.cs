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

    public static bool TryFindContentRoot(out string root)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, ContentFolder);
                // Checking for config/ too keeps an unrelated "content" folder higher up from being taken.
                if (Directory.Exists(Path.Combine(candidate, ConfigFolder)))
                {
                    root = candidate;
                    return true;
                }
            }
        }
        root = "";
        return false;
    }

    public static string FindConfigDir() => Path.Combine(FindContentRoot(), ConfigFolder);
}
