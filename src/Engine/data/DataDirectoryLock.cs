using System.Runtime.InteropServices;

namespace Veltrano.Engine;

/// <summary>Another running game already owns the data directory.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException(string directory)
        : base($"Another copy of the game is already running with the data directory \"{directory}\".") => Directory = directory;

    public string Directory { get; }
}

/// <summary>
/// One running game per data directory: the first takes an advisory lock on a lock file in it and
/// holds it until the process ends (the system drops it when the process dies, so a crash never
/// leaves the directory locked). Without it two games on one directory would each save over the
/// other's progress. The lock belongs to the process: runtimes of one process share it.
/// </summary>
public static class DataDirectoryLock
{
    public const string FileName = "instance.lock";

    private static readonly Dictionary<string, FileStream> s_held = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (made if missing) for the rest of the process.
    /// Throws <see cref="DataDirectoryInUseException"/> when another process holds it. Answers
    /// false, with a warning, when no lock file can be made there (a read-only directory): the
    /// game then runs unguarded rather than not at all.
    /// </summary>
    public static bool Acquire(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (s_held)
        {
            if (s_held.ContainsKey(full)) return true;
            var path = Path.Combine(full, FileName);
            FileStream stream;
            try
            {
                Directory.CreateDirectory(full);
                // FileShare.None is the runtime's own exclusive lock (share modes on Windows, flock elsewhere)
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                throw new DataDirectoryInUseException(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The data directory \"{full}\" cannot be locked ({e.Message}); a second copy of the game on it would not be noticed.");
                return false;
            }
            // the runtime's lock can be switched off by an environment setting: take it ourselves too
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && !TryFlock(stream))
            {
                stream.Dispose();
                throw new DataDirectoryInUseException(full);
            }
            s_held[full] = stream;
            return true;
        }
    }

    /// <summary>True while this process holds the lock of <paramref name="directory"/>.</summary>
    public static bool IsHeld(string directory)
    {
        lock (s_held) return s_held.ContainsKey(Path.GetFullPath(directory));
    }

    /// <summary>Lets go of the lock (the process ending does this by itself).</summary>
    public static void Release(string directory)
    {
        lock (s_held)
        {
            var full = Path.GetFullPath(directory);
            if (!s_held.Remove(full, out var stream)) return;
            stream.Dispose();
        }
    }

    // the runtime reports a lock held elsewhere as a sharing violation (Windows) or EWOULDBLOCK (Unix)
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private static bool TryFlock(FileStream stream)
    {
        try
        {
            var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
            if (flock(fd, 2 | 4 /* LOCK_EX | LOCK_NB */) == 0) return true;
            var errno = Marshal.GetLastPInvokeError();
            return errno != (OperatingSystem.IsLinux() ? 11 : 35); // EWOULDBLOCK: held by another
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
