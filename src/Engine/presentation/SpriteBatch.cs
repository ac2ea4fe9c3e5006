using System.Numerics;
using System.Runtime.CompilerServices;

namespace Veltrano.Engine;

/// <summary>Which views draw a batched sprite: every view, only close up, or only far away (a simpler stand-in for the close-up ones).</summary>
public enum BatchDetail : byte { Always, Near, Far }

/// <summary>
/// Sprites kept from frame to frame in world space and drawn, group by group, in one call per
/// group: a backend keeps them in one retained vertex buffer and patches only the sprites that
/// changed, and the frame's sort sees one entry per group (sorting order, detail and texture),
/// not one per sprite. The sprites come from the <see cref="SpritePieces"/> below the batch's
/// object in the hierarchy (or naming it as their batch). They are laid out in square chunks of
/// the world, so a camera that sees part of the batch draws only the chunks it sees. Far away
/// (fewer than <see cref="FarBelowPixelsPerUnit"/> screen pixels per world unit) the pieces of
/// detail <see cref="BatchDetail.Far"/> are drawn in place of those of detail <see cref="BatchDetail.Near"/>.
/// A camera that is not an unturned orthographic one, or a batch that is not <see cref="Retained"/>,
/// gets every sprite in the frame's sort instead, as a sprite renderer's.
/// </summary>
public sealed class SpriteBatch : Renderer
{
    /// <summary>Side of a chunk in world units (a layout over a very large area uses larger ones).</summary>
    public const float ChunkSize = 8f;
    private const int MaxChunks = 4096;

    /// <summary>False: every sprite is drawn through the frame's sort, as a sprite renderer's is (the same picture).</summary>
    public bool Retained { get; set; } = true;

    /// <summary>Below this many screen pixels per world unit the far pieces are drawn instead of the near ones (0: always near).</summary>
    public float FarBelowPixelsPerUnit { get; set; }

    /// <summary>Sprites in the batch.</summary>
    public int Count { get; private set; }

    /// <summary>Counts every change of what the batch draws (a patch or a new layout).</summary>
    public int Version => version;

    /// <summary>Counts the layouts: a backend uploads the whole batch again when it changed.</summary>
    internal int LayoutVersion => layoutVersion;

    /// <summary>
    /// One sprite as the batch keeps it: its piece (which holds its picture, colour, order and
    /// detail), where its corners stand, its 8-bit colour, the mask it is drawn with as of the last
    /// drawing, and where the layout put it. 64 bytes: a board of fifty thousand sprites keeps them all.
    /// </summary>
    internal struct Item
    {
        public SpritePiece? Piece;
        public Vector2 P0, P1, P2, P3;
        public uint Rgba;
        // the sprite's group; for a free handle, the next free one
        public int Group;
        public int Slot, ChunkX, ChunkY;
        private byte _mask;
        public bool Queued;

        public readonly bool Alive => Piece is not null;
        public readonly Sprite? Sprite => Piece?.sprite;
        public readonly Color Color => Piece?.color ?? default;
        public readonly int Order => Piece?.shape.Order ?? 0;
        public readonly BatchDetail Detail => Piece?.shape.Detail ?? BatchDetail.Always;

        public SpriteMaskInteraction Mask
        {
            readonly get => (SpriteMaskInteraction)_mask;
            set => _mask = (byte)value;
        }
    }

    /// <summary>
    /// Sprites of one sorting order, detail and texture, masked or not, drawn with one call per run
    /// of chunks (the unmasked ones with the plain program, which the software renderer runs fastest).
    /// </summary>
    internal sealed class Group
    {
        public int Order;
        public BatchDetail Detail;
        public Texture? Texture;
        public bool Masked;
        public int Created;
        // the group of the same order, detail and texture with the other mask program (-1: not known yet)
        public int Twin = -1;
        public int Rank, Start, Count, Members;
        // first slot of each chunk (row by row) relative to Start, and one past the last
        public int[] Offsets = [];
        public bool AnyMasked;
        public Rect MaskedBounds;
    }

    // the batch's sprites are drawn in the plane of its object
    internal float Depth => drawWorld.M43;

