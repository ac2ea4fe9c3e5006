/*
 * Covers how text and pictures are made up: markup split into styled runs, a label recolouring its
 * runs, shapes painted into a texture, and pictures packed into an atlas. The text tests flatten
 * runs to strings, with Hex for the colours, while the picture tests read single pixels back.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class PictureTests
{
    [Theory]
    [InlineData("plain", new[] { "plain|w|" })]
    [InlineData("COLLECT<color=orange>X</color>3", new[] { "COLLECT|w|", "X|#FFA500|", "3|w|" })]
    [InlineData("<b>bold <color=#00FF00>green</color></b>", new[] { "bold |w|b", "green|#00FF00|b" })]
    [InlineData("a<color=nosuch>b</color>", new[] { "a<color=nosuch>b</color>|w|" })]  // unknown colour: left as text
    [InlineData("x</b>y<3", new[] { "x</b>y<3|w|" })]                                  // stray tags: left as text
    public void RichTextSplitsIntoStyledRuns(string markup, string[] expected)
    {
        var (plain, runs) = RichTextParser.Parse(markup, Color.White);
        // Start and Length count in the plain text, after the tags are taken out. "w" stands for
        // the white passed to Parse as the default, so an orange X that is not bold becomes
        // "X|#FFA500|".
        var got = runs.Select(r => plain.Substring(r.Start, r.Length) + "|" + (r.Color == Color.White ? "w" : Hex(r.Color)) + "|" + (r.Bold ? "b" : "")).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ALabelsColourRecoloursOnlyItsUntaggedRuns()
    {
        using var rt = new EngineRuntime();
        var t = new GameObject("label").AddComponent<Text>();
        t.Value = "COLLECT<color=orange>X</color>2";
        Assert.Equal("COLLECTX2", t.PlainText);
        t.Color = new Color(0, 0, 0, 0.5f);
        // Hex leaves out alpha, so the label's 0.5 needs the separate check that follows.
        Assert.Equal(new[] { "#000000", "#FFA500", "#000000" }, t.Runs.Select(r => Hex(r.Color)));
        Assert.Equal(0.5f, t.Runs[0].Color.A);
        var seen = t.Runs;
        var version = t.RunsVersion;
        t.Color = Color.White;                        // a reader holding the old list sees a new one
        Assert.NotSame(seen, t.Runs);
        Assert.NotEqual(version, t.RunsVersion);
        Assert.Equal("#000000", Hex(seen[0].Color));

        // Ten recolours, each followed by a read, may allocate nothing on this thread. Making a
        // new list for each change would fail here, although the list read after a change must
        // differ from the one before it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) { t.Color = new Color(1, 1, 1, i / 10f); _ = t.Runs; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static string Hex(Color c) => $"#{Texture.ToByte(c.R):X2}{Texture.ToByte(c.G):X2}{Texture.ToByte(c.B):X2}";

    [Fact]
    public void PaintedShapesAreSolidInsideClearOutsideAndSoftAtTheEdge()
    {
        var tex = new Texture(40, 40);
        var paint = new PixelPainter(tex);
        paint.FillCircle(new Vector2(20, 20), 9.5f, Color.Red);
        Assert.Equal(Color.Red, tex.GetPixel(20, 20));
        Assert.Equal(0, tex.GetPixel(2, 2).A);
        // The edge lies at 20 + 9.5 = 29.5, so about half of pixel 29 is covered; the range leaves
        // room for how the painter estimates that.
        var edge = tex.GetPixel(29, 20).A;                 // the circle's edge crosses this pixel
        Assert.InRange(edge, 0.2f, 0.8f);

        // Painted over clear pixels, half-transparent blue must keep its full blue and carry the
        // 0.5 in alpha alone, not come out darkened.
        paint.FillRoundedRect(new Rect(0, 0, 10, 10), 3, new Color(0, 0, 1, 0.5f));
        var blended = tex.GetPixel(5, 5);
        Assert.Equal((0f, 0f, 1f, 0.5f), (blended.R, blended.G, blended.B, MathF.Round(blended.A, 2)));
        Assert.True(tex.GetPixel(0, 0).A < 0.2f);         // the rounded corner stays clear
    }

    [Fact]
    public void TheAtlasKeepsEveryPictureInItsOwnRegion()
    {
        var (tex, sprites) = new AtlasBuilder()
            .Add("a", 30, 20, p => p.Clear(Color.Red))
            .Add("b", 50, 50, p => p.Clear(Color.Green), pixelsPerUnit: 50)
            .Add("c", 10, 60, p => p.Clear(Color.Blue))
            .Build();
        foreach (var (name, color) in new[] { ("a", Color.Red), ("b", Color.Green), ("c", Color.Blue) })
        {
            var r = sprites[name].Rect;
            Assert.Same(tex, sprites[name].Texture);
            for (var y = (int)r.Y; y < r.YMax; y++)
                for (var x = (int)r.X; x < r.XMax; x++)
                    Assert.Equal(color, tex.GetPixel(x, y));
        }
        // 50 pixels at 50 pixels per unit make a sprite of 1 × 1 units.
        Assert.Equal(new Vector2(1, 1), sprites["b"].Size);
        var all = sprites.Values.Select(s => s.Rect).ToArray();
        // One region of each pair is grown by a pixel on every side, so regions that merely touch
        // fail as well as those that overlap.
        for (var i = 0; i < all.Length; i++)
            for (var j = i + 1; j < all.Length; j++)
                Assert.False(all[i].Overlaps(new Rect(all[j].X - 1, all[j].Y - 1, all[j].Width + 2, all[j].Height + 2)), $"{all[i]} touches {all[j]}");
    }
}
