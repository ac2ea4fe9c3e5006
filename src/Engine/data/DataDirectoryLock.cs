using System.Globalization;
using System.Runtime.InteropServices;

namespace Veltrano.Engine;

/// <summary>The lock of a data directory cannot be taken, so the game must not use the directory.</summary>
public class DataDirectoryLockException : IOException
{
    public DataDirectoryLockException(string directory, string message) : base(message) => Directory = directory;

    public string Directory { get; }
}

/// <summary>Another running game already owns the data directory.</summary>
public sealed class DataDirectoryInUseException : DataDirectoryLockException
{
    public DataDirectoryInUseException(string directory)
        : base(directory, $"Another copy of the game is already running with the data directory \"{directory}\".") { }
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
    /// Throws <see cref="DataDirectoryInUseException"/> when another process holds it. An odd entry
    /// in the lock file's place (a directory, a link to nothing) is set aside first. Answers false,
    /// with a warning, only when nothing can be written in the directory (a read-only one): the game
    /// then runs unguarded, having nothing to save there that a second copy could overwrite. Any
    /// other failure to lock a writable directory throws <see cref="DataDirectoryLockException"/>.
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
                SetAsideIfNoFile(path);
                // FileShare.None is the runtime's own exclusive lock (share modes on Windows, flock elsewhere)
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                throw new DataDirectoryInUseException(full);
            }
            catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not DataDirectoryLockException)
            {
                if (CanWriteIn(full))
                    throw new DataDirectoryLockException(full, $"The data directory \"{full}\" cannot be locked ({e.Message}), so a second copy of the game on it would not be noticed.");
                EngineLog.Warning($"The data directory \"{full}\" cannot be locked ({e.Message}); nothing can be written there, so the game runs without its lock.");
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

    /// <summary>
    /// A directory, or a link to nothing, where the lock file belongs can never be locked (and no
    /// other game can hold it): it is moved to a free name beside it, kept as it is.
    /// </summary>
    private static void SetAsideIfNoFile(string path)
    {
        if (!Directory.Exists(path) && !IsLinkToNoFile(path)) return;
        for (var n = 0; n < 100; n++)
        {
            var aside = $"{path}.set-aside{(n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            // a link is moved itself, not what it points to
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            EngineLog.Warning($"\"{path}\" was not a lock file; it was set aside as \"{aside}\".");
            return;
        }
        throw new DataDirectoryLockException(Path.GetDirectoryName(path)!,
            $"The data directory \"{Path.GetDirectoryName(path)}\" cannot be locked: \"{path}\" is not a file and there is no free name to set it aside.");
    }

    private static bool IsLinkToNoFile(string path)
    {
        if (new FileInfo(path).LinkTarget is null) return false;
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo { Exists: true };
        }
        catch (IOException)
        {
            return true; // a loop of links
        }
    }

    /// <summary>Whether a file can be made in <paramref name="directory"/> (tried with a file of this process's own).</summary>
    private static bool CanWriteIn(string directory)
    {
        var probe = Path.Combine(directory, $"{FileName}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.probe");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
