namespace Toyworks.Engine.Storage;

/// <summary>Where the game keeps its files when the command line names no data folder.</summary>
public static class DataPaths
{
    public const string FolderName = "Toyworks";

    /// <summary>
    /// The per-user data folder of this operating system: <c>$XDG_DATA_HOME/Toyworks</c> (or
    /// <c>~/.local/share/Toyworks</c>) on Linux and other Unix systems, <c>%APPDATA%\Toyworks</c> on Windows,
    /// <c>~/Library/Application Support/Toyworks</c> on macOS. The folder is not created here.
    /// </summary>
    public static string DefaultDataDir()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Unix;
        return DefaultDataDir(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal enum HostOs { Unix, Windows, MacOS }

    internal static string DefaultDataDir(HostOs os, Func<string, string?> environment, string home)
    {
        switch (os)
        {
            case HostOs.Windows:
            {
                string? appData = environment("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, FolderName);
            }
            case HostOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", FolderName);
            default:
            {
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
                return Path.Combine(home, ".local", "share", FolderName);
            }
        }
    }
}
