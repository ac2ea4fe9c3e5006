/*
 * Plays free-play boards through the running game and checks what the player sees and what the
 * records keep: timer and result, the day's board, undo and redo, and boards that wrap round at
 * their edges. A test hands a run to Into, which loads it and waits until the level can be played,
 * and only then uses Level. TapSquare, Key and Chord act as the player would, each running frames
 * so the game can answer. The wall clock is _clock, which moves when a test advances it, so
 * measured times can be compared exactly.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>A free-play run in the authored level scene, headless: its board, its timer and result, the day's board, leaving it.</summary>
public sealed class FreePlayRunTests : IDisposable
{
    private readonly LevelGame _g = new();
    /// <summary>
    /// Wall time stands still until it is advanced by hand. Running frames moves the game's own
    /// time but not this clock, so the two can be driven apart.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2027, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The clock goes in before Into starts the game, so the whole run is timed by it.
    /// </summary>
    public FreePlayRunTests() => _g.Rt.WallClock = _clock;

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Asked of _g at each use instead of being kept, since a test may unload the level scene and
    /// load another.
    /// </summary>
    private LevelController Level => _g.Level;

    /// <summary>
    /// Loads a run and returns once it can be played. The load callback alone is not enough: the
    /// session, the filled board and the camera are waited for as well, because taps are aimed
    /// through the camera at cells that must already stand.
    /// </summary>
    private void Into(FreeRun run)
    {
        _g.G.Started();
        var loaded = false;
        _g.Game.Levels.LoadFree(run, () => loaded = true);
        _g.G.RunUntil(() => loaded);
        _g.G.RunUntil(() => Level.FreeSession is not null && Level.Board.Count > 0 && Level.cameraControl!.inited);
        _g.Frames(2);
    }

    /// <summary>
    /// The size, the wrapping and the seed settle the board completely, so a test that repeats the
    /// same four values plays the same board.
    /// </summary>
    private static FreeRun Run(int w, int h, bool wraps, int seed) => new(new FreeBoardPlan(w, h, wraps, seed));

    // a tap on the cell of a square, with the wall clock moving on a little before it
    private void TapSquare(int x, int y, double secondsBefore = 0)
    {
        _clock.Advance(TimeSpan.FromSeconds(secondsBefore));
        _g.Tap(Level.GetCell(x, y)!);
    }

    /// <summary>
    /// Solves the board square by square and returns the number of taps, which the tests compare
    /// with the turns counted by the game. A tap is a quarter turn, so three are enough for any
    /// square, and one already in place gets none. The loop also stops at the win lock, so no tap
    /// is counted after the board is won. The clock advances secondsPerTap before each tap.
    /// </summary>
    private int SolveByTaps(double secondsPerTap)
    {
        var taps = 0;
        var b = Level.Board;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                for (var i = 0; i < 3 && !b.InPlace(x, y) && !Level.win_lock_control; i++)
                {
                    TapSquare(x, y, secondsPerTap);
                    taps++;
                }
        // Lets the last turn and the win play out before the caller looks at the result.
        _g.RunFor(0.4);
        return taps;
    }

    /// <summary>
    /// Makes the expected board apart from the game, straight from the plan, and compares kind,
    /// connectors and rotation of every square. The other checks show that free play leaves the
    /// campaign alone: no level data in the preferences, last played level still 0, campaign parts
    /// switched off.
    /// </summary>
    [Fact]
    public void AFreeBoardIsTheBoardOfItsSpecAndTouchesNoLevelRecordCrystalsOrTheLastPlayedLevel()
    {
        var run = Run(9, 7, false, 31337);
        Into(run);
        var expected = FreeBoardGenerator.Make(run.Plan);
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 7; y++)
                Assert.Equal((expected.Kind(x, y), expected.Connectors(x, y), expected.Rotation(x, y)), (Level.Board.Kind(x, y), Level.Board.Connectors(x, y), Level.Board.Rotation(x, y)));
        Assert.True(_g.Game.Levels.InFreePlay);
        Assert.Equal(run, _g.Game.Levels.CurrentFree);
        Assert.Null(Level.Data);
        Assert.DoesNotContain(_g.Rt.Preferences.Keys, k => k.Contains("LevelData", StringComparison.Ordinal));
        Assert.Equal(0, _g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED);
        Assert.All(Level.campaignOnly, part => Assert.False(part.ActiveSelf));
        // the board stands whole in the framed area, from 0 to its size
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), Level.GetCell(0, 0)!.Transform.Position);
        Assert.Equal(new Vector3(8.5f, 6.5f, 0), Level.GetCell(8, 6)!.Transform.Position);
    }

    /// <summary>
    /// Moves the clock by 50 s before the first turn, 10 s in play, 100 s paused and 100 s without
    /// focus, and expects only the 10 s and the solving taps to count.
    /// </summary>
    [Fact]
    public void TheTimerRunsFromTheFirstTurnHoldsWhileTheGameIsPausedAndTheWinSavesTheResult()
    {
        Into(Run(5, 4, false, 8));
        var session = Level.FreeSession!;
        _clock.Advance(TimeSpan.FromSeconds(50)); // looking at the board before the first turn
        Assert.False(session.Timer.Started);
        var (x, y) = FirstOutOfPlace();
        TapSquare(x, y);
        Assert.True(session.Timer.Started);
        _clock.Advance(TimeSpan.FromSeconds(10));
        // paused (the menu sets the time scale to 0): the clock moves, the timer does not
        Time.TimeScale = 0f;
        // A frame runs after each change of state and before the clock jumps, so the game has
        // noticed the pause, or the loss of focus, by the time the 100 s go by.
        _g.Frames(1);
        _clock.Advance(TimeSpan.FromSeconds(100));
        _g.Frames(1);
        Time.TimeScale = 1f;
        _g.Frames(1);
        // and while the player is away from the window
        _g.Rt.App.IsFocused = false;
        _g.Frames(1);
        _clock.Advance(TimeSpan.FromSeconds(100));
        _g.Frames(1);
        _g.Rt.App.IsFocused = true;
        _g.Frames(1);
        // The 1 is the tap that started the timer, which SolveByTaps did not make.
        var taps = 1 + SolveByTaps(secondsPerTap: 1);
        Assert.True(session.Over);
        var result = session.Result!.Value;
        // The first tap starts the timer at zero and each later one comes a second after the one
        // before. With 12 taps in all the time is 10 + 11 = 21 s; the two stretches of 100 s are
        // left out.
        Assert.Equal(TimeSpan.FromSeconds(10 + taps - 1), result.Time);
        Assert.Equal(taps, result.Turns);
        Assert.True(result.NewBestTime && result.NewFewestTurns);
        // A record made anew for the same size and wrapping reads what the win saved, which shows
        // that the result went beyond the session.
        var record = new FreePlayRecord(5, 4, false);
        Assert.Equal((1, result.Time, taps), (record.FREEPLAY_SOLVED, record.BestTime!.Value, record.FewestTurns!.Value));
    }

    /// <summary>
    /// Finds a square whose turning is a real move, searching column by column from the bottom
    /// left. A solved board has none, and then it throws so the test stops with a clear reason.
    /// </summary>
    private (int X, int Y) FirstOutOfPlace()
    {
        var b = Level.Board;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (!b.InPlace(x, y)) return (x, y);
        throw new InvalidOperationException("every piece is in place");
    }

    /// <summary>
    /// One turn is made first, so the run is under way when the solution is shown. The board then
    /// ends solved and reports its end once, but neither the session nor the record gets a result.
    /// </summary>
    [Fact]
    public void ShowingTheSolutionEndsTheBoardWithoutAResultAndANewBoardStartsOver()
    {
        Into(Run(6, 6, true, 2));
        var over = 0;
        Level.FreeBoardOver += _ => over++;
        var (x, y) = FirstOutOfPlace();
        TapSquare(x, y, 1);
        Level.OnButtonShowSolution();
        _g.RunFor(0.5);
        Assert.Equal(1, over);
        Assert.True(Level.Board.IsSolved());
        Assert.Null(Level.FreeSession!.Result);
        Assert.Null(new FreePlayRecord(6, 6, true).BestTime);

        var before = Level.Free!;
        Level.OnButtonNewBoard();
        _g.RunFor(2);
        var after = Level.Free!;
        // The new board keeps the size and the wrapping and changes the seed; its session starts
        // with the timer not yet running.
        Assert.Equal((6, 6, true), (after.Plan.Width, after.Plan.Height, after.Plan.Wraps));
        Assert.NotEqual(before.Plan.Seed, after.Plan.Seed);
        Assert.Equal(after, _g.Game.Levels.CurrentFree);
        Assert.False(Level.FreeSession!.Timer.Started || Level.FreeSession.Over);
        Assert.False(Level.win_lock_control);
        Assert.False(Level.Board.IsSolved());
    }

    /// <summary>
    /// Solves the same day's board twice, the second time with half the wait between taps. Both
    /// wins go into the one record of that day, so it counts 2 solved while the list of daily
    /// records still has a single entry.
    /// </summary>
    [Fact]
    public void TheDaysBoardKeepsOneResultForItsDayAndHasNoOtherBoard()
    {
        var day = new DateOnly(2027, 3, 1);
        Into(FreeRun.Daily(day));
        Assert.Equal(DailyBoard.For(day).Width, Level.Board.Width);
        SolveByTaps(secondsPerTap: 2);
        Assert.NotNull(new DailyRecord(day).BestTime);
        Assert.Empty(FreePlayRecord.All()); // the day's results are the day's
        var seed = Level.Free!.Plan.Seed;
        Level.OnButtonNewBoard(); // the day's board again, for a better result
        _g.RunFor(2);
        Assert.Equal(seed, Level.Free!.Plan.Seed);
        SolveByTaps(secondsPerTap: 1);
        var record = new DailyRecord(day);
        Assert.Equal(2, record.FREEPLAY_SOLVED);
        Assert.Single(DailyRecord.All());
    }

    [Fact]
    public void AWrappingBoardScrollsRoundWithTheCameraAndItsRimShowsTheSquaresAcrossTheEdges()
    {
        Into(Run(6, 5, true, 11));
        var rim = EngineObject.FindObjectOfType<WrapRim>()!;
        // One copy for each square along the four sides and one for each corner: 2 * (6 + 5) + 4 =
        // 26.
        Assert.Equal(2 * (6 + 5) + 4, rim.CopyCount);
        // A copy is listed as the place it stands at, then the board square it shows. The square
        // is the place taken round the size: -1 becomes column 5 of 6, and row 5 becomes row 0 of
        // 5.
        Assert.Contains((-1, 0, 5, 0), rim.Copies);   // left of column 0: the last column
        Assert.Contains((6, 4, 0, 4), rim.Copies);    // right of the last column: the first
        Assert.Contains((2, 5, 2, 0), rim.Copies);    // above the top row: the bottom row
        Assert.Contains((-1, -1, 5, 4), rim.Copies);  // the corner: both edges

        // two squares to the right: the first two columns come round to the right end
        var cam = Level.cameraControl!.camera!.Transform;
        var framed = Level.cameraControl.FrameCentre;
        cam.Position = new Vector3(framed.X + 2, framed.Y, cam.Position.Z);
        _g.Frames(2);
        // Rolled by two, the board stands on columns 2 to 7. Squares 0 and 1 have moved to 6 and
        // 7, square 2 stays where it was, and the rim now lies at columns 1 and 8, showing squares
        // 1 and 2.
        Assert.Equal((2, 0), Level.Roll);
        FarTilesTests.CoverExactlyTheCells(Level);
        Assert.Equal(new Vector3(6.5f, 0.5f, 0), Level.GetCell(0, 0)!.Transform.Position);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), Level.GetCell(2, 0)!.Transform.Position);
        Assert.Contains((1, 0, 1, 0), rim.Copies);
        Assert.Contains((8, 0, 2, 0), rim.Copies);

        // a copy at the rim turns its square, and the square's cell and its copies show it
        var copy = EngineObject.FindObjectsOfType<Cell>().First(c => c.Mirror && c.Pos == new Vector2Int(1, 0));
        var before = Level.Board.Rotation(1, 0);
        _g.Tap(copy);
        _g.RunFor(0.4);
        Assert.Equal(Quorvex.Board.NextRotation(before), Level.Board.Rotation(1, 0));
        Assert.Equal(Level.GetCell(1, 0)!.tr_pin_rot!.Rotation, copy.tr_pin_rot!.Rotation);
    }

    /// <summary>
    /// Runs enough frames after the key for the turn or cursor step it causes to finish before the
    /// test reads the board.
    /// </summary>
    private void Key(KeyCode key, int frames = 20)
    {
        _g.Input.TapKey(key);
        _g.Frames(frames);
    }

    /// <summary>
    /// The modifiers go down before the key and stay down through its frames, so the game sees them
    /// together. They are released afterwards, with one more frame so that the next plain key is
    /// not taken for a chord.
    /// </summary>
    private void Chord(KeyCode key, bool shift = false)
    {
        _g.Input.SetKey(KeyCode.LeftControl, true);
        if (shift) _g.Input.SetKey(KeyCode.LeftShift, true);
        Key(key);
        _g.Input.SetKey(KeyCode.LeftShift, false);
        _g.Input.SetKey(KeyCode.LeftControl, false);
        _g.Frames(1);
    }

    [Fact]
    public void OnAWrappingBoardFTurnsTheSquareOfTheRimCopyUnderThePointerAndCtrlZCtrlYAndCtrlShiftZTakeItBackAndMakeItAgain()
    {
        Into(Run(6, 5, true, 11));
        var session = Level.FreeSession!;
        // Left of x = 0 and showing row 2 there is one copy: the corner copies on that side show
        // rows 4 and 0.
        var copy = EngineObject.FindObjectsOfType<Cell>().First(c => c.Mirror && c.Transform.Position.X < 0 && c.Pos.Y == 2);
        Assert.Equal(5, copy.Pos.X); // left of column 0: the last column's square
        var start = Level.Board.Rotation(5, 2);
        // The pointer only rests on the copy and presses nothing, so F has to find its square from
        // the pointer's place.
        _g.Input.SetPointer(_g.ScreenOf(copy));
        _g.Frames(1);

        Key(KeyCode.F);
        // Rotations count quarter turns from 0 to 3, so a half turn adds 2 and wraps: 3 becomes 1.
        // The history keeps it as one entry of two quarter turns, and the session counts it as one
        // turn.
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(5, 2));
        Assert.Equal(new[] { new BoardTurn(5, 2, 2) }, Level.History.Turns);
        Assert.Equal(Level.GetCell(5, 2)!.tr_pin_rot!.Rotation, copy.tr_pin_rot!.Rotation);
        Assert.Equal(1, session.Turns);

        Chord(KeyCode.Z);
        Assert.Equal(start, Level.Board.Rotation(5, 2));
        Chord(KeyCode.Y);
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(5, 2));
        Chord(KeyCode.Z);
        Chord(KeyCode.Z, shift: true);
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(5, 2));
        Chord(KeyCode.Y); // nothing more to make again
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(5, 2));
        Assert.Single(Level.History.Turns);
        Assert.Equal(5, session.Turns); // the half turn, two undos and two redos each turned the piece
        Assert.Equal(Level.GetCell(5, 2)!.tr_pin_rot!.Rotation, copy.tr_pin_rot!.Rotation);
    }

    /// <summary>
    /// The cursor starts on the first source. The first arrow key both shows it and moves it, so
    /// that press and the five in the loop make the six steps that bring it round a board six wide.
    /// </summary>
    [Fact]
    public void OnAWrappingBoardTheKeyboardCursorGoesOnAcrossAnEdgeAndFTurnsItsSquareHalf()
    {
        Into(Run(6, 5, true, 11));
        var (sx, sy) = Level.Board.Sources[0];
        var controls = EngineObject.FindObjectOfType<BoardControls>()!;
        Key(KeyCode.LeftArrow);
        Assert.True(controls.CursorVisible);
        // six steps left: once round the board, across its left edge, back on the server's square
        for (var i = 1; i < 6; i++) Key(KeyCode.LeftArrow);
        Assert.Equal((sx, sy), controls.CursorCell);
        Key(KeyCode.DownArrow);
        // One step down, taken round the height of 5: row 0 goes to row 4, row 3 to row 2.
        var (x, y) = (sx, (sy + 4) % 5);
        Assert.Equal((x, y), controls.CursorCell);
        var start = Level.Board.Rotation(x, y);
        Key(KeyCode.F);
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(x, y));
        Chord(KeyCode.Z);
        Assert.Equal(start, Level.Board.Rotation(x, y));
        Chord(KeyCode.Z, shift: true);
        Assert.Equal((start + 2) % 4, Level.Board.Rotation(x, y));
    }

    [Fact]
    public void ANewWrappingBoardInPlaceShowsItsSquaresOnTheRimCopiesOfTheBoardBeforeWithoutCopyingCells()
    {
        Into(Run(6, 5, true, 11));
        var rim = EngineObject.FindObjectOfType<WrapRim>()!;
        var copies = EngineObject.FindObjectsOfType<Cell>().Where(c => c.Mirror).ToHashSet();
        Assert.Equal(rim.CopyCount, copies.Count);
        var before = Level.Board;
        Level.OnButtonNewBoard();
        // The old board stays for a while after the button is pressed, so the wait is for another
        // board object that already has its pieces.
        _g.G.RunUntil(() => Level.Board != before && Level.Board.Count > 0);
        _g.Frames(2);
        // Sets are compared, so the order in which the cells are found does not matter; the same
        // objects must be in both.
        Assert.Equal(copies, EngineObject.FindObjectsOfType<Cell>().Where(c => c.Mirror).ToHashSet());
        foreach (var c in copies)
        {
            // A reused copy must point at the new board. One still tied to the old board would
            // show and turn squares no longer in play.
            Assert.Same(Level.Board, c.OnBoard);
            Assert.Equal(Level.GetCell(c.Pos.X, c.Pos.Y)!.tr_pin_rot!.Rotation, c.tr_pin_rot!.Rotation);
            Assert.Equal(Level.GetCell(c.Pos.X, c.Pos.Y)!.cellType, c.cellType);
        }

        // a smaller wrapping board keeps as many of them as its rim needs; a flat one none
        Level.PlayFreeBoard(Run(3, 4, true, 2));
        _g.Frames(2);
        // The rim shrinks from 26 copies to 2 * (3 + 4) + 4 = 18, and the cells found must shrink
        // with it, so no surplus copy is left standing.
        Assert.Equal(2 * (3 + 4) + 4, rim.CopyCount);
        Assert.Equal(rim.CopyCount, EngineObject.FindObjectsOfType<Cell>().Count(c => c.Mirror));
        Level.PlayFreeBoard(Run(5, 5, false, 2));
        _g.Frames(2);
        Assert.Equal(0, rim.CopyCount);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Cell>(), c => c.Mirror);
    }

    /// <summary>
    /// Sets the last played level to 6 during the free run, leaves for the menu and asks for the
    /// next level. Getting 7, with no free run on the level, shows that free play did not move the
    /// campaign on.
    /// </summary>
    [Fact]
    public void LeavingFreePlayForTheMenuUnloadsItsSceneAndTheCampaignGoesOnWhereItWas()
    {
        Into(Run(4, 4, false, 1));
        _g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED = 6;
        var back = false;
        _g.Game.Levels.LoadMenu(() => back = true);
        _g.G.RunUntil(() => back);
        Assert.False(_g.Game.Levels.InFreePlay);
        Assert.Null(_g.Game.Levels.Current);
        Assert.Empty(EngineObject.FindObjectsOfType<LevelController>());
        var loaded = false;
        _g.Game.Levels.LoadNext(() => loaded = true);
        _g.G.RunUntil(() => loaded);
        Assert.Equal(7, _g.Game.Levels.CurrentNumber);
        Assert.Null(Level.Free);
    }
}
