using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// One square of the board: its kind, its connectors in the built orientation, how far it is
/// turned and where it belongs, and the flags the signal trace sets.
/// </summary>
public partial class Cell : Behaviour, IPointerUpHandler
{
    public const float rotSpeed = 0.25f;

    // The members the signal trace reads or writes are properties: a change made between two traces
    // tells the board that traced the cell, which keeps its own compact copy of the board (see
    // LevelController.RefreshLogic) and so need not revisit every cell object on every trace.
    private CellType _cellType;
    private bool _logicRefreshed;
    private bool _connectorUp;
    private bool _connectorDown;
    private bool _connectorLeft;
    private bool _connectorRight;

    public CellType cellType
    {
        get => _cellType;
        set { if (_cellType != value) { _cellType = value; Changed(); } }
    }

    public bool logic_refreshed
    {
        get => _logicRefreshed;
        set { if (_logicRefreshed != value) { _logicRefreshed = value; Changed(); } }
    }

    public bool connector_up
    {
        get => _connectorUp;
        set { if (_connectorUp != value) { _connectorUp = value; Changed(); } }
    }

    public bool connector_down
    {
        get => _connectorDown;
        set { if (_connectorDown != value) { _connectorDown = value; Changed(); } }
    }

    public bool connector_left
    {
        get => _connectorLeft;
        set { if (_connectorLeft != value) { _connectorLeft = value; Changed(); } }
    }

    public bool connector_right
    {
        get => _connectorRight;
        set { if (_connectorRight != value) { _connectorRight = value; Changed(); } }
    }

    public Vector2Int Pos;
    public LevelController? level;
    private bool _connected;

    public bool connected
    {
        get => _connected;
        set { if (_connected != value) { _connected = value; Changed(); } }
    }

    public bool isSignalType;
    public Quaternion rot_0;
    public Quaternion rot_1;
    public Quaternion rot_2;
    public Quaternion rot_3;
    private int _curRotId;

    public int cur_rot_id
    {
        get => _curRotId;
        set { if (_curRotId != value) { _curRotId = value; Changed(); } }
    }

    public int correct_rot_id;
    public bool reward_taked;
    public int tw_id;
    public Quaternion q_s;
    public Quaternion q_e;
    public GameObject? go_server;
    public GameObject? go_computer;
    public GameObject? go_computer_off;
    public GameObject? go_pin;
    public GameObject? go_up;
    public GameObject? go_down;
    public GameObject? go_left;
    public GameObject? go_right;
    public Transform? tr_pin_rot;

    // whether the last render showed the cell lit (a computer pays and sounds once on lighting)
    private bool _shownLit;

    // the board whose last trace saw this cell, and the grid slot it saw it in (see LevelController)
    internal LevelController? Tracer;
    internal int TraceSlot = -1;
    internal bool TraceStale;

    // a member the trace depends on changed: the board that traced the cell reads it again next time
    private void Changed()
    {
        if (Tracer is null || TraceStale) return;
        TraceStale = true;
        Tracer.NoteStale(this);
    }

    /// <summary>The trace's result, written by the board that computed it (no change notice back to it).</summary>
    internal void SetTraced(bool on, bool visited)
    {
        _connected = on;
        _logicRefreshed = visited;
    }

    /// <summary>Creation step: the four orientations from the object's own axes.</summary>
    protected override void Awake()
    {
        var rotation = Transform.Rotation;
        // a board's cells are all made with one rotation: its four orientations are worked out once
        if (!t_orientationsKnown || !SameBits(t_orientationsFor, rotation))
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            t_orientations = (VectorMath.LookRotation(forward, up), VectorMath.LookRotation(forward, right),
                VectorMath.LookRotation(forward, -up), VectorMath.LookRotation(forward, -right));
            t_orientationsFor = rotation;
            t_orientationsKnown = true;
        }
        (rot_0, rot_1, rot_2, rot_3) = t_orientations;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    [ThreadStatic] private static bool t_orientationsKnown;
    [ThreadStatic] private static Quaternion t_orientationsFor;
    [ThreadStatic] private static (Quaternion, Quaternion, Quaternion, Quaternion) t_orientations;

    protected override void Start()
    {
        // the board that made the cell is the scene's one controller; look it up only for cells placed otherwise
        if (!level.IsAlive()) level = FindObjectOfType<LevelController>();
        if (level is null) return;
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
        cur_rot_id = NextRotation(cur_rot_id);
        if (tr_pin_rot is null) return;
        q_s = tr_pin_rot.Rotation;
        q_e = RotationFor(cur_rot_id);
        tr_pin_rot.Rotation = q_e;
    }

