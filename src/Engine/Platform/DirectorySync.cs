using Microsoft.Win32.SafeHandles;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so that a file renamed into it keeps its new name through a power
/// loss. On Unix this is an fsync of the folder itself; elsewhere the file system journals names and
/// nothing is done.
/// </summary>
internal static partial class DirectorySync
{
    private const int O_RDONLY = 0;
    private const int O_DIRECTORY_LINUX = 0x10000;
    private const int O_DIRECTORY_MAC = 0x100000;

    /// <summary>True when the folder was flushed (or needs no flush here); false when the flush failed.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        int flags = O_RDONLY | (OperatingSystem.IsMacOS() ? O_DIRECTORY_MAC : O_DIRECTORY_LINUX);
        int fd = Open(folder, flags);
        if (fd < 0) return false;
        try
        {
            return FSync(fd) == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    private const int O_WRONLY = 1;
    private const int O_CREAT_LINUX = 0x40, O_TRUNC_LINUX = 0x200, O_CLOEXEC_LINUX = 0x80000;
    private const int OwnerReadWrite = 0x180; // 0600
    private const int EPERM = 1, EACCES = 13, EROFS = 30;

    /// <summary>
    /// Opens <paramref name="path"/> for writing, created with owner-only permissions when missing and emptied
    /// when present. Throws <see cref="UnauthorizedAccessException"/> when refused, else <see cref="IOException"/>.
    /// </summary>
    public static SafeFileHandle CreateOwnerOnly(string path)
    {
        // open's mode is a variadic argument, which Apple's calling convention passes apart: there the
        // fixed-argument creat does the same open (without closing on exec).
        int fd = OperatingSystem.IsMacOS()
            ? Create(path, OwnerReadWrite)
            : OpenCreate(path, O_WRONLY | O_CREAT_LINUX | O_TRUNC_LINUX | O_CLOEXEC_LINUX, OwnerReadWrite);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var message = $"Could not create '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            if (errno is EACCES or EPERM or EROFS) throw new UnauthorizedAccessException(message);
            throw new IOException(message, errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenCreate(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "creat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Create(string path, int mode);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
