namespace Toyworks.Engine.Storage;

/// <summary>
/// Reading and appending to the small files of the data folder without trusting what stands under their names:
/// only a plain file (or a link to one) is opened, so a pipe or a device there can neither hang the game nor flood it.
/// </summary>
public static class SmallFile
{
    /// <summary>Whether nothing at all stands at <paramref name="path"/> (no file, folder, link or device).</summary>
    public static bool IsMissing(string path) =>
        FileKinds.Target(path) == FileKind.Missing && !FileKinds.IsLink(path);

    /// <summary>Whether <paramref name="path"/> leads to a plain file that may be opened.</summary>
    public static bool IsRegular(string path) => FileKinds.Target(path) == FileKind.Regular;

    /// <summary>
    /// The whole file, if it is a plain file no larger than <paramref name="maxBytes"/>; otherwise false and what is
    /// wrong, in words that follow "it" ("is larger than 64 KiB").
    /// </summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        if (FileKinds.Target(path) != FileKind.Regular)
        {
            problem = "it is not a file (a folder, a pipe, a device, or a link to none of these)";
            return false;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The length is read as it comes rather than trusted: some files report none, or another one.
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                problem = $"it is larger than {Describe(maxBytes)}";
                return false;
            }
            buffer.Write(chunk, 0, n);
        }
        bytes = buffer.ToArray();
        return true;
    }

    static string Describe(long bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";
}
