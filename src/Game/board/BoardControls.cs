using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Desktop play beside the tap: a right click turns a cell back, a middle click (or Shift with a
/// left click, on the cell itself) locks it; the keyboard moves a cursor over the board (arrows,
/// running on while held, wrapping at the edges; it starts on the server), turns the cell under it
/// (Space or Enter clockwise, Backspace back, F half a turn), locks it (L), asks for a hint (H),
/// takes back the newest turn (Ctrl+Z) and makes it again (Ctrl+Y or Ctrl+Shift+Z), zooms a step
/// around the cursor (+ and -) and shows the whole board (Home or 0). F without the cursor turns
/// the cell under the mouse pointer. The camera follows the cursor when it leaves the view; on a
/// board whose edges wrap the cursor goes on across an edge and the board scrolls round under it.
/// Escape is left to the screens as the back key. The cursor shows only once a cursor key was used
/// on the board in play, and goes away when the player presses a cell with the mouse (or a finger).
/// </summary>
public sealed class BoardControls : Behaviour
{
    /// <summary>The saved choice of showing the keyboard cursor (1 shown, 0 hidden).</summary>
    public const string CursorShownKey = "Veltrano.Quorvex.BoardControls.cursorShown";

    public LevelController? level;
    public CameraControl? cameraControl;
    public Sprite? cursorSprite;
    /// <summary>Cells kept between the cursor and the view's edge when the camera follows it.</summary>
    public float followMargin = 1.2f;
    public float followSpeed = 0.25f;

    private Board? _board;
    private int _x, _y;
    // the world column and row the cursor stands at: its square's, or on a wrapping board the
    // place of that square nearest to where the cursor came from
    private int _col, _row;
    private int _minX, _minY, _maxX, _maxY;
    private GameObject? _cursor;
    private SpriteRenderer? _cursorRenderer;
    private Cell? _rightPress;
    private Cell? _middlePress;
    private int _follow;

    /// <summary>Where the cursor stands on the board.</summary>
    public (int X, int Y) CursorCell => (_x, _y);

    /// <summary>Whether the cursor's frame is drawn now.</summary>
    public bool CursorVisible => _cursor is not null && _cursor.ActiveSelf;

    // a player who only clicks never sees a frame that reads like a selected cell
    private bool _keysInUse;

    /// <summary>Whether the cursor is drawn (the player's saved choice; on by default).</summary>
    public static bool CursorShown
    {
        get => Prefs.GetInt(CursorShownKey, 1) != 0;
        set
        {
            Prefs.SetInt(CursorShownKey, value ? 1 : 0);
            Prefs.Save();
            Choice(EngineRuntime.Require()).Version++;
        }
    }

    // the saved choice is read again only when it was changed in this runtime (or for a new board)
    private sealed class CursorChoice
    {
        public int Version;
    }

    private static CursorChoice Choice(EngineRuntime runtime) => runtime.Services.GetOrAdd(static _ => new CursorChoice());

    private int _choiceRead = -1;
    private bool _cursorShown;

    protected override void Update()
    {
        // the level scene's builder hands the level over
        if (level is null || level.Board.Count == 0 || level.Board.Sources.Count == 0)
        {
            ShowCursor(false);
            return;
        }
        if (level.Board != _board) NewBoard(level.Board);

        Mouse();
        // a screen over the board (a menu, the complete panel) takes the keys; the board waits
        if ((AnyBoardKey() || _heldArrow != KeyCode.None) && !BoardCovered()) Keys();
        var choice = Choice(GameObject.Runtime).Version;
        if (_choiceRead != choice)
        {
            _cursorShown = CursorShown;
            _choiceRead = choice;
        }
        ShowCursor(_cursorShown && _keysInUse);
    }

    private void NewBoard(Board board)
    {
        _board = board;
        (_minX, _minY, _maxX, _maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
                if (board.Has(x, y))
                {
                    _minX = Math.Min(_minX, x);
                    _minY = Math.Min(_minY, y);
                    _maxX = Math.Max(_maxX, x);
                    _maxY = Math.Max(_maxY, y);
                }
        (_x, _y) = board.Sources[0];
        PlaceCursorOnSquare();
        _rightPress = _middlePress = null;
        _keysInUse = false;
        _choiceRead = -1;
    }

    private void Mouse()
    {
        // a finger or the left button pressing a cell: the player is on the mouse now
        if (_keysInUse && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began && CellAt(Input.GetTouch(0).Position) is not null)
            _keysInUse = false;
        if (Input.GetKeyDown(KeyCode.Mouse1)) _rightPress = CellUnderPointer();
        if (Input.GetKeyUp(KeyCode.Mouse1))
        {
            var cell = CellUnderPointer();
            if (cell is not null && cell == _rightPress) cell.OnCounterTapped();
            _rightPress = null;
        }
        if (Input.GetKeyDown(KeyCode.Mouse2)) _middlePress = CellUnderPointer();
        if (_rightPress is not null || _middlePress is not null) _keysInUse = false;
        if (Input.GetKeyUp(KeyCode.Mouse2))
        {
            var cell = CellUnderPointer();
            if (cell is not null && cell == _middlePress) cell.OnLockTapped();
            _middlePress = null;
        }
    }

    private static readonly KeyCode[] BoardKeys =
    {
        KeyCode.Z, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.Return,
        KeyCode.Backspace, KeyCode.L, KeyCode.H, KeyCode.Equals, KeyCode.Plus, KeyCode.KeypadPlus, KeyCode.Minus, KeyCode.KeypadMinus,
        KeyCode.Home, KeyCode.Alpha0, KeyCode.Y, KeyCode.F,
    };

    // most frames press nothing: the board then asks nothing of the screens
    private static bool AnyBoardKey()
    {
        foreach (var k in BoardKeys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private void Keys()
    {
        if (ControlHeld)
        {
            // Ctrl+Shift+Z and Ctrl+Y make again what Ctrl+Z took back
            if (Input.GetKeyDown(KeyCode.Y) || (Input.GetKeyDown(KeyCode.Z) && Input.Shift)) level!.Redo();
            else if (Input.GetKeyDown(KeyCode.Z)) level!.Undo();
            return;
        }
        // a cursor brought back after the mouse starts where its square stands now
        if (!_keysInUse) PlaceCursorOnSquare();
        Arrows();

        var cell = level!.GetCell(_x, _y);
        // Enter and Space press a button that Tab reached; otherwise they are the board's
        // Alt+Enter is the window's full-screen switch, not a turn
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        var turn = (Input.GetKeyDown(KeyCode.Space) || (Input.GetKeyDown(KeyCode.Return) && !alt)) && KeyboardFocus.Find()?.Focused is null;
        if (turn || Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.L) || Input.GetKeyDown(KeyCode.H)) _keysInUse = true;
        if (cell is not null && turn)
            cell.OnTapped();
        if (cell is not null && Input.GetKeyDown(KeyCode.Backspace)) cell.OnCounterTapped();
        if (cell is not null && Input.GetKeyDown(KeyCode.L)) cell.OnLockTapped();
        if (Input.GetKeyDown(KeyCode.F))
        {
            // the cell under the cursor: the keyboard's while it shows, else the mouse pointer's
            var under = CursorVisible ? cell : CellUnderPointer();
            if (under is not null) level.HalfTurn(under);
        }
        if (Input.GetKeyDown(KeyCode.H)) level.OnButtonHint();

        var camera = cameraControl ?? level.cameraControl;
        if (camera is null) return;
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.KeypadPlus)) camera.ZoomBy(1, KeyZoomAnchor(camera));
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) camera.ZoomBy(-1, KeyZoomAnchor(camera));
        if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Alpha0)) camera.FitBoard();
    }

    // the keys zoom around the keyboard cursor while it shows, else around the middle of the window
    private Vector2 KeyZoomAnchor(CameraControl camera)
    {
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (!CursorVisible || camera.camera is not { } cam) return centre;
        var p = cam.WorldToScreenPoint(level!.CentreOf(_col, _row));
        var at = new Vector2(p.X, p.Y);
        return at.X >= 0 && at.Y >= 0 && at.X <= Screen.Width && at.Y <= Screen.Height ? at : centre;
    }

    private static readonly (KeyCode Key, int Dx, int Dy)[] ArrowKeys =
    {
        (KeyCode.UpArrow, 0, 1), (KeyCode.DownArrow, 0, -1), (KeyCode.LeftArrow, -1, 0), (KeyCode.RightArrow, 1, 0),
    };

    /// <summary>Seconds an arrow is held before the cursor runs on, and between its steps then.</summary>
    public float repeatDelay = 0.35f;
    public float repeatInterval = 0.08f;

    private KeyCode _heldArrow;
    private double _repeatAt;

    // a press moves one piece; held on, the cursor runs on like text editors' arrows
    private void Arrows()
    {
        var now = Time.UnscaledTimeAsDouble;
        foreach (var (key, dx, dy) in ArrowKeys)
            if (Input.GetKeyDown(key))
            {
                _keysInUse = true;
                Move(dx, dy);
                _heldArrow = key;
                _repeatAt = now + repeatDelay;
            }
        if (_heldArrow == KeyCode.None) return;
        if (!Input.GetKey(_heldArrow))
        {
            _heldArrow = KeyCode.None;
            return;
        }
        if (now < _repeatAt) return;
        foreach (var (key, dx, dy) in ArrowKeys)
            if (key == _heldArrow) Move(dx, dy);
        _repeatAt = now + repeatInterval;
    }

    /// <summary>Moves the cursor one piece along a direction, wrapping at the board's edges and skipping empty squares.</summary>
    public void Move(int dx, int dy)
    {
        if (_board is null) return;
        int x = _x, y = _y;
        var span = Math.Max(_maxX - _minX, _maxY - _minY) + 1;
        for (var i = 0; i < span; i++)
        {
            x += dx;
            y += dy;
            if (x > _maxX) x = _minX;
            if (x < _minX) x = _maxX;
            if (y > _maxY) y = _minY;
            if (y < _minY) y = _maxY;
            if (_board.Has(x, y)) break;
        }
        if (!_board.Has(x, y)) return;
        (_x, _y) = (x, y);
        if (level is not null) (_col, _row) = (level.ColumnNear(x, _col + dx), level.RowNear(y, _row + dy));
        Follow();
    }

    // the camera moves just far enough to bring the cursor's cell back into view with a margin
    private void Follow()
    {
        var cam = (cameraControl ?? level?.cameraControl)?.camera ?? Camera.Main;
        if (cam is null) return;
        var p = cam.Transform.Position;
        var c3 = level?.CentreOf(_col, _row) ?? new Vector3(_x - 0.5f, _y - 0.5f, 0f);
        var centre = new Vector2(c3.X, c3.Y);
        var half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
        var margin = new Vector2(MathF.Min(followMargin, half.X - 0.5f), MathF.Min(followMargin, half.Y - 0.5f));
        var to = new Vector2(p.X, p.Y);
        if (centre.X > to.X + half.X - margin.X) to.X = centre.X - half.X + margin.X;
        if (centre.X < to.X - half.X + margin.X) to.X = centre.X + half.X - margin.X;
        if (centre.Y > to.Y + half.Y - margin.Y) to.Y = centre.Y - half.Y + margin.Y;
        if (centre.Y < to.Y - half.Y + margin.Y) to.Y = centre.Y + half.Y - margin.Y;
        if (to == new Vector2(p.X, p.Y)) return;
        var target = new Vector3(to, p.Z);
        var t = cam.Transform;
        Tween.StopTween(_follow, false);
        _follow = Tween.TweenVector3(v => { if (t.IsAlive()) t.Position = v; }, p, target, followSpeed, 0f, null, false, TweenType.EaseOutQuint);
    }

    // a chord typed faster than a frame shows its modifier only as pressed, not as held
    private static bool ControlHeld =>
        Input.Control || Input.GetKeyDown(KeyCode.LeftControl) || Input.GetKeyDown(KeyCode.RightControl);

    private static Cell? CellUnderPointer() => CellAt(Input.MousePosition);

    private static Cell? CellAt(Vector2 screen) =>
        PresentationSystem.Current.Events.RaycastTop(screen)?.GetComponentInParent<Cell>();

    private static bool BoardCovered() => CameraControl.ScreenOverBoard();

    private void ShowCursor(bool on)
    {
        if (!on || _board is null)
        {
            if (_cursor is not null && _cursor.ActiveSelf) _cursor.SetActive(false);
            return;
        }
        if (_cursor is null)
        {
            _cursor = new GameObject("[Cursor]");
            _cursorRenderer = _cursor.AddComponent<SpriteRenderer>();
            _cursorRenderer.Sprite = cursorSprite;
            _cursorRenderer.SortingOrder = Cell.LockSortingOrder + 1;
        }
        if (!_cursor.ActiveSelf) _cursor.SetActive(true);
        // a board scrolled round under a resting cursor: it goes where its square went
        if (_board.Wraps && level is not null && !NearWindow(level)) PlaceCursorOnSquare();
        var at = level?.CentreOf(_col, _row) ?? new Vector3(_x - 0.5f, _y - 0.5f, 0f);
        if (_cursor.Transform.Position != at) _cursor.Transform.Position = at;
        // a slow breath, so the frame reads as the cursor and not as part of the board
        var a = 0.8f + 0.2f * MathF.Sin(Time.UnscaledTime * MathF.PI);
        _cursorRenderer!.Color = new Color(1f, 1f, 1f, a);
    }

    private void PlaceCursorOnSquare() =>
        (_col, _row) = level is null ? (_x, _y) : (level.ColumnOf(_x), level.RowOf(_y));

    // the cursor stands on the window of a wrapping board or on its rim
    private bool NearWindow(LevelController l)
    {
        var (ox, oy) = l.Roll;
        return _col >= ox - 1 && _col <= ox + _board!.Width && _row >= oy - 1 && _row <= oy + _board.Height;
    }

    protected override void OnDestroy() => Tween.StopTween(_follow, false);
}
