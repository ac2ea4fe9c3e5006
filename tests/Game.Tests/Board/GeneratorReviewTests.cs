/*
 * Checks the generator against a second, deliberately plain construction of the same board.
 * Literal builds the expected squares from LiteralMaze and Rand; the seeded theory then sets the
 * same seed again, runs GenerateForLevel and compares the two square by square. Rand is shared
 * state, so both sides must draw equally often and in the same order, and one further draw after
 * each board proves it. The last theory tries ModifyCell alone on a small grid.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>
/// A seeded generation gives exactly the board that the plain steps give from the same draws:
/// cables laid along the path segments, computers at dead ends and by difficulty at junctions
/// (a draw for every cell that is not a dead end), the server drawn column first, then one to three
/// turns drawn per cell while the maximum score is summed.
/// </summary>
public sealed class GeneratorReviewTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public GeneratorReviewTests() => _b.Gen.level = _b.Level;

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Connectors are kept as built, before any turn; Turns holds the rotation separately. A square
    /// stays a link unless a later pass makes it a computer or the server.
    /// </summary>
    private sealed class Square
    {
        public bool Up, Down, Left, Right;
        public CellType Type = CellType.Link;
        public int Turns;
        public int Connectors => (Up ? 1 : 0) + (Down ? 1 : 0) + (Left ? 1 : 0) + (Right ? 1 : 0);
    }

    /// <summary>
    /// A null square means that no cell belongs there. NextDraw is the draw that follows the board
    /// and marks how far the random sequence has advanced.
    /// </summary>
    private sealed record Board(Square?[,] Squares, (int X, int Y) Server, int Computers, int MaxScore, int NextDraw);

    /// <summary>
    /// The caller must seed Rand first. Moving, adding or skipping a draw in here shifts every
    /// later one and so changes the rest of the board.
    /// </summary>
    private static Board Literal(int w, int h, float agility, int perComputer, int perTurn)
    {
        var maze = LiteralMaze.Eller(w, h);
        var paths = LiteralMaze.BuildGraph(maze, true).Paths;
        // One larger than the maze each way, because its squares are numbered from 1; column 0 and
        // row 0 stay null.
        var squares = new Square?[w + 1, h + 1];
        Square At(float x, float y)
        {
            // Halves round to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. The square
            // is created on first use, and segments that meet there add their connectors to the
            // same one.
            int ix = (int)MathF.Round(x, MidpointRounding.ToEven), iy = (int)MathF.Round(y, MidpointRounding.ToEven);
            return squares[ix, iy] ??= new Square();
        }
        foreach (var e in paths)
        {
            float c = e.Begin.X + 0.5f, d = e.Begin.Y + 0.5f, l = e.End.X + 0.5f, m = e.End.Y + 0.5f;
            // The begin square opens towards the end and the end square opens back. A segment from
            // x 1 to x 3 sets Right on 1 and Left on 3; the loop below then opens square 2 both
            // ways.
            if (c < l) At(c, d).Right = true;
            if (c > l) At(c, d).Left = true;
            if (d < m) At(c, d).Up = true;
            if (d > m) At(c, d).Down = true;
            if (c > l) At(l, m).Right = true;
            if (c < l) At(l, m).Left = true;
            if (d > m) At(l, m).Up = true;
            if (d < m) At(l, m).Down = true;
            if (Math.Abs(c - l) > 1)
                for (var k = 1; k < Math.Abs(c - l); k++) { At(c + k, d).Right = true; At(c + k, d).Left = true; }
            if (Math.Abs(d - m) > 1)
                for (var k = 1; k < Math.Abs(d - m); k++) { At(c, d + k).Up = true; At(c, d + k).Down = true; }
        }

        // column by column, bottom to top
        var order = new List<Square>();
        for (var x = 0; x <= w; x++)
            for (var y = 0; y <= h; y++)
                if (squares[x, y] is { } s) order.Add(s);

        // The comparisons are strict, so an agility of exactly 0.64 falls in the middle band and
        // gives 2.
        var b = agility > 0.64f ? 3 : agility > 0.32f ? 2 : 1;
        var computers = 0;
        foreach (var s in order)
        {
            var k = s.Connectors;
            if (k == 1) { s.Type = CellType.Computer; computers++; continue; }
            // Drawn even when the connector count rules a computer out, to keep the sequence in
            // step. The upper bound is exclusive: with b at 3, a three-way junction becomes a
            // computer for one value in five. With b at 1, no junction does, as dead ends have
            // already left the loop.
            var r = Rand.Range(0, b + 2);
            if (k == b && r == 0) { s.Type = CellType.Computer; computers++; }
        }

        int sx, sy;
        // Column 0 and row 0 can be drawn but are empty, so the pair is drawn again until it hits
        // a cell. The exclusive bounds keep the server out of the last column and the top row.
        do { sx = Rand.Range(0, w); sy = Rand.Range(0, h); }
        while (squares[sx, sy] is null);
        // The server may land on a computer, which then no longer counts among those to be
        // connected.
        if (squares[sx, sy]!.Type == CellType.Computer) computers--;
        squares[sx, sy]!.Type = CellType.Server;

        var max = 0;
        foreach (var s in order)
        {
            s.Turns = Rand.Range(1, 4);
            if (s.Type is CellType.Server or CellType.Computer) max += perComputer;
            // A piece turned once needs three more taps to come round to 0, hence 4 less the
            // turns. A sum below zero is dropped whole: from 0 with -1 per turn, -3 leaves the
            // maximum at 0.
            var t = max + perTurn * (4 - s.Turns);
            if (t >= 0) max = t;
        }
        return new Board(squares, (sx, sy), computers, max, Rand.Range(0, int.MaxValue));
    }

    /// <summary>
    /// The agilities reach all three bands, with 0.64 and 0.33 near the edges of the middle one. A
    /// computer score of 0 with a negative turn score holds the maximum at 0.
    /// </summary>
    public static TheoryData<int, float, int, int> Levels => new()
    {
        { 1, 1f, 10, -1 }, { 7, 0.5f, 10, -1 }, { 12, 0.2f, 5, -3 }, { 20, 1f, 10, 2 },
        { 27, 0.64f, 10, -1 }, { 31, 0.33f, 0, -1 }, { 40, 1f, 10, -1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void SeededGenerationGivesThePlainStepsBoard(int levelNum, float agility, int perComputer, int perTurn)
    {
        var l = _b.Level;
        l.score_to_open_comp = perComputer;
        l.score_to_rotate = perTurn;
        _b.Gen.agility = agility;
        var (w, h) = Generator.GetMapSize(levelNum);
        for (var seed = 0; seed < 12; seed++)
        {
            Rand.Seed(seed);
            var expected = Literal(w, h, agility, perComputer, perTurn);
            Rand.Seed(seed);
            _b.Gen.GenerateForLevel(levelNum);
            // Has to follow the generation directly, since any other use of Rand in between would
            // spoil the comparison.
            var nextDraw = Rand.Range(0, int.MaxValue);

            var what = $"level {levelNum} seed {seed}";
            // Checked before the squares, because one draw too many or too few explains all the
            // differences that would follow.
            Assert.True(expected.NextDraw == nextDraw, what + ": a different number of draws");
            Assert.Equal((w + 1, h + 1), (l.cells.GetLength(0), l.cells.GetLength(1)));
            for (var x = 0; x <= w; x++)
                for (var y = 0; y <= h; y++)
                {
                    var s = expected.Squares[x, y];
                    var c = l.GetCell(x, y);
                    Assert.True((s is null) == (c is null), $"{what} ({x}, {y})");
                    if (s is null || c is null) continue;
                    // The connectors are compared unturned; the scramble shows only in cur_rot_id,
                    // and the place to return to is index 0.
                    Assert.Equal(
                        (s.Up, s.Down, s.Left, s.Right, s.Type, s.Turns, 0),
                        (c.connector_up, c.connector_down, c.connector_left, c.connector_right, c.cellType, c.cur_rot_id, c.correct_rot_id));
                }
            Assert.Equal(new[] { expected.Server }, l.cellList_power.Select(c => (c.Pos.X, c.Pos.Y)));
            Assert.Equal(expected.Computers, l.onned_comp_need);
            Assert.Equal(expected.MaxScore, l.score_total_max_in_level);
            Assert.Equal(new System.Numerics.Vector3(expected.Server.X - 0.5f, expected.Server.Y - 0.5f, 0), _b.Gen.ServerPosition);
        }
    }

    [Theory]
    // halves go to the even neighbour; a square that has a cell keeps it and gains the connector
    [InlineData(2.5f, 1.5f, CellVector.up, 2, 2)]
    [InlineData(3.5f, 0.5f, CellVector.down, 4, 0)]
    [InlineData(1.4f, 2.6f, CellVector.left, 1, 3)]
    [InlineData(1f, 1f, CellVector.right, 1, 1)]
    public void ModifyCellRoundsToTheSquareAndSetsOneConnector(float x, float y, CellVector side, int ix, int iy)
    {
        var l = _b.Level;
        _b.Grid(5, 5);
        // Only the case at (1, 1) meets this cell; the others must create a second one, which is a
        // link.
        var existing = _b.Place(1, 1, CellType.Computer, "d");
        _b.Gen.ModifyCell(x, y, side);
        var c = l.GetCell(ix, iy)!;
        Assert.Equal(c == existing ? 1 : 2, l.GetAllCells().Count);
        Assert.Equal(c == existing ? CellType.Computer : CellType.Link, c.cellType);
        foreach (var v in Enum.GetValues<CellVector>())
            Assert.Equal(v == side || (c == existing && v == CellVector.down), v switch
            {
                CellVector.up => c.connector_up,
                CellVector.down => c.connector_down,
                CellVector.left => c.connector_left,
                _ => c.connector_right,
            });
    }
}
