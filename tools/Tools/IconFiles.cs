using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// Writes the code-drawn icon as files for packaging: a PNG per size (the Linux desktop entry and
/// the window manager use them) and one Windows .ico that holds the sizes up to 256 (the
/// executable carries it). Needs no window: the PNG encoder works on pixels in memory.
/// </summary>
public static class IconFiles
{
    /// <summary>The largest picture an .ico directory entry can describe.</summary>
    private const int MaxIcoSize = 256;

    public static string PngName(int size) => $"quorvex-{size}.png";
    public const string IcoName = "quorvex.ico";

    /// <summary>Paints every size into <paramref name="dir"/>; 0 when all files were written.</summary>
    public static int Run(string dir)
    {
        try
        {
            var written = Write(dir);
            foreach (var f in written) Console.WriteLine(f);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The icon files could not be written to \"{dir}\": {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes the PNGs and the .ico; returns the paths written.</summary>
    public static IReadOnlyList<string> Write(string dir)
    {
        var full = Path.GetFullPath(dir);
        Directory.CreateDirectory(full);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        var icoEntries = new List<(int Size, byte[] Png)>();
        foreach (var size in GameIcon.Sizes)
        {
            var png = EncodePng(GameIcon.Paint(size));
            var path = Path.Combine(full, PngName(size));
            File.WriteAllBytes(path, png);
            written.Add(path);
            if (size <= MaxIcoSize) icoEntries.Add((size, png));
        }
        var ico = Path.Combine(full, IcoName);
        File.WriteAllBytes(ico, PackIco(icoEntries));
        written.Add(ico);
        return written;
    }

    /// <summary>The texture's pixels as a PNG file's bytes.</summary>
    public static unsafe byte[] EncodePng(Texture texture)
    {
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            var img = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var size = 0;
            sbyte* kind = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = RL.ExportImageToMemory(img, kind, &size);
            if (data is null || size <= 0) throw new InvalidOperationException($"the {texture.Width}×{texture.Height} picture could not be encoded as PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                RL.MemFree(data);
            }
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// An .ico file whose pictures are stored as PNG (what Windows reads since Vista): a 6-byte
    /// header, a 16-byte directory entry per picture, then the PNGs. A size of 256 is written as 0.
    /// </summary>
    public static byte[] PackIco(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        if (pictures.Count == 0 || pictures.Count > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 pictures", nameof(pictures));
        var headerLength = 6 + 16 * pictures.Count;
        var total = headerLength + pictures.Sum(p => p.Png.Length);
        var bytes = new byte[total];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = headerLength;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > MaxIcoSize) throw new ArgumentOutOfRangeException(nameof(pictures), $"an icon picture is 1 to {MaxIcoSize} pixels, not {size}");
            var e = span.Slice(6 + 16 * i, 16);
            e[0] = (byte)(size == MaxIcoSize ? 0 : size);
            e[1] = (byte)(size == MaxIcoSize ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }
}
