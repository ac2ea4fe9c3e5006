using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// One square of the board as a scene object: a view of its square on the level's
/// <see cref="Board"/>, whose facts (kind, connectors, rotation, the trace's flags, the reward)
/// its members read and write. A press asks the level's <see cref="Puzzle"/>; what the cell shows
/// and animates is its own.
/// </summary>
public partial class Cell : Behaviour, IPointerUpHandler, IRemapsOwnFields
{
    Type IRemapsOwnFields.RemapsFieldsOf => typeof(Cell);

    // every field that can hold a reference (a board copies the template ten thousand times: the
    // copier's walk through reflection cost a sixth of a fresh board)
    void IRemapsOwnFields.RemapFields(ObjectRemapper map)
    {
        level = map.RemapObject(level);
        MadeBy = map.RemapObject(MadeBy);
        _turning = map.RemapObject(_turning);
        pref_pictures = map.RemapObject(pref_pictures);
        go_server = map.Remap(go_server);
        go_computer = map.Remap(go_computer);
        go_computer_off = map.Remap(go_computer_off);
        go_pin = map.Remap(go_pin);
        go_up = map.Remap(go_up);
        go_down = map.Remap(go_down);
        go_left = map.Remap(go_left);
        go_right = map.Remap(go_right);
        go_cable = map.Remap(go_cable);
        sr_up = map.Remap(sr_up);
        sr_down = map.Remap(sr_down);
        sr_left = map.Remap(sr_left);
        sr_right = map.Remap(sr_right);
        sr_pin = map.Remap(sr_pin);
        sr_comp_on = map.Remap(sr_comp_on);
        _lockMark = map.Remap(_lockMark);
        _tile = map.Remap(_tile);
        go_monitor = map.Remap(go_monitor);
        go_monitor_screen = map.Remap(go_monitor_screen);
        monitorPicture = map.Remap(monitorPicture);
        _monitorAlone = map.Remap(_monitorAlone);
        cablePicture = map.Remap(cablePicture);
        _showTurn = map.Remap(_showTurn);
        _turnEnded = map.Remap(_turnEnded);
        _board = map.Remap(_board);
        armBatch = map.Remap(armBatch);
        screenBatch = map.Remap(screenBatch);
    }

    public const float rotSpeed = 0.25f;

    public CellType cellType
    {
        get => Square.KindAt(_slot);
        set => Square.SetKind(_bx, _by, value);
    }

    public bool logic_refreshed
    {
        get => Square.VisitedAt(_slot);
        set => Square.SetVisited(_bx, _by, value);
    }

    public bool connector_up { get => HasConnector(Board.Up); set => SetConnector(Board.Up, value); }
    public bool connector_down { get => HasConnector(Board.Down); set => SetConnector(Board.Down, value); }
    public bool connector_left { get => HasConnector(Board.Left); set => SetConnector(Board.Left, value); }
    public bool connector_right { get => HasConnector(Board.Right); set => SetConnector(Board.Right, value); }

    public Vector2Int Pos;
    public LevelController? level;

    public bool connected
    {
        get => Square.LitAt(_slot);
        set => Square.SetLit(_bx, _by, value);
    }

    public bool isSignalType;
    public Quaternion rot_0;
    public Quaternion rot_1;
    public Quaternion rot_2;
    public Quaternion rot_3;

    public int cur_rot_id
    {
        get => Square.RotationAt(_slot);
        set => Square.SetRotation(_bx, _by, value);
    }

    public int correct_rot_id
    {
        get => Square.SolvedAt(_slot);
        set => Square.SetSolvedRotation(_bx, _by, value);
    }

    /// <summary>The computer here has earned its one-time reward on this board.</summary>
    public bool reward_taked
    {
        get => Square.Rewarded(_bx, _by);
        set => Square.SetRewarded(_bx, _by, value);
    }

    public int tw_id;
    public Quaternion q_s;
    public Quaternion q_e;
    // the pieces are sprites of the cell's own object, not objects of their own
    public SpritePiece? go_server;
    public SpritePiece? go_computer;
    public SpritePiece? go_computer_off;
    public SpritePiece? go_pin;
    public SpritePiece? go_up;
    public SpritePiece? go_down;
    public SpritePiece? go_left;
    public SpritePiece? go_right;
    /// <summary>The rotating part: the joint of the cell's pieces that the arms, the pin and the far picture turn with.</summary>
    public PieceJoint? tr_pin_rot
    {
        get => _turning?.Joint;
        set => _turning = value?.Owner;
    }

    // the pieces whose joint is the rotating part (a component of the cell's own object, copied with it)
    private SpritePieces? _turning;
    /// <summary>Far away, the arms and the pin as one picture for the built connectors (it turns with them).</summary>
    public SpritePiece? go_cable;

    // The board the cell's square is on: the level's, or, for a cell on none (a template, a cell
    // placed in the scene), a board of that one square, made when it is first needed.
    private Board? _board;
    private bool _ownSquare;
    private int _bx, _by, _slot;

