namespace Skirmish.Engine;

/// <summary>
/// One game process per data folder: an exclusive lock on a file in the folder, held until
/// disposed (or until the process ends, when the system drops it). Two processes writing one
/// preference file would each overwrite what the other confirmed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "data.lock";

    private readonly FileStream stream;

    public string Folder { get; }

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (creating the folder); null when another holder
    /// has it. A folder that can't be written throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file, between processes too.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            return null;
        }
    }

    // The lock is taken with flock on Unix (EWOULDBLOCK: 11 on Linux, 35 on macOS) and as a
    // sharing violation on Windows; any other failure (a disk error) is the caller's to see.
    private static bool IsLockConflict(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => stream.Dispose();
}
