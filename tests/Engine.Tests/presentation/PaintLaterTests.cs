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
        b.Add("big", 256, 256, p => { Thread.Sleep(50); p.Clear(Color.White); });
        var (tex, _) = b.BuildLater();
        var seen = new byte[8];
        Parallel.For(0, 8, i => seen[i] = tex.Pixels[(2 * tex.Width + 2) * 4]);
        Assert.All(seen, v => Assert.Equal(255, v));
    }
}
