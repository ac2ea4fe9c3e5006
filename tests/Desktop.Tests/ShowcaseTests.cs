using Veltrano.Engine;

namespace Veltrano.Desktop.Tests;

public class ShowcaseTests
{
    [Fact]
    public void The_showcase_builds_its_cameras_masks_blur_canvas_and_label_without_a_window()
    {
        using var host = new HeadlessHost();
        var p = PresentationSystem.Of(host.Runtime);
        p.SetScreen(ShowcaseLayout.Width, ShowcaseLayout.Height);
        // the window registers the blur shader in its runtime; without it the blur copies the image unchanged
        Shader.Register(Veltrano.Engine.Raylib.DrawListRenderer.BlurShaderName, 3);
        Showcase.Build(host.Runtime);
        host.RunFrames(3);

        var list = p.DrawList;
        Assert.Equal(3, list.Cameras.Count);
        Assert.Equal(2, list.Masks.Count);
        // shrink, three times two blur passes, stretch back onto the screen
        Assert.Equal(8, list.Blits.Count);
        Assert.True(list.Blits[list.Blits.Count - 1].Destination.IsScreen);
        Assert.True(list.Meshes.Count(m => m.Mesh.Name == "cube") > 0);
        Assert.Equal(1, list.Lights.Count);
        Assert.Equal(1, list.Labels.Count);
        Assert.Equal(6, list.Elements.Count); // two texts, the fill back and the fill, the button and its caption
        Assert.Equal(0, p.LeakedTemporaryImages);
    }
}

internal static class DrawBufferExtensions
{
    public static int Count<T>(this DrawBuffer<T> b, Func<T, bool> match) where T : struct
    {
        var n = 0;
        foreach (var x in b.Span) if (match(x)) n++;
        return n;
    }
}
