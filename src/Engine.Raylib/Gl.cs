using System.Runtime.InteropServices;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the window needs that Raylib-cs does not wrap, read from the GL loader
/// pointers libraylib exports. Each is null when the export is missing; callers then do without.
/// </summary>
internal static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<uint, void>* s_clear = (delegate* unmanaged<uint, void>*)Export("glad_glClear");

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

    /// <summary>Clears only the depth buffer (a camera that keeps what earlier cameras drew).</summary>
    public static bool ClearDepth()
    {
        if (s_clear is null || *s_clear is null) return false;
        (*s_clear)(DepthBufferBit);
        return true;
    }
}
