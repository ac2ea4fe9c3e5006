using System.Numerics;
using Raylib_cs;
using Veltrano.Engine;
using Veltrano.Engine.Raylib;
using EColor = Veltrano.Engine.Color;

namespace Veltrano.Desktop.Tests;

/// <summary>The window's pure parts: text layout, mask maps, key mapping, PCM conversion.</summary>
public class BackendPieceTests
{
    // every character is 10 pixels wide
    private static float Mono(string s, bool bold) => s.Length * 10f;

    private static TextLayout Lay(string text, float width, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft, IReadOnlyList<TextRun>? runs = null) =>
        TextLayout.Build(text, runs ?? [new TextRun(0, text.Length, EColor.White, false, false)], EColor.White, 20, 1, new Vector2(width, 100), wrap, align, Mono);

    [Theory]
    [InlineData("aaa bbb ccc", 75, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 75, false, new[] { "aaa bbb ccc" })]
    [InlineData("aaa\nbbb", 500, true, new[] { "aaa", "bbb" })]
    [InlineData("longerthanthebox x", 50, true, new[] { "longerthanthebox", "x" })]
    public void Text_wraps_at_the_box_width_and_at_line_breaks(string text, float width, bool wrap, string[] lines)
    {
        var layout = Lay(text, width, wrap);
        Assert.Equal(lines.Length, layout.LineCount);
        Assert.Equal(lines, layout.Pieces.Select(p => p.Text).ToArray());
        Assert.All(layout.Pieces, p => Assert.Equal(0, p.Offset.X));
        Assert.Equal(layout.Pieces.Select(p => p.Offset.Y).Distinct().Count(), lines.Length);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 40f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 80f, (100f - 23f) / 2)]
    [InlineData(TextAnchor.LowerCenter, 40f, 100f - 23f)]
    public void Text_is_aligned_in_its_box(TextAnchor align, float x, float lineTop)
    {
        var piece = Assert.Single(Lay("ab", 100, align: align).Pieces);
        Assert.Equal(x, piece.Offset.X, 3);
        // the 20-pixel glyphs sit in the middle of a 23-pixel line
        Assert.Equal(lineTop + 1.5f, piece.Offset.Y, 3);
    }

    [Fact]
    public void Rich_text_runs_keep_their_colours_and_weight_side_by_side()
    {
        var red = new EColor(1, 0, 0, 1);
        var layout = Lay("red blue", 500, runs: [new TextRun(0, 4, red, true, false), new TextRun(4, 4, EColor.White, false, false)]);
        Assert.Equal(2, layout.Pieces.Count);
        Assert.Equal(("red ", red, true, 0f), (layout.Pieces[0].Text, layout.Pieces[0].Color, layout.Pieces[0].Bold, layout.Pieces[0].Offset.X));
        Assert.Equal(("blue", EColor.White, false, 40f), (layout.Pieces[1].Text, layout.Pieces[1].Color, layout.Pieces[1].Bold, layout.Pieces[1].Offset.X));
    }

    public static TheoryData<Vector2, Vector2, Vector2> MaskQuads => new()
    {
        // bottom left, bottom right, top left of the picture in window pixels (y down)
        { new(10, 110), new(110, 110), new(10, 10) },
        { new(200, 50), new(200, 150), new(100, 50) }, // turned a quarter
        { new(0, 0), new(40, 30), new(-30, -40) },     // turned and scaled
    };

    [Theory]
    [MemberData(nameof(MaskQuads))]
    public void A_mask_map_takes_its_quad_corners_to_the_sprite_region_corners(Vector2 bl, Vector2 br, Vector2 tl)
    {
        var sprite = new Sprite(new Texture(100, 100), new Rect(25, 50, 50, 50), new Vector2(0.5f, 0.5f));
        var draw = new SpriteDraw { P0 = bl, P1 = br, P2 = br + (tl - bl), P3 = tl };
        Assert.True(DrawListRenderer.MaskMap(draw, sprite, out var u, out var v));
        Vector2 Map(Vector2 p) => new(u.X * p.X + u.Y * p.Y + u.Z, v.X * p.X + v.Y * p.Y + v.Z);
        AssertNear(new Vector2(0.25f, 1.0f), Map(bl));
        AssertNear(new Vector2(0.75f, 1.0f), Map(br));
        AssertNear(new Vector2(0.25f, 0.5f), Map(tl));
        AssertNear(new Vector2(0.5f, 0.75f), Map((bl + br + tl + draw.P2) / 4));
    }

    [Fact]
    public void A_mask_squashed_to_a_line_is_left_out()
    {
        var sprite = Sprite.Create(new Texture(8, 8));
        var line = new SpriteDraw { P0 = new(0, 0), P1 = new(10, 0), P2 = new(20, 0), P3 = new(10, 0) };
        Assert.False(DrawListRenderer.MaskMap(line, sprite, out _, out _));
    }

    private static void AssertNear(Vector2 want, Vector2 got)
    {
        Assert.True(Vector2.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Back, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.RightShift, KeyCode.RightShift)]
    [InlineData(KeyboardKey.Null, KeyCode.None)]
    public void Window_keys_map_to_the_engines_key_codes(KeyboardKey key, KeyCode code) =>
        Assert.Equal(code, KeyMap.ToKeyCode(key));

    [Fact]
    public void Samples_become_16_bit_pcm_clamped_at_full_scale()
    {
        var pcm = RaylibAudioBackend.ToPcm16([0f, 0.5f, -0.5f, 1f, -1f, 3f, -3f, float.NaN]);
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32768, 0 }, pcm);
    }

    [Theory]
    [InlineData(10f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 14)]
    [InlineData(33f, 40)]
    [InlineData(500f, 160)]
    public void Fonts_load_at_the_next_size_up(float pixels, int bucket) => Assert.Equal(bucket, FontLibrary.Bucket(pixels));

    [Fact]
    public void Fonts_carry_latin_and_cyrillic_codepoints()
    {
        var cps = FontLibrary.Codepoints();
        Assert.Contains('A', cps);
        Assert.Contains('~', cps);
        Assert.Contains('Ж', cps);
        Assert.Contains('ё', cps);
        Assert.Contains('ӿ', cps);
        Assert.Contains('×', cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }
}

