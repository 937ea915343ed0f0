using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// What the file system says about a path, links followed: its kind, its identity (device and inode) and how
/// many names it has. Two names are one file when their identities match, whatever the paths say: a hard
/// link has no target to resolve.
/// </summary>
public readonly record struct FileStatus(uint Mode, ulong Device, ulong Inode, uint Links)
{
    public bool IsRegular => (Mode & 0xF000) == 0x8000;

    /// <summary>The same file on the same device.</summary>
    public bool SameFileAs(FileStatus other) => Device == other.Device && Inode == other.Inode;

    /// <summary>Null when the path is missing, a link leads nowhere, or the system cannot tell (Windows).</summary>
    public static FileStatus? Of(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var buffer = new byte[256];
                // statx's layout is the same on every Linux architecture.
                if (statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_MODE | STATX_NLINK | STATX_INO, buffer) != 0) return null;
                ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
                return new FileStatus(BitConverter.ToUInt16(buffer, 28), device, BitConverter.ToUInt64(buffer, 32), BitConverter.ToUInt32(buffer, 16));
            }
            if (OperatingSystem.IsMacOS())
            {
                var buffer = new byte[512];
                // The 64-bit-inode struct stat: a 32-bit device, the 16-bit mode and link count, then the inode.
                int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat64(path, buffer) : stat(path, buffer);
                if (rc != 0) return null;
                return new FileStatus(BitConverter.ToUInt16(buffer, 4), BitConverter.ToUInt32(buffer, 0), BitConverter.ToUInt64(buffer, 8), BitConverter.ToUInt16(buffer, 6));
            }
            return null; // Windows' own open refuses devices, and paths are compared instead
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1, STATX_MODE = 2, STATX_NLINK = 4, STATX_INO = 0x100;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int stat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}
