/*
 * Checks the lock that keeps a data directory to one process at a time. This process takes the
 * lock through DataDirectoryLock or an EngineRuntime, while a helper program started by
 * StartLocker plays the rival and answers with one line on its standard output.
 * LockInAnotherProcess leaves the rival running with the lock held; TryInAnotherProcess only asks
 * for its answer and ends it. The remaining tests put odd entries where the lock file belongs, or
 * use directories that are missing or not writable. A test that locks another directory than _dir
 * must release it itself.
 */
using System.Diagnostics;

namespace Veltrano.Engine.Tests.Data;

/// <summary>One running game per data directory, across processes.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-lock-").FullName;

    public void Dispose()
    {
        // The lock belongs to the process, not to this object, so it is let go here, before the
        // directory that holds its file is deleted.
        DataDirectoryLock.Release(_dir);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Reading the line waits until the rival has the lock, so the caller can count on it being
    /// held on return. The caller must kill the process.
    /// </summary>
    private Process LockInAnotherProcess()
    {
        var child = StartLocker();
        Assert.Equal("locked", child.StandardOutput.ReadLine());
        return child;
    }

    /// <summary>Another process that tries the lock: it answers "locked" (and holds it) or "in use".</summary>
    private Process StartLocker(bool withoutTheRuntimesLock = false)
    {
        // Redirecting the output and changing the child's environment both need UseShellExecute to
        // be off.
        var psi = new ProcessStartInfo(FilePreferenceStoreTests.DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Veltrano.Engine.StoreWriter.dll"), "lock", _dir }) psi.ArgumentList.Add(a);
        // the runtime's own file lock switched off: only the lock taken beside it guards the directory
        if (withoutTheRuntimesLock) psi.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Ends the rival before returning, so a lock it took is gone again and the next try starts
    /// even. A rival that dies without a word gives an empty string, which matches neither answer.
    /// </summary>
    private string TryInAnotherProcess(bool withoutTheRuntimesLock = false)
    {
        using var child = StartLocker(withoutTheRuntimesLock);
        var answer = child.StandardOutput.ReadLine();
        if (!child.HasExited) child.Kill();
        child.WaitForExit();
        return answer ?? "";
    }

    [Fact]
    public void ARuntimeOnADirectoryAnotherProcessHoldsStopsBeforeTouchingAnything()
    {
        var store = Path.Combine(_dir, FilePreferenceStore.DefaultFileName);
        File.WriteAllText(store, "{damaged");                  // would be moved aside by an opening store
        File.WriteAllText(store + ".2147483000.tmp", "{");     // would be cleaned up
        using var other = LockInAnotherProcess();
        try
        {
            using var rt = new EngineRuntime();
            var e = Assert.Throws<DataDirectoryInUseException>(() => rt.UseDataDirectory(_dir));
            Assert.Contains(_dir, e.Message);
            Assert.IsNotType<FilePreferenceStore>(rt.Preferences);
            // The lock file comes from the rival; the other two entries must still have their
            // names, so nothing was moved aside or cleaned up. Ordinal sorting makes the order
            // independent of the file system and the culture.
            Assert.Equal(new[] { DataDirectoryLock.FileName, FilePreferenceStore.DefaultFileName, FilePreferenceStore.DefaultFileName + ".2147483000.tmp" },
                Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("{damaged", File.ReadAllText(store));
        }
        finally
        {
            // Disposing a Process only drops the handle. The rival must be killed, or it would
            // live on with the lock while Dispose deletes the directory.
            other.Kill();
            other.WaitForExit();
        }
    }

    [Fact]
    public void TheSystemDropsTheLockWhenItsProcessDies()
    {
        using (var other = LockInAnotherProcess())
        {
            Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(_dir));
            other.Kill(); // no clean-up runs: the system lets go
            // Kill returns before the process is gone; without this wait the Acquire below could
            // still find the directory in use.
            other.WaitForExit();
        }
        Assert.True(DataDirectoryLock.Acquire(_dir));
        Assert.True(DataDirectoryLock.IsHeld(_dir));
        Assert.True(DataDirectoryLock.Acquire(_dir)); // a second runtime of this process shares it
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockHeldHereKeepsOtherProcessesOutUntilItIsReleased(bool withoutTheRuntimesLock)
    {
        if (withoutTheRuntimesLock && OperatingSystem.IsWindows()) return; // the lock beside the runtime's is the Unix one
        Assert.True(DataDirectoryLock.Acquire(_dir));
        Assert.Equal("in use", TryInAnotherProcess(withoutTheRuntimesLock));
        DataDirectoryLock.Release(_dir);
        Assert.False(DataDirectoryLock.IsHeld(_dir));
        // The same rival that was refused now succeeds, which shows that Release lets go of the
        // lock itself and not only of the record IsHeld reads.
        Assert.Equal("locked", TryInAnotherProcess(withoutTheRuntimesLock));
    }

    public enum OddLock { Directory, LinkToNothing, LinkToADirectory }

    [Theory]
    [InlineData(OddLock.Directory, false)]
    [InlineData(OddLock.Directory, true)]
    [InlineData(OddLock.LinkToNothing, false)]
    [InlineData(OddLock.LinkToADirectory, true)]
    public void AnOddEntryWhereTheLockFileBelongsIsSetAsideAndTheLockTaken(OddLock odd, bool setAsideBefore)
    {
        using var log = new LogCapture();
        var path = Path.Combine(_dir, DataDirectoryLock.FileName);
        // an entry set aside on an earlier start keeps its name
        if (setAsideBefore) File.WriteAllText(path + ".set-aside", "earlier");
        switch (odd)
        {
            case OddLock.Directory:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case OddLock.LinkToNothing:
                // The folder of the target is missing too, so creating a file through the link
                // cannot work either.
                File.CreateSymbolicLink(path, Path.Combine(_dir, "no-such-folder", "x"));
                break;
            case OddLock.LinkToADirectory:
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                Directory.CreateSymbolicLink(path, Path.Combine(_dir, "elsewhere"));
                break;
        }
        Assert.True(DataDirectoryLock.Acquire(_dir));
        // File.Exists is false for a directory, so this shows that a real lock file has replaced
        // the odd entry.
        Assert.True(File.Exists(path));
        Assert.Equal("in use", TryInAnotherProcess());
        var aside = path + (setAsideBefore ? ".set-aside-1" : ".set-aside");
        // The directory must arrive with its contents, and a link must still be a link: the entry
        // itself was renamed, not its target.
        Assert.True(odd == OddLock.Directory ? Directory.Exists(Path.Combine(aside, "inside")) : new FileInfo(aside).LinkTarget is not null);
        if (setAsideBefore) Assert.Equal("earlier", File.ReadAllText(path + ".set-aside"));
        Assert.Contains(aside, Assert.Single(log.Lines).text);
    }

    [Fact]
    public void AWritableDirectoryWhoseLockCannotBeTakenIsRefused()
    {
        var path = Path.Combine(_dir, DataDirectoryLock.FileName);
        Directory.CreateDirectory(path);
        // With the loop below this takes 100 names, the plain one and those ending in -1 to -99,
        // so the directory at the lock's path has nowhere to go.
        Directory.CreateDirectory(path + ".set-aside");
        for (var n = 1; n < 100; n++) Directory.CreateDirectory($"{path}.set-aside-{n}");
        var e = Assert.Throws<DataDirectoryLockException>(() => DataDirectoryLock.Acquire(_dir));
        // A different type from the one for a rival process, so a caller can tell the two refusals
        // apart.
        Assert.IsNotType<DataDirectoryInUseException>(e);
        Assert.Contains(_dir, e.Message);
        Assert.Contains("no free name to set it aside", e.Message);
        Assert.False(DataDirectoryLock.IsHeld(_dir));
    }

    [Fact]
    public void AnEntryThatCannotBeOpenedInAWritableDirectoryIsRefusedNotRunUnlocked()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a socket is no file anything can lock, nor a directory or a link that could be set aside
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Bind creates the socket's entry on disk, right where the lock file belongs.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(_dir, DataDirectoryLock.FileName)));
        var e = Assert.Throws<DataDirectoryLockException>(() => DataDirectoryLock.Acquire(_dir));
        Assert.IsNotType<DataDirectoryInUseException>(e);
        Assert.Contains("cannot be locked", e.Message);
        Assert.False(DataDirectoryLock.IsHeld(_dir));
    }

    [Fact]
    public void AMissingDirectoryIsMadeAndLocked()
    {
        // Two levels are missing, so Acquire has to create the parent as well.
        var deeper = Path.Combine(_dir, "new", "deeper");
        try
        {
            Assert.True(DataDirectoryLock.Acquire(deeper));
            Assert.True(File.Exists(Path.Combine(deeper, DataDirectoryLock.FileName)));
        }
        finally { DataDirectoryLock.Release(deeper); }
    }

    [Fact]
    public void ADirectoryNothingCanBeWrittenInRunsUnlockedWithAWarning()
    {
        // even root cannot make files here
        const string readOnly = "/proc/self";
        if (!OperatingSystem.IsLinux()) return;
        using var log = new LogCapture();
        // False means the game may go on without a lock; the refusals in the tests above throw
        // instead.
        Assert.False(DataDirectoryLock.Acquire(readOnly));
        Assert.False(DataDirectoryLock.IsHeld(readOnly));
        Assert.Contains("nothing can be written", Assert.Single(log.Lines).text);
    }
}
