/*
 * Checks that a data folder has one owner at a time and that Acquire reports failure through
 * Access and Reason instead of throwing.
 */
using Velotrax.Engine.Services;

namespace Velotrax.Engine.Tests.Services;

public class DataFolderLockTests
{
    [Fact]
    public void TestOneOwnerAtATimeAndTheFolderIsFreeAgainAfterIt()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.Acquire(dir.Path);
        var second = DataFolderLock.Acquire(dir.Path);

        Assert.Equal(DataFolderAccess.Owner, first.Access);
        Assert.True(first.IsOwner);
        Assert.Equal(DataFolderAccess.Busy, second.Access);
        Assert.False(second.IsOwner);
        Assert.Contains(DataFolderLock.FileName, second.Reason);

        // Released by hand in mid-test, since the third Acquire can only succeed once the first
        // has let go.
        first.Dispose();
        using var third = DataFolderLock.Acquire(dir.Path);
        Assert.Equal(DataFolderAccess.Owner, third.Access);
    }

    [Fact]
    public void TestALockFileLeftBehindDoesNotKeepTheFolder()
    {
        using var dir = new TempFolder();
        // The file exists but nobody holds it, so its mere presence must not read as Busy.
        File.WriteAllText(dir.File(DataFolderLock.FileName), "99999\n");
        using var l = DataFolderLock.Acquire(dir.Path);
        Assert.Equal(DataFolderAccess.Owner, l.Access);
        Assert.Equal(DataFolderAccess.Busy, DataFolderLock.Acquire(dir.Path).Access);
    }

    [Fact]
    public void TestAFolderThatCannotBeMadeIsUnwritable()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");
        // The path leads through a regular file, so creating the folder fails whatever rights the
        // user has.
        using var l = DataFolderLock.Acquire(Path.Combine(dir.Path, "plain-file", "velotrax"));
        Assert.Equal(DataFolderAccess.Unwritable, l.Access);
        Assert.False(l.IsOwner);
        Assert.False(string.IsNullOrEmpty(l.Reason));
    }
}