    private Board Square
    {
        get
        {
            if (_board is null)
            {
                _board = new Board(1, 1);
                _board.Place(0, 0, CellType.None);
                (_bx, _by, _slot, _ownSquare) = (0, 0, _board.SlotOf(0, 0), true);
            }
            return _board;
        }
    }

    /// <summary>The board the cell stands on, or none.</summary>
    public Board? OnBoard => _ownSquare ? null : _board;

    /// <summary>The built connectors as bits (<see cref="Board.Up"/> … <see cref="Board.Right"/>).</summary>
    public int Connectors
    {
        get => Square.ConnectorsAt(_slot);
        set => Square.SetConnectors(_bx, _by, value);
    }

    private bool HasConnector(int bit) => (Connectors & bit) != 0;

    private void SetConnector(int bit, bool on) => Connectors = on ? Connectors | bit : Connectors & ~bit;

    /// <summary>
    /// Stands the cell on square (x, y) of <paramref name="board"/>. With <paramref name="carry"/>
    /// the square is given the cell's present state; without, the cell takes the square's.
    /// </summary>
    internal void PutOn(Board board, int x, int y, bool carry)
    {
        if (carry)
        {
            if (_board is { } from) from.CopySquare(_bx, _by, board, x, y);
            else board.Place(x, y, CellType.None);
        }
        _slot = board.SlotOf(x, y);
        _board = board;
        _ownSquare = false;
        (_bx, _by) = (x, y);
        Pos = new Vector2Int(x, y);
        // a cell given a square's state shows the square's turn
        if (!carry && tr_pin_rot is not null) tr_pin_rot.Rotation = RotationFor(cur_rot_id);
        ShowLockMark();
    }

    /// <summary>
    /// Takes the cell off its board. With <paramref name="keep"/> it keeps the state its square
    /// had; without (it is removed with its square) it stands on no square.
    /// </summary>
    internal void TakeOff(bool keep)
    {
        if (_board is not { } b || _ownSquare) return;
        _board = null;
        if (!keep || !b.Has(_bx, _by)) return;
        b.CopySquare(_bx, _by, Square, 0, 0);
    }

    // a copy stands on no board; it takes the state of the original's square
    protected override void OnCopied(Component original)
    {
        if (_board is not { } from) return;
        var (x, y) = (_bx, _by);
        _board = null;
        _ownSquare = false;
        if (from.Has(x, y)) from.CopySquare(x, y, Square, 0, 0);
    }

