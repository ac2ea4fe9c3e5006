using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Desktop play beside the tap: a right click turns a cell back, a middle click (or Shift with a
/// left click, on the cell itself) locks it; the keyboard moves a cursor over the board (arrows,
/// wrapping at the edges; it starts on the server), turns the cell under it (Space or Enter
/// clockwise, Backspace back), locks it (L), asks for a hint (H), takes back the newest turn
/// (Ctrl+Z) and zooms (+ and −). The camera follows the cursor when it leaves the view. Escape is
/// left to the screens as the back key.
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
    private int _minX, _minY, _maxX, _maxY;
    private GameObject? _cursor;
    private SpriteRenderer? _cursorRenderer;
    private Cell? _rightPress;
    private Cell? _middlePress;
    private int _follow;

    /// <summary>Where the cursor stands on the board.</summary>
    public (int X, int Y) CursorCell => (_x, _y);

    /// <summary>Whether the cursor is drawn (the player's saved choice; on by default).</summary>
    public static bool CursorShown
    {
        get => Prefs.GetInt(CursorShownKey, 1) != 0;
        set
        {
            Prefs.SetInt(CursorShownKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void Update()
    {
        if (level is null) level = FindObjectOfType<LevelController>();
        if (level is null || level.Board.Count == 0 || level.Board.Sources.Count == 0)
        {
            ShowCursor(false);
            return;
        }
        if (level.Board != _board) NewBoard(level.Board);

        Mouse();
        // a screen over the board (a menu, the complete panel) takes the keys; the board waits
        if (!BoardCovered()) Keys();
        ShowCursor(CursorShown);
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
        _rightPress = _middlePress = null;
    }

    private void Mouse()
    {
        if (Input.GetKeyDown(KeyCode.Mouse1)) _rightPress = CellUnderPointer();
        if (Input.GetKeyUp(KeyCode.Mouse1))
        {
            var cell = CellUnderPointer();
            if (cell is not null && cell == _rightPress) cell.OnCounterTapped();
            _rightPress = null;
        }
        if (Input.GetKeyDown(KeyCode.Mouse2)) _middlePress = CellUnderPointer();
        if (Input.GetKeyUp(KeyCode.Mouse2))
        {
            var cell = CellUnderPointer();
            if (cell is not null && cell == _middlePress) cell.OnLockTapped();
            _middlePress = null;
        }
    }

    private void Keys()
    {
        if (ControlHeld)
        {
            if (Input.GetKeyDown(KeyCode.Z)) level!.Undo();
            return;
        }
        if (Input.GetKeyDown(KeyCode.UpArrow)) Move(0, 1);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Move(0, -1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(-1, 0);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Move(1, 0);

        var cell = level!.GetCell(_x, _y);
        // Enter and Space press a button that Tab reached; otherwise they are the board's
        var buttonFocused = KeyboardFocus.Find()?.Focused is not null;
        if (cell is not null && !buttonFocused && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return))) cell.OnTapped();
        if (cell is not null && Input.GetKeyDown(KeyCode.Backspace)) cell.OnCounterTapped();
        if (cell is not null && Input.GetKeyDown(KeyCode.L)) cell.OnLockTapped();
        if (Input.GetKeyDown(KeyCode.H)) level.OnButtonHint();

        var camera = cameraControl ?? level.cameraControl;
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.KeypadPlus)) camera?.ZoomIn();
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) camera?.ZoomOut();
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
        Follow();
    }

    // the camera moves just far enough to bring the cursor's cell back into view with a margin
    private void Follow()
    {
        var cam = (cameraControl ?? level?.cameraControl)?.camera ?? Camera.Main;
        if (cam is null) return;
        var p = cam.Transform.Position;
        var centre = new Vector2(_x - 0.5f, _y - 0.5f);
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

    private static Cell? CellUnderPointer() =>
        PresentationSystem.Current.Events.RaycastTop(Input.MousePosition)?.GetComponentInParent<Cell>();

    // a screen that dims the board covers its middle with something that takes taps
    private static bool BoardCovered() =>
        PresentationSystem.Current.Events.IsPointerOverCanvas(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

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
        _cursor.Transform.Position = new Vector3(_x - 0.5f, _y - 0.5f, -0.1f);
        // a slow breath, so the frame reads as the cursor and not as part of the board
        var a = 0.8f + 0.2f * MathF.Sin(Time.UnscaledTime * MathF.PI);
        _cursorRenderer!.Color = new Color(1f, 1f, 1f, a);
    }

    protected override void OnDestroy() => Tween.StopTween(_follow, false);
}
