using System.Runtime.InteropServices;

namespace Stuntway.Engine.Data;

/// <summary>
/// Flushes a folder's own entries to the disk, so a file renamed into it survives a power cut.
/// .NET flushes files only; on Linux the folder is opened and fsync'd through libc. Elsewhere,
/// and where the file system does not support it, this does nothing.
/// </summary>
internal static partial class DirectorySync
{
    // A folder opens read-only without O_DIRECTORY, whose value differs between architectures.
    const int O_RDONLY = 0;
    const int O_CLOEXEC = 0x80000;

    [Core.ProcessWide("whether this system's C library answers at all; found once")]
    static bool s_unavailable;

    /// <summary>True when the folder was flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || s_unavailable) return false;
        try
        {
            int fd = Open(folder, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return false;
            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