    // the sprites by handle, in pages of PageSize: a growing board adds a page instead of copying
    // every sprite into an array twice as large (the first page grows to its full size first)
    private const int PageBits = 10, PageSize = 1 << PageBits, PageMask = PageSize - 1;
    private Item[][] _pages = [new Item[16]];
    private int _highWater;
    // names the batch in its pieces' shapes' group hints (never 0, which no batch has)
    private static int s_numbers;
    private readonly int _number = Interlocked.Increment(ref s_numbers);
    private int _free = -1;
    internal readonly List<Group> groups = new();
    internal readonly List<Group> ranked = new();
    internal int[] slots = [];
    internal int slotCount;
    internal int version, layoutVersion;
    private bool _layoutDirty = true;
    // the layout's chunk grid: first chunk, size in chunks, side of a chunk
    internal int chunkX0, chunkY0, chunkW, chunkH;
    internal float chunkSide = ChunkSize;
    internal float maxHalfExtent;
    // sprites changed since a backend last read them (their slots stay valid until the next layout)
    internal readonly List<int> changed = new();
    // mask changes wait for the frame's drawing: a trace switches thousands of them in one call,
    // and written in a row they cost a few nanoseconds each instead of a visit to each sprite; the
    // drawing takes the last mask set for each
    private readonly List<(int Handle, SpritePiece Piece, SpriteMaskInteraction Mask)> _maskChanges = new();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Presentation.builder.batches.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Presentation.builder.batches.Remove(this);
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _pages = [new Item[16]];
        _highWater = 0;
        _free = -1;
        Count = 0;
        slots = [];
        slotCount = 0;
        _layoutDirty = true;
        changed.Clear();
    }

    // ------------------------------------------------------------------ sprites

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref Item At(int h) => ref _pages[h >> PageBits][h & PageMask];

    /// <summary>Makes room for <paramref name="sprites"/> sprites in all (a board about to be made knows roughly how many).</summary>
    internal void Reserve(int sprites)
    {
        while (Capacity < sprites) Grow();
    }

    private int Capacity => _pages.Length == 1 ? _pages[0].Length : _pages.Length * PageSize;

    private void Grow()
    {
        var first = _pages[0];
        if (_pages.Length == 1 && first.Length < PageSize)
        {
            Array.Resize(ref _pages[0], Math.Min(PageSize, first.Length * 2));
            return;
        }
        Array.Resize(ref _pages, _pages.Length + 1);
        _pages[^1] = new Item[PageSize];
    }

    /// <summary>A piece comes in with its corners in the world; its picture, colour, order, mask and detail are read from it.</summary>
    internal int Add(SpritePiece piece, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        int h;
        if (_free >= 0)
        {
            h = _free;
            _free = At(h).Group;
        }
        else
        {
            if (_highWater == Capacity) Grow();
            h = _highWater++;
        }
        ref var it = ref At(h);
        it = new Item
        {
            Piece = piece, Rgba = Pack(piece.color), Mask = piece.mask, Slot = -1,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
        };
        it.Group = GroupOf(piece.shape, piece.sprite?.Texture, piece.mask != SpriteMaskInteraction.None);
        groups[it.Group].Members++;
        (it.ChunkX, it.ChunkY) = ChunkOf(it);
        Count++;
        Relaid();
        return h;
    }

    internal void Remove(int h)
    {
        if ((uint)h >= (uint)_highWater || !At(h).Alive) return;
        ref var it = ref At(h);
        groups[it.Group].Members--;
        it = new Item { Group = _free, Slot = -1 };
        _free = h;
        Count--;
        Relaid();
    }

    /// <summary>Where a sprite's corners stand in the world: bottom left, bottom right, top right, top left of its picture.</summary>
    internal void SetCorners(int h, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        ref var it = ref At(h);
        if (it.P0 == p0 && it.P1 == p1 && it.P2 == p2 && it.P3 == p3) return;
        it.P0 = p0; it.P1 = p1; it.P2 = p2; it.P3 = p3;
        if (_layoutDirty) { version++; return; }
        var (cx, cy) = ChunkOf(it);
        if (cx != it.ChunkX || cy != it.ChunkY)
        {
            (it.ChunkX, it.ChunkY) = (cx, cy);
            Relaid();
            return;
        }
        GrowMasked(ref it);
        Changed(h);
    }

    /// <summary>The piece's colour changed (to <paramref name="color"/>).</summary>
    internal void SetColor(int h, Color color)
    {
        ref var it = ref At(h);
        var rgba = Pack(color);
        // the buffer holds 8-bit colours: a change below a step draws nothing new
        if (rgba == it.Rgba) return;
        it.Rgba = rgba;
        Changed(h);
    }

    /// <summary>The piece's picture changed (to <paramref name="sprite"/>).</summary>
    internal void SetSprite(int h, Sprite? sprite)
    {
        ref var it = ref At(h);
        // the group still has the texture the sprite was drawn from
        if (ReferenceEquals(groups[it.Group].Texture, sprite?.Texture)) Changed(h);
        else Regroup(ref it);
    }

    /// <summary>The piece's mask changed: the sprite takes it at the next drawing.</summary>
    internal void SetMask(int h, SpritePiece piece) => _maskChanges.Add((h, piece, piece.mask));

    private void ApplyMasks()
    {
        // each change with the mask it set (the last one of a sprite is its mask now): the pieces
        // themselves are not read again
        foreach (var (h, piece, mask) in _maskChanges)
        {
            // a handle given up (and perhaps given to another piece since) has nothing to change
            ref var it = ref At(h);
            if (!ReferenceEquals(it.Piece, piece) || it.Mask == mask) continue;
            var regroup = (it.Mask == SpriteMaskInteraction.None) != (mask == SpriteMaskInteraction.None);
            it.Mask = mask;
            if (regroup) Remask(ref it, mask != SpriteMaskInteraction.None);
            else Changed(h);
        }
        _maskChanges.Clear();
    }

    // A sprite that starts or stops being masked moves to its group's twin (the same order, detail
    // and texture, the other program), found once per pair of groups: a trace that lights a big
    // board moves tens of thousands of sprites, and each looking its group up again (through its
    // piece, shape and picture) cost more than the move.
    private void Remask(ref Item it, bool masked)
    {
        var from = it.Group;
        var g = groups[from];
        var twin = g.Twin;
        if (twin < 0 || groups[twin].Masked != masked)
        {
            twin = GroupOf(g.Order, g.Detail, g.Texture, masked);
            g.Twin = twin;
            groups[twin].Twin = from;
        }
        g.Members--;
        it.Group = twin;
        groups[twin].Members++;
        Relaid();
    }

    /// <summary>The piece's sorting order or detail changed (to these).</summary>
    internal void SetOrder(int h, int order, BatchDetail detail)
    {
        ref var it = ref At(h);
        var g = groups[it.Group];
        if (g.Order == order && g.Detail == detail) return;
        Regroup(ref it);
    }

    internal ref readonly Item ItemAt(int h) => ref At(h);

    private void Regroup(ref Item it)
    {
        groups[it.Group].Members--;
        it.Group = GroupOf(it.Order, it.Detail, it.Sprite?.Texture, it.Mask != SpriteMaskInteraction.None);
        groups[it.Group].Members++;
        Relaid();
    }

    private void Changed(int h)
    {
        version++;
        if (_layoutDirty) return;
        ref var it = ref At(h);
        if (it.Queued) return;
        it.Queued = true;
        changed.Add(h);
    }

    private void Relaid()
    {
        _layoutDirty = true;
        version++;
    }

    private void GrowMasked(ref Item it)
    {
        if (it.Mask == SpriteMaskInteraction.None || _layoutDirty) return;
        var g = groups[it.Group];
        var b = BoundsOf(it);
        g.MaskedBounds = g.AnyMasked ? Union(g.MaskedBounds, b) : b;
        g.AnyMasked = true;
    }

    private int GroupOf(PieceShape shape, Texture? texture, bool masked)
    {
        var hint = shape.HintGroup;
        if (shape.HintBatch == _number && (uint)hint < (uint)groups.Count)
        {
            var g = groups[hint];
            if (g.Order == shape.Order && g.Detail == shape.Detail && g.Masked == masked && ReferenceEquals(g.Texture, texture)) return hint;
        }
        var i = GroupOf(shape.Order, shape.Detail, texture, masked);
        shape.HintBatch = _number;
        shape.HintGroup = i;
        return i;
    }

    private int GroupOf(int order, BatchDetail detail, Texture? texture, bool masked)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Order == order && g.Detail == detail && g.Masked == masked && ReferenceEquals(g.Texture, texture)) return i;
        }
        groups.Add(new Group { Order = order, Detail = detail, Texture = texture, Masked = masked, Created = groups.Count });
        return groups.Count - 1;
    }

    private (int, int) ChunkOf(in Item it)
    {
        var c = (it.P0 + it.P2) * 0.5f;
        return ((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Y / ChunkSize));
    }

    internal static uint Pack(Color c) => c.ToRgba8();

    internal static Rect BoundsOf(in Item it)
    {
        var minX = MathF.Min(MathF.Min(it.P0.X, it.P1.X), MathF.Min(it.P2.X, it.P3.X));
        var minY = MathF.Min(MathF.Min(it.P0.Y, it.P1.Y), MathF.Min(it.P2.Y, it.P3.Y));
        var maxX = MathF.Max(MathF.Max(it.P0.X, it.P1.X), MathF.Max(it.P2.X, it.P3.X));
        var maxY = MathF.Max(MathF.Max(it.P0.Y, it.P1.Y), MathF.Max(it.P2.Y, it.P3.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    // the larger side of a sprite's box (as BoundsOf's, without making the box)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LargerSide(in Item it)
    {
        var w = MathF.Max(MathF.Max(it.P0.X, it.P1.X), MathF.Max(it.P2.X, it.P3.X)) - MathF.Min(MathF.Min(it.P0.X, it.P1.X), MathF.Min(it.P2.X, it.P3.X));
        var h = MathF.Max(MathF.Max(it.P0.Y, it.P1.Y), MathF.Max(it.P2.Y, it.P3.Y)) - MathF.Min(MathF.Min(it.P0.Y, it.P1.Y), MathF.Min(it.P2.Y, it.P3.Y));
        return MathF.Max(w, h);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x0 = MathF.Min(a.XMin, b.XMin);
        var y0 = MathF.Min(a.YMin, b.YMin);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    // ------------------------------------------------------------------ layout

    /// <summary>
    /// Lays the sprites out when any came, went or changed group or chunk: by group (in sorting
    /// order), then chunk row, then chunk, then age, with a counting sort (no comparisons).
    /// </summary>
    internal void Prepare()
    {
        if (_maskChanges.Count > 0) ApplyMasks();
        if (!_layoutDirty) return;
        _layoutDirty = false;
        layoutVersion++;
        version++;
        foreach (var h in changed) At(h).Queued = false;
        changed.Clear();

        // the chunk grid over every sprite, coarser when the sprites are spread far apart
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        var maxSide = 0f;
        for (var h = 0; h < _highWater; h++)
        {
            ref var it = ref At(h);
            if (!it.Alive) continue;
            (it.ChunkX, it.ChunkY) = ChunkOf(it);
            x0 = Math.Min(x0, it.ChunkX); x1 = Math.Max(x1, it.ChunkX);
            y0 = Math.Min(y0, it.ChunkY); y1 = Math.Max(y1, it.ChunkY);
            maxSide = MathF.Max(maxSide, LargerSide(it));
        }
        maxHalfExtent = maxSide * 0.5f;
        var shift = 0;
        if (Count == 0) { x0 = y0 = 0; x1 = y1 = -1; }
        while ((long)((x1 >> shift) - (x0 >> shift) + 1) * ((y1 >> shift) - (y0 >> shift) + 1) > MaxChunks) shift++;
        chunkSide = ChunkSize * (1 << shift);
        chunkX0 = x0 >> shift;
        chunkY0 = y0 >> shift;
        chunkW = Count == 0 ? 0 : (x1 >> shift) - chunkX0 + 1;
        chunkH = Count == 0 ? 0 : (y1 >> shift) - chunkY0 + 1;
        var chunks = chunkW * chunkH;

        // groups in sorting order (then as they came); empty ones are dropped
        ranked.Clear();
        for (var i = 0; i < groups.Count; i++) if (groups[i].Members > 0) ranked.Add(groups[i]);
        ranked.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Detail != b.Detail ? a.Detail.CompareTo(b.Detail) : a.Masked != b.Masked ? a.Masked.CompareTo(b.Masked) : a.Created.CompareTo(b.Created));
        for (var r = 0; r < ranked.Count; r++)
        {
            var g = ranked[r];
            g.Rank = r;
            if (g.Offsets.Length != chunks + 1) g.Offsets = new int[chunks + 1];
            else Array.Clear(g.Offsets);
            g.AnyMasked = false;
        }
        foreach (var g in groups) if (g.Members == 0) { g.Rank = -1; g.Count = 0; }

        // count per group and chunk, then each chunk's first slot
        for (var h = 0; h < _highWater; h++)
        {
            ref var it = ref At(h);
            if (!it.Alive) continue;
            var g = groups[it.Group];
            g.Offsets[ChunkIndex(it, shift) + 1]++;
            if (it.Mask != SpriteMaskInteraction.None)
            {
                var b = BoundsOf(it);
                g.MaskedBounds = g.AnyMasked ? Union(g.MaskedBounds, b) : b;
                g.AnyMasked = true;
            }
        }
        var start = 0;
        foreach (var g in ranked)
        {
            g.Start = start;
            var o = g.Offsets;
            for (var c = 1; c <= chunks; c++) o[c] += o[c - 1];
            g.Count = o[chunks];
            start += g.Count;
        }
        slotCount = start;
        if (slots.Length < slotCount) slots = new int[Math.Max(slotCount, slots.Length * 2)];
        // fill in age order: each chunk's next free slot, counted from its first
        var next = _fill.Length >= ranked.Count * chunks ? _fill : _fill = new int[ranked.Count * chunks];
        foreach (var g in ranked) Array.Copy(g.Offsets, 0, next, g.Rank * chunks, chunks);
        for (var h = 0; h < _highWater; h++)
        {
            ref var it = ref At(h);
            if (!it.Alive) continue;
            var g = groups[it.Group];
            var slot = g.Start + next[g.Rank * chunks + ChunkIndex(it, shift)]++;
            slots[slot] = h;
            it.Slot = slot;
        }
    }

    private int[] _fill = [];

    private int ChunkIndex(in Item it, int shift) => ((it.ChunkY >> shift) - chunkY0) * chunkW + ((it.ChunkX >> shift) - chunkX0);

    /// <summary>The chunks a world rectangle touches (widened by the largest sprite), clipped to the layout; false when none.</summary>
    internal bool ChunksSeen(Rect view, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        var pad = maxHalfExtent;
        cx0 = Math.Max(chunkX0, (int)MathF.Floor((view.XMin - pad) / chunkSide));
        cy0 = Math.Max(chunkY0, (int)MathF.Floor((view.YMin - pad) / chunkSide));
        cx1 = Math.Min(chunkX0 + chunkW - 1, (int)MathF.Floor((view.XMax + pad) / chunkSide));
        cy1 = Math.Min(chunkY0 + chunkH - 1, (int)MathF.Floor((view.YMax + pad) / chunkSide));
        return cx0 <= cx1 && cy0 <= cy1;
    }

    /// <summary>The slots of one row of chunks of a group, from chunk <paramref name="cx0"/> to <paramref name="cx1"/>.</summary>
    internal (int Start, int Count) RowRange(Group g, int cy, int cx0, int cx1)
    {
        var row = (cy - chunkY0) * chunkW;
        var a = g.Offsets[row + cx0 - chunkX0];
        var b = g.Offsets[row + cx1 - chunkX0 + 1];
        return (g.Start + a, b - a);
    }

    /// <summary>Whether a view far enough away to draw the far pieces: fewer screen pixels per world unit than the threshold.</summary>
    internal bool IsFar(float pixelsPerUnit) => pixelsPerUnit < FarBelowPixelsPerUnit;

    internal static bool Shows(BatchDetail detail, bool far) =>
        detail == BatchDetail.Always || (detail == BatchDetail.Far) == far;

    /// <summary>
    /// What a backend draws for one of the list's batch entries, sprite by sprite in its order, as
    /// screen quads (for checks and tools; a backend reads the kept buffer instead).
    /// </summary>
    public static void AddDrawnSprites(in BatchDraw d, ICollection<SpriteDraw> into)
    {
        var b = d.SpriteBatch;
        for (var cy = d.ChunkY0; cy <= d.ChunkY1; cy++)
        {
            var (start, count) = b.RowRange(d.group, cy, d.ChunkX0, d.ChunkX1);
            for (var k = start; k < start + count; k++)
            {
                ref readonly var it = ref b.ItemAt(b.slots[k]);
                into.Add(new SpriteDraw
                {
                    Sprite = it.Sprite, Color = it.Color, Mask = it.Mask, SortingLayer = b.SortingLayer, SortingOrder = d.group.Order,
                    P0 = Vector2.Transform(it.P0, d.WorldToScreen), P1 = Vector2.Transform(it.P1, d.WorldToScreen),
                    P2 = Vector2.Transform(it.P2, d.WorldToScreen), P3 = Vector2.Transform(it.P3, d.WorldToScreen),
                });
            }
        }
    }

    /// <summary>The sprites changed since the last call, by slot, for a backend that keeps the batch (valid until the next layout).</summary>
    internal void TakeChanged(List<int> intoSlots)
    {
        foreach (var h in changed)
        {
            ref var it = ref At(h);
            it.Queued = false;
            if (it.Alive && it.Slot >= 0) intoSlots.Add(it.Slot);
        }
        changed.Clear();
    }
}