public class RadialFillTests
{
    private static List<Vector2> Rim(FillMethod m, int origin, bool clockwise, float amount, out Vector2 centre)
    {
        var rim = new List<Vector2>();
        centre = Veltrano.Engine.Raylib.CanvasPainter.RadialRim(m, origin, clockwise, amount, rim);
        return rim;
    }

    // points are (x, y from the top) in the unit square
    public static TheoryData<FillMethod, int, bool, float, float[]> Cases => new()
    {
        // a full circle from the bottom, clockwise: a quarter ends at the left edge, passing the bottom-left corner
        { FillMethod.Radial360, 0, true, 0.25f, [0.5f, 0.5f, 0.5f, 1, 0, 1, 0, 0.5f] },
        // from the top, counter-clockwise: a quarter ends at the left edge too, passing the top-left corner
        { FillMethod.Radial360, 2, false, 0.25f, [0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 0.5f] },
        // from the right, clockwise, half: down past the bottom corners to the left edge
        { FillMethod.Radial360, 1, true, 0.5f, [0.5f, 0.5f, 1, 0.5f, 1, 1, 0, 1, 0, 0.5f] },
        // a quarter pie from the bottom-left corner, clockwise, whole: from the top-left over the top-right corner to the bottom right
        { FillMethod.Radial90, 0, true, 1f, [0, 1, 0, 0, 1, 0, 1, 1] },
        // the same corner counter-clockwise, half: from the bottom edge up to the diagonal
        { FillMethod.Radial90, 0, false, 0.5f, [0, 1, 1, 1, 1, 0] },
        // a half disc on the bottom edge, clockwise, half: from the left edge's foot up to the top middle
        { FillMethod.Radial180, 0, true, 0.5f, [0.5f, 1, 0, 1, 0, 0, 0.5f, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Radial_fills_cover_the_part_of_the_square_their_origin_and_direction_say(FillMethod m, int origin, bool clockwise, float amount, float[] expected)
    {
        var rim = Rim(m, origin, clockwise, amount, out var centre);
        var want = new List<Vector2>();
        for (var i = 2; i < expected.Length; i += 2) want.Add(new Vector2(expected[i], expected[i + 1]));
        Assert.True(Vector2.Distance(new Vector2(expected[0], expected[1]), centre) < 1e-4f, $"centre {centre}");
        Assert.Equal(want.Count, rim.Count);
        for (var i = 0; i < want.Count; i++)
            Assert.True(Vector2.Distance(want[i], rim[i]) < 1e-4f, $"rim point {i}: expected {want[i]}, got {rim[i]}");
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing() => Assert.Empty(Rim(FillMethod.Radial360, 0, true, 0, out _));
}

/// <summary>Which of the frame's lights light a mesh: those whose reach touches its box in the world.</summary>
public class MeshLightSelectionTests
{
    private static LightDraw Point(float x, float y, float z, float range, float intensity = 1) =>
        new() { Type = LightType.Point, Position = new Vector3(x, y, z), Range = range, Intensity = intensity, Color = EColor.White };

    [Fact]
    public void Point_lights_reach_a_mesh_when_their_range_touches_its_world_box_and_directional_ones_always_do()
    {
        // a 2 × 1 plane, moved to x = 10 and turned to lie flat: its box is x 9..11, y 0, z -0.5..0.5
        var mesh = new Veltrano.Engine.Mesh { Vertices = [new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0)] };
        mesh.Triangles = [2, 1, 0, 2, 3, 1];
        var world = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        LightDraw[] lights =
        [
            Point(10, 0.9f, 0, 1),            // over the middle
            Point(12.5f, 0, 0, 1.4f),         // 1.5 beyond the end: out of reach
            Point(12.5f, 0, 0, 1.6f),         // just reaches the end
            Point(10, 0, 1.4f, 1),            // beside it, 0.9 from its edge
            Point(10, 0.5f, 0, 5, intensity: 0), // switched off
            new() { Type = LightType.Directional, Direction = -Vector3.UnitY, Intensity = 0.4f },
            Point(0, 0, 0, 3),                // the plane's origin before it was moved
        ];
        var into = new List<int> { 99 };
        Veltrano.Engine.Raylib.MeshPainter.LightsReaching(lights, mesh, world, into);
        Assert.Equal(new[] { 0, 2, 3, 5 }, into);
    }
}

public sealed class WindowPlacementTests
{
    [Theory]
    // saved x, y, w, h, full; screen w, h -> size kept, place kept, full screen
    [InlineData(100, 50, 1280, 720, false, 1920, 1080, true, true, false)]
    [InlineData(100, 50, 1280, 720, true, 1920, 1080, true, true, true)]
    [InlineData(900, 600, 1280, 720, false, 1920, 1080, true, false, false)]  // would stand off the screen: the size only
    [InlineData(0, 0, 2560, 1440, false, 1920, 1080, false, false, false)]    // a larger screen's size: not used
    [InlineData(0, 0, 2560, 1440, true, 1920, 1080, false, false, true)]      // full screen still is
    [InlineData(0, 0, 100, 100, false, 1920, 1080, false, false, false)]      // below the window's minimum
    public void A_saved_placement_is_used_only_as_far_as_it_fits_the_screen(int x, int y, int w, int h, bool full, int sw, int sh, bool size, bool at, bool fullScreen)
    {
        var fit = new WindowPlacement(x, y, w, h, full).FitTo(sw, sh, 270, 480);
        if (!size && !fullScreen)
        {
            Assert.Null(fit);
            return;
        }
        var f = fit!.Value;
        Assert.Equal(fullScreen, f.FullScreen);
        Assert.Equal(size, f.Width == w && f.Height == h);
        Assert.Equal(at, f.At == (x, y));
    }

    [Fact]
    public void The_placement_goes_through_the_store_and_nothing_saved_is_none()
    {
        var store = new PreferenceStore();
        Assert.Null(WindowPlacement.Load(store));
        new WindowPlacement(10, 20, 1280, 720, true).Save(store);
        Assert.Equal(new WindowPlacement(10, 20, 1280, 720, true), WindowPlacement.Load(store));
    }
}
