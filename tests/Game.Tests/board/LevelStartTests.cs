/*
 * Checks how a level starts from cells already placed in the scene, and how the generator then
 * takes over. OnLevelStart snaps those cells to the grid, and some frames later a generated board
 * replaces them, unless a coordinate is negative. The other tests skip the start, so they set the
 * generator's level themselves before generating.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class LevelStartTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    /// <summary>
    /// The depth of 0.4 and the fractional positions are deliberate input: adoption has to round x
    /// and y and set z to 0.
    /// </summary>
    private Cell PlaceInScene(float x, float y, CellType type)
    {
        var c = EngineObject.Instantiate(_b.Template, new Vector3(x, y, 0.4f), Quaternion.Identity).GetComponent<Cell>()!;
        c.cellType = type;
        c.connector_right = true;
        return c;
    }

    [Fact]
    public void PlacedCellsAreAdoptedAndReplacedByTheGeneratedBoard()
    {
        var a = PlaceInScene(1.2f, 2.5f, CellType.Server); // 2.5 rounds to the even 2
        var b = PlaceInScene(3.5f, 0f, CellType.Link);
        L.OnLevelStart();
        // Each dimension is the largest rounded index plus one. The cells land at (1, 2) and (4,
        // 0), which gives 5 x 3.
        Assert.Equal((5, 3), (L.cells.GetLength(0), L.cells.GetLength(1)));
        Assert.Same(a, L.GetCell(1, 2));
        Assert.Same(b, L.GetCell(4, 0));
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(new[] { a }, L.cellList_power);
        Assert.Same(_b.Gen, L.generator);

        Assert.Equal(2, L.GetAllCells().Count);
        _b.Step(16); // a quarter of a second later the level's board replaces them
        Assert.Equal((4, 4), (L.cells.GetLength(0), L.cells.GetLength(1))); // level 1: 3 x 3 maze
        Assert.Equal(9, L.GetAllCells().Count);
        // The old cells leave the grid with the new board, but they are checked as destroyed one
        // frame later.
        _b.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    [Fact]
    public void CellsAtNegativeCoordinatesStopTheStart()
    {
        var lines = new List<string>();
        void Sink(LogKind k, string text) { if (k == LogKind.Error) lines.Add(text); }
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        EngineLog.AddSink(Sink);
        try
        {
            PlaceInScene(-2f, 1f, CellType.Link);
            L.OnLevelStart();
            // Runs well past the 16 frames after which a normal start generates its board, to show
            // that none follows.
            _b.Step(30);
        }
        finally { EngineLog.RemoveSink(Sink); }
        Assert.Contains("Ячейки не могут зать с отрицательными координатами", lines);
        Assert.Equal(-2, L.dx);
        Assert.Equal((0, 0), (L.cells.GetLength(0), L.cells.GetLength(1)));
        Assert.Empty(L.GetAllCells());
    }

    [Fact]
    public void NextBoardHasTheSizeOfTheFollowingLevel()
    {
        // OnLevelStart is not called here, so the generator has to be given its level by hand.
        _b.Gen.level = L;
        _b.Gen.GenerateNew();
        Assert.Equal(9, L.GetAllCells().Count);
        _b.Gen.GenerateNext();
        Assert.Equal(9, L.GetAllCells().Count); // level 2 is 3 x 3 as well
        _b.Gen.GenerateForLevel(7);
        Assert.Equal(16, L.GetAllCells().Count);
    }

    [Fact]
    public void CameraLooksAtTheServer()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        // Only x and y should follow the server. The depth of -10 must survive, or the camera
        // would end up in the plane of the board.
        cam.Transform.Position = new Vector3(0, 0, -10);
        _b.Step();
        Rand.Seed(3);
        _b.Gen.level = L;
        _b.Gen.GenerateForLevel(40);
        var server = L.cellList_power[0].Transform.Position;
        Assert.Equal(new Vector3(server.X, server.Y, -10), cam.Transform.Position);
        Assert.Equal(server, _b.Gen.ServerPosition);
    }
}