    /// <summary>
    /// Turns one step clockwise with animation. The turn counts at once; the board is traced when
    /// the animation completes, and a new turn replaces a running one, so quick taps trace once.
    /// </summary>
    public void DoRotStep()
    {
        cur_rot_id = NextRotation(cur_rot_id);
        q_s = tr_pin_rot?.Rotation ?? Quaternion.Identity;
        q_e = RotationFor(cur_rot_id);
        Tween.StopTween(tw_id, false);
        tw_id = Tween.TweenFloat(ShowTurn, 0f, 1f, rotSpeed, 0f, TurnEnded, false, TweenType.SoftEaseOutQuint);
    }

    private void ShowTurn(float t)
    {
        if (tr_pin_rot.IsAlive()) tr_pin_rot.Rotation = Quaternion.Normalize(Quaternion.Lerp(q_s, q_e, Mathf.Clamp01(t)));
    }

    private void TurnEnded()
    {
        if (IsDestroyed || level is null) return;
        level.RenderLevelProgress();
        level.RefreshLogic();
        level.GetRewardForRotate(this);
    }

    private static int NextRotation(int r) => r + 1 > 3 ? 0 : r + 1;

    private Quaternion RotationFor(int r) => r switch { 0 => rot_0, 1 => rot_1, 2 => rot_2, 3 => rot_3, _ => q_e };

    public bool RotIsCorrected() => cur_rot_id == correct_rot_id;

    public void RememberCorrectRot()
    {
        correct_rot_id = cur_rot_id;
        reward_taked = false;
    }

    /// <summary>True when a connector shows on that screen side at the current rotation.</summary>
    public bool GetLine(CellVector side) => side switch
    {
        CellVector.up => cur_rot_id switch { 0 => connector_up, 1 => connector_left, 2 => connector_down, 3 => connector_right, _ => false },
        CellVector.right => cur_rot_id switch { 0 => connector_right, 1 => connector_up, 2 => connector_left, 3 => connector_down, _ => false },
        CellVector.down => cur_rot_id switch { 0 => connector_down, 1 => connector_right, 2 => connector_up, 3 => connector_left, _ => false },
        CellVector.left => cur_rot_id switch { 0 => connector_left, 1 => connector_down, 2 => connector_right, 3 => connector_up, _ => false },
        _ => false,
    };

    /// <summary>The sides showing a connector now, as bits: 1 up, 2 down, 4 left, 8 right.</summary>
    internal int ShownSides()
    {
        int u = connector_up ? 1 : 0, d = connector_down ? 1 : 0, l = connector_left ? 1 : 0, r = connector_right ? 1 : 0;
        // screen side <- built connector, for each rotation index
        return cur_rot_id switch
        {
            0 => u | d << 1 | l << 2 | r << 3,
            1 => l | r << 1 | d << 2 | u << 3,
            2 => d | u << 1 | r << 2 | l << 3,
            3 => r | l << 1 | u << 2 | d << 3,
            _ => 0,
        };
    }

    /// <summary>The neighbours joined with this cell by facing connectors, in the order up, down, left, right.</summary>
    public List<Cell> GetConnectedCell()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        var list = new List<Cell>(4);
        if (level is null) return list;
        Span<Cell?> found = new Cell?[4];
        var n = level.FindConnected(this, found);
        for (var i = 0; i < n; i++) list.Add(found[i]!);
        return list;
    }

    public void SetOn(bool on, bool animate) => connected = on;

    /// <summary>A press that began on the cell was released.</summary>
    public void OnPointerUp(PointerEventData e) => OnTapped();

    /// <summary>The tap rule: turn unless taps are locked.</summary>
    public void OnTapped()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        if (level is null || level.lock_control || level.win_lock_control) return;
        DoRotStep();
    }

    /// <summary>Shows the pieces for the kind and the connectors.</summary>
    public void ConstructModel()
    {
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

        static void Show(GameObject? piece, bool on)
        {
            if (piece is not null && piece.ActiveSelf != on) piece.SetActive(on);
        }
    }

    /// <summary>
    /// Brings the cell's look in line with <see cref="connected"/>. A computer that lights up plays
    /// the controller's sound and, once per board, earns its reward.
    /// </summary>
    public void Render()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        if (connected == _shownLit) return;
        _shownLit = connected;
        if (!connected || cellType != CellType.Computer || level is null) return;
        level.PlayMonOn();
        if (reward_taked) return;
        reward_taked = true;
        level.GetRewardForComp(this);
    }

    /// <summary>Number of connectors of the piece.</summary>
    public int ConnectorCount => (connector_up ? 1 : 0) + (connector_down ? 1 : 0) + (connector_left ? 1 : 0) + (connector_right ? 1 : 0);

    // a turn still running when the board is cleared must not act on the destroyed cell
    protected override void OnDestroy() => Tween.StopTween(tw_id, false);
}
