/*
 * Checks that a data folder has one owner at a time, whether the rival is in this process or in a
 * child game started through ChildGame. Each test gets its own scratch folder, because xUnit
 * builds a new instance per test, so the lock tests cannot block one another. A refusal must name
 * the folder and the process that holds it, and ownership must end both on dispose and when the
 * holder is killed.
 */
namespace SwoleSprint.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string Busy => $"another Swole Sprint is already using the data folder {_folder.Path}";

    [Fact]
    public void SecondOwnerInTheSameProcessIsRefusedUntilTheFirstLetsGo()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var first, out string? message), message);
        using (first)
        {
            // The first lock is still held here, so even the same process is turned away, with a
            // null lock and a message giving its own id.
            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out var second, out message));
            Assert.Null(second);
            Assert.Equal($"{Busy} (process {Environment.ProcessId})", message);
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var third, out message), message);
        third.Dispose();
    }

    [Fact]
    public void GameInAnotherProcessIsRefusedAndExitsWithOne()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held, out string? message), message);
        using (held)
        using (var other = ChildGame.Start("lock", _folder.Path))
        {
            other.WaitForExit();
            Assert.Equal(1, other.ExitCode);
            // The refusal is the child's whole output, and the id in it is the test's, since the
            // test is the holder.
            Assert.Equal([$"{Busy} (process {Environment.ProcessId})"], other.Lines());
        }
    }

    [Fact]
    public void LockOfAKilledGameDoesNotBlockTheNextStart()
    {
        using (var holder = ChildGame.Start("lock", _folder.Path))
        {
            // Waiting for this line makes sure the child owns the lock before the attempt below,
            // which could otherwise win the race.
            Assert.True(holder.WaitForLine("locked", StartTimeout), holder.StandardError);

            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out _, out string? message));
            Assert.Equal($"{Busy} (process {holder.Id})", message);

            holder.Kill();
        }

        // The killed game's files are still there; only the OS lock went away with it.
        Assert.True(File.Exists(_folder.File(DataFolderLock.LockFileName)));
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var next, out string? after), after);
        next.Dispose();
    }
}
