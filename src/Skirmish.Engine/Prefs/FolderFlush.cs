using System.Runtime.InteropServices;

namespace Skirmish.Engine;

/// <summary>
/// Makes a folder's entries durable. A rename reaches the disk only when the folder holding it is
/// flushed, so a file renamed into place and then lost to a power cut would bring the old one back.
/// </summary>
public static class FolderFlush
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000;   // O_DIRECTORY on Linux
    private const int InvalidArgument = 22;  // EINVAL: the file system keeps no separate folder data to flush

    /// <summary>Flushes <paramref name="folder"/> to disk; throws <see cref="IOException"/> when the system reports a failure.</summary>
    public static void Flush(string folder)
    {
        // Linux is where the game ships; Windows has no folder handle to flush, and other systems
        // number their open flags differently.
        if (!OperatingSystem.IsLinux())
            return;
        int fd = open(folder, ReadOnly | Directory);
        if (fd < 0)
            throw new IOException($"cannot open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error != InvalidArgument)
                    throw new IOException($"cannot flush the folder {folder} (error {error})");
            }
        }
        finally
        {
            _ = close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
