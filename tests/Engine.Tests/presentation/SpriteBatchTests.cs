using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

/// <summary>
/// A retained sprite batch against the same pieces drawn one by one: the same quads, colours,
/// masks and order on screen, after every kind of change; its layout by chunks; its far pieces;
/// and its changes as the frame pacing sees them.
/// </summary>
public sealed class SpriteBatchTests : IDisposable
{
    private readonly List<EngineRuntime> _runtimes = new();

    public void Dispose()
    {
        foreach (var rt in _runtimes) rt.Dispose();
    }

    /// <summary>One world of pieces: a grid of objects, each a tile and a turning part with arms, under a batch or on their own.</summary>
    private sealed class World
    {
        public readonly EngineRuntime Rt;
        public readonly PresentationSystem P;
        public readonly Camera Camera;
        public readonly GameObject Root;
        public readonly SpriteBatch? Batch;
        public readonly List<GameObject> Cells = new();
        public readonly Sprite Tile, Arm, Pin, Other;

        public World(List<EngineRuntime> owner, bool batched, int side = 20)
        {
            Rt = new EngineRuntime();
            owner.Add(Rt);
            Rt.MakeCurrent();
            P = PresentationSystem.Of(Rt);
            P.SetScreen(800, 600);
            var atlas = new Texture(64, 64, "atlas");
            Tile = new Sprite(atlas, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32, default, "tile");
            Arm = new Sprite(atlas, new Rect(32, 0, 8, 24), new Vector2(0.5f, 0.2f), 48, default, "arm");
            Pin = new Sprite(atlas, new Rect(40, 0, 12, 12), new Vector2(0.5f, 0.5f), 40, default, "pin");
            Other = Sprite.Create(new Texture(16, 16, "other"), 16);
            var camGo = new GameObject("camera");
            camGo.Transform.Position = new Vector3(side / 2f, side / 2f, -10);
            Camera = camGo.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = side / 2f + 1;
            Root = new GameObject("board");
            if (batched) Batch = Root.AddComponent<SpriteBatch>();
            for (var y = 0; y < side; y++)
                for (var x = 0; x < side; x++)
                    Cells.Add(MakeCell(x, y));
        }

        public GameObject MakeCell(int x, int y)
        {
            var cell = new GameObject("cell");
            cell.Transform.SetParent(Root.Transform, false);
            cell.Transform.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
            var own = cell.AddComponent<SpritePieces>();
            own.Add("tile", Tile, 0, new Color(0.2f, 0.25f, 0.3f, 1f));
            // a piece on the object's joint turns without an object of its own
            own.Add("dot", Pin, 4, Color.FromBytes(90, 200, 90), active: (x * y) % 3 == 1, onJoint: true).LocalPosition = new Vector2(0.3f, 0f);
            own.Joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.3f);
            var turn = new GameObject("turn");
            turn.Transform.SetParent(cell.Transform, false);
            turn.Transform.LocalAngleZ = 90 * ((x * 7 + y * 3) % 4);
            var arms = turn.AddComponent<SpritePieces>();
            for (var k = 0; k < 4; k++)
                arms.Add("arm", Arm, 2, (x + y + k) % 3 == 0 ? Color.FromBytes(212, 175, 113) : Color.FromBytes(120, 130, 166), 90 * k, active: ((x ^ y) >> k & 1) == 0);
            arms.Add("pin", Pin, 3, Color.White, active: (x + y) % 5 == 0);
            return cell;
        }

        public SpritePieces ArmsOf(int i) => Cells[i].Transform.GetChild(0).GameObject.GetComponent<SpritePieces>()!;
        public SpritePieces TileOf(int i) => Cells[i].GetComponent<SpritePieces>()!;

