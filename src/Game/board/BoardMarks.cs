using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// What the board shows of the model's moments beyond each cell's own look: a ring around the
/// cell a hint turned, for about a second, and the win's light wave, which runs along the lit
/// cables outward from the server before the complete screen opens. Both are driven by tweens in
/// unscaled time, so they are drawn while they run and end with the level.
/// </summary>
public sealed class BoardMarks : Behaviour
{
    public LevelController? level;
    public Sprite? hintRingSprite;
    public float hintRingSeconds = 1f;
    /// <summary>How long the light takes from the server to the farthest cable.</summary>
    public float waveSeconds = 0.85f;
    /// <summary>How many cells deep the bright front is.</summary>
    public float waveDepth = 3f;
    public Color waveColor = new(1f, 0.98f, 0.9f, 1f);

    private GameObject? _ring;
    private SpriteRenderer? _ringRenderer;
    private int _ringTween = -1;
    private int _waveTween = -1;
    private Puzzle? _puzzle;
    private readonly List<(Cell Cell, int Depth)> _waveCells = new();
    private Action? _waveDone;

    /// <summary>A win's light wave is running.</summary>
    public bool WaveRunning => _waveDone is not null;

    protected override void Start()
    {
        _puzzle = level?.Puzzle;
        if (_puzzle is not null) _puzzle.Turned += OnTurned;
    }

    private void OnTurned(PuzzleTurn turn)
    {
        if (turn.Cause == TurnCause.Hint) RingAt(turn.X, turn.Y);
    }

    // ---- the hint's ring ----

    /// <summary>Rings the cell at (x, y): the ring grows in, holds and fades within <see cref="hintRingSeconds"/>.</summary>
    public void RingAt(int x, int y)
    {
        if (hintRingSprite is null) return;
        if (_ring is null)
        {
            _ring = new GameObject("[HintRing]");
            _ringRenderer = _ring.AddComponent<SpriteRenderer>();
            _ringRenderer.Sprite = hintRingSprite;
            _ringRenderer.SortingOrder = Cell.LockSortingOrder + 2;
        }
        _ring.SetActive(true);
        var t = _ring.Transform;
        t.Position = new Vector3(x - 0.5f, y - 0.5f, 0f);
        var r = _ringRenderer!;
        Tween.StopTween(_ringTween, false);
        _ringTween = Tween.TweenFloat(v =>
        {
            if (!t.IsAlive()) return;
            // grows in over the first fifth, holds, fades over the last third
            var grow = MathF.Min(1f, v / 0.2f);
            t.LocalScale = Vector3.One * (1.35f - 0.35f * grow);
            r.Color = r.Color with { A = v < 0.66f ? grow : MathF.Max(0f, (1f - v) / 0.34f) };
        }, 0f, 1f, hintRingSeconds, 0f, () => { if (_ring.IsAlive()) _ring.SetActive(false); }, false, TweenType.Linear);
    }

    /// <summary>Where the ring stands now, if it shows.</summary>
    public Vector2? RingShownAt => _ring is { ActiveSelf: true } ? new Vector2(_ring.Transform.Position.X, _ring.Transform.Position.Y) : null;

    // ---- the win's light wave ----

    /// <summary>
    /// Runs the light wave over the solved board, then calls <paramref name="done"/>. The depth of
    /// each cell is its distance from the nearest server along joined cables.
    /// </summary>
    public void PlayWinWave(Action done)
    {
        if (level is null || level.Board.Count == 0)
        {
            done();
            return;
        }
        FinishWave();
        _waveCells.Clear();
        var max = CollectDepths(level);
        if (_waveCells.Count == 0)
        {
            done();
            return;
        }
        _waveDone = done;
        var span = max + waveDepth;
        _waveTween = Tween.TweenFloat(v => ShowWave(v * span), 0f, 1f, waveSeconds + 0.15f, 0f, FinishWave, false, TweenType.Linear);
    }

    // breadth first from every server over the cables the trace joined
    private int CollectDepths(LevelController l)
    {
        var board = l.Board;
        var depth = new int[board.Width, board.Height];
        var queue = new Queue<(int X, int Y)>();
        foreach (var s in board.Sources)
        {
            if (!board.Has(s.X, s.Y) || depth[s.X, s.Y] != 0) continue;
            depth[s.X, s.Y] = 1;
            queue.Enqueue(s);
        }
        var max = 0;
        while (queue.TryDequeue(out var p))
        {
            var d = depth[p.X, p.Y];
            max = Math.Max(max, d - 1);
            if (l.GetCell(p.X, p.Y) is { } cell) _waveCells.Add((cell, d - 1));
            foreach (var side in Sides)
            {
                if (!board.Joined(p.X, p.Y, side)) continue;
                var (nx, ny) = board.NeighbourOf(p.X, p.Y, side);
                if (!board.Has(nx, ny) || depth[nx, ny] != 0) continue;
                depth[nx, ny] = d + 1;
                queue.Enqueue((nx, ny));
            }
        }
        return max;
    }

    private static readonly CellVector[] Sides = { CellVector.up, CellVector.down, CellVector.left, CellVector.right };

    private void ShowWave(float front)
    {
        if (level is null) return;
        foreach (var (cell, d) in _waveCells)
        {
            if (!cell.IsAlive()) continue;
            var k = MathF.Max(0f, 1f - MathF.Abs(front - d) / waveDepth);
            Paint(cell, Color.Lerp(level.color_connection_on, waveColor, k * k), Color.Lerp(level.color_comp_on, waveColor, k * 0.8f));
        }
    }

    private static void Paint(Cell cell, Color arm, Color screen)
    {
        foreach (var part in new[] { cell.go_up, cell.go_down, cell.go_left, cell.go_right, cell.go_pin, cell.go_cable })
            if (part is not null && part.ActiveSelf) part.Color = arm;
        if (cell.cellType == CellType.Computer) cell.SetScreenColor(screen);
    }

    // the wave ends with every cable back at its lit colour, and the complete screen follows
    private void FinishWave()
    {
        Tween.StopTween(_waveTween, false);
        if (level is not null)
            foreach (var (cell, _) in _waveCells)
                if (cell.IsAlive()) Paint(cell, level.color_connection_on, level.color_comp_on);
        _waveCells.Clear();
        var done = _waveDone;
        _waveDone = null;
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        Tween.StopTween(_ringTween, false);
        Tween.StopTween(_waveTween, false);
        _waveDone = null;
        if (_puzzle is not null) _puzzle.Turned -= OnTurned;
    }
}
