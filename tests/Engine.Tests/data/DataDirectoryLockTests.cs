using System.Diagnostics;

namespace Veltrano.Engine.Tests.Data;

/// <summary>One running game per data directory, across processes.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-lock-").FullName;

    public void Dispose()
    {
        DataDirectoryLock.Release(_dir);
        Directory.Delete(_dir, recursive: true);
    }

    private Process LockInAnotherProcess()
    {
        var psi = new ProcessStartInfo(FilePreferenceStoreTests.DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Veltrano.Engine.StoreWriter.dll"), "lock", _dir }) psi.ArgumentList.Add(a);
        var child = Process.Start(psi)!;
        Assert.Equal("locked", child.StandardOutput.ReadLine());
        return child;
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
            Assert.Equal(new[] { DataDirectoryLock.FileName, FilePreferenceStore.DefaultFileName, FilePreferenceStore.DefaultFileName + ".2147483000.tmp" },
                Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("{damaged", File.ReadAllText(store));
        }
        finally
        {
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
            other.WaitForExit();
        }
        Assert.True(DataDirectoryLock.Acquire(_dir));
        Assert.True(DataDirectoryLock.IsHeld(_dir));
        Assert.True(DataDirectoryLock.Acquire(_dir)); // a second runtime of this process shares it
    }
}
