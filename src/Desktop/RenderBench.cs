/*
 * Does no work: Run never reads its options and returns 1 for every call.
 */
namespace Veltrano.Desktop;

public static class RenderBench
{
    public static int Run(DesktopOptions options) => 1;
}
