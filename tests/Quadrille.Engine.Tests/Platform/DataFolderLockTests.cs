/*
 * Checks DataFolderLock against real folders under the temp path: who gets the lock, who is
 * refused and what a refusal reports. Acquire returns an object in each case here, so callers read
 * State instead of catching an exception. The lock lasts until that object is disposed, so the
 * using scopes below decide the outcomes. xUnit builds a new instance per test, which gives each
 * one its own folder.
 */
using Quadrille.Engine.Platform;
using Xunit;

namespace Quadrille.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quadrille-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_holder_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Acquire(_dir))
        {
            Assert.Equal(DataFolderLockState.Held, first.State);
            Assert.Equal(Path.Combine(_dir, "quadrille.lock"), first.Path);

            // Asked for while first is still open. The refusal holds within one process too,
            // although Reason speaks of another.
            using var second = DataFolderLock.Acquire(_dir);
            Assert.Equal(DataFolderLockState.InUse, second.State);
            Assert.Equal("another process has it open", second.Reason);

            // Another folder is another game's.
            var elsewhere = Path.Combine(_dir, "other");
            Directory.CreateDirectory(elsewhere);
            using var other = DataFolderLock.Acquire(elsewhere);
            Assert.Equal(DataFolderLockState.Held, other.State);
        }

        // The using block above has disposed first, so the same folder can be locked again.
        using var again = DataFolderLock.Acquire(_dir);
        Assert.Equal(DataFolderLockState.Held, again.State);
    }

    [Fact]
    public void A_lock_file_left_behind_by_a_dead_copy_blocks_nobody()
    {
        // What a killed copy leaves: the file, with the process number it wrote, and no one holding it.
        File.WriteAllText(DataFolderLock.PathIn(_dir), "999999\n");

        using var lockNow = DataFolderLock.Acquire(_dir);

        Assert.Equal(DataFolderLockState.Held, lockNow.State);
        Assert.Null(lockNow.Reason);
        // lockNow is still open here, so the file that blocked nobody a moment ago now refuses a
        // second holder.
        Assert.Equal(DataFolderLockState.InUse, DataFolderLock.Acquire(_dir).State);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_unavailable_not_in_use()
    {
        // A folder standing where the lock file should be cannot be opened as a file.
        Directory.CreateDirectory(DataFolderLock.PathIn(_dir));

        using var lockNow = DataFolderLock.Acquire(_dir);

        Assert.Equal(DataFolderLockState.Unavailable, lockNow.State);
        Assert.NotNull(lockNow.Reason);
    }
}
