using System.Runtime.InteropServices;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the window needs that Raylib-cs does not wrap, read from the GL loader
/// pointers libraylib exports. Each is null when the export is missing; callers then do without.
/// </summary>
internal static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    private const uint ColorBufferBit = 0x00004000;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int Linear = 0x2601;

    private static readonly delegate* unmanaged<uint, void>* s_clear = (delegate* unmanaged<uint, void>*)Export("glad_glClear");
    private static readonly delegate* unmanaged<uint, uint, void>* s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>*)Export("glad_glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>* s_blitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>*)Export("glad_glBlitFramebuffer");

    private const uint Triangles = 0x0004;

    private static readonly delegate* unmanaged<void>* s_flush = (delegate* unmanaged<void>*)Export("glad_glFlush");

    /// <summary>Hands the commands so far to the renderer without waiting for them (nothing when the export is missing).</summary>
    public static void Flush()
    {
        if (s_flush is not null && *s_flush is not null) (*s_flush)();
    }

    /// <summary>Whether <see cref="DrawQuads"/> can draw (the loader exported glDrawElementsBaseVertex).</summary>
    public static bool CanDrawQuads => s_drawElementsBaseVertex is not null && *s_drawElementsBaseVertex is not null;

    /// <summary>
    /// Draws <paramref name="count"/> quads of the bound vertex array from quad <paramref name="first"/>,
    /// its element buffer holding the 16-bit indices of one block of <see cref="QuadsPerBlock"/>
    /// quads, six per quad: each block is drawn from its own base vertex, so any number of quads is
    /// reached (Raylib's own call starts every draw at vertex 0).
    /// </summary>
    public static void DrawQuads(int first, int count)
    {
        // 16-bit indices of one block of quads, moved along by a base vertex
        while (count > 0)
        {
            var n = Math.Min(count, QuadsPerBlock);
            (*s_drawElementsBaseVertex)(Triangles, n * 6, UnsignedShort, null, first * 4);
            first += n;
            count -= n;
        }
    }

    public const int QuadsPerBlock = 16383;
    private const uint UnsignedShort = 0x1403;
    private static readonly delegate* unmanaged<uint, int, uint, void*, int, void>* s_drawElementsBaseVertex =
        (delegate* unmanaged<uint, int, uint, void*, int, void>*)Export("glad_glDrawElementsBaseVertex");

    private static nint Export(string name)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Copies what the window shows so far into a render texture's framebuffer (both count rows from
    /// the bottom, so no flip), scaled to its size: a camera that keeps what earlier cameras drew
    /// starts its own image from it.
    /// </summary>
    public static bool CopyScreenInto(uint framebuffer, int screenWidth, int screenHeight, int width, int height)
    {
        if (s_bindFramebuffer is null || *s_bindFramebuffer is null || s_blitFramebuffer is null || *s_blitFramebuffer is null) return false;
        (*s_bindFramebuffer)(ReadFramebuffer, 0);
        (*s_bindFramebuffer)(DrawFramebuffer, framebuffer);
        (*s_blitFramebuffer)(0, 0, screenWidth, screenHeight, 0, 0, width, height, ColorBufferBit, Linear);
        (*s_bindFramebuffer)(Framebuffer, 0);
        return true;
    }

    /// <summary>Clears only the depth buffer (a camera that keeps what earlier cameras drew).</summary>
    public static bool ClearDepth()
    {
        if (s_clear is null || *s_clear is null) return false;
        (*s_clear)(DepthBufferBit);
        return true;
    }
}