        public void Frame()
        {
            Rt.MakeCurrent();
            Rt.Step(1 / 60f);
        }
    }

    private readonly record struct Quad(string Sprite, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, uint Rgba, SpriteMaskInteraction Mask, int Order)
    {
        public bool Near(in Quad o) =>
            Sprite == o.Sprite && Rgba == o.Rgba && Mask == o.Mask && Order == o.Order &&
            Vector2.Distance(P0, o.P0) < 1e-3f && Vector2.Distance(P1, o.P1) < 1e-3f && Vector2.Distance(P2, o.P2) < 1e-3f && Vector2.Distance(P3, o.P3) < 1e-3f;

        public bool OnScreen(float w, float h)
        {
            var minX = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            var maxX = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            var minY = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            var maxY = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            return maxX >= 0 && minX <= w && maxY >= 0 && minY <= h;
        }
    }

    /// <summary>What the frame's first camera draws, in order, with every batch group opened up as a backend draws it.</summary>
    private static List<Quad> Drawn(World w)
    {
        w.Frame();
        var dl = w.P.DrawList;
        var cam = dl.Cameras[0];
        var quads = new List<Quad>();
        foreach (ref readonly var s in dl.Sprites.Slice(cam.SpriteStart, cam.SpriteCount))
        {
            if (s.Batch == 0)
            {
                quads.Add(new Quad(s.Sprite!.Name, s.P0, s.P1, s.P2, s.P3, SpriteBatch.Pack(s.Color), s.Mask, s.SortingOrder));
                continue;
            }
            ref readonly var d = ref dl.Batches[s.Batch - 1];
            var b = d.SpriteBatch;
            for (var cy = d.ChunkY0; cy <= d.ChunkY1; cy++)
            {
                var (start, count) = b.RowRange(d.group, cy, d.ChunkX0, d.ChunkX1);
                for (var k = start; k < start + count; k++)
                {
                    ref readonly var it = ref b.ItemAt(b.slots[k]);
                    quads.Add(new Quad(it.Sprite!.Name, Vector2.Transform(it.P0, d.WorldToScreen), Vector2.Transform(it.P1, d.WorldToScreen),
                        Vector2.Transform(it.P2, d.WorldToScreen), Vector2.Transform(it.P3, d.WorldToScreen), it.Rgba, it.Mask, it.Order));
                }
            }
        }
        return quads;
    }

    /// <summary>The batch draws more than it needs (whole chunks), in its own order within one sorting order: compare what shows.</summary>
    private static void SameOnScreen(World batched, World alone)
    {
        var a = Drawn(batched).Where(q => q.OnScreen(800, 600)).ToList();
        var b = Drawn(alone).Where(q => q.OnScreen(800, 600)).ToList();
        Assert.Equal(b.Count, a.Count);
        // the sorting orders come in the same sequence
        Assert.Equal(b.Select(q => q.Order), a.Select(q => q.Order));
        // within a sorting order the same quads (a batch keeps chunk order, sprites their age)
        foreach (var order in b.Select(q => q.Order).Distinct())
        {
            var want = b.Where(q => q.Order == order).ToList();
            var got = a.Where(q => q.Order == order).ToList();
            foreach (var q in want) Assert.Contains(got, g => g.Near(q));
        }
    }

    [Fact]
    public void A_batch_shows_exactly_what_its_pieces_show_drawn_one_by_one_after_turns_recolours_switches_and_moves()
    {
        var batched = new World(_runtimes, batched: true);
        var alone = new World(_runtimes, batched: false);
        // a close view that cuts chunks, then the whole board
        foreach (var w in new[] { batched, alone })
        {
            w.Camera.OrthographicSize = 3.2f;
            w.Camera.Transform.Position = new Vector3(9.3f, 11.7f, -10);
        }
        SameOnScreen(batched, alone);
        Assert.True(Drawn(batched).Count < batched.Batch!.Count); // the chunks out of view are not drawn

        foreach (var w in new[] { batched, alone })
        {
            w.Rt.MakeCurrent();
            w.Camera.OrthographicSize = 11f;
            w.Camera.Transform.Position = new Vector3(10, 10, -10);
            // a turn half way, a new colour, a lit piece under the masks, a piece switched on and one off
            w.Cells[41].Transform.GetChild(0).LocalAngleZ = 33f;
            w.ArmsOf(42)[0].Color = new Color(1f, 0.5f, 0.25f, 0.75f);
            w.ArmsOf(43)[1].MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            w.ArmsOf(44)[4].SetActive(!w.ArmsOf(44)[4].ActiveSelf);
            w.ArmsOf(45)[2].SetActive(!w.ArmsOf(45)[2].ActiveSelf);
            w.TileOf(46)[0].Sprite = w.Other;           // another texture: another group
            w.ArmsOf(47)[3].SortingOrder = 7;
            w.ArmsOf(48)[1].LocalPosition = new Vector2(0.1f, -0.2f);
            w.Cells[49].Transform.LocalPosition = new Vector3(17.5f, 2.5f, 0);   // into another chunk
            w.TileOf(50).Joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        }
        SameOnScreen(batched, alone);

        // the whole board taken away and made again
        foreach (var w in new[] { batched, alone })
        {
            w.Rt.MakeCurrent();
            foreach (var c in w.Cells) EngineObject.Destroy(c);
            w.Frame();
            w.Cells.Clear();
        }
        Assert.Empty(Drawn(batched));
        Assert.Equal(0, batched.Batch.Count);
        foreach (var w in new[] { batched, alone })
        {
            w.Rt.MakeCurrent();
            for (var y = 0; y < 6; y++)
                for (var x = 0; x < 6; x++)
                    w.Cells.Add(w.MakeCell(x + 3, y + 3));
        }
        SameOnScreen(batched, alone);
    }

    [Fact]
    public void A_change_patches_only_the_sprites_it_touched_and_a_layout_only_comes_with_new_sprites_or_chunks()
    {
        var w = new World(_runtimes, batched: true, side: 12);
        w.Frame();
        var b = w.Batch!;
        var layout = b.LayoutVersion;
        var taken = new List<int>();
        b.TakeChanged(taken);

        w.Rt.MakeCurrent();
        w.TileOf(5)[0].Color = Color.FromBytes(1, 2, 3);
        w.Cells[6].Transform.GetChild(0).LocalAngleZ = 45f;
        w.Frame();
        b.TakeChanged(taken);
        Assert.Equal(layout, b.LayoutVersion);
        // one recoloured tile, and the pieces shown of the turned part
        var arms = w.ArmsOf(6);
        Assert.Equal(1 + Enumerable.Range(0, arms.Count).Count(i => arms[i].ActiveSelf), taken.Distinct().Count());

        // a colour that rounds to the same 8-bit values is no change at all
        taken.Clear();
        var v = b.Version;
        w.Rt.MakeCurrent();
        w.TileOf(5)[0].Color = new Color(1.2f / 255f, 2.1f / 255f, 2.9f / 255f, 1f);
        w.Frame();
        b.TakeChanged(taken);
        Assert.Empty(taken);
        Assert.Equal(v, b.Version);

        // a piece switched on, or moved into another chunk, lays the batch out again
        w.Rt.MakeCurrent();
        w.ArmsOf(7)[4].SetActive(!w.ArmsOf(7)[4].ActiveSelf);
        w.Frame();
        Assert.Equal(layout + 1, b.LayoutVersion);
        w.Rt.MakeCurrent();
        w.Cells[0].Transform.LocalPosition = new Vector3(40.5f, 0.5f, 0);
        w.Frame();
        Assert.Equal(layout + 2, b.LayoutVersion);
    }

    [Fact]
    public void Masked_sprites_are_drawn_in_groups_of_their_own_so_the_others_keep_the_plain_program()
    {
        var w = new World(_runtimes, batched: true, side: 12);
        var b = w.Batch!;
        void EveryGroupIsOneKind()
        {
            w.Frame();
            foreach (var g in b.ranked)
                for (var k = g.Start; k < g.Start + g.Count; k++)
                    Assert.Equal(g.Masked, b.ItemAt(b.slots[k]).Mask != SpriteMaskInteraction.None);
            Assert.All(b.ranked, g => Assert.Equal(g.Masked, g.AnyMasked));
        }

        EveryGroupIsOneKind();
        Assert.DoesNotContain(b.ranked, g => g.Masked);
        w.Rt.MakeCurrent();
        foreach (var i in new[] { 3, 17, 40 })
            for (var k = 0; k < 4; k++) w.ArmsOf(i)[k].MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var layout = b.LayoutVersion;
        EveryGroupIsOneKind();
        Assert.Equal(layout + 1, b.LayoutVersion);
        var masked = b.ranked.Single(g => g.Masked);
        Assert.Equal(new[] { 3, 17, 40 }.Sum(i => Enumerable.Range(0, 4).Count(k => w.ArmsOf(i)[k].ActiveSelf)), masked.Count);
        // the masked group's box holds the masked sprites only (what the frame pacing watches a mask move over):
        // cells (3, 0), (5, 1) and (4, 3) of a 12 x 12 board
        var box = masked.MaskedBounds;
        Assert.True(box.XMin > 2f && box.XMax < 7f && box.YMin > -1f && box.YMax < 5f, $"{box}");

        // another masked mode is a patch; unmasked again, the sprites go back to their first group
        w.Rt.MakeCurrent();
        w.ArmsOf(3)[0].MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        EveryGroupIsOneKind();
        Assert.Equal(layout + 1, b.LayoutVersion);
        w.Rt.MakeCurrent();
        foreach (var i in new[] { 3, 17, 40 })
            for (var k = 0; k < 4; k++) w.ArmsOf(i)[k].MaskInteraction = SpriteMaskInteraction.None;
        EveryGroupIsOneKind();
        Assert.DoesNotContain(b.ranked, g => g.Masked);
    }

    [Fact]
    public void Masks_switched_to_and_fro_between_frames_and_a_new_picture_meanwhile_are_drawn_as_sprite_by_sprite()
    {
        var batched = new World(_runtimes, batched: true, side: 8);
        var alone = new World(_runtimes, batched: false, side: 8);
        void Switch(Func<World, SpritePiece> piece, params SpriteMaskInteraction[] masks)
        {
            foreach (var w in new[] { batched, alone })
            {
                w.Rt.MakeCurrent();
                foreach (var m in masks) piece(w).MaskInteraction = m;
            }
        }
        void Check()
        {
            SameOnScreen(batched, alone);
            var b = batched.Batch!;
            // every sprite in a group of its mask program, its texture and its order (what a backend draws it with)
            foreach (var g in b.ranked)
                for (var k = g.Start; k < g.Start + g.Count; k++)
                {
                    ref readonly var it = ref b.ItemAt(b.slots[k]);
                    Assert.Equal(g.Masked, it.Mask != SpriteMaskInteraction.None);
                    Assert.Same(g.Texture, it.Sprite?.Texture);
                    Assert.Equal(g.Order, it.Order);
                }
        }

        // the last of several switches before a frame is the one drawn
        Switch(w => w.ArmsOf(5)[0], SpriteMaskInteraction.VisibleOutsideMask, SpriteMaskInteraction.None, SpriteMaskInteraction.VisibleOutsideMask);
        Switch(w => w.ArmsOf(9)[2], SpriteMaskInteraction.VisibleInsideMask, SpriteMaskInteraction.None);
        Switch(w => w.ArmsOf(9)[1], SpriteMaskInteraction.VisibleOutsideMask);
        // a picture of another texture while its mask still waits for the drawing
        foreach (var w in new[] { batched, alone })
        {
            w.Rt.MakeCurrent();
            w.ArmsOf(9)[1].Sprite = w.Other;
        }
        Check();
        // and back: each sprite to the group it came from
        Switch(w => w.ArmsOf(5)[0], SpriteMaskInteraction.None);
        Switch(w => w.ArmsOf(9)[1], SpriteMaskInteraction.None, SpriteMaskInteraction.VisibleInsideMask, SpriteMaskInteraction.None);
        Switch(w => w.ArmsOf(12)[3], SpriteMaskInteraction.VisibleOutsideMask);
        Check();
        Assert.Equal(1, batched.Batch!.ranked.Count(g => g.Masked));
    }

    [Fact]
    public void Far_pieces_stand_in_for_near_ones_below_the_threshold_at_every_zoom()
    {
        var w = new World(_runtimes, batched: true, side: 8);
        var b = w.Batch!;
        b.FarBelowPixelsPerUnit = 16f;
        w.Rt.MakeCurrent();
        for (var i = 0; i < w.Cells.Count; i++)
        {
            var arms = w.ArmsOf(i);
            for (var k = 0; k < arms.Count; k++) arms[k].Detail = BatchDetail.Near;
            arms.Add("far", w.Pin, 2, Color.White).Detail = BatchDetail.Far;
        }
        // 600 screen pixels over twice the camera's size: 16 pixels per unit at 18.75
        for (var size = 4f; size < 60f; size *= 1.07f)
        {
            w.Rt.MakeCurrent();
            w.Camera.OrthographicSize = size;
            var far = 600f / (2 * size) < 16f;
            var drawn = Drawn(w);
            Assert.Equal(far, drawn.Any(q => q.Sprite == "pin" && q.Order == 2));
            Assert.Equal(!far, drawn.Any(q => q.Sprite == "arm"));
            Assert.Equal(w.Cells.Count, drawn.Count(q => q.Sprite == "tile"));
        }
    }

    [Fact]
    public void A_turned_or_perspective_camera_gets_every_sprite_as_its_own_as_does_a_batch_not_retained()
    {
        var batched = new World(_runtimes, batched: true, side: 6);
        var alone = new World(_runtimes, batched: false, side: 6);
        foreach (var w in new[] { batched, alone })
        {
            w.Rt.MakeCurrent();
            w.Camera.Transform.LocalAngleZ = 20f;
        }
        Assert.Equal(0, batched.P.DrawList.Batches.Count);
        SameOnScreen(batched, alone);
        Assert.True(Drawn(batched).Count > 0 && batched.P.DrawList.Batches.Count == 0);

        batched.Rt.MakeCurrent();
        batched.Camera.Transform.LocalAngleZ = 0f;
        alone.Rt.MakeCurrent();
        alone.Camera.Transform.LocalAngleZ = 0f;
        batched.Batch!.Retained = false;
        SameOnScreen(batched, alone);
        Assert.Equal(0, batched.P.DrawList.Batches.Count);
    }

    [Fact]
    public void A_patch_is_a_change_the_frame_pacing_draws_and_a_still_batch_is_none()
    {
        var w = new World(_runtimes, batched: true, side: 10);
        var snap = new DrawListSnapshot();
        w.Frame();
        snap.Capture(w.P.DrawList);
        w.Frame();
        Assert.False(snap.Differs(w.P.DrawList, visibly: false));

        w.Rt.MakeCurrent();
        w.TileOf(3)[0].Color = Color.FromBytes(200, 10, 10);
        w.Frame();
        Assert.True(snap.Differs(w.P.DrawList, visibly: true));
        snap.Capture(w.P.DrawList);

        // a lit piece under a mask: a mask that moves over it is a change, one far away is not
        w.Rt.MakeCurrent();
        w.TileOf(3)[0].MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var maskGo = new GameObject("mask");
        maskGo.AddComponent<SpriteMask>().Sprite = w.Tile;
        maskGo.Transform.Position = new Vector3(-30, 0, 0);
        w.Frame();
        snap.Capture(w.P.DrawList);
        w.Rt.MakeCurrent();
        maskGo.Transform.Position = new Vector3(-25, 0, 0);
        w.Frame();
        Assert.False(snap.Differs(w.P.DrawList, visibly: true));
        w.Rt.MakeCurrent();
        maskGo.Transform.Position = w.Cells[3].Transform.Position;
        w.Frame();
        Assert.True(snap.Differs(w.P.DrawList, visibly: true));
    }

    [Fact]
    public void A_slanted_band_is_a_change_only_where_it_meets_a_masked_sprite_not_wherever_its_box_does()
    {
        var w = new World(_runtimes, batched: true, side: 10);
        var lone = new GameObject("lone").AddComponent<SpriteRenderer>();
        w.Rt.MakeCurrent();
        lone.Sprite = w.Tile;
        lone.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        lone.Transform.Position = new Vector3(2.5f, 8.5f, 0);
        // cell 3 (3.5, 0.5) lit in the batch, and a lit sprite of its own at (2.5, 8.5)
        w.TileOf(3)[0].MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var band = new GameObject("band");
        band.AddComponent<SpriteMask>().Sprite = w.Tile;
        band.Transform.LocalScale = new Vector3(0.3f, 14f, 1f);
        band.Transform.LocalAngleZ = 30f;
        var snap = new DrawListSnapshot();
        void BandAt(float x, bool shows, bool keep = true)
        {
            w.Rt.MakeCurrent();
            band.Transform.Position = new Vector3(x, 5f, 0);
            w.Frame();
            Assert.Equal(shows, snap.Differs(w.P.DrawList, visibly: true));
            if (keep) snap.Capture(w.P.DrawList);
        }
        // the band (0.3 x 14 units, leaning left by 30 degrees) meets the lone sprite for x in 3.6..5.5,
        // the lit cell for x in -0.1..1.9; its box (7.3 units wide) meets them far more often
        BandAt(12f, true);
        BandAt(7f, false, keep: false);
        BandAt(2.8f, false);
        BandAt(4.5f, true);
        BandAt(12f, true);
        BandAt(9f, false);
        BandAt(1f, true);
        // a move below a pixel shows nothing even over a lit sprite
        BandAt(1.01f, false);
    }

    private sealed class Holder : Behaviour
    {
        public SpritePiece? piece;
    }

    [Fact]
    public void A_copied_object_has_pieces_of_its_own_and_references_to_them_follow_the_copy()
    {
        var w = new World(_runtimes, batched: true, side: 2);
        w.Rt.MakeCurrent();
        var template = w.Cells[0];
        var holder = template.AddComponent<Holder>();
        holder.piece = w.ArmsOf(0)[2];
        w.Frame();
        var before = w.Batch!.Count;
        var copy = EngineObject.Instantiate(template, w.Root.Transform);
        var copied = copy.GetComponent<Holder>()!;
        var copyArms = copy.Transform.GetChild(0).GameObject.GetComponent<SpritePieces>()!;
        Assert.Same(copyArms[2], copied.piece);
        Assert.NotSame(holder.piece, copied.piece);
        copied.piece!.Color = Color.FromBytes(9, 9, 9);
        Assert.NotEqual(Color.FromBytes(9, 9, 9), holder.piece.Color);
        w.Frame();
        // the copy's switched-on pieces joined the batch beside the template's
        var shown = 1 + Enumerable.Range(0, copyArms.Count).Count(i => copyArms[i].ActiveSelf);
        Assert.Equal(before + shown, w.Batch.Count);
        Assert.Equal(w.ArmsOf(0).Count, copyArms.Count);
    }
}
