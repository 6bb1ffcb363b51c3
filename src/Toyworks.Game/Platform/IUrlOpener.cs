using System.Diagnostics;

namespace Toyworks.Game.Platform;

/// <summary>Opens a web address in the system's browser. Tests hand a recorder instead, so no browser ever starts.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>, an absolute https address (<see cref="WebAddress.TryMakeHttps"/>); false when it could not be started.</summary>
    bool Open(Uri url);
}

/// <summary>Web addresses the game opens: only absolute https ones, with their query values escaped.</summary>
public static class WebAddress
{
    /// <summary>
    /// <paramref name="baseAddress"/> with the query key <paramref name="key"/> set to <paramref name="value"/>
    /// (escaped), as long as the result is an absolute https address with a host and no user part; otherwise null.
    /// </summary>
    public static Uri? TryMakeHttps(string? baseAddress, string key, string value)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        if (!Uri.TryCreate(baseAddress.Trim(), UriKind.Absolute, out var b)) return null;
        if (!IsSafeHttps(b) || b.Fragment.Length > 0) return null;
        string query = b.Query.Length > 1 ? b.Query.Substring(1) + "&" : "";
        var built = new UriBuilder(b) { Query = query + Uri.EscapeDataString(key) + "=" + Uri.EscapeDataString(value) };
        return IsSafeHttps(built.Uri) ? built.Uri : null;
    }

    /// <summary>An absolute https address with a host, no user name or password, and nothing a shell or browser could read as more than one argument.</summary>
    public static bool IsSafeHttps(Uri uri)
    {
        if (!uri.IsAbsoluteUri || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        // AbsoluteUri is fully escaped: no spaces, quotes or control characters survive in it.
        foreach (char c in uri.AbsoluteUri)
            if (c <= ' ' || c == '"' || c == '\'' || c == '`' || c > '~') return false;
        return true;
    }
}

/// <summary>
/// The desktop's browser: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the URL protocol handler on Windows, each
/// started directly with the address as one argument of its own. No shell ever reads the address (on Windows
/// <c>start</c> would need <c>cmd</c>, which treats <c>&amp;</c> in a query as a command separator).
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly EngineLog? _log;

    public SystemUrlOpener(EngineLog? log = null) => _log = log;

    public bool Open(Uri url)
    {
        if (!WebAddress.IsSafeHttps(url)) return false;
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        info.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log?.Warning($"The browser could not be started for {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the addresses it was asked to open, oldest first, and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<Uri> opened = new();

    public bool Open(Uri url)
    {
        opened.Add(url);
        return true;
    }
}
