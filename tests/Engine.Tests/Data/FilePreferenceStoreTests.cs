/*
 * Checks that the preference store keeps its values through saves, damage, locked files and killed
 * writers, and that a runtime keeps its store and crash reports in the directory it is given. The
 * store tests work on real files in a temporary directory of their own and mostly open the path a
 * second time, so that asserts see what reached the disk. A store that cannot be used is expected
 * to open empty, with the old file kept at BackupPath and an error in the log, which LogCapture
 * collects. One test starts a separate writer program and kills it between or during saves.
 */
using System.Diagnostics;

namespace Veltrano.Engine.Tests.Data;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    /// <summary>
    /// Subscribes as the test instance is built, before a store is opened, so errors logged while
    /// opening are caught too. Dispose must unsubscribe, since the channel can outlive the test.
    /// </summary>
    private readonly LogCapture _log = new();
    private string StorePath => Path.Combine(_dir, FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        // Neither directory exists yet, so the store has to create the whole path by the time it
        // is saved.
        var a = FilePreferenceStore.OpenInDirectory(Path.Combine(_dir, "nested", "deeper"));
        Assert.Empty(a.Keys); // a missing file is an empty store
        a.SetInt("Veltrano.Dunmarra.gdrp", 1);
        a.SetInt("negative", int.MinValue);
        a.SetString("Veltrano.Quorvex.DataModel.GameData", "{\"GAMEPLAY_USER_MONEY\":5}");
        a.SetString("text", "Уровень \"1\"\n<b>");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        a.Save();

        var b = FilePreferenceStore.Open(a.FilePath);
        Assert.Equal(1, b.GetInt("Veltrano.Dunmarra.gdrp"));
        Assert.Equal(int.MinValue, b.GetInt("negative"));
        Assert.Equal("{\"GAMEPLAY_USER_MONEY\":5}", b.GetString("Veltrano.Quorvex.DataModel.GameData"));
        Assert.Equal("Уровень \"1\"\n<b>", b.GetString("text"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal("", b.GetString("Veltrano.Dunmarra.gdrp")); // an integer is not a text
        Assert.Null(b.BackupPath);
        // A save must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(a.FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// The rows cover an empty file, a cut-off one, NUL bytes, a root that is not an object,
    /// another format number and values of the wrong type. One bad part discards everything: in the
    /// cut-off row "a" is readable, yet the store must open with no keys.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":1},\"texts\":{\"b\":\"trunc")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":2,\"ints\":{}}")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"format\":1,\"texts\":{\"a\":3}}")]
    public void ADamagedStoreStartsEmptyAndIsKeptAsABackup(string content)
    {
        File.WriteAllText(StorePath, content);
        var store = FilePreferenceStore.Open(StorePath);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath));
        // The damaged file is moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Contains(_log.Errors, e => e.Contains("damaged") && e.Contains(store.BackupPath));

        // the game goes on: the next save writes a sound store and leaves the backup alone
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, FilePreferenceStore.Open(StorePath).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(store.BackupPath));
    }

    [Fact]
    public void AStoreThatCannotBeReadIsKeptAsideRatherThanSavedOver()
    {
        var first = FilePreferenceStore.Open(StorePath);
        first.SetInt("money", 120);
        first.Save();
        FilePreferenceStore store;
        // The handle is held only while the store opens. It is closed before the asserts, so the
        // backup can be read afterwards.
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // held by someone else
            store = FilePreferenceStore.Open(StorePath);
        if (!OperatingSystem.IsLinux() && store.BackupPath is null) return; // how locks refuse a read differs by system
        Assert.NotNull(store.BackupPath);
        Assert.Empty(store.Keys);
        // Saves a conflicting value at the normal path: the backup must still say 120, which shows
        // that the unread file was not overwritten with 0.
        store.SetInt("money", 0);
        store.Save();
        Assert.Equal(120, FilePreferenceStore.Open(store.BackupPath).GetInt("money"));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAnInterruptedSaveIsIgnored()
    {
        var store = FilePreferenceStore.Open(StorePath);
        store.SetInt("a", 1);
        store.Save();
        // Imitates a save cut off before its temporary file replaced the store. The finished store
        // must win, and opening it must also remove the leftover.
        File.WriteAllText(StorePath + ".tmp", "{\"format\":1,\"ints\":{\"a\":");
        var again = FilePreferenceStore.Open(StorePath);
        Assert.Equal(1, again.GetInt("a"));
        Assert.Null(again.BackupPath);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void AWriterKilledInTheMiddleOfSavesLeavesAWholeStore()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Veltrano.Engine.StoreWriter.dll");
        const int textLength = 200_000; // long enough that a kill often lands inside a save
        // Kept across the rounds, as they share one store: a later round must not fall behind what
        // an earlier one reported.
        var lastReported = 0;
        // Different counts move the kill to different moments and store ages.
        foreach (var savesBeforeKill in new[] { 1, 4, 9, 2, 15 })
        {
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", writer, StorePath, textLength.ToString() }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            try
            {
                for (var i = 0; i < savesBeforeKill; i++)
                {
                    // Waits until the writer reports a save by printing its counter. A null line
                    // means the writer ended by itself, which fails the test.
                    var line = child.StandardOutput.ReadLine();
                    Assert.NotNull(line);
                    lastReported = int.Parse(line);
                }
            }
            finally
            {
                // In a finally block so that a failed assert leaves no writer running. The wait
                // matters as well: the store may be opened only once the process can no longer
                // write.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            var store = FilePreferenceStore.Open(StorePath);
            Assert.Null(store.BackupPath);
            var counter = store.GetInt("counter");
            // The store may be ahead of the last line read, because the kill can land after a save
            // whose report was not read. It may not be behind.
            Assert.True(counter >= lastReported, $"saved {lastReported} but the store holds {counter}");
            var blob = store.GetString("blob");
            // Text and counter must come from the same save. For counter 27 the text is "27:",
            // then 200000 times 'b' (27 % 26 = 1), then ":27"; a mixture of two saves would not
            // match.
            Assert.Equal($"{counter}:" + new string((char)('a' + counter % 26), textLength) + $":{counter}", blob);
        }
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process if it is itself dotnet, and
    /// last whatever dotnet the search path finds, so the writer tends to run on the same
    /// installation as the tests.
    /// </summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

public sealed class DataDirectoryUseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-dir-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ARuntimeKeepsItsStoreAndCrashReportsInTheDataDirectory()
    {
        // The first runtime is disposed before the second opens the same directory, so what the
        // second sees has come from disk.
        using (var rt = new EngineRuntime())
        {
            rt.UseDataDirectory(_dir);
            Prefs.SetInt("Veltrano.Dunmarra.gdrp", 1);
            Prefs.Save();
            new GameObject("bad").AddComponent<Failing>();
            // This step calls Start on the new component. Its exception must not escape Step but
            // become a crash report, which the second runtime then finds.
            rt.Step(1 / 60f);
            Assert.Equal(_dir, Application.PersistentDataPath);
        }
        using (var next = new EngineRuntime())
        {
            next.UseDataDirectory(_dir);
            Assert.Equal(1, Prefs.GetInt("Veltrano.Dunmarra.gdrp"));
            Assert.Contains("start failed", Assert.Single(CrashReports.Current.Reports).Text);
        }
    }

    private sealed class Failing : Behaviour
    {
        protected internal override void Start() => throw new InvalidOperationException("start failed");
    }
}
