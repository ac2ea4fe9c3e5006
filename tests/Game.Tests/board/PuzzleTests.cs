/*
 * Checks the rules of play by recording what the puzzle tells its listeners. The constructor turns
 * events into short texts in one list, so a test can compare both what happened and in which
 * order. Line builds the small board most tests share and empties that list. A turn changes the
 * rotation at once, but tracing, scoring and the win wait for EndTurn, so many tests turn pieces
 * without ending the turn to keep a win from getting in the way.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>The rules of play on the puzzle model alone: no runtime, no frames, no cells.</summary>
public sealed class PuzzleTests
{
    /// <summary>
    /// A fixed seed makes the hints repeatable.
    /// </summary>
    private readonly Puzzle _p = new(new RandomSource(5));
    private readonly List<string> _events = new();
    /// <summary>
    /// Stays at -1 until a win is told, so it cannot be mistaken for a real score of 0.
    /// </summary>
    private int _winScore = -1;

    public PuzzleTests()
    {
        // The format writes the sign for both directions, so a tap reads "+1" and a turn back
        // "-1".
        _p.Turned += t => _events.Add($"turn {t.X},{t.Y} {t.Steps:+0;-0} to {t.Rotation} {t.Cause}");
        _p.TurnEnded += (x, y) => _events.Add($"end {x},{y}");
        _p.Traced += t => _events.Add($"trace {(t.Whole ? "whole " : "")}{string.Join(" ", t.Changed.Select(c => $"{c.X},{c.Y}"))} {t.Reached}/{t.Needed}");
        _p.ComputerReached += (x, y) => _events.Add($"reached {x},{y}");
        // WinScore is read inside the handler because the test is about its value at that moment,
        // before the turn is scored.
        _p.Won += () => { _events.Add("won"); _winScore = _p.WinScore; };
        _p.TurnScored += (x, y, change) => _events.Add($"scored {x},{y} {change}");
        _p.LockChanged += (x, y, locked) => _events.Add($"lock {x},{y} {locked}");
    }

    /// <summary>
    /// Letters that are missing add nothing, and their order does not matter: "lru" and "url" give
    /// the same bits.
    /// </summary>
    private static int Bits(string connectors) =>
        (connectors.Contains('u') ? Quorvex.Board.Up : 0) | (connectors.Contains('d') ? Quorvex.Board.Down : 0)
        | (connectors.Contains('l') ? Quorvex.Board.Left : 0) | (connectors.Contains('r') ? Quorvex.Board.Right : 0);

    // server (0,0) -> link (1,0) -> computer (2,0) along a row, and a second computer (1,1) above the link;
    // the link stands one turn short of its place (a tee pointing up and both ways at rotation 0)
    private void Line(int linkRotation = 3, int upperRotation = 0)
    {
        // Rotation counts clockwise quarter turns. At 3 the tee opens left, up and down, so it is
        // lit and reaches the upper computer but not the right one; at 1 it has no left side and
        // is cut off. An upperRotation of 2 points that computer away from the link.
        var b = new Quorvex.Board(3, 2);
        b.Place(0, 0, CellType.Server, Bits("r"));
        b.Place(1, 0, CellType.Link, Bits("lru"), linkRotation);
        b.Place(2, 0, CellType.Computer, Bits("l"));
        b.Place(1, 1, CellType.Computer, Bits("d"), upperRotation);
        b.AddSource(0, 0);
        _p.Use(b, countComputers: true);
        // The first trace settles what is lit on the starting board. Its events are dropped, so
        // tests see only what they cause.
        _p.Trace();
        _events.Clear();
    }

    [Fact]
    public void TheEndOfATurnTracesScoresEachNewComputerThenChecksTheWinThenScoresTheTurn()
    {
        Line(linkRotation: 1); // turned away from the server: nothing is reached
        _p.Score = 0;
        for (var i = 0; i < 3; i++) Assert.True(_p.Tap(1, 0));
        Assert.Equal(new[] { "turn 1,0 +1 to 2 Tap", "turn 1,0 +1 to 3 Tap", "turn 1,0 +1 to 0 Tap" }, _events);
        _events.Clear();
        // A piece counts as turning from the tap until EndTurn, whatever the number of taps.
        Assert.True(_p.Turning(1, 0) && !_p.Turning(2, 0));
        _p.EndTurn(1, 0); // three turns shown in one: one end
        Assert.False(_p.Turning(1, 0));
        Assert.Equal(new[] { "end 1,0", "trace 1,0 1,1 2,0 2/2", "reached 1,1", "reached 2,0", "won", "scored 1,0 -1" }, _events);
        Assert.Equal(19, _p.Score); // two computers, one turn
        Assert.Equal(19, _winScore); // the win, told before the turn is scored, counts the turn that brought it
        Assert.True(_p.WinLock && _p.IsWon);
    }

    [Fact]
    public void AComputerScoresOncePerBoardAndEveryTurnCountsEvenBelowZero()
    {
        // The link starts lit at 3. The tap to 0 reaches (2, 0): 10 - 1 = 9. The tap to 1 cuts it
        // off and the turn back reaches it again, each costing 1, which leaves 7.
        Line(upperRotation: 2);
        _p.Score = 0;
        _p.Tap(1, 0);
        _p.EndTurn(1, 0);
        Assert.Equal(9, _p.Score);
        // cut off and reached again: no second score
        _p.Tap(1, 0);
        _p.EndTurn(1, 0);
        _p.TurnBack(1, 0);
        _p.EndTurn(1, 0);
        Assert.Equal(7, _p.Score);
        Assert.Equal(1, _events.Count(e => e == "reached 2,0"));
        _p.Score = 0;
        _p.TurnBack(1, 0);
        _p.EndTurn(1, 0);
        Assert.Equal(-1, _p.Score); // the board's score tells every turn; the level's own stops at 0

        // a new board: its computers score again
        Line(upperRotation: 2);
        _p.Tap(1, 0);
        _p.EndTurn(1, 0);
        Assert.Contains("reached 2,0", _events);
    }

    [Theory]
    // the tap lock, the win lock, the player's lock on the piece
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void TapsAndTurnsBackHonourEveryLockButTheCellsOwnStepDoesNot(bool tapLock, bool winLock, bool locked, bool turns)
    {
        // The link starts at 3, so a tap and a turn back bring it to 3 again. Both outcomes share
        // that check, and the history tells them apart: 2 turns or none.
        Line();
        if (locked) _p.SetLocked(1, 0, true);
        (_p.TapLock, _p.WinLock) = (tapLock, winLock);
        Assert.Equal(turns, _p.Tap(1, 0));
        Assert.Equal(turns, _p.TurnBack(1, 0));
        Assert.Equal(3, _p.Board.Rotation(1, 0));
        Assert.Equal(turns ? 2 : 0, _p.History.Count);
        // A turn asked for directly with the Step cause goes through under each of the locks in
        // the rows above.
        _p.Turn(1, 0, 1, TurnCause.Step);
        Assert.Equal(0, _p.Board.Rotation(1, 0));
        Assert.False(_p.Tap(9, 9)); // no piece there
    }

    [Fact]
    public void LocksToggleUnlessTapsAreLockedAndTheyAreTold()
    {
        Line();
        Assert.True(_p.ToggleLock(1, 0));
        _p.TapLock = true;
        // Refused while taps are locked, and the piece keeps the lock it had. The refusal sends no
        // event, so only two are listed at the end.
        Assert.False(_p.ToggleLock(1, 0));
        Assert.True(_p.Board.Locked(1, 0));
        _p.TapLock = false;
        Assert.True(_p.ToggleLock(1, 0));
        Assert.Equal(new[] { "lock 1,0 True", "lock 1,0 False" }, _events);
    }

    [Fact]
    public void UndoTakesTurnsBackNewestFirstAsTurnsThatEndLikeAnyAndStopsAtAWin()
    {
        // The link goes from 1 to 2 and the upper computer from 0 through 3 to 2. Two undos bring
        // the computer back to 0 before the link is touched.
        Line(linkRotation: 1);
        _p.Tap(1, 0);
        _p.TurnBack(1, 1);
        _p.TurnBack(1, 1);
        Assert.True(_p.Undo());
        Assert.True(_p.Undo());
        Assert.Equal(0, _p.Board.Rotation(1, 1));
        Assert.EndsWith("+1 to 0 Undo", _events[^1]);
        Assert.True(_p.Undo());
        Assert.Equal(1, _p.Board.Rotation(1, 0));
        Assert.False(_p.Undo()); // the board's start
        Assert.Equal(0, _p.History.Count);

        _p.Tap(1, 0);
        _p.Tap(1, 0);
        _p.Tap(1, 0);
        // The three taps alone do not win; the trace at the end of the turn does, and from then on
        // Undo refuses.
        _p.EndTurn(1, 0);
        Assert.True(_p.IsWon);
        Assert.False(_p.Undo());
    }

    [Fact]
    public void RedoMakesTheTurnsTakenBackAgainNewestTakenBackFirstUntilANewTurn()
    {
        Line(linkRotation: 1);
        // Link 1 to 2, upper computer 0 to 3. None of these turns is ended, so no trace runs and
        // no win can block Undo or Redo.
        _p.Tap(1, 0);
        _p.TurnBack(1, 1);
        Assert.False(_p.Redo()); // nothing taken back yet
        Assert.True(_p.Undo());
        Assert.True(_p.Undo());
        Assert.Equal((1, 0), (_p.Board.Rotation(1, 0), _p.Board.Rotation(1, 1)));
        _events.Clear();
        Assert.True(_p.Redo());
        Assert.True(_p.Redo());
        Assert.False(_p.Redo());
        Assert.Equal(new[] { "turn 1,0 +1 to 2 Redo", "turn 1,1 -1 to 3 Redo" }, _events);
        Assert.Equal(new[] { new BoardTurn(1, 0, 1), new BoardTurn(1, 1, -1) }, _p.History.Turns);

        // a new turn after an undo leaves nothing to make again
        Assert.True(_p.Undo());
        _p.Tap(2, 0);
        Assert.False(_p.Redo());
        Assert.Empty(_p.History.Undone);
        // nor does a hint, which is a turn of its own
        Assert.True(_p.Undo());
        _p.Hint();
        Assert.False(_p.Redo());
        // nor a new board
        Assert.True(_p.Undo());
        Line();
        Assert.False(_p.Redo());
    }

    [Fact]
    public void RedoStopsAtAWinAsUndoDoes()
    {
        // The win is made without a turn, because a turn would empty the redo list and Redo would
        // then fail for another reason.
        Line();
        _p.Tap(1, 1);
        Assert.True(_p.Undo());
        _p.Board.SetRotation(1, 0, 0); // into place from outside the rules
        _p.Trace();
        Assert.True(_p.IsWon);
        Assert.Single(_p.History.Undone);
        Assert.False(_p.Redo());
        Assert.Equal(0, _p.Board.Rotation(1, 1));
    }

    [Fact]
    public void AHalfTurnIsOneTurnOfTwoStepsToTakeBackAndEndAsOne()
    {
        Line(linkRotation: 1);
        // From 1 to 3 in a single event and a single history entry. Undo therefore goes straight
        // back to 1 instead of stopping at 2.
        Assert.True(_p.HalfTurn(1, 0));
        Assert.Equal(new[] { "turn 1,0 +2 to 3 HalfTurn" }, _events);
        Assert.Equal(new[] { new BoardTurn(1, 0, 2) }, _p.History.Turns);
        _p.EndTurn(1, 0);
        Assert.Equal(1, _events.Count(e => e.StartsWith("scored", StringComparison.Ordinal)));
        Assert.True(_p.Undo());
        Assert.Equal(1, _p.Board.Rotation(1, 0));
        Assert.True(_p.Redo());
        Assert.Equal(3, _p.Board.Rotation(1, 0));
        _p.SetLocked(1, 0, true);
        Assert.False(_p.HalfTurn(1, 0));
        _p.TapLock = true;
        // Piece (1, 1) has no lock of its own, so this refusal comes from the tap lock alone.
        Assert.False(_p.HalfTurn(1, 1));
    }

    [Fact]
    public void EveryTurnThePlayerMakesCountsOnceAndHintsAndStepsCountNone()
    {
        Line(linkRotation: 1);
        // Collects the running total sent with each counted turn. Undo and Redo count as turns of
        // the player too, which gives the fourth and fifth entries.
        var told = new List<int>();
        _p.TurnsCounted += told.Add;
        _p.Tap(1, 0);
        _p.TurnBack(1, 0);
        _p.HalfTurn(1, 1);
        _p.Undo();
        _p.Redo();
        _p.Turn(2, 0, 1, TurnCause.Step);
        _p.Hint();
        _p.SetLocked(1, 1, true);
        _p.Tap(1, 1); // locked: no turn
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, told);
        Assert.Equal(5, _p.TurnsMade);
        Line();
        Assert.Equal(0, _p.TurnsMade);
    }

    [Fact]
    public void ShowingTheSolutionTurnsEveryPieceIntoPlaceTracesOnceAndWinsWithoutAnythingToTakeBack()
    {
        // After the tap the link stands at 2 and needs +2; the upper computer stands at 3 and
        // needs +1. Pieces turn forward to 0.
        Line(linkRotation: 1, upperRotation: 3);
        _p.SetLocked(1, 1, true);
        _p.Tap(1, 0); // a turn still being shown
        _events.Clear();
        // The lock is taken off before its piece turns, and a single trace follows the last turn.
        // No EndTurn is needed for the win.
        Assert.True(_p.ShowSolution());
        Assert.Equal(new[]
        {
            "turn 1,0 +2 to 0 Solution", "lock 1,1 False", "turn 1,1 +1 to 0 Solution",
            "trace 1,0 1,1 2,0 2/2", "reached 1,1", "reached 2,0", "won",
        }, _events);
        Assert.True(_p.SolutionShown && _p.IsWon && _p.WinLock);
        // The earlier tap is forgotten as well, so nothing can be undone out of the solution.
        Assert.Equal(0, _p.History.Count);
        Assert.Equal(1, _p.TurnsMade); // the tap before; the solution counts none
        _events.Clear();
        _p.EndTurn(1, 0); // the views' ends of those turns trace nothing more
        _p.EndTurn(1, 1);
        Assert.Empty(_events);
        Assert.False(_p.ShowSolution());
    }

    [Fact]
    public void AHintTurnsAServerOrComputerFirstIntoPlaceAsOneTurnAndIgnoresTheLocks()
    {
        // The upper computer is the only server or computer out of place, so the draw has one
        // candidate and the answer is certain. Its lock stays on, as no unlock event follows.
        Line(upperRotation: 2);
        _p.SetLocked(1, 1, true);
        _p.WinLock = _p.TapLock = true;
        Assert.Equal((1, 1), _p.Hint());
        Assert.Equal(new[] { "lock 1,1 True", "turn 1,1 +2 to 0 Hint" }, _events);
        Assert.Equal(new[] { new BoardTurn(1, 1, 2) }, _p.History.Turns);
        Assert.Equal((1, 0), _p.Hint()); // then the links
        Assert.Null(_p.Hint());
    }

    [Fact]
    public void TheHintDrawsItsPieceFromThePuzzlesSource()
    {
        var picks = new List<(int, int)?>();
        for (var seed = 0; seed < 2; seed++)
        {
            var p = new Puzzle(new RandomSource(seed));
            var b = new Quorvex.Board(5, 1);
            // Five equal candidates in one row, each a turn out of place, so the piece picked
            // shows the number drawn.
            for (var x = 0; x < 5; x++) b.Place(x, 0, CellType.Computer, Bits("u"), 1);
            p.Use(b, countComputers: true);
            picks.Add(p.Hint());
        }
        // Holds only while a hint makes one draw over the candidates from left to right and
        // nothing draws before it.
        Assert.Equal(new (int, int)?[] { (new Random(0).Next(0, 5), 0), (new Random(1).Next(0, 5), 0) }, picks);
    }

    [Fact]
    public void TheWinIsToldOncePerBoardAndPaysForTheScoreAgainstTheBest()
    {
        Line(linkRotation: 0, upperRotation: 2);
        // Trace returns the number of computers reached: the right one is lit and the upper one
        // faces away.
        Assert.Equal(1, _p.Trace());
        _p.Board.SetRotation(1, 1, 0);
        _p.Trace();
        // Were the win told again, it would set this lock again, which the check below would
        // catch.
        _p.WinLock = false;
        _p.Trace();
        Assert.Equal(1, _events.Count(e => e == "won"));
        Assert.False(_p.WinLock);

        (_p.Score, _p.MaxScore) = (20, 0);
        Assert.Equal((3, 3f), _p.WinReward()); // no best counts as 1, and the score counts up to the best
        (_p.Score, _p.MaxScore) = (10, 20);
        // The stars are 3 × 10 / 20 = 1.5. The payment formula gives 10 × 10 / 200 = 0.5, yet 3 is
        // paid, so small results are raised to 3.
        Assert.Equal((3, 1.5f), _p.WinReward());
        (_p.Score, _p.MaxScore) = (200, 200);
        Assert.Equal((20, 3f), _p.WinReward()); // a perfect solve: three stars, (200 / 200) × (200 / 10)
        (_p.Score, _p.MaxScore) = (150, 200);
        Assert.Equal((11, 2.25f), _p.WinReward()); // 150 × 150 / 2000, rounded down once

        _p.Cleared();
        // With both computers gone nothing is left to reach, and the trace counts that as a win.
        _p.Board.Remove(2, 0);
        _p.Board.Remove(1, 1);
        _p.Trace();
        Assert.Equal(2, _events.Count(e => e == "won")); // an emptied board can be won again
    }

    [Fact]
    public void ShowingTheWholeBoardScoresOnlyComputersNotShownLitBefore()
    {
        // The right computer is lit from the start and the upper one is not. The whole trace lists
        // all four pieces, lit or not, and scores neither computer.
        Line(linkRotation: 0, upperRotation: 2);
        _p.ShowAll();
        Assert.Equal(new[] { "trace whole 0,0 1,0 1,1 2,0 1/2" }, _events);
        // lit from outside, as a scene or a hand-made trace may: shown whole, it scores
        _p.Board.SetLit(1, 1, true);
        _p.ShowAll();
        Assert.Equal("reached 1,1", _events[^1]);
    }

    [Fact]
    public void CountsOfComputersFollowTheKindsThePuzzleIsTold()
    {
        var b = new Quorvex.Board(2, 1);
        b.Place(0, 0, CellType.Link);
        b.Place(1, 0, CellType.Computer);
        // Without counting, the needed number starts at 0 although the board holds a computer.
        _p.Use(b, countComputers: false);
        Assert.Equal(0, _p.ComputersNeeded);
        // The count goes up to 1 here and back to 0 when (1, 0) stops being a computer. Setting
        // the same kind again must not take off another.
        _p.SetKind(0, 0, CellType.Computer);
        _p.SetKind(1, 0, CellType.Server);
        _p.SetKind(1, 0, CellType.Server);
        Assert.Equal(0, _p.ComputersNeeded);
        // Counting afresh finds the computer now at (0, 0), so SetKind changed the board and not
        // just the count.
        _p.Use(b, countComputers: true);
        Assert.Equal(1, _p.ComputersNeeded);
    }
}
