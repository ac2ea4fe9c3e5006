using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;
using Zelkovar.Mazes.PostProcess;

namespace Bench;

/// <summary>
/// Building a maze in 3D, as the maze view does on every new maze: floor, walls with caps, wall
/// tops, floor pieces and lights, then the frame that destroys the previous build.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MazeMeshBenchmarks
{
    [Params(8, 21, 41)]
    public int Cells;

    private HeadlessHost _host = null!;
    private MazeVisualizer _vis = null!;
    private W4Maze _maze = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        Rand.Seed(7);
        _maze = new EllerGenerator().Generate(Cells, Cells);
        var go = new GameObject("[Maze]");
        go.SetActive(false);
        _vis = go.AddComponent<MazeVisualizer>();
        _vis._FloorPieceCells = 3;
        go.AddComponent<LightPlacer>()._LightLevel = LightLevel.Low;
        go.SetActive(true);
        _vis._Maze = _maze;
        _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RebuildAndFrame()
    {
        _vis.RefreshMaze();
        _host.RunFrames(1);
        return _vis.Built!.Transform.ChildCount;
    }
}
