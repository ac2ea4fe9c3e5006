/*
 * Drives cells through taps, counter-taps and lock taps, and undo through the level. Results are
 * read from the rotation index, which moves at once, from the level's recorded calls, which come
 * when the animation ends, and from the history that undo takes turns from. Several tests start
 * from Line, a row one counter-turn away from its solution; the longer undo test lays a board that
 * cannot be solved, since a win locks the taps. The last test works the history alone, without
 * cells or frames.
 */
using System.Numerics;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>The counter-turn, the player's locks and undo, on the board and its cells.</summary>
public sealed class DesktopPlayTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    /// <summary>
    /// Taking the absolute value counts q and -q as one orientation. Neighbouring orientations, a
    /// quarter turn apart, give about 0.71 and stay well below the limit.
    /// </summary>
    private static bool Facing(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    private (Cell Server, Cell Link, Cell Comp) Line()
    {
        // server -> straight link -> computer along a row; the link stands upright, one turn back
        // (or three on) from its place
        _b.Grid(4, 2);
        var server = _b.Place(1, 1, CellType.Server, "r");
        var link = _b.Place(2, 1, CellType.Link, "ud", 0);
        var comp = _b.Place(3, 1, CellType.Computer, "l");
        // The order matters: this turn brings the link to index 1, where it lies flat and joins
        // both ends, the loop remembers that as the solution, and the next turn moves it on to 2.
        // These direct turns leave no recorded calls, so tests can expect an empty list.
        link.Rot();
        foreach (var c in new[] { server, link, comp }) c.RememberCorrectRot();
        link.Rot();
        _b.Step();
        return (server, link, comp);
    }

    [Fact]
    public void CounterTurnGoesBackOneStepTheShortWayAndCompletesOnce()
    {
        var (_, link, comp) = Line();
        link.OnCounterTapped();
        Assert.Equal(1, link.cur_rot_id);
        Assert.Empty(L.Calls);
        _b.Step(4); // on the way: between the two orientations, nearer the start
        var early = link.tr_pin_rot!.Rotation;
        Assert.False(Facing(early, link.rot_2) || Facing(early, link.rot_1));
        // 90 degrees back, not 270 on: the part never passes the orientation of index 3
        Assert.True(MathF.Abs(Quaternion.Dot(early, link.rot_3)) < MathF.Abs(Quaternion.Dot(early, link.rot_1)));
        _b.Step(14);
        Assert.True(Facing(link.tr_pin_rot.Rotation, link.rot_1));
        // The turn completes the row, so the newly lit computer is reported before the turn
        // itself. One entry of each kind shows that the turn ended once.
        Assert.Equal(new[] { "progress", "sound", "comp (3, 1)", "rotate (2, 1)" }, L.Calls);
        Assert.True(comp.connected);
        Assert.Equal(1, L.Wins);

        link.OnCounterTapped(); // won: taps are locked
        Assert.Equal(1, link.cur_rot_id);
    }

    [Fact]
    public void CounterTurnWrapsFromZeroToThree()
    {
        _b.Grid(2, 2);
        var c = _b.Place(1, 1, CellType.Link, "u");
        // One step back from 0 must give 3 and not -1, as an index outside 0 to 3 shows no
        // connector at all. Single below would then throw, as it would for two sides.
        c.DoRotBackStep();
        Assert.Equal(3, c.cur_rot_id);
        Assert.Equal(CellVector.left, Enum.GetValues<CellVector>().Single(c.GetLine));
    }

    public enum Turn { Tap, CounterTap }

    [Theory]
    [InlineData(Turn.Tap)]
    [InlineData(Turn.CounterTap)]
    public void LockedCellIgnoresTapsAndCounterTaps(Turn turn)
    {
        var (_, link, _) = Line();
        link.OnLockTapped();
        Assert.True(link.Locked && L.Board.Locked(2, 1));
        if (turn == Turn.Tap) link.OnTapped(); else link.OnCounterTapped();
        // Time enough for a turn to end, so the empty list shows that a refused tap starts
        // nothing, not merely that its report is late.
        _b.Step(20);
        Assert.Equal(2, link.cur_rot_id);
        Assert.Empty(L.Calls);

        link.OnLockTapped(); // unlocked again
        if (turn == Turn.Tap) link.OnTapped(); else link.OnCounterTapped();
        Assert.Equal(turn == Turn.Tap ? 3 : 1, link.cur_rot_id);
    }

    [Fact]
    public void LockMarkShowsWithTheLockAndLocksGoWithTheBoard()
    {
        L.lockMarkSprite = Content.ControlPictures.Lock;
        var (_, link, _) = Line();
        link.OnLockTapped();
        var mark = link.GetComponent<Veltrano.Engine.SpritePieces>()!.Find("lock")!;
        Assert.True(mark.ActiveSelf);
        link.OnLockTapped();
        Assert.False(mark.ActiveSelf);

        link.OnLockTapped();
        L.lock_control = true; // a pan or a zoom: the lock stays as it is
        link.OnLockTapped();
        Assert.True(link.Locked);
        L.lock_control = false;

        _b.Gen.level = L;
        // A new board is laid while the link is still locked, so a lock that outlived its board
        // would show up here.
        _b.Gen.GenerateForLevel(10);
        Assert.All(L.GetAllCells(), c => Assert.False(c.Locked));
    }

    [Fact]
    public void UndoTakesBackTapsAndCounterTapsNewestFirstAndEachCostsATurn()
    {
        _b.Grid(4, 4);
        _b.Place(1, 1, CellType.Server, "u");
        _b.Place(3, 3, CellType.Computer, "u"); // out of reach: the board stays unsolved
        var a = _b.Place(2, 1, CellType.Link, "u");
        var b = _b.Place(2, 2, CellType.Link, "ul");
        _b.Step();
        a.OnTapped();
        _b.Step(20);
        b.OnCounterTapped();
        // Lets each turn end before the next begins, since turns of one cell that overlap are
        // reported as one and the count of completed turns would come out short.
        _b.Step(20);
        b.OnCounterTapped();
        _b.Step(20);
        Assert.Equal((1, 2), (a.cur_rot_id, b.cur_rot_id));
        Assert.Equal(new[] { new BoardTurn(2, 1, 1), new BoardTurn(2, 2, -1), new BoardTurn(2, 2, -1) }, L.History.Turns);

        var turnsScored = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Each undo makes the opposite turn of the newest entry: the second link goes from 2
            // to 3 and then to 0, and after that the first goes from 1 to 0.
            Assert.True(L.Undo());
            _b.Step(20);
            turnsScored.Add(L.Calls.Count(c => c.StartsWith("rotate")));
        }
        Assert.Equal((0, 0), (a.cur_rot_id, b.cur_rot_id));
        // three turns made and three taken back: six completed turns, each scored
        Assert.Equal(new[] { 4, 5, 6 }, turnsScored);
        // Three undos have emptied the history, so an undo is not itself recorded as a turn that
        // could be undone.
        Assert.False(L.Undo()); // the board's start
        _b.Step(20);
        Assert.Equal(6, L.Calls.Count(c => c.StartsWith("rotate")));
    }

    [Fact]
    public void UndoStopsAtAWinAndStartsOverWithANewBoard()
    {
        var (_, link, _) = Line();
        link.OnTapped();
        link.OnTapped();
        link.OnTapped(); // 2, 3, 0, 1: in place
        _b.Step(20);
        Assert.Equal(1, L.Wins);
        // The three taps came without a frame between them and ended as one animation, yet each
        // has its own entry: the history counts taps, not finished turns.
        Assert.Equal(3, L.History.Count);
        Assert.False(L.Undo());
        Assert.Equal(1, link.cur_rot_id);

        // With the win lock off, the last refusal below comes from the empty history.
        L.win_lock_control = false;
        _b.Gen.level = L;
        _b.Gen.GenerateForLevel(10);
        Assert.Equal(0, L.History.Count);
        Assert.False(L.Undo());
    }

    [Fact]
    public void HistoryMakesOneEntryOfAnActionsTurnsOfOnePiece()
    {
        var h = new BoardHistory();
        h.Reset(new Quorvex.Board(3, 3));
        h.Record(1, 1, 1);
        h.Record(1, 1, 1); // a second tap on the same piece: its own entry
        h.BeginAction();
        h.Record(2, 2, 1);
        h.Record(2, 2, 1);
        h.Record(2, 2, 1);
        h.EndAction();
        h.Record(2, 2, -1);
        // The three turns between BeginAction and EndAction add up to one entry of 3. The
        // counter-turn after them keeps its own entry and does not bring that down to 2.
        Assert.Equal(new[] { new BoardTurn(1, 1, 1), new BoardTurn(1, 1, 1), new BoardTurn(2, 2, 3), new BoardTurn(2, 2, -1) }, h.Turns);
        Assert.True(h.TryTakeLast(out var last) && last == new BoardTurn(2, 2, -1));
        // Three entries are still left at this point, and a reset without a board drops them too.
        h.Reset(null);
        Assert.False(h.TryTakeLast(out _));
    }
}
