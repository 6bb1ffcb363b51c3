namespace Toyworks.Engine.Raylib;

/// <summary>Files of the content folder that the window backend reads itself (the font, sprites).</summary>
static class ContentFiles
{
    public static string? Find(string relativePath) =>
        ContentLocator.TryFind(relativePath, out string root) ? Path.Combine(root, relativePath) : null;
}
