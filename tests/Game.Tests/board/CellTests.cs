/*
 * Checks a single cell on small hand-laid boards: the sides its connectors show on, the neighbours
 * it joins, when it counts as in place, how taps turn it and which pieces its model shows. A test
 * lays a grid through the fixture, places cells with connectors written as letters and a rotation
 * index, then reads the cells back. Where start-up or a turn's animation matters, it moves frames
 * on with Step. What a finished turn set off is read from the level's recorded calls.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class CellTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so cells, locks
    /// and recorded calls never carry over from one to the next.
    /// </summary>
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Each rotation index is a quarter turn clockwise: a connector built left, at index 3, goes
    /// left, up, right, down. Every side is read, so a connector that also showed on a second side
    /// would fail the row.
    /// </summary>
    [Theory]
    // built connector, rotation index, the screen side it shows on
    [InlineData('u', 0, CellVector.up)]
    [InlineData('u', 1, CellVector.right)]
    [InlineData('u', 2, CellVector.down)]
    [InlineData('u', 3, CellVector.left)]
    [InlineData('r', 0, CellVector.right)]
    [InlineData('r', 1, CellVector.down)]
    [InlineData('r', 2, CellVector.left)]
    [InlineData('r', 3, CellVector.up)]
    [InlineData('d', 0, CellVector.down)]
    [InlineData('d', 1, CellVector.left)]
    [InlineData('d', 2, CellVector.up)]
    [InlineData('d', 3, CellVector.right)]
    [InlineData('l', 0, CellVector.left)]
    [InlineData('l', 1, CellVector.up)]
    [InlineData('l', 2, CellVector.right)]
    [InlineData('l', 3, CellVector.down)]
    public void OneConnectorShowsOnOneSidePerRotation(char built, int rot, CellVector shown)
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, CellType.Link, built.ToString(), rot);
        foreach (var side in Enum.GetValues<CellVector>())
            Assert.Equal(side == shown, c.GetLine(side));
    }

    /// <summary>
    /// A piece with connectors on four sides would show something at any valid index, so four dark
    /// sides can only come from the index. It is not wrapped: 4 does not act as 0, nor -1 as 3.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void RotationOutsideTheRangeShowsNothing(int rot)
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, CellType.Link, "udlr", rot);
        Assert.All(Enum.GetValues<CellVector>(), side => Assert.False(c.GetLine(side)));
    }

    /// <summary>
    /// A join needs both connectors, judged after turning. In the row "u" 1 with "u" 3 the first
    /// connector turns to the right and the second to the left, so they meet. The join is asked
    /// from both cells, as it must hold both ways.
    /// </summary>
    [Theory]
    // a at (1,1), b at its right (2,1) or above it (1,2)
    [InlineData("r", 0, "l", 0, true, true)]
    [InlineData("u", 0, "d", 0, false, true)]
    [InlineData("r", 0, "", 0, true, false)]
    [InlineData("", 0, "l", 0, true, false)]
    [InlineData("r", 0, "u", 0, true, false)]
    [InlineData("u", 1, "u", 3, true, true)]   // both turned so that they face
    [InlineData("r", 2, "l", 2, true, false)]  // turned away from each other
    [InlineData("l", 2, "r", 2, true, true)]
    [InlineData("d", 2, "u", 2, false, true)]
    public void NeighboursJoinOnlyThroughFacingConnectors(string a, int rotA, string b, int rotB, bool horizontal, bool joined)
    {
        _b.Grid(4, 4);
        var ca = _b.Place(1, 1, CellType.Link, a, rotA);
        var cb = horizontal ? _b.Place(2, 1, CellType.Link, b, rotB) : _b.Place(1, 2, CellType.Link, b, rotB);
        Assert.Equal(joined, ca.GetConnectedCell().Contains(cb));
        Assert.Equal(joined, cb.GetConnectedCell().Contains(ca));
    }

    [Fact]
    public void ConnectedNeighboursComeUpDownLeftRight()
    {
        _b.Grid(3, 3);
        var centre = _b.Place(1, 1, CellType.Link, "udlr");
        var right = _b.Place(2, 1, CellType.Link, "l");
        var left = _b.Place(0, 1, CellType.Link, "r");
        // Y grows upwards: the square at y 0 lies below the centre and the one at y 2 above it.
        var down = _b.Place(1, 0, CellType.Link, "u");
        var up = _b.Place(1, 2, CellType.Link, "d");
        // The neighbours were placed right, left, down, up, so this order comes from the lookup
        // and not from the placing.
        Assert.Equal(new[] { up, down, left, right }, centre.GetConnectedCell());
        // Each call gives a new list, so a caller may keep one result while asking again.
        Assert.NotSame(centre.GetConnectedCell(), centre.GetConnectedCell());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void CellsAtTheEdgesHaveNoNeighbourOutside(int x, int y)
    {
        _b.Grid(3, 3);
        var corner = _b.Place(x, y, CellType.Link, "udlr");
        // Filled in the order up, down, left, right, because the comparison below is by order too.
        // At (0, 0) that leaves the cell above and the one to the right, while the corner's down
        // and left connectors point off the board.
        var inside = new List<Cell>();
        if (y < 2) inside.Add(_b.Place(x, y + 1, CellType.Link, "d"));
        if (y > 0) inside.Add(_b.Place(x, y - 1, CellType.Link, "u"));
        if (x > 0) inside.Add(_b.Place(x - 1, y, CellType.Link, "r"));
        if (x < 2) inside.Add(_b.Place(x + 1, y, CellType.Link, "l"));
        Assert.Equal(inside, corner.GetConnectedCell());
    }

    [Fact]
    public void FourTurnsComeBackAndOnlyTheSolutionIsInPlace()
    {
        _b.Grid(3, 3);
        var straight = _b.Place(1, 1, CellType.Link, "ud");
        var up = _b.Place(1, 2, CellType.Link, "d");
        // The current index, 0, becomes the solution, so of the four turns below only the last,
        // from 3 back to 0, is in place.
        straight.RememberCorrectRot();
        var seen = new List<(int, bool)>();
        for (var i = 0; i < 4; i++)
        {
            straight.Rot();
            seen.Add((straight.cur_rot_id, straight.RotIsCorrected()));
        }
        Assert.Equal(new[] { (1, false), (2, false), (3, false), (0, true) }, seen);
        // turned by two a straight piece looks solved and passes the signal, but is not in place
        straight.Rot();
        straight.Rot();
        Assert.False(straight.RotIsCorrected());
        Assert.Equal(new[] { up }, straight.GetConnectedCell());
    }

    [Fact]
    public void EachCellTakesItsOrientationsFromItsOwnAxes()
    {
        // Reads the four orientations straight after the cell is made, with no frame run, so they
        // must be ready by then.
        Quaternion[] Orientations(Quaternion made)
        {
            var c = EngineObject.Instantiate(_b.Template, Vector3.Zero, made).GetComponent<Cell>()!;
            return new[] { c.rot_0, c.rot_1, c.rot_2, c.rot_3 };
        }
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var plain = Orientations(Quaternion.Identity);
        var turned = Orientations(quarter);
        // the first orientation is the rotation the cell was made with
        Assert.True(MathF.Abs(Quaternion.Dot(plain[0], Quaternion.Identity)) > 0.9999f);
        // The absolute value is taken because q and -q are the same turn. The limit of 0.9999 lets
        // the two differ by about 1.6 degrees, while a quarter turn apart would give 0.71.
        Assert.True(MathF.Abs(Quaternion.Dot(turned[0], quarter)) > 0.9999f);
        Assert.NotEqual(plain, turned);
        // Making an unturned cell again after the turned one shows that the turned one left
        // nothing behind in the template.
        Assert.Equal(plain, Orientations(Quaternion.Identity));
    }

    [Fact]
    public void RememberingTheSolutionClearsTheReward()
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, CellType.Computer, "u", 2);
        // Set by hand first, so that the false read below is the work of RememberCorrectRot and
        // not the value the cell began with.
        c.reward_taked = true;
        c.RememberCorrectRot();
        Assert.Equal((2, false, true), (c.correct_rot_id, c.reward_taked, c.RotIsCorrected()));
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    public void TapsTurnUnlessLocked(bool locked, bool winLocked, int turned)
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, CellType.Link, "ud");
        _b.Level.lock_control = locked;
        _b.Level.win_lock_control = winLocked;
        c.OnTapped();
        // The index moves at the tap itself, before any frame. The level hears of the turn only
        // once the animation has run, hence the 30 frames before its calls are counted.
        Assert.Equal(turned, c.cur_rot_id);
        _b.Step(30);
        Assert.Equal(turned, _b.Level.Calls.Count(s => s.StartsWith("rotate")));
    }

    [Fact]
    public void ThreeTapsInOneAnimationTraceOnce()
    {
        _b.Grid(3, 3);
        _b.Place(1, 1, CellType.Server, "r");
        var link = _b.Place(2, 1, CellType.Link, "u"); // needs three turns to face left
        _b.Step(); // cells start
        link.OnTapped();
        _b.Step(5);
        link.OnTapped();
        _b.Step(5);
        link.OnTapped();
        Assert.Equal(3, link.cur_rot_id);
        // The index is already 3 and faces the server, yet nothing is reported and the link is
        // dark: the signal is traced when the animation ends, not at the tap.
        Assert.Empty(_b.Level.Calls);
        Assert.False(link.connected);
        // This makes 24 frames since the first tap and 19 since the second. A turn ends within 16
        // frames of its tap, so an empty list here means that a later tap puts the end off.
        _b.Step(14); // just under a quarter second after the last tap
        Assert.Empty(_b.Level.Calls);
        _b.Step(2);
        Assert.Equal(new[] { "progress", "rotate (2, 1)" }, _b.Level.Calls);
        Assert.True(link.connected); // the board was traced once, at the end
        // Frames enough for the first two taps to report late, if they had an end of their own
        // still pending.
        _b.Step(60);
        Assert.Equal(2, _b.Level.Calls.Count);
        // the rotating part ends at the orientation of the final index (q and -q are the same turn)
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(link.rot_3, link.tr_pin_rot!.Rotation)) > 0.9999f);
    }

    [Fact]
    public void TurnRunningWhenTheBoardIsClearedDoesNothing()
    {
        _b.Grid(3, 3);
        var link = _b.Place(1, 1, CellType.Link, "u");
        _b.Step();
        link.OnTapped();
        _b.Step(3);
        // The board goes three frames into the turn, so the animation's end is still pending when
        // its cell is destroyed. It must then report nothing to the level.
        _b.Level.MapClear();
        _b.Step(30);
        Assert.True(link.IsDestroyed);
        Assert.Empty(_b.Level.Calls);
    }

    [Fact]
    public void StartMarksSignalKindsAndBuildsTheOthers()
    {
        _b.Grid(4, 4);
        // Set before the first Step, in which the cells start and read it. The order of the
        // entries shows in the result: the computer meets the Server entry before its own and is
        // built there, while the server meets its own first.
        _b.Level.cellTypeSignal = new() { CellType.Server, CellType.Computer };
        var server = _b.Place(1, 1, CellType.Server, "r");
        var comp = _b.Place(2, 1, CellType.Computer, "l");
        var link = _b.Place(3, 1, CellType.Link, "udl");
        _b.Step();
        Assert.Equal((true, true), (server.isSignalType, server.connected));
        Assert.Equal((true, true), (comp.isSignalType, comp.connected));
        Assert.False(link.isSignalType);
        // the server built nothing; the computer was built at the Server entry; the link at both
        Assert.True(server.go_computer!.ActiveSelf && server.go_up!.ActiveSelf); // the template's pieces, untouched
        Assert.True(comp.go_computer!.ActiveSelf && comp.go_computer_off!.ActiveSelf && comp.go_left!.ActiveSelf && !comp.go_up!.ActiveSelf);
        Assert.True(link.go_pin!.ActiveSelf && link.go_up!.ActiveSelf && !link.go_right!.ActiveSelf);
    }

    public static TheoryData<CellType, string, string> Models => new()
    {
        { CellType.Link, "ud", "up down" },
        { CellType.Link, "udl", "pin up down left" },
        { CellType.Link, "udlr", "pin up down left right" },
        { CellType.None, "udlr", "" },
        { CellType.Server, "r", "server right" },
        { CellType.Computer, "d", "computer computer_off down" },
    };

    /// <summary>
    /// A link shows its pin with three or four connectors but not with the two of a straight, and a
    /// cell of kind None hides even the connectors it has.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void ModelShowsThePiecesOfTheKind(CellType type, string connectors, string shown)
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, type, connectors);
        c.ConstructModel();
        var pieces = new (string Name, SpritePiece? Go)[]
        {
            ("server", c.go_server), ("computer", c.go_computer), ("computer_off", c.go_computer_off), ("pin", c.go_pin),
            ("up", c.go_up), ("down", c.go_down), ("left", c.go_left), ("right", c.go_right),
        };
        // Both sides are sorted, so only the set of names counts. Dropping empty entries turns the
        // empty text of the None row into no names, where a plain split would give one empty name.
        Assert.Equal(shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), pieces.Where(p => p.Go!.ActiveSelf).Select(p => p.Name).Order());
    }
}
