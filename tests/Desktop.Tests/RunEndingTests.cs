/*
 * Drives the desktop game to an early or requested end, then checks the exit code, the lines on
 * the error stream and what the data directory holds. The command-line cases call Program.Run in
 * this process, the loop cases call GameLauncher.Run with a callback that sets up the scene, and
 * the lock and signal cases start Quorvex.dll as a child process. xUnit builds a new instance for
 * each case, so each gets an unused _dir, which Dispose unlocks and deletes. QuitSaver and CtrlQ
 * leave marks in the preference store that the tests read back from disk.
 */
using System.Diagnostics;
using Veltrano.Engine;

namespace Veltrano.Desktop.Tests;

/// <summary>Every way a run stops early is one line and an exit code of its own, never a stack trace.</summary>
public sealed class RunEndingTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the directory: a test can therefore take its existence
    /// afterwards as proof that the run created it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The lock goes first because a test may have taken it in this process, and a lock file
        // still held open can stop the delete on some systems. This also runs after tests that
        // took no lock.
        DataDirectoryLock.Release(_dir);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Trimming drops the carriage return of a Windows line end, and empty entries go, so the
    /// newline that closes a message does not count as a second line.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each row gives the arguments, the option the message must name and the text it must show for
    /// the value. Rejected values come back in quotes, while a missing or blank one is described in
    /// words. The row with a NUL character expects a?b, so the character must be replaced before it
    /// is printed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames", "\"abc\"")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames", "\"99999999999\"")]
    [InlineData(new[] { "--frames", "0" }, "--frames", "\"0\"")]
    [InlineData(new[] { "--frames", "-4" }, "--frames", "\"-4\"")]
    [InlineData(new[] { "--frames" }, "--frames", "missing")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed", "\"1.5\"")]
    [InlineData(new[] { "--seed", "" }, "--seed", "\"\"")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir", "empty")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir", "empty")]
    [InlineData(new[] { "--data-dir", "a\0b" }, "--data-dir", "a?b")]
    [InlineData(new[] { "--data-dir", "/etc/hostname" }, "--data-dir", "/etc/hostname")]
    [InlineData(new[] { "--window", "big" }, "--window", "\"big\"")]
    [InlineData(new[] { "--window", "0x960" }, "--window", "\"0x960\"")]
    [InlineData(new[] { "--window", "99999999999x2" }, "--window", "\"99999999999x2\"")]
    [InlineData(new[] { "--demo", "nothing-like-this" }, "demo", "nothing-like-this")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot", "empty")]
    [InlineData(new[] { "--screenshot", "/tmp" }, "--screenshot", "/tmp")]
    [InlineData(new[] { "--layout", "round" }, "--layout", "\"round\"")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option", "--no-such-option")]
    [InlineData(new[] { "stray" }, "stray", "stray")]
    public void A_bad_command_line_is_one_line_naming_the_option_and_its_value_with_exit_code_2(string[] args, string option, string value)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Usage, Program.Run(args, output, error));
        var line = Assert.Single(Lines(error));
        Assert.Contains(option, line);
        Assert.Contains(value, line);
        // Stack trace frames are written as "at Type.Method", so this text would betray an
        // exception printed whole.
        Assert.DoesNotContain(" at ", line);
        Assert.Empty(output.ToString());
    }

    [Theory]
    [InlineData("101")]
    [InlineData("200")]
    [InlineData("1000000")]
    public void A_level_past_the_last_is_one_line_naming_the_range_with_exit_code_2_before_anything_is_touched(string level)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Usage, Program.Run(["--headless", "--frames", "1", "--data-dir", _dir, "--level", level], output, error));
        var line = Assert.Single(Lines(error));
        Assert.Contains("--level", line);
        Assert.Contains("from 1 to 100", line); // the shipped configuration's hundred levels
        Assert.Contains($"\"{level}\"", line);
        // _dir did not exist before the run, so its absence shows that the level was refused
        // before the data directory was made.
        Assert.False(Directory.Exists(_dir));
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// Each path fails for a different reason when the directory is created, so together they cover
    /// more than one kind of file system error. The 300-character name exceeds the 255-byte limit
    /// usual on Linux.
    /// </summary>
    public static TheoryData<string> PathsThatCannotBeDataDirectories => new()
    {
        Path.Combine(Path.GetTempPath(), new string('d', 300)),            // a name longer than the system takes
        "/proc/quorvex-data",                                              // a parent nothing can be made in, even by root
        Path.Combine("/etc/hostname", "data"),                             // a file on the way
    };

    [Theory]
    [MemberData(nameof(PathsThatCannotBeDataDirectories))]
    public void A_data_directory_that_cannot_be_made_is_one_line_naming_it_with_exit_code_2(string dir)
    {
        // The paths rely on /proc and /etc/hostname, so on other systems the case returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Usage, Program.Run(["--headless", "--frames", "1", "--data-dir", dir], output, error));
        var line = Assert.Single(Lines(error));
        Assert.Contains("--data-dir", line);
        // The whole path must appear, so even the 300-character name may not be shortened in the
        // message.
        Assert.Contains(dir, line);
        Assert.DoesNotContain(" at ", line);
    }

    /// <summary>
    /// Sets a value on quitting but does not save it. Finding the value on disk therefore proves
    /// two things in order: the quit notice was sent, and the store was saved after it.
    /// </summary>
    private sealed class QuitSaver : Behaviour
    {
        protected override void OnApplicationQuit() => Prefs.SetInt("quit notice", 1);
    }

    [Fact]
    public void An_exception_out_of_the_loop_still_saves_the_store_writes_a_crash_report_and_exits_1_with_one_line()
    {
        var error = new StringWriter();
        // The exception leaves the set-up callback, not a frame. The saver has to be added before
        // the throw, or nothing would be there to receive the quit notice.
        var code = GameLauncher.Run(new DesktopOptions { Headless = true, Frames = 5, DataDir = _dir }, error, rt =>
        {
            new GameObject("saver").AddComponent<QuitSaver>();
            throw new InvalidOperationException("the demo could not start");
        });
        Assert.Equal(ExitCodes.Failed, code);
        var line = Assert.Single(Lines(error));
        Assert.Contains("the demo could not start", line);
        Assert.Contains(CrashReports.FolderName, line);
        // Opening the store anew reads the file, so the value cannot come from memory left by the
        // run.
        Assert.Equal(1, FilePreferenceStore.OpenInDirectory(_dir).GetInt("quit notice"));
        Assert.Contains("the demo could not start", Assert.Single(new CrashReports(_dir).Reports).Text);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_directory_says_so_in_one_line_and_exits_3_before_touching_it()
    {
        Directory.CreateDirectory(_dir);
        var store = Path.Combine(_dir, FilePreferenceStore.DefaultFileName);
        File.WriteAllText(store, "{damaged"); // the second game must not move it aside
        Assert.True(DataDirectoryLock.Acquire(_dir)); // this process is the first game

        // The second game has to be a real process, as this one already holds the lock. The frame
        // limit of 3 lets it end by itself if the lock fails to stop it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Quorvex.dll"), "--headless", "--frames", "3", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Reading of standard output starts before standard error is awaited. With only one pipe
        // drained, the child could fill the other and block, and the wait would not end.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();

        Assert.Equal(ExitCodes.DataDirectoryInUse, game.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(_dir, line);
        Assert.Equal("", await stdout);
        Assert.Equal("{damaged", File.ReadAllText(store));
        // Exactly two entries may remain, so a backup, a crash report folder or a temporary file
        // would fail this. The ordinal sort makes the order independent of culture and file
        // system.
        Assert.Equal(new[] { DataDirectoryLock.FileName, FilePreferenceStore.DefaultFileName },
            Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Holds Control and presses Q once the game has started: the player's Ctrl+Q.</summary>
    private sealed class CtrlQ : Behaviour
    {
        /// <summary>
        /// Counts updates since the game reported itself initialised, not since launch, so the key
        /// presses do not depend on how long start-up takes.
        /// </summary>
        private int _frames;

        protected override void Update()
        {
            if (Veltrano.Quorvex.GameManager.API is not { IsInited: true }) return;
            var input = PresentationSystem.Current.Input;
            // The increment sits in this condition, so the checks below see the new count. Control
            // goes down at 30 and stays down, and is thus already held when Q is tapped at 32.
            if (++_frames == 30) input.SetKey(KeyCode.LeftControl, true);
            if (_frames == 32) input.TapKey(KeyCode.Q);
            // Tells a prompt quit from a late one. Frame 33 writes 1; a game that ignored Ctrl+Q
            // would reach 19000 and put back 0. The limit of 20000 leaves 1000 frames for start-up
            // before that.
            if (_frames == 19000) Prefs.SetInt("quit frame seen", 0);
            if (_frames == 33) Prefs.SetInt("quit frame seen", 1);
        }
    }

    [Fact]
    public void Ctrl_Q_ends_the_game_as_closing_the_window_does_the_quit_notice_the_store_saved_exit_0()
    {
        var error = new StringWriter();
        // a frame limit far beyond the quit: only a run the quit did not end reaches it
        var code = GameLauncher.Run(new DesktopOptions { Headless = true, Frames = 20000, DataDir = _dir }, error, rt =>
        {
            Prefs.SetInt("Veltrano.Dunmarra.gdrp", 1); // consented before: start-up does not wait for the dialog
            Veltrano.Quorvex.Content.GameBootstrap.Install(rt, "en");
            Veltrano.Quorvex.Content.GameBootstrap.Start(rt);
            var saver = new GameObject("saver");
            saver.AddComponent<QuitSaver>();
            saver.AddComponent<CtrlQ>();
            // Start-up may change scenes, and without this the saver object would be destroyed
            // with the old one before it could press the keys.
            EngineObject.DontDestroyOnLoad(saver);
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Empty(Lines(error));
        var store = FilePreferenceStore.OpenInDirectory(_dir);
        Assert.Equal(1, store.GetInt("quit frame seen"));
        Assert.Equal(1, store.GetInt("quit notice"));
    }

    [Fact]
    public async Task A_terminate_signal_ends_the_game_as_quitting_does_the_store_saved_exit_0()
    {
        if (OperatingSystem.IsWindows()) return; // no kill(1) to send it with
        Directory.CreateDirectory(_dir);
        var store = Path.Combine(_dir, FilePreferenceStore.DefaultFileName);
        // consented before: the game gets to its title screen and stays there
        File.WriteAllText(store, "{\"format\":1,\"ints\":{\"Veltrano.Dunmarra.gdrp\":1}}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Quorvex.dll"), "--headless", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // the lock is taken just before the game listens for signals; then some start-up
        var waited = Stopwatch.StartNew();
        // The lock file is the outside sign that the child is under way. The loop looks every 100
        // ms and gives up after 60 seconds, or at once if the child has exited.
        while (!File.Exists(Path.Combine(_dir, DataDirectoryLock.FileName)) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(100);
        await Task.Delay(3000);
        // No frame limit was passed, so the child should still be running; an exit here means
        // start-up failed and the signal would test nothing.
        Assert.False(game.HasExited);
        File.Delete(store); // only the save at the end writes it again
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        // A game that ignores the signal makes the wait throw after 60 seconds instead of hanging
        // the test run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(timeout.Token);
        await stdout;
        // The error text goes into the message because the exit code alone would not tell why the
        // child failed.
        Assert.True(game.ExitCode == ExitCodes.Ok, $"exit code {game.ExitCode}: {await stderr}");
        Assert.True(File.Exists(store), "the store was not saved at the end");
    }
}
