namespace Toyworks.Engine.Core;

/// <summary>
/// Finds the game's <c>content</c> folder. The builds copy it next to the binaries; a run from the source tree or a
/// test finds the repository's copy by walking up from the binaries, then from the working directory.
/// </summary>
public static class ContentLocator
{
    public const string ContentFolder = "content";

    /// <summary>
    /// The nearest content folder holding <paramref name="inside"/> (a file or folder path relative to it). Asking for
    /// something specific keeps an unrelated "content" folder higher up from being taken.
    /// </summary>
    public static bool TryFind(string inside, out string contentRoot)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, ContentFolder);
                string target = Path.Combine(candidate, inside);
                if (Directory.Exists(target) || File.Exists(target))
                {
                    contentRoot = candidate;
                    return true;
                }
            }
        }
        contentRoot = "";
        return false;
    }
}
