/*
 * Integer pairs and triples compared and hashed by component value, as record structs are, so
 * equal coordinates match as dictionary keys; the operators return new values and leave their
 * operands unchanged.
 */
namespace Veltrano.Engine;

/// <summary>Two-component int32 vector.</summary>
public record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    /// <summary>
    /// In an unchecked context a product beyond int range wraps silently: 65536 * 65536 gives 0.
    /// </summary>
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);
    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>Three-component int32 vector.</summary>
public record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int Zero => default;
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>
    /// Replaces the record's generated text, so (1, 2, 3) prints instead of "Vector3Int { X = 1, Y
    /// = 2, Z = 3 }".
    /// </summary>
    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
