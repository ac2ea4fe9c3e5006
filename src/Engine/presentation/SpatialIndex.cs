using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// World sprites bucketed by the square of the world grid their centre lies in, so a camera
/// visits only the buckets its view overlaps. Queries widen the view by the largest half size
/// ever inserted, so a large sprite in a neighbouring bucket is not missed.
/// </summary>
internal sealed class SpatialIndex
{
    public const float CellSize = 4f;

    internal sealed class Bucket
    {
        public readonly List<SpriteRenderer> Items = new();
        public int X, Y;
    }

    private readonly Dictionary<long, Bucket> _cells = new();
    private float _maxHalf;

    public int Count { get; private set; }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public void Put(SpriteRenderer r, Rect bounds)
    {
        var c = bounds.Center;
        var cx = (int)MathF.Floor(c.X / CellSize);
        var cy = (int)MathF.Floor(c.Y / CellSize);
        _maxHalf = MathF.Max(_maxHalf, MathF.Max(bounds.Width, bounds.Height) * 0.5f);
        r.drawBounds = bounds;
        if (r.bucket is { } b && b.X == cx && b.Y == cy) return;
        Remove(r);
        var key = Key(cx, cy);
        if (!_cells.TryGetValue(key, out var bucket))
        {
            bucket = new Bucket { X = cx, Y = cy };
            _cells.Add(key, bucket);
        }
        r.bucket = bucket;
        r.bucketSlot = bucket.Items.Count;
        bucket.Items.Add(r);
        Count++;
    }

    public void Remove(SpriteRenderer r)
    {
        if (r.bucket is not { } b) return;
        var items = b.Items;
        var last = items.Count - 1;
        var moved = items[last];
        items[r.bucketSlot] = moved;
        moved.bucketSlot = r.bucketSlot;
        items.RemoveAt(last);
        r.bucket = null;
        r.bucketSlot = -1;
        Count--;
    }

    /// <summary>Every sprite whose bucket may overlap <paramref name="view"/> (the caller culls precisely).</summary>
    public void Query(Rect view, List<SpriteRenderer> into)
    {
        var pad = _maxHalf;
        var x0 = (int)MathF.Floor((view.XMin - pad) / CellSize);
        var x1 = (int)MathF.Floor((view.XMax + pad) / CellSize);
        var y0 = (int)MathF.Floor((view.YMin - pad) / CellSize);
        var y1 = (int)MathF.Floor((view.YMax + pad) / CellSize);
        var span = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (span > _cells.Count)
        {
            foreach (var b in _cells.Values)
                if (b.X >= x0 && b.X <= x1 && b.Y >= y0 && b.Y <= y1) into.AddRange(b.Items);
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                if (_cells.TryGetValue(Key(x, y), out var b)) into.AddRange(b.Items);
    }

    public void All(List<SpriteRenderer> into)
    {
        foreach (var b in _cells.Values) into.AddRange(b.Items);
    }
}
