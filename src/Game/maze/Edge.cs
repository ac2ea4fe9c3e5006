using System.Numerics;

namespace Zelkovar.Mazes;

/// <summary>
/// A segment between two points. <c>==</c> is tolerant and ignores direction; <see cref="Equals(object?)"/>
/// is exact and member-wise, which is what list searches by value use.
/// </summary>
public struct Edge : IEquatable<Edge>
{
    public const float EPSILON = 0.005f;

    public Vector2 Begin;
    public Vector2 End;

    public Edge(Vector2 begin, Vector2 end)
    {
        Begin = begin;
        End = end;
    }

    public readonly float Magnitude => Vector2.Distance(Begin, End);

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < EPSILON;

    public static bool operator ==(Edge a, Edge b) =>
        (Near(a.Begin, b.Begin) && Near(a.End, b.End)) || (Near(a.Begin, b.End) && Near(a.End, b.Begin));

    public static bool operator !=(Edge a, Edge b) => !(a == b);

    /// <summary>True when the two segments share an end (within <see cref="EPSILON"/>).</summary>
    public static bool IsCanMerge(Edge first, Edge second) =>
        Near(first.Begin, second.Begin) || Near(first.Begin, second.End) ||
        Near(first.End, second.Begin) || Near(first.End, second.End);

    /// <summary>The longest segment between an end of each; the earliest candidate wins a tie.</summary>
    public static Edge Merge(Edge first, Edge second)
    {
        var best = new Edge(first.Begin, second.Begin);
        var bestLength = best.Magnitude;
        Consider(new Edge(first.Begin, second.End), ref best, ref bestLength);
        Consider(new Edge(first.End, second.Begin), ref best, ref bestLength);
        Consider(new Edge(first.End, second.End), ref best, ref bestLength);
        return best;

        static void Consider(Edge candidate, ref Edge best, ref float bestLength)
        {
            var length = candidate.Magnitude;
            if (length > bestLength) { best = candidate; bestLength = length; }
        }
    }

    /// <summary>Unit normal, (Begin.y − End.y, End.x − Begin.x) normalised.</summary>
    internal readonly Vector2 Normal => Vector2.Normalize(new Vector2(Begin.Y - End.Y, End.X - Begin.X));

    public readonly bool Equals(Edge other) => Begin.Equals(other.Begin) && End.Equals(other.End);

    public override readonly bool Equals(object? obj) => obj is Edge other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Begin.X, Begin.Y, End.X, End.Y);

    public override readonly string ToString() => "Begin " + Begin + "End " + End;
}
