/*
 * Checks the preference store kept in a JSON file: opening, saving, damage, failures and rival
 * processes. Most tests write raw content to StorePath, open it, and look at the keys, at
 * BackupPath and at the captured log; opening the same path again plays the next start of the
 * game. For crashes and rivals, StartWriter runs a helper program that saves to the same path
 * again and again and reports each step on its output, which the test reads to time its own moves.
 * DotnetHost finds the program that runs the helper. The last class reaches the store through a
 * whole EngineRuntime.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Veltrano.Engine.Tests.Data;

public sealed class FilePreferenceStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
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
        // Neither folder exists yet; opening still works, and by the end of Save both folders and
        // the file are there.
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
        // A save goes through a temporary file beside the store; none may be left once it has
        // finished.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(a.FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// These contents fail as a whole. Even a readable part is not used: without a format number,
    /// "a":1 is dropped with the rest. Compare the next theory, where a sound frame lets the good
    /// values through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":1},\"texts\":{\"b\":\"trunc")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":2,\"ints\":{}}")]
    [InlineData("{\"format\":\"1\",\"ints\":{},\"texts\":{}}")] // a format that is not a number used to stop every start
    [InlineData("{\"format\":null}")]
    [InlineData("{\"format\":1.5}")]
    [InlineData("{\"format\":99999999999}")]
    [InlineData("{\"ints\":{\"a\":1}}")]
    [InlineData("{\"format\":1,\"ints\":[1]}")]
    [InlineData("\uFEFF")]
    public void ADamagedStoreStartsEmptyAndIsKeptAsABackup(string content)
    {
        File.WriteAllText(StorePath, content);
        var store = FilePreferenceStore.Open(StorePath);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.BackupPath);
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        Assert.Equal(bytes, File.ReadAllBytes(store.BackupPath));
        // The damaged file was moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Single(_log.Errors, e => e.Contains(StorePath) && e.Contains(store.BackupPath));

        // the game goes on: the next save writes a sound store and leaves the backup alone
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, FilePreferenceStore.Open(StorePath).GetInt("a"));
        Assert.Equal(bytes, File.ReadAllBytes(store.BackupPath));
    }

    /// <summary>
    /// The frame is sound and single values are not: 99999999999 is above the int limit of
    /// 2,147,483,647, and 1.5, true, null, texts among ints and numbers among texts are the wrong
    /// kind. The names after the content are the keys the warning must list.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"ints\":{\"Veltrano.Dunmarra.gdrp\":99999999999,\"money\":5},\"texts\":{\"t\":\"x\"}}", "Veltrano.Dunmarra.gdrp")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":\"1\",\"money\":5,\"b\":1.5},\"texts\":{\"t\":\"x\"}}", "a", "b")]
    [InlineData("{\"format\":1,\"ints\":{\"money\":5,\"a\":null},\"texts\":{\"b\":3,\"t\":\"x\",\"c\":{\"x\":1}}}", "a", "b", "c")]
    [InlineData("{\"format\":1,\"ints\":{\"money\":5,\"a\":true},\"texts\":{\"t\":\"x\",\"Veltrano.Quorvex.DataModel.GameData\":[1]}}", "a", "Veltrano.Quorvex.DataModel.GameData")]
    // a key stored twice with one readable value keeps that value and is not reported as dropped
    [InlineData("{\"format\":1,\"ints\":{\"money\":\"five\",\"money\":5,\"a\":1.5},\"texts\":{\"t\":\"x\",\"t\":7}}", "a")]
    public void AValueOfTheWrongKindDropsOnlyItsKeyAndTheFileIsCopiedAside(string content, params string[] dropped)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 31, 23, 59, 58, TimeSpan.FromHours(14)));
        File.WriteAllText(StorePath, content);
        var store = FilePreferenceStore.Open(StorePath, clock);
        Assert.Equal(5, store.GetInt("money"));
        Assert.Equal("x", store.GetString("t"));
        Assert.Equal(new[] { "money", "t" }, store.Keys.Order(StringComparer.Ordinal));
        var backup = Assert.IsType<string>(store.BackupPath);
        // The clock shows 23:59:58 at 14 hours ahead of UTC, which is 09:59:58 UTC on the same
        // day.
        Assert.Equal($"{StorePath}.damaged-20261231-095958", backup);
        Assert.Equal(content, File.ReadAllText(backup));
        // a copy: until the next save the store file stays as it was, so a crash now loses nothing
        Assert.Equal(content, File.ReadAllText(StorePath));
        // Losing some values is a warning; only a store that is lost as a whole is logged as an
        // error.
        Assert.Empty(_log.Errors);
        var warning = Assert.Single(_log.Lines).text;
        Assert.Contains(backup, warning);
        foreach (var key in dropped) Assert.Contains($"\"{key}\"", warning);
        // The quotes are part of the search, so a lone t in a path or a word does not count as the
        // key being named.
        Assert.DoesNotContain("\"money\"", warning);
        Assert.DoesNotContain("\"t\"", warning);

        // the next save writes what was read; the copy keeps what was not
        store.Save();
        var again = FilePreferenceStore.Open(StorePath);
        Assert.Equal(5, again.GetInt("money"));
        Assert.Null(again.BackupPath);
        // Still the one line from the first Open: the rewritten store gives nothing to report.
        Assert.Single(_log.Lines);
        Assert.Equal(content, File.ReadAllText(backup));
    }

    [Fact]
    public void DamagedStoresWithinOneSecondEachKeepTheirBackupNamedByTheGivenClock()
    {
        // far from UTC and from the machine's clock: the name is the given clock's UTC time
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 2, 29, 23, 59, 59, TimeSpan.FromHours(-11)));
        File.WriteAllText(StorePath, "{first");
        var first = FilePreferenceStore.Open(StorePath, clock);
        File.WriteAllText(StorePath, "{second");
        var second = FilePreferenceStore.Open(StorePath, clock);
        // 23:59:59 on 29 February at 11 hours behind UTC is 10:59:59 on 1 March. The fake clock
        // stands still, so later backups get the same time and differ only by the number at the
        // end.
        Assert.Equal($"{StorePath}.damaged-20240301-105959", first.BackupPath);
        Assert.Equal($"{StorePath}.damaged-20240301-105959-1", second.BackupPath);
        Assert.Equal("{first", File.ReadAllText(first.BackupPath!));
        Assert.Equal("{second", File.ReadAllText(second.BackupPath!));

        // a store with one unreadable value, in the same second: its copy takes the next name
        const string partly = "{\"format\":1,\"ints\":{\"a\":\"x\",\"b\":2}}";
        File.WriteAllText(StorePath, partly);
        var third = FilePreferenceStore.Open(StorePath, clock);
        Assert.Equal($"{StorePath}.damaged-20240301-105959-2", third.BackupPath);
        Assert.Equal(partly, File.ReadAllText(third.BackupPath!));
        Assert.Equal(2, third.GetInt("b"));
    }

    [Fact]
    public void AStoreThatCannotBeKeptAsideIsNotSavedOverUntilItIsTakenAway()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        File.WriteAllText(StorePath, "{damaged");
        // every backup name of this second is taken
        for (var n = 0; n < 100; n++) File.WriteAllText($"{StorePath}.damaged-20260601-120000{(n == 0 ? "" : "-" + n)}", "other");
        // The 100 names tried are the plain one and those ending in -1 to -99. With all of them
        // taken, the damaged file stays at its own path.
        var store = FilePreferenceStore.Open(StorePath, clock);
        Assert.Null(store.BackupPath);
        Assert.Single(_log.Errors, e => e.Contains("will not save over it"));
        store.SetInt("money", 7);
        // Saved twice to show that the damaged file survives each try and that the warning comes
        // only once.
        store.Save();
        store.Save();
        Assert.Equal("{damaged", File.ReadAllText(StorePath));
        Assert.Single(_log.Lines, l => l.kind == LogKind.Warning && l.text.Contains("was not saved"));

        // the player moved the damaged file away: the run saves again, and says so once
        File.Move(StorePath, Path.Combine(_dir, "moved-away.json"));
        // The path is looked at again on each save, so once the file is gone this one writes
        // without a restart.
        store.Save();
        store.SetInt("money", 8);
        store.Save(); // the file there now is the store's own
        Assert.Equal(8, FilePreferenceStore.Open(StorePath).GetInt("money"));
        Assert.Single(_log.Lines, l => l.kind == LogKind.Info && l.text.Contains("saved again"));
        // Counts the warnings of the whole run, so the later saves added none.
        Assert.Single(_log.Lines, l => l.kind == LogKind.Warning);
    }

    [Fact]
    public void ALinkToNothingIsSetAsideWithOneLineAndNoCrashReport()
    {
        File.CreateSymbolicLink(StorePath, Path.Combine(_dir, "no-such-folder", "preferences.json"));
        var reports = new CrashReports(_dir);
        var store = FilePreferenceStore.Open(StorePath, crashReports: reports);
        Assert.NotNull(store.BackupPath);
        // LinkTarget is null for an ordinary file, so this shows that the link itself was moved
        // aside.
        Assert.NotNull(new FileInfo(store.BackupPath).LinkTarget);
        Assert.Contains("link", Assert.Single(_log.Lines).text);
        // A new CrashReports reads the folder again, so this checks what is on disk and not what
        // the first object remembers.
        Assert.Empty(new CrashReports(_dir).Reports);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, FilePreferenceStore.Open(StorePath).GetInt("a"));
    }

    [Fact]
    public void EachKindOfSaveFailureIsLoggedOnceAndTheSaveThatWorksAgainSaysSo()
    {
        var store = FilePreferenceStore.Open(StorePath);
        store.SetInt("money", 1);
        store.Save();
        // Must match the name the store gives its temporary file, path and process id; otherwise
        // the planted link is never written through.
        var temp = $"{StorePath}.{Environment.ProcessId}.tmp";
        var moved = _dir + ".moved";
        // Linux's /dev/full refuses each write with "no space left", so the save fails while
        // writing, with the store file untouched.
        void DiskFull() => File.CreateSymbolicLink(temp, "/dev/full"); // the save's own file lands on a full device
        // With a plain file in the folder's place, the save fails on the path and not on the
        // space: a second kind of failure. Back must run before Dispose, or the real folder would
        // be left behind.
        void Gone() { Directory.Move(_dir, moved); File.WriteAllText(_dir, "a file where the folder was"); }
        void Back() { File.Delete(_dir); Directory.Move(moved, _dir); }
        int Errors() => _log.Errors.Count();

        // The link is planted anew each round. Creating it would throw if the old one were still
        // there, so the failed save must have removed it.
        for (var i = 0; i < 3; i++) { DiskFull(); store.Save(); }
        Assert.Equal(1, Errors());
        Gone();
        store.Save();
        store.Save();
        Back();
        // One error for the full disk and one for the missing folder; repeats of either add none.
        Assert.Equal(2, Errors());
        DiskFull();
        store.Save();      // a kind already told, in the same spell of failures
        Assert.Equal(2, Errors());
        // The "saved again" line is an Info line, and no save has worked since the failures began.
        Assert.DoesNotContain(_log.Lines, l => l.kind == LogKind.Info);

        store.SetInt("money", 2);
        store.Save();
        // The second good save in a row must stay silent; only the first one ends the spell.
        store.Save();
        Assert.Equal(2, FilePreferenceStore.Open(StorePath).GetInt("money"));
        Assert.Single(_log.Lines, l => l.kind == LogKind.Info && l.text.Contains("saved again"));
        DiskFull();
        store.Save();      // a new spell: told again
        Assert.Equal(3, Errors());
        // The failed save hit only the temporary file, so the last good value is still in the
        // store.
        Assert.Equal(2, FilePreferenceStore.Open(StorePath).GetInt("money"));
    }

    [Fact]
    public void AStoreThatCannotBeReadIsKeptAsideRatherThanSavedOver()
    {
        var first = FilePreferenceStore.Open(StorePath);
        first.SetInt("money", 120);
        first.Save();
        // Declared outside the using, so the other handle is closed before the store is looked at
        // and saved.
        FilePreferenceStore store;
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // held by someone else
            store = FilePreferenceStore.Open(StorePath);
        if (!OperatingSystem.IsLinux() && store.BackupPath is null) return; // how locks refuse a read differs by system
        Assert.NotNull(store.BackupPath);
        Assert.Empty(store.Keys);
        store.SetInt("money", 0);
        store.Save();
        // The backup is opened as a store of its own to show that the 120 was kept, although the
        // run started empty and saved a 0.
        Assert.Equal(120, FilePreferenceStore.Open(store.BackupPath).GetInt("money"));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read"));
    }

    /// <summary>
    /// Each mark is paired with the encoding it announces; the last case has no mark and plain
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "utf-8")]
    [InlineData(new byte[] { 0xFF, 0xFE }, "utf-16")]
    [InlineData(new byte[] { 0xFE, 0xFF }, "utf-16BE")]
    [InlineData(new byte[0], "utf-8")]
    public void AStoreSavedByAnEditorWithAByteOrderMarkIsRead(byte[] mark, string encoding)
    {
        var text = "{ \"format\": 1, \"ints\": { \"Veltrano.Dunmarra.gdrp\": 1 }, \"texts\": { \"t\": \"Уровень\" } }\n";
        // GetBytes never writes a mark, so it is put in front by hand.
        File.WriteAllBytes(StorePath, [.. mark, .. System.Text.Encoding.GetEncoding(encoding).GetBytes(text)]);
        var store = FilePreferenceStore.Open(StorePath);
        Assert.Null(store.BackupPath);
        Assert.Equal(1, store.GetInt("Veltrano.Dunmarra.gdrp"));
        Assert.Equal("Уровень", store.GetString("t"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AKeyStoredTwiceKeepsItsLastValueAndIsReportedOnce()
    {
        // Key a stands twice in one section, and 2 wins as the later one. Key b stands in both
        // sections, and the text wins over the 5. Key c stands once and must not be reported.
        File.WriteAllText(StorePath, "{\"format\":1,\"ints\":{\"a\":1,\"a\":2,\"b\":5},\"texts\":{\"b\":\"x\",\"c\":\"y\"}}");
        var store = FilePreferenceStore.Open(StorePath);
        // No value was of the wrong kind, so there is a warning but no copy.
        Assert.Null(store.BackupPath);
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal("x", store.GetString("b"));
        Assert.Equal("y", store.GetString("c"));
        var warning = Assert.Single(_log.Lines, l => l.kind == LogKind.Warning).text;
        Assert.Contains("\"a\"", warning);
        Assert.Contains("\"b\"", warning);
        Assert.DoesNotContain("\"c\"", warning);
    }

    public enum Odd { Fifo, Directory, TooLarge }

    [Theory]
    [InlineData(Odd.Fifo)]
    [InlineData(Odd.Directory)]
    [InlineData(Odd.TooLarge)]
    public async Task WhatIsNotAReadableStoreFileIsKeptAsideWithoutHangingTheStart(Odd what)
    {
        switch (what)
        {
            case Odd.Fifo:
                if (!OperatingSystem.IsLinux()) return;
                // Zero means the FIFO was made. The mode is read and write for the owner, read for
                // others.
                Assert.Equal(0, mkfifo(StorePath, 0b110_100_100));
                break;
            case Odd.Directory:
                Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
                break;
            case Odd.TooLarge:
                using (var f = File.Create(StorePath))
                {
                    // The opening is 26 bytes long, so with the zero bytes after it the file is 26
                    // bytes over the limit.
                    f.Write("{\"format\":1,\"texts\":{\"a\":\""u8);
                    f.Write(new byte[FilePreferenceStore.MaxFileBytes]);
                }
                break;
        }
        // a start that waits for a writer of the FIFO would never end: give it a bound
        var store = await Task.Run(() => FilePreferenceStore.Open(StorePath)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(store.Keys);
        Assert.NotNull(store.BackupPath);
        // Both checks are needed, because File.Exists is false for a directory.
        Assert.False(File.Exists(StorePath) || Directory.Exists(StorePath));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, FilePreferenceStore.Open(StorePath).GetInt("a"));
    }

    [Fact]
    public void AStoreTooLargeToSaveIsRefusedWithOneErrorAndTheLastGoodFileStays()
    {
        var store = FilePreferenceStore.Open(StorePath);
        store.SetInt("money", 120);
        store.Save();
        var good = File.ReadAllBytes(StorePath);
        // The text alone is as long as the limit, so with the quotes and names around it the file
        // cannot fit.
        store.SetString("huge", new string('x', FilePreferenceStore.MaxFileBytes));
        store.Save();
        Assert.Single(_log.Errors); // the first refusal is the one that tells
        store.SetInt("money", 130);
        store.Save();
        Assert.Single(_log.Errors);
        // Compared byte by byte: the refused saves neither cut nor replaced the file, and the 130
        // is still only in memory.
        Assert.Equal(good, File.ReadAllBytes(StorePath));

        // once it fits again it is saved again
        store.DeleteKey("huge");
        store.Save();
        Assert.Equal(130, FilePreferenceStore.Open(StorePath).GetInt("money"));
        Assert.Single(_log.Lines, l => l.kind == LogKind.Info && l.text.Contains("saved again"));
        // Neither the refused saves nor the good one may leave a temporary file.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void HalfASurrogatePairDoesNotMakeTheStoreUnsavable()
    {
        var store = FilePreferenceStore.Open(StorePath);
        // The key ends in the first half of a pair and the value holds a lone second half, neither
        // of which UTF-8 can hold. The emoji is a whole pair and must survive.
        store.SetString("bad\uD800", "a\uDC00b😀");
        store.Save();
        Assert.Empty(_log.Errors);
        // Each lone half comes back as U+FFFD, so the key has to be asked for in its changed form.
        Assert.Equal("a\uFFFDb😀", FilePreferenceStore.Open(StorePath).GetString("bad\uFFFD"));
    }

    [Fact]
    public void AReadFailureIsStoredAsACrashReport()
    {
        File.WriteAllText(StorePath, "{\"format\":1}");
        var reports = new CrashReports(_dir);
        FilePreferenceStore store;
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // held by someone else
            store = FilePreferenceStore.Open(StorePath, crashReports: reports);
        // Elsewhere a held file may refuse the read or the move in other ways, so the results are
        // checked on Linux only.
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotNull(store.BackupPath);
        Assert.Single(_log.Errors);
        // The report names what was being done, and reading it through a new object shows that it
        // reached the disk.
        Assert.Contains("reading the preference store", Assert.Single(new CrashReports(_dir).Reports).Text);
    }

    [Fact]
    public void OpeningRemovesOnlyTemporaryFilesNoRunningProcessOwns()
    {
        var store = FilePreferenceStore.Open(StorePath);
        store.SetInt("a", 1);
        store.Save();
        // Carries this process's own id, yet opening removes it: no save is under way in this
        // test, so it counts as left over.
        var own = $"{StorePath}.{Environment.ProcessId}.tmp";
        var gone = $"{StorePath}.2147483000.tmp";        // no such process
        var running = $"{StorePath}.1.tmp";               // process 1 always runs: it may be saving
        var foreign = $"{StorePath}.tmp";                 // not a name this store writes
        // Cut-off JSON, so a temporary file taken for the store would show up as damage below.
        foreach (var f in new[] { own, gone, running, foreign }) File.WriteAllText(f, "{\"format\":1,\"ints\":{\"a\":");

        var again = FilePreferenceStore.Open(StorePath);
        Assert.Equal(1, again.GetInt("a"));
        Assert.Null(again.BackupPath);
        Assert.False(File.Exists(own));
        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(running));
        // Without a process id in the name, opening cannot tell whose file it is and leaves it
        // alone.
        Assert.True(File.Exists(foreign));
    }

    /// <summary>
    /// Two processes save to one path at once. The last rename wins, so the value of "mine" is not
    /// checked; what counts is that neither side fails and neither reads half a file.
    /// </summary>
    [Fact]
    public void OpeningAndSavingTheStoreNeverBreaksAnotherProcessesSave()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Veltrano.Engine.StoreWriter.dll");
        using var child = StartWriter(writer, 50_000);
        try
        {
            for (var i = 0; i < 40; i++)
            {
                // Waiting for a line keeps the two in step, so the 40 rounds fall among the
                // rival's saves. A line starting with "log" is something the rival logged.
                var line = child.StandardOutput.ReadLine();
                Assert.NotNull(line);
                Assert.False(line.StartsWith("log"), "the other process's save failed: " + line);
                var store = FilePreferenceStore.Open(StorePath);
                // A backup here would mean that this process had read the rival's file half
                // written.
                Assert.Null(store.BackupPath);
                store.SetInt("mine", i);
                store.Save();
            }
        }
        finally
        {
            // Killed also when an assertion fails, or the rival would keep writing into the folder
            // that Dispose deletes.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AWriterKilledInTheMiddleOfSavesLeavesAWholeStore()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Veltrano.Engine.StoreWriter.dll");
        const int textLength = 2_000_000; // a save long enough that a kill right after its start lands inside it
        // Kept across the runs, because the store file is too: a later kill must not lose a save
        // finished in an earlier run.
        var lastFinished = 0;
        var killsDuringASave = 0;
        // Different numbers of saves before the kill, among them 1, which can strike the very
        // first save when there is no file to fall back on.
        var runs = new[] { 1, 4, 9, 2, 15, 3, 6, 1 };
        foreach (var savesBeforeKill in runs)
        {
            using var child = StartWriter(writer, textLength);
            var begun = 0;
            var finished = 0;
            try
            {
                // the writer says "begin N" before save N and "end N" after it: kill as save N starts
                while (begun < savesBeforeKill)
                {
                    var line = child.StandardOutput.ReadLine();
                    Assert.NotNull(line);
                    Assert.False(line.StartsWith("log"), line);
                    // Takes the number after the first space: "begin 12" gives 12.
                    var n = int.Parse(line.AsSpan(line.IndexOf(' ') + 1));
                    if (line.StartsWith("begin")) begun++; else { finished++; lastFinished = n; }
                }
            }
            finally
            {
                child.Kill(); // at once: walking a process tree first would let the save finish
                child.WaitForExit();
            }
            // whatever the writer got out before it died tells whether the kill cut a save short
            string? rest;
            // What the dead writer sent stays in the pipe and can still be read; null marks its
            // end.
            while ((rest = child.StandardOutput.ReadLine()) is not null)
                if (rest.StartsWith("end ")) { finished++; lastFinished = int.Parse(rest.AsSpan(4)); }
            // A begin without its end means the kill came in between: with 4 begun and 3 finished,
            // save 4 was cut short.
            if (finished < begun) killsDuringASave++;

            var store = FilePreferenceStore.Open(StorePath);
            Assert.Null(store.BackupPath);
            var counter = store.GetInt("counter");
            // The counter may be higher than the last reported save, since a save can be complete
            // on disk before its "end" line is out. It may never be lower.
            Assert.True(counter >= lastFinished, $"saved {lastFinished} but the store holds {counter}");
            // The writer puts the counter at both ends of the text and picks the letter from it:
            // 27 gives 27 % 26 = 1, so 'b'. A file mixed from two saves would not match.
            var blob = store.GetString("blob");
            // killed during the very first save: there is no store yet
            Assert.Equal(counter == 0 ? "" : $"{counter}:" + new string((char)('a' + counter % 26), textLength) + $":{counter}", blob);
        }
        Assert.Empty(_log.Errors);
        output.WriteLine($"{killsDuringASave} of {runs.Length} kills landed during a save");
        // the test means something only if kills landed inside saves
        Assert.True(killsDuringASave > 0, $"none of the {runs.Length} kills landed during a save");
    }

    /// <summary>
    /// The caller has to read the output and kill the process. ArgumentList passes each argument
    /// whole, so a path with spaces needs no quoting.
    /// </summary>
    private Process StartWriter(string writer, int textLength)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", writer, StorePath, textLength.ToString() }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// Tries DOTNET_HOST_PATH first, then this process's own program if it is dotnet itself, and
    /// last the bare name, which is looked up on the PATH. The test process may run under a host of
    /// another name, so its own path alone is not enough.
    /// </summary>
    internal static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>
/// Runs the store, the crash reports and the lock together through EngineRuntime, with a second
/// runtime on the same directory as the next start. The lock is held by the process, so both
/// runtimes can use the directory, and Dispose releases it before deleting.
/// </summary>
public sealed class DataDirectoryUseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-dir-").FullName;

    public void Dispose()
    {
        DataDirectoryLock.Release(_dir);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ARuntimeKeepsItsStoreAndCrashReportsInTheDataDirectory()
    {
        using (var rt = new EngineRuntime())
        {
            // Comes before the first Prefs call, so that the value goes to the file in this
            // directory.
            rt.UseDataDirectory(_dir);
            Prefs.SetInt("Veltrano.Dunmarra.gdrp", 1);
            Prefs.Save();
            new GameObject("bad").AddComponent<Failing>();
            // Failing throws from Start, and the exception does not come out of Step: the runtime
            // catches it and stores it as a crash report.
            rt.Step(1 / 60f);
            Assert.Equal(_dir, Application.PersistentDataPath);
        }
        using (var next = new EngineRuntime())
        {
            next.UseDataDirectory(_dir);
            Assert.Equal(1, Prefs.GetInt("Veltrano.Dunmarra.gdrp"));
            // Read by the second runtime, so the report must have been on disk and not only in the
            // first one's memory.
            Assert.Contains("start failed", Assert.Single(CrashReports.Current.Reports).Text);
        }
    }

    private sealed class Failing : Behaviour
    {
        protected internal override void Start() => throw new InvalidOperationException("start failed");
    }
}
