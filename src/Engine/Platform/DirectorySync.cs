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
        return FSyncPath(folder, O_RDONLY | (OperatingSystem.IsMacOS() ? O_DIRECTORY_MAC : O_DIRECTORY_LINUX));
    }

    /// <summary>Flushes a file's content to disk; false when it could not be opened or flushed.</summary>
    public static bool FlushFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
                stream.Flush(flushToDisk: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return FSyncPath(path, O_RDONLY);
    }

    private static bool FSyncPath(string path, int flags)
    {
        int fd = Open(path, flags);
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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
