using System.Numerics;

namespace Zelkovar.Utils;

public static class MathTools
{
    /// <summary>1 shifted left by <paramref name="power"/> (the shift count taken modulo 32).</summary>
    public static int TwoPowX(int power) => 1 << power;

    /// <summary>The low four bits as "0"/"1" characters, most significant first.</summary>
    public static string To4Bin(int value) => string.Create(4, value, static (span, v) =>
    {
        for (var i = 0; i < 4; i++) span[i] = ((v >> (3 - i)) & 1) != 0 ? '1' : '0';
    });

    public static Vector3 Vec2XYToVec3XZ(Vector2 vec2) => new(vec2.X, 0f, vec2.Y);
}
