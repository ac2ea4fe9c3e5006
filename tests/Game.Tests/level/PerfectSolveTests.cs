namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>Stars and crystals against the score of a perfect solve, played by taps on generated boards.</summary>
public sealed class PerfectSolveTests
{
    // the fewest clockwise taps that make the piece show the sides of its solution
    private static int TapsToSolution(Quorvex.Board b, int x, int y)
    {
        var want = Quorvex.Board.ShownSides(b.Connectors(x, y), b.SolvedRotation(x, y));
        for (var k = 0; k < 4; k++)
            if (Quorvex.Board.ShownSides(b.Connectors(x, y), (b.Rotation(x, y) + k) % 4) == want) return k;
        throw new InvalidOperationException("no rotation shows the solution");
    }

    // quick taps on one piece: the turn animation restarts with each, so they end as one turn
    private static void TurnInOneGo(LevelGame g, Cell c, int taps)
    {
        var before = c.cur_rot_id;
        for (var i = 0; i < taps; i++) g.Tap(c);
        Assert.Equal((before + taps) % 4, c.cur_rot_id); // every tap landed
    }

    /// <summary>Solves the board with one turn per piece out of place, and <paramref name="wasted"/> full turns of a piece in place just before the last piece.</summary>
    private static void Solve(LevelGame g, int wasted = 0)
    {
        var b = g.Level.Board;
        var toTurn = g.Cells().Where(c => TapsToSolution(b, c.Pos.X, c.Pos.Y) > 0).ToList();
        Assert.True(toTurn.Count >= 2);
        // a full turn of a piece already in place changes nothing but the score
        var spare = toTurn[0];
        for (var i = 0; i < toTurn.Count; i++)
        {
            if (i == toTurn.Count - 1)
                for (var w = 0; w < wasted; w++)
                {
                    TurnInOneGo(g, spare, 4);
                    g.RunFor(0.3);
                }
            TurnInOneGo(g, toTurn[i], TapsToSolution(b, toTurn[i].Pos.X, toTurn[i].Pos.Y));
        }
        g.RunFor(0.4);
        Assert.True(g.Level.win_lock_control);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(6, 2)]
    [InlineData(10, 1)]
    [InlineData(20, 4)]
    [InlineData(40, 2)]
    public void A_perfect_solve_earns_exactly_three_stars_and_a_tenth_of_its_score_in_crystals(int level, int seed)
    {
        using var g = new LevelGame(seed);
        g.AtLevel(level);
        var best = g.Level.score_total_max_in_level;
        Assert.True(best > 0);
        Solve(g);
        Assert.Equal(3f, g.Level.Data.stars);
        Assert.Equal(Math.Max(3, best / 10), g.Level.cryst_collected);
        Assert.Equal(3f, new LevelData(level).stars);
    }

    [Theory]
    [InlineData(10, 1, 1)]
    [InlineData(20, 4, 3)]
    public void Every_turn_beyond_a_perfect_solve_costs_its_share_of_the_stars_and_crystals(int level, int seed, int wasted)
    {
        using var g = new LevelGame(seed);
        g.AtLevel(level);
        var best = g.Level.score_total_max_in_level;
        Solve(g, wasted);
        var s = best - wasted;
        Assert.Equal(3f * s / best, g.Level.Data.stars, 5);
        Assert.Equal(Math.Max(3, s * s / (10 * best)), g.Level.cryst_collected);
    }
}
