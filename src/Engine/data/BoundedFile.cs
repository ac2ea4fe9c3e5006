using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Veltrano.Engine;

/// <summary>
/// Reads a saved file without trusting what is at its path: only a regular file is read (a FIFO,
/// a socket or a device named like the file would hang the start or never end), and never more
/// than a given number of bytes.
/// </summary>
internal static class BoundedFile
{
    /// <summary>What was read: the bytes (at most the limit), whether more were there, or why nothing was read.</summary>
    internal readonly record struct Result(byte[]? Bytes, bool Truncated, string? Refusal);

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes of the file at <paramref name="path"/>.
    /// A path that is not a regular file gives a refusal; input/output errors are thrown.
    /// </summary>
    internal static Result Read(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return new Result(null, false, "it is a directory, not a file");
        using var stream = OpenForReading(path);
        if (!stream.CanSeek) return new Result(null, false, "it is not a regular file");
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                // a file that grows while it is read, or a device that reports no length
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        var truncated = total > maxBytes;
        if (truncated) total = maxBytes;
        Array.Resize(ref buffer, total);
        return new Result(buffer, truncated, null);
    }

    /// <summary>The first <paramref name="maxBytes"/> bytes as text, cut at a whole character.</summary>
    internal static string DecodeUtf8(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // a character cut in half at the limit decodes as a replacement mark: drop it
        return text.TrimEnd('\uFFFD');
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        // O_NONBLOCK: opening a FIFO with no writer would otherwise wait for one for ever
        var flags = OperatingSystem.IsLinux() ? 0x800 | 0x100 | 0x80000 /* O_NONBLOCK | O_NOCTTY | O_CLOEXEC */
                                              : 0x4 | 0x20000 | 0x1000000;
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"\"{path}\" does not exist", path);
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException($"access to \"{path}\" is denied");
            throw new IOException($"\"{path}\" cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // as the runtime's own file opening does: a file another process holds exclusively is not read
            if (flock(fd, 1 | 4 /* LOCK_SH | LOCK_NB */) != 0 && Marshal.GetLastPInvokeError() == (OperatingSystem.IsLinux() ? 11 : 35))
                throw new IOException($"\"{path}\" is in use by another process");
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
