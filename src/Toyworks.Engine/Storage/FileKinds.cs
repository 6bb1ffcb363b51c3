using System.Runtime.InteropServices;

namespace Toyworks.Engine.Storage;

/// <summary>What a path names on disk, as far as reading a small data file is concerned.</summary>
internal enum FileKind
{
    Missing,
    /// <summary>A plain file (directly or through a symbolic link): safe to open and read.</summary>
    Regular,
    /// <summary>A folder, a pipe, a device or a socket: opening a pipe blocks and a device may never end.</summary>
    Special,
}

internal static class FileKinds
{
    /// <summary>What <paramref name="path"/> leads to once every symbolic link is followed.</summary>
    public static FileKind Target(string path) => Kind(path, followLinks: true);

    /// <summary>Whether the entry itself (not what it points to) is a symbolic link.</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Whether the entry itself is a plain file or a link: the kinds a damaged file may be renamed from.</summary>
    public static bool CanMoveAside(string path) => IsLink(path) || Kind(path, followLinks: false) == FileKind.Regular;

    static FileKind Kind(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, followLinks, out var kind)) return kind;
        // Elsewhere .NET does not tell pipes and devices from files; they report a length of 0, and an empty
        // file holds nothing worth reading either.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Regular;
        FileSystemInfo? target = followLinks && info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) : info;
        if (target == null) return FileKind.Missing;
        target.Refresh();
        if (target is DirectoryInfo || Directory.Exists(target.FullName)) return FileKind.Special;
        if (!target.Exists) return info.LinkTarget != null ? FileKind.Special : FileKind.Missing;
        return ((FileInfo)target).Length > 0 ? FileKind.Regular : FileKind.Special;
    }

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1, ENOENT = 2, ENOTDIR = 20;

    static bool TryStatx(string path, bool followLinks, out FileKind kind)
    {
        kind = FileKind.Missing;
        // struct statx is the same on every Linux architecture: stx_mode is the 16-bit field at byte 28.
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error is not (ENOENT or ENOTDIR)) return false;
                // A link that leads nowhere is there, but there is nothing to read behind it.
                kind = followLinks && IsLink(path) ? FileKind.Special : FileKind.Missing;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        const int TypeMask = 0xF000, RegularType = 0x8000, LinkType = 0xA000;
        kind = (BitConverter.ToUInt16(buffer, 28) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            LinkType => FileKind.Regular, // only seen when not following links: the link itself renames like a file
            _ => FileKind.Special,
        };
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] statxbuf);
}
