/*
 * Drives a generated board through the simulated keyboard and reads the outcome back from
 * BoardControls, the cells, the turn history and the camera. The constructor wires up one board,
 * one camera with its CameraControl and one BoardControls; xUnit builds a new instance for each
 * test, so no cursor, lock or history carries over. A test calls Generate first, then taps keys
 * through Key or holds them down with SetKey. Input is acted on as the fixture steps frames, so a
 * key change has to be followed by a step before its effect can be asserted.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Board;

namespace Veltrano.Quorvex.Tests.Controls;

/// <summary>The keyboard on the board: the cursor's moves and wrap, the camera following it, and the keys that act on its cell.</summary>
public sealed class BoardKeyboardTests : IDisposable
{
    private readonly BoardFixture _b = new();
    private readonly PresentationSystem _p;
    private readonly BoardControls _controls;
    private readonly Camera _camera;

    /// <summary>
    /// The level has to be handed to the camera control, the generator and the controls before the
    /// closing step, because that step is the first frame in which they run together.
    /// </summary>
    public BoardKeyboardTests()
    {
        _p = PresentationSystem.Of(_b.Rt);
        _p.SetScreen(1000, 1000);
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        _camera = camGo.AddComponent<Camera>();
        _camera.OrthographicSize = CameraControl.CloseSize;
        var cameraControl = camGo.AddComponent<CameraControl>();
        cameraControl.StartLevel(_b.Level);
        _b.Gen.level = _b.Level;
        _controls = new GameObject("controls").AddComponent<BoardControls>();
        _controls.level = _b.Level;
        _controls.cameraControl = cameraControl;
        _b.Step();
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Seeding just before generating makes the board repeatable, so the tests can rely on facts
    /// such as the server not standing in the first column. The step lets the controls notice the
    /// new board and put the cursor on its server.
    /// </summary>
    private void Generate(int levelNum, int seed)
    {
        Rand.Seed(seed);
        _b.Gen.GenerateForLevel(levelNum);
        _b.Step();
    }

    /// <summary>
    /// Taps a key and runs the given number of frames. One frame is enough for a cursor move; turns
    /// are given 20 frames, a third of a second, to finish before the next key or assertion.
    /// </summary>
    private void Key(KeyCode key, int frames = 1)
    {
        _p.Input.TapKey(key);
        _b.Step(frames);
    }

    private Cell Server => _b.Level.cellList_power[0];

    [Fact]
    public void CursorStartsOnTheServerAndWrapsAtTheEdges()
    {
        Generate(10, 3); // 6 x 6 on squares 1..6
        Assert.Equal((Server.Pos.X, Server.Pos.Y), _controls.CursorCell);
        var (x0, y0) = _controls.CursorCell;
        // Maps any coordinate onto 1..6. The second modulo is needed because C# keeps the sign of
        // a negative remainder: 0 gives (-1 + 6) % 6 + 1 = 6, and 7 gives 0 + 1 = 1.
        static int Wrap(int v) => ((v - 1) % 6 + 6) % 6 + 1;
        var seen = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            Key(KeyCode.RightArrow);
            seen.Add(_controls.CursorCell.X);
        }
        // Six steps on a board six wide visit each column once and end where they began, which is
        // why the vertical checks below can still expect x0.
        Assert.Equal(Enumerable.Range(1, 6).Select(k => Wrap(x0 + k)), seen);
        Key(KeyCode.DownArrow);
        Assert.Equal((x0, Wrap(y0 - 1)), _controls.CursorCell);
        for (var i = 0; i < 5; i++) Key(KeyCode.UpArrow);
        Assert.Equal((x0, Wrap(y0 + 4)), _controls.CursorCell);

        Generate(6, 4); // a new board: back on its server
        Assert.Equal((Server.Pos.X, Server.Pos.Y), _controls.CursorCell);
    }

    [Fact]
    public void AHeldArrowRunsTheCursorOnAfterAPause()
    {
        Generate(40, 2); // 21 x 21
        var (x0, _) = _controls.CursorCell;
        _p.Input.SetKey(KeyCode.LeftArrow, true);
        _b.Step(); // pressed: one piece
        Assert.Equal(x0 - 1, _controls.CursorCell.X);
        _b.Step(18); // 0.3 s: still waiting
        Assert.Equal(x0 - 1, _controls.CursorCell.X);
        _b.Step(12); // past 0.35 s, then a step every 0.08 s
        // The modulo measures the run leftwards across the edge: from column 1 to column 20 it is
        // (1 - 20) % 21 + 21 = 2. Some 0.17 s have passed since the pause ended, which leaves room
        // for two or three steps.
        var ran = ((x0 - 1 - _controls.CursorCell.X) % 21 + 21) % 21; // it may wrap at the left edge
        Assert.InRange(ran, 1, 3);
        _p.Input.SetKey(KeyCode.LeftArrow, false);
        _b.Step();
        var stopped = _controls.CursorCell;
        _b.Step(30);
        Assert.Equal(stopped, _controls.CursorCell);
    }

    [Fact]
    public void KeysTurnLockAndUndoTheCellUnderTheCursor()
    {
        Generate(10, 3);
        Key(KeyCode.LeftArrow);
        var (x, y) = _controls.CursorCell;
        var cell = _b.Level.GetCell(x, y)!;
        var start = cell.cur_rot_id;
        Key(KeyCode.Space, 20);
        Assert.Equal(Quorvex.Board.NextRotation(start), cell.cur_rot_id);
        Key(KeyCode.Return, 20);
        Key(KeyCode.Backspace, 20);
        // Return and Backspace turn opposite ways, so together they leave the cell as Space left
        // it, yet each adds its own entry to the history.
        Assert.Equal(Quorvex.Board.NextRotation(start), cell.cur_rot_id);

        Key(KeyCode.L);
        Assert.True(cell.Locked);
        Key(KeyCode.Space, 20);
        Key(KeyCode.Backspace, 20);
        Assert.Equal(Quorvex.Board.NextRotation(start), cell.cur_rot_id);

        // Ctrl+Z three times takes back the three turns, newest first
        _p.Input.SetKey(KeyCode.LeftControl, true);
        for (var i = 0; i < 3; i++) Key(KeyCode.Z, 20);
        _p.Input.SetKey(KeyCode.LeftControl, false);
        _b.Step();
        Assert.Equal(start, cell.cur_rot_id);
        // An empty history after three undos also shows that the two presses on the locked cell
        // were never recorded. The cell is still locked here, so undo reaches through a lock.
        Assert.Equal(0, _b.Level.History.Count);
    }

    [Theory]
    [InlineData(KeyCode.Y, false)]
    [InlineData(KeyCode.Z, true)]
    public void CtrlYAndCtrlShiftZMakeAgainWhatCtrlZTookBackAndFTurnsHalf(KeyCode redo, bool shift)
    {
        Generate(10, 3);
        Key(KeyCode.LeftArrow);
        var (x, y) = _controls.CursorCell;
        var cell = _b.Level.GetCell(x, y)!;
        var start = cell.cur_rot_id;
        Key(KeyCode.F, 20);
        Assert.Equal((start + 2) % 4, cell.cur_rot_id);
        // A half turn is one entry of two steps, so a single undo takes all of it back.
        Assert.Equal(new[] { new BoardTurn(x, y, 2) }, _b.Level.History.Turns);

        _p.Input.SetKey(KeyCode.LeftControl, true);
        Key(KeyCode.Z, 20);
        Assert.Equal(start, cell.cur_rot_id);
        if (shift) _p.Input.SetKey(KeyCode.LeftShift, true);
        Key(redo, 20);
        Assert.Equal((start + 2) % 4, cell.cur_rot_id);
        Key(redo, 20); // nothing more to make again
        _p.Input.SetKey(KeyCode.LeftShift, false);
        _p.Input.SetKey(KeyCode.LeftControl, false);
        _b.Step();
        Assert.Equal((start + 2) % 4, cell.cur_rot_id);
        Assert.Single(_b.Level.History.Turns);
    }

    [Fact]
    public void CameraFollowsTheCursorOutOfTheView()
    {
        Generate(40, 2); // 21 x 21: far larger than the close view
        var cam = _camera.Transform;
        cam.Position = new Vector3(Server.Transform.Position.X, Server.Transform.Position.Y, -10);
        var half = new Vector2(_camera.OrthographicSize * _camera.Aspect, _camera.OrthographicSize);
        for (var step = 0; step < 30; step++)
        {
            Key(KeyCode.RightArrow, 20);
            // Moving up on every third step makes the path diagonal, and 30 steps right on 21
            // columns also wrap, so the camera has to cope with a jump across the board.
            if (step % 3 == 0) Key(KeyCode.UpArrow, 20);
            var (x, y) = _controls.CursorCell;
            // Cell x spans x - 1 to x, so its centre is x - 0.5. Narrowing the view by half a cell
            // on each side demands that the whole cell is visible, not just its centre.
            var p = cam.Position;
            // the cursor's cell stays inside the view, and the camera keeps its distance from the board
            Assert.InRange(x - 0.5f, p.X - half.X + 0.5f, p.X + half.X - 0.5f);
            Assert.InRange(y - 0.5f, p.Y - half.Y + 0.5f, p.Y + half.Y - 0.5f);
            Assert.Equal(-10, p.Z);
        }
    }
}
