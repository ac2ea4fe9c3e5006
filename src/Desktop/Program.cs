using Veltrano.Engine;

namespace Veltrano.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var rt = new EngineRuntime();
        for (var i = 0; i < 3; i++) rt.Step(1 / 60f);
        Console.WriteLine($"ran {Time.FrameCount} frames");
        return 0;
    }
}
