/*
 * Checks atlas textures whose painting BuildLater puts off until something reads them. Each test
 * touches such a texture through Pixels, Version, EnsurePainted or ReleasePixels, then tells from
 * a counter in the painter callback, or from the bytes, whether painting ran. The later tests
 * cover giving up the pixel memory, which is refused before the first painting and where painting
 * again would not bring the content back.
 */
namespace Veltrano.Engine.Tests.Presentation;

public sealed class PaintLaterTests
{
    [Theory]
    [InlineData("pixels")]
    [InlineData("version")]
    [InlineData("ahead")]
    public void A_picture_left_for_later_is_painted_once_before_anything_sees_it(string first)
    {
        var b = new AtlasBuilder();
        var painted = 0;
        b.Add("dot", 8, 8, p => { painted++; p.Clear(Color.White); });
        var (tex, sprites) = b.BuildLater();
        Assert.Equal(0, painted);
        Assert.Same(tex, sprites["dot"].Texture);

        switch (first)
        {
            case "pixels": _ = tex.Pixels; break;
            case "version": _ = tex.Version; break;
            case "ahead": tex.EnsurePainted(); break;
        }
        Assert.Equal(1, painted);
        var r = sprites["dot"].Rect;
        Assert.Equal(Color.White, tex.GetPixel((int)r.X, (int)r.Y));
        // painted pictures count as changed, so a backend that uploaded the empty one uploads them again
        Assert.True(tex.Version > 1);
        tex.EnsurePainted();
        _ = tex.Pixels;
        Assert.Equal(1, painted);
    }

    [Fact]
    public void Readers_on_other_threads_wait_for_the_painting_instead_of_seeing_half_a_picture()
    {
        var b = new AtlasBuilder();
        // The sleep keeps the painting open for 50 ms so that other readers arrive during it; one
        // that did not wait would read 0 instead of 255.
        b.Add("big", 256, 256, p => { Thread.Sleep(50); p.Clear(Color.White); });
        var (tex, _) = b.BuildLater();
        var seen = new byte[8];
        // At four bytes per pixel this is the first byte of the pixel in column 2 of row 2.
        Parallel.For(0, 8, i => seen[i] = tex.Pixels[(2 * tex.Width + 2) * 4]);
        Assert.All(seen, v => Assert.Equal(255, v));
    }

    [Fact]
    public void A_painted_picture_let_go_of_after_upload_reads_the_same_pixels_again_with_its_version_kept()
    {
        var b = new AtlasBuilder();
        var painted = 0;
        b.Add("disc", 40, 40, p => { painted++; p.FillCircle(new System.Numerics.Vector2(20, 20), 17, Color.FromBytes(200, 120, 40)); });
        b.Add("bar", 64, 12, p => p.FillRoundedRect(new Rect(0, 0, 64, 12), 5, Color.White));
        var (tex, _) = b.BuildLater();
        var first = (byte[])tex.Pixels.Clone();
        var version = tex.Version;

        Assert.True(tex.ReleasePixels());
        Assert.False(tex.HoldsPixels);
        Assert.Equal(version, tex.Version);
        // Asked again because Version was read in between: on a released texture that read must
        // not bring the pixels back.
        Assert.False(tex.HoldsPixels);
        Assert.Equal(first, tex.Pixels);
        Assert.True(tex.HoldsPixels);
        // Only the "disc" painter counts, so 2 means one first painting and one repeat.
        Assert.Equal(2, painted);
        Assert.Equal(version, tex.Version);
    }

    [Theory]
    [InlineData("applied after painting")]
    [InlineData("never painted later")]
    [InlineData("not painted yet")]
    public void Pixels_that_are_more_than_a_painting_are_kept(string how)
    {
        Texture tex;
        if (how == "never painted later")
        {
            tex = new Texture(8, 8);
            tex.Fill(Color.White);
            tex.Apply();
        }
        else
        {
            var b = new AtlasBuilder();
            b.Add("dot", 8, 8, p => p.Clear(Color.White));
            (tex, _) = b.BuildLater();
            if (how == "applied after painting")
            {
                tex.SetPixel(3, 3, Color.FromBytes(1, 2, 3));
                tex.Apply();
            }
        }
        // Reading Pixels would itself paint the texture, so the unpainted case must go without a
        // copy to compare.
        var before = how == "not painted yet" ? null : (byte[])tex.Pixels.Clone();

        Assert.False(tex.ReleasePixels());
        Assert.True(tex.HoldsPixels);
        if (before is not null) Assert.Equal(before, tex.Pixels);
    }
}
