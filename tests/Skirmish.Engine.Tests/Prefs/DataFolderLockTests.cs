/*
 * Checks that a data folder has one lock holder at a time, and that TryAcquire tells two failures
 * apart: null when the lock is held, an IOException when the folder cannot be made.
 */
using Skirmish.Engine;

namespace Skirmish.Engine.Tests.Prefs;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void OneHolderAtATimeAndTheLockIsFreedOnDispose()
    {
        // Leaving this block disposes the first lock, which is what lets the later attempt on the
        // same folder succeed.
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            // Another folder is another lock.
            using var other = DataFolderLock.TryAcquire(Path.Combine(folder, "other"));
            Assert.NotNull(other);
        }
        using var again = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsAnErrorNotALockConflict()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where the parent folder would have to be, so "data" cannot be
        // created below it.
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(Path.Combine(blocker, "data")));
    }
}