    /// <summary>Creation step: the four orientations from the object's own axes.</summary>
    protected override void Awake()
    {
        var rotation = Transform.Rotation;
        // a board's cells are all made with one rotation: its four orientations are worked out once per runtime
        var known = GameObject.Runtime.Services.GetOrAdd(static _ => new Orientations());
        if (!known.Known || !SameBits(known.For, rotation))
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            known.Four = (VectorMath.LookRotation(forward, up), VectorMath.LookRotation(forward, right),
                VectorMath.LookRotation(forward, -up), VectorMath.LookRotation(forward, -right));
            known.For = rotation;
            known.Known = true;
        }
        (rot_0, rot_1, rot_2, rot_3) = known.Four;
    }

    /// <summary>The four orientations last worked out, and for which rotation of a cell object.</summary>
    private sealed class Orientations
    {
        public bool Known;
        public Quaternion For;
        public (Quaternion, Quaternion, Quaternion, Quaternion) Four;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    protected override void Start() => StartStep();

    /// <summary>The start step: signal kinds are marked, the other cells build their pieces.</summary>
    internal void StartStep()
    {
        // the level that stood the cell on its board set it; a cell on no level's board builds nothing
        if (!level.IsAlive()) return;
        foreach (var kind in level.cellTypeSignal)
        {
            if (kind == cellType)
            {
                connected = true;
                isSignalType = true;
                break;
            }
            ConstructModel();
        }
    }

    /// <summary>Turns one step clockwise at once, without animation.</summary>
    public void Rot()
    {
        Square.Rotate(_bx, _by);
        if (tr_pin_rot is null) return;
        q_s = tr_pin_rot.Rotation;
        q_e = RotationFor(cur_rot_id);
        tr_pin_rot.Rotation = q_e;
    }

    /// <summary>
    /// Turns one step clockwise with animation. The turn counts at once; the board is traced when
    /// the animation completes, and a new turn replaces a running one, so quick taps trace once.
    /// </summary>
    public void DoRotStep() => Step(1);

    // a turn of the square asked of the puzzle in play, or, on no level's board, of the cell's own
    private void Step(int steps)
    {
        if (InPlay(out var puzzle))
        {
            puzzle.Turn(_bx, _by, steps, TurnCause.Step);
            return;
        }
        if (steps > 0) Square.Rotate(_bx, _by);
        else Square.RotateBack(_bx, _by);
        ShowTurn(cur_rot_id);
    }

    // the cell stands on its level's board in play: the puzzle rules its square
    private bool InPlay(out Puzzle puzzle)
    {
        puzzle = level?.Puzzle!;
        return puzzle is not null && !_ownSquare && _board is not null && _board == puzzle.Board;
    }

    /// <summary>Shows a turn of the square to <paramref name="rotation"/>: from where the part stands, replacing a running turn.</summary>
    internal void ShowTurn(int rotation)
    {
        q_s = tr_pin_rot?.Rotation ?? Quaternion.Identity;
        q_e = RotationFor(rotation);
        StartTurnAnimation();
    }

    // the tweens' steps, made once per cell: a method group passed on makes a new delegate every time,
    // and a trace over a large board starts thousands of animations
    private Action<float>? _showTurn;
    private Action? _turnEnded;

    /// <summary>Turns the rotating part from where it stands (<see cref="q_s"/>) to <see cref="q_e"/>, replacing a running turn.</summary>
    private void StartTurnAnimation()
    {
        Tween.StopTween(tw_id, false);
        tw_id = Tween.TweenFloat(_showTurn ??= ShowTurn, 0f, 1f, rotSpeed, 0f, _turnEnded ??= TurnEnded, false, TweenType.SoftEaseOutQuint);
    }

    private void ShowTurn(float t)
    {
        if (tr_pin_rot is not null && !IsDestroyed) tr_pin_rot.Rotation = Quaternion.Normalize(Quaternion.Lerp(q_s, q_e, Mathf.Clamp01(t)));
    }

    private void TurnEnded()
    {
        if (IsDestroyed || level is null) return;
        level.TurnShown(this);
    }

    private Quaternion RotationFor(int r) => r switch { 0 => rot_0, 1 => rot_1, 2 => rot_2, 3 => rot_3, _ => q_e };

    public bool RotIsCorrected() => cur_rot_id == correct_rot_id;

    public void RememberCorrectRot()
    {
        correct_rot_id = cur_rot_id;
        reward_taked = false;
    }

    /// <summary>True when a connector shows on that screen side at the current rotation.</summary>
    public bool GetLine(CellVector side) => (Board.ShownSides(Connectors, cur_rot_id) & Board.Bit(side)) != 0;

    /// <summary>The neighbours joined with this cell by facing connectors, in the order up, down, left, right.</summary>
    public List<Cell> GetConnectedCell()
    {
        var list = new List<Cell>(4);
        if (level is null) return list;
        foreach (var side in Sides)
        {
            var (x, y) = level.Board.NeighbourOf(Pos.X, Pos.Y, side);
            if (level.GetCell(x, y) is { } n && GetLine(side) && n.GetLine(Board.Opposite(side))) list.Add(n);
        }
        return list;
    }

    private static readonly CellVector[] Sides = { CellVector.up, CellVector.down, CellVector.left, CellVector.right };

    public void SetOn(bool on, bool animate) => connected = on;

    /// <summary>A press that began on the cell was released; a drag that started on it is no tap.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (e.Dragged || Vector2.Distance(e.Position, e.PressPosition) > PresentationSystem.Of(GameObject.Runtime).Events.DragThreshold) return;
        // on a desktop, Shift with a click locks the cell instead of turning it
        if (Input.Shift)
        {
            OnLockTapped();
            return;
        }
        OnTapped();
    }

    /// <summary>The tap rule, asked of the puzzle: turn unless taps are locked or the cell is.</summary>
    public void OnTapped()
    {
        if (InPlay(out var puzzle)) puzzle.Tap(_bx, _by);
    }

    /// <summary>Shows the pieces for the kind and the connectors.</summary>
    public void ConstructModel()
    {
        if (cellType.IsServerOrComputer()) AddPictures();
        Show(go_server, false);
        Show(go_computer, false);
        Show(go_computer_off, false);
        Show(go_pin, false);
        Show(go_up, connector_up);
        Show(go_down, connector_down);
        Show(go_left, connector_left);
        Show(go_right, connector_right);
        switch (cellType)
        {
            case CellType.None:
                Show(go_up, false);
                Show(go_down, false);
                Show(go_left, false);
                Show(go_right, false);
                break;
            case CellType.Link:
                Show(go_pin, ConnectorCount > 2);
                break;
            case CellType.Server:
                Show(go_server, true);
                break;
            case CellType.Computer:
                Show(go_computer_off, true);
                Show(go_computer, true);
                break;
        }

        if (go_cable is not null)
        {
            var cables = cellType == CellType.None ? 0 : Connectors;
            var sprite = cablePicture?.Invoke(cables, cellType == CellType.Link && ConnectorCount > 2);
            go_cable.Sprite = sprite;
            Show(go_cable, sprite is not null);
        }
        ShowMonitor();

        static void Show(SpritePiece? piece, bool on) => piece?.SetActive(on);
    }

    /// <summary>Brings the cell's look in line with <see cref="connected"/>. A computer that lights up plays the controller's sound.</summary>
    public void Render() => RenderLook(restart: level?.TakeLookDue(this) ?? false);

    /// <summary>Shows the traces listed for the cell since it last showed one (see <see cref="LevelController.ShowLooksNow"/>).</summary>
    internal void ShowTraced() => RenderLook(restart: true);

    /// <summary>Number of connectors of the piece.</summary>
    public int ConnectorCount => Board.CountOf(Connectors);

    // a turn or colour animation still running when the board is cleared must not act on the destroyed cell
    protected override void OnDestroy() => StopAnimations();
}
