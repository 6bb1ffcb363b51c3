namespace Toyworks.EndToEnd;

/// <summary>A fresh folder for one test's save (and screenshot), removed when the test ends.</summary>
sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        path = Path.Combine(Path.GetTempPath(), "toyworks-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public readonly string path;

    public string prefsPath => Path.Combine(path, "prefs.json");

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
