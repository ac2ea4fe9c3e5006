using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Audio;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Level play around the board: the progress bar, hints, the mask sweep over lit cables, the
/// in-place next and repeat boards with their camera zoom, the rewarded crystals, and the
/// framing of every new board in the window.
/// </summary>
public partial class LevelController
{
    public Image? level_progress_img;
    public UIHint? uIHint;
    public UIMenuComplete? menuComplete;
    public AudioClip? clip1;
    public AudioClip? clip2;
    public AudioClip? clip_mon_on;
    public CameraControl? cameraControl;
    public Text? LevelText;
    public Text? ScoreCrystalsEnd;
    public int adv_inter_not_showed;
    public int adv_inter_showed_everu_N_level = 4;
    public AudioController? ac;
    public IAudioPlayer? iap;
    public Transform? mask_tr;
    public float zoom_start;
    public bool need_repeat;
    public int t_id;

    /// <summary>The label of the rewarded-crystals button ("+N", N = level number + 2).</summary>
    public Text? AddMoneyText;

    /// <summary>
    /// Shares of the window's height kept free of the board at the top and the bottom when a board
    /// is framed (the panels and buttons stand there).
    /// </summary>
    public float FrameTopShare = 0.12f;
    public float FrameBottomShare = 0.2f;
    /// <summary>World units of margin around a framed board.</summary>
    public float FrameMargin = 0.6f;

    private const float ZoomedOutSize = 25f;
    private int _zoomTween;
    private int _moveTween;
    private int _maskTween;
    // between the zoom-out of a next or repeat button and the end of the zoom back in
    private bool _movingInPlace;

    private Camera? BoardCamera => cameraControl?.camera ?? cameraControl?.GetComponent<Camera>() ?? Camera.Main;

    // ---- buttons ----

    /// <summary>Zooms out, makes the board of the next level's size in place and zooms back in.</summary>
    public void OnButtonNextLevel()
    {
        PlayClickBtn();
        CollectBoardMoney();
        HideCompleteScreens();
        adv_inter_not_showed++;
        if (adv_inter_not_showed >= adv_inter_showed_everu_N_level) adv_inter_not_showed = 0;
        ZoomOutThen(0.5f, () =>
        {
            GenerateInPlace(next: true);
            ZoomEnded();
            ShowHint();
        });
    }

    /// <summary>Zooms out, makes a fresh board of the same level in place and zooms back in.</summary>
    public void OnButtonRepeatLevel()
    {
        PlayClickBtn();
        CollectBoardMoney();
        HideCompleteScreens();
        ZoomOutThen(1.0f, () =>
        {
            GenerateInPlace(next: false);
            ZoomEnded();
        });
    }

    /// <summary>Turns one cell into place for one crystal: servers and computers first, then any cell.</summary>
    public void OnButtonHint()
    {
        if (PlayerMoney <= 0) return;
        // a won board needs no hint: while its light wave runs the key and the button still reach
        // the level, and a piece off the network may stand out of place
        if (Puzzle.IsWon) return;
        // the index reaches the solution at once; the turn's animation completes once; undo takes the hint's turns back as one
        if (Puzzle.Hint() is null)
        {
            EngineLog.Info("All ok");
            return;
        }
        Progress?.MoneyRemove(1);
    }

    /// <summary>Offers a rewarded video that adds the level number + 2 crystals to the player's balance.</summary>
    public void OnButtonAddMoney()
    {
        var game = Game;
        if (game?.ADS is not { } ads) return;
        var number = Data?.number ?? 1;
        ads.ShowRewarded(() =>
        {
            if (!this.IsAlive() || !game.IsAlive()) return;
            var setup = game.Config.GameSetup;
            setup.GAMEPLAY_USER_MONEY += number + 2;
            setup.Save();
            game.Levels?.OnMoneyChanged?.Invoke(setup.GAMEPLAY_USER_MONEY + (Data?.money ?? 0));
        }, null);
    }

    private int PlayerMoney => Game?.Config?.GameSetup is { } setup ? setup.GAMEPLAY_USER_MONEY : 0;

    public void ShowHint()
    {
        if (uIHint is null || Data is null) return;
        if (Data.number == 2) uIHint.Show2();
        if (Data.number == 6) uIHint.Show1();
    }

    /// <summary>The button click; the bar starts again from empty for the coming board.</summary>
    public void PlayClickBtn()
    {
        if (SoundOn) PlayClip(clip2, 0.35f);
        if (level_progress_img is not null) level_progress_img.FillAmount = 0f;
    }

    private bool SoundOn => Game?.Config?.GameSetup is not { } setup || setup.SETUP_SOUND_ENABLED;

    /// <summary>The one place the level's sounds go out.</summary>
    private void PlayClip(AudioClip? clip, float volume)
    {
        if (clip is null || iap is null) return;
        iap.PlayAudioClip2D(clip, volume, false);
    }

    // ---- the in-place moves ----

    // the generator brings the camera to the new server: the framing glides there from where it stood
    private void GenerateInPlace(bool next)
    {
        var cam = BoardCamera;
        var before = cam?.Transform.Position;
        if (next) generator?.GenerateNext();
        else generator?.GenerateNew();
        if (cam is not null && before is { } p) cam.Transform.Position = p;
        NewBoardShown();
    }

    private void ZoomOutThen(float duration, Action atFarthest)
    {
        var cam = BoardCamera;
        if (cam is null) { atFarthest(); return; }
        zoom_start = cam.OrthographicSize;
        _movingInPlace = true;
        Tween.StopTween(_zoomTween, false);
        _zoomTween = Tween.TweenFloat(v => { if (cam.IsAlive()) cam.OrthographicSize = v; }, zoom_start, ZoomedOutSize, duration, 0.25f,
            () => { if (this.IsAlive()) atFarthest(); }, false, TweenType.EaseOutQuint);
    }

    /// <summary>Zooms back in to the new board's framing; taps work again when it has arrived.</summary>
    public void ZoomEnded()
    {
        var cam = BoardCamera;
        if (cam is null) { win_lock_control = false; return; }
        var target = zoom_start;
        zoom_start = cam.OrthographicSize;
        Tween.StopTween(_zoomTween, false);
        _zoomTween = Tween.TweenFloat(v => { if (cam.IsAlive()) cam.OrthographicSize = v; }, zoom_start, target, 0.5f, 0f,
            () =>
            {
                if (!this.IsAlive()) return;
                _movingInPlace = false;
                win_lock_control = false;
            }, false, TweenType.EaseOutQuint);
    }

    /// <summary>
    /// Leaving the won board in place leaves its complete screen and its collect buttons behind: the
    /// crystals the win gathered are credited once, as a plain collect, before the panel shows the
    /// balance again (a later restart or level start would otherwise clear them unpaid).
    /// </summary>
    private void CollectBoardMoney() => Progress?.MoneyCollect();

    /// <summary>Closes the complete panel and any complete screen of the main scene, and brings the in-game panel back.</summary>
    private void HideCompleteScreens()
    {
        menuComplete?.Hide();
        if (Game?.UI is { } ui)
        {
            ui.Close(UITypes.ScreenLevelComplete, true);
            ui.Open(UITypes.InterfaceInGame, null, true);
        }
    }

    /// <summary>Makes the board of a level number in place at once, framed as a new board is (for trying boards out).</summary>
    public void GenerateBoardFor(int levelNumber)
    {
        // the generator is the scene's, found when the level started if the scene did not set it
        generator?.GenerateForLevel(levelNumber);
        NewBoardShown();
    }

    // ---- framing ----

    /// <summary>
    /// A new board stands (its running score began at 0 when it was put in play, so the computers its
    /// first trace reached count in it, as in the level's score): the camera frames it (centred in the free
    /// part of the window, as close as it fits with its margin, not closer than the close zoom),
    /// and the sweeping mask spans it. During an in-place move the framing is where the zoom comes
    /// back to.
    /// </summary>
    internal void NewBoardShown()
    {
        if (AddMoneyText is not null) AddMoneyText.Value = "+" + ((Data?.number ?? 1) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (w, h) = BoardExtent();
        FitMask(w, h);
        var cam = BoardCamera;
        if (cam is null) return;
        var (centre, size) = Framing(cam, w, h);
        cameraControl?.ResetZoom(size, centre);
        var far = cameraControl?.FarZoom ?? MathF.Max(CameraControl.CloseSize, size);
        var target = new Vector3(centre.X, centre.Y, cam.Transform.Position.Z);
        Tween.StopTween(_moveTween, false);
        if (_movingInPlace)
        {
            // zoomed out for an in-place move: glide over to the new board while zooming back in
            zoom_start = far;
            var from = cam.Transform.Position;
            _moveTween = Tween.TweenVector3(v => { if (cam.IsAlive()) cam.Transform.Position = v; }, from, target, 0.5f, 0f, null, false, TweenType.EaseOutQuint);
        }
        else
        {
            cam.Transform.Position = target;
            cam.OrthographicSize = far;
        }
    }

    /// <summary>The maze's size on the board: the grid less its empty first column and row (a free board has none).</summary>
    private (int W, int H) BoardExtent() => Free is not null
        ? (cells.GetLength(0), cells.GetLength(1))
        : (Math.Max(0, cells.GetLength(0) - 1), Math.Max(0, cells.GetLength(1) - 1));

    /// <summary>Where the camera stands and how far it sees so the board fits the free part of the window.</summary>
    internal (Vector2 Centre, float Size) Framing(Camera cam, int w, int h)
    {
        // a wrapping board's rim of copies is framed with it
        var margin = FrameMargin + (Board.Wraps ? 1f : 0f);
        if (cameraControl is { } control) return control.Framing(cam, w, h, margin, FrameTopShare, FrameBottomShare);
        var aspect = cam.Aspect > 0 ? cam.Aspect : 1f;
        var size = MathF.Max(CameraControl.CloseSize, MathF.Max((h + 2 * margin) / 2f, (w + 2 * margin) / (2f * aspect)));
        return (new Vector2(w * 0.5f, h * 0.5f), size);
    }

    private void FitMask(int w, int h)
    {
        if (mask_tr?.Parent is not { } parent) return;
        // the sweep moves 8 units of the parent's space: scaled evenly (so the band keeps its slant),
        // that spans the board and a margin; the band itself stays a thin line across the board
        var k = (w + 3f) / 8f;
        parent.Position = new Vector3(w + 1.5f, h * 0.5f, 0f);
        parent.LocalScale = new Vector3(k, k, 1f);
        mask_tr.LocalScale = new Vector3(0.4f / k, (h + 8f) / k, 1f);
    }

    // ---- the mask sweep ----

    /// <summary>The win's moment: the band crosses the lit board once, quickly, then sweeps on slowly.</summary>
    private void MaskSweepOnce()
    {
        if (mask_tr is null) return;
        var t = mask_tr;
        Tween.StopTween(_maskTween, false);
        _maskTween = Tween.TweenVector3(v => { if (t.IsAlive()) t.LocalPosition = v; }, new Vector3(0, 0, 2), new Vector3(-8, 0, 2), 0.9f, 0f,
            () => { if (this.IsAlive()) MaskAnR(); }, false, TweenType.SoftEaseOutQuint);
    }

    public void MaskAnL()
    {
        if (mask_tr is null) return;
        var t = mask_tr;
        Tween.StopTween(_maskTween, false);
        _maskTween = Tween.TweenVector3(v => { if (t.IsAlive()) t.LocalPosition = v; }, new Vector3(0, 0, 2), new Vector3(-8, 0, 2), 90f, 0f,
            () => { if (this.IsAlive()) MaskAnR(); }, false, TweenType.Linear);
    }

    public void MaskAnR()
    {
        if (mask_tr is null) return;
        var t = mask_tr;
        Tween.StopTween(_maskTween, false);
        _maskTween = Tween.TweenVector3(v => { if (t.IsAlive()) t.LocalPosition = v; }, new Vector3(-8, 0, 2), new Vector3(0, 0, 2), 90f, 0f,
            () => { if (this.IsAlive()) MaskAnL(); }, false, TweenType.Linear);
    }

    // the level's animations end with it: none writes to a camera, mask or bar of an unloaded scene
    protected override void OnDestroy()
    {
        ForgetLooks();
        _looksDue.Clear();
        ac?.Dispose();
        ac = null;
        iap = null;
        Tween.StopTween(_zoomTween, false);
        Tween.StopTween(_moveTween, false);
        Tween.StopTween(_maskTween, false);
        Tween.StopTween(t_id, false);
    }

    // ---- the cell pool ----

    /// <summary>
    /// Removed cells wait to stand on the next board instead of being destroyed and copied again:
    /// a new board in place costs little more than setting its pieces. A waiting cell stays active:
    /// it only hides its pieces and moves out of every view and every tap (<see cref="PoolPlace"/>),
    /// and moves back onto its new square, so taking cells in and out switches nothing on or off.
    /// </summary>
    public bool PoolCells;

    /// <summary>Where waiting cells stand: far from any board and any camera.</summary>
    public static readonly Vector3 PoolPlace = new(-1e6f, -1e6f, 0f);

    // waiting cells with the server and computer pictures (made once a cell is one) and without
    private readonly Stack<Cell> _pool = new(), _poolWithPictures = new();
    private readonly List<Cell> _pendingStarts = new();

    // while a whole board is laid: from the world to the board root's space, worked out once for all its squares
    private Matrix4x4? _laying;

    /// <summary>Cells waiting in the pool.</summary>
    public int PooledCells => _pool.Count + _poolWithPictures.Count;

    /// <summary>Cells left waiting after a board is made stay for the next one up to this share of the board; the rest go.</summary>
    public const float PoolKeptShare = 0.25f;

    private void Pool(Cell cell)
    {
        cell.Park();
        cell.Transform.Position = PoolPlace;
        (cell.HasPictures ? _poolWithPictures : _pool).Push(cell);
    }

    // Servers and computers take the cells that have their pictures, links the others: a cell
    // given the pictures on one board keeps them, and across boards the pictures stay about as
    // many as the most servers and computers a board had, not one set on every cell.
    private Cell? TakePooled(Vector3 at, bool pictures)
    {
        if (pictures) return TakePooled(at, _poolWithPictures) ?? TakePooled(at, _pool);
        return TakePooled(at, _pool) ?? TakePooled(at, _poolWithPictures);
    }

    // A smaller board than the one before leaves cells waiting: those beyond a share of the board
    // in play are destroyed (the next board is mostly of this size or a little larger).
    private void TrimPool(int boardCells)
    {
        var keep = (int)(boardCells * PoolKeptShare);
        while (PooledCells > keep)
        {
            var from = _poolWithPictures.Count > 0 ? _poolWithPictures : _pool;
            var cell = from.Pop();
            if (cell.IsAlive()) Destroy(cell.GameObject);
        }
    }

    private Cell? TakePooled(Vector3 at, Stack<Cell> pool)
    {
        while (pool.TryPop(out var cell))
        {
            if (!cell.IsAlive()) continue;
            // moved first, so that the tile it shows again enters the board's batch on its new square
            var t = cell.Transform;
            if (_laying is { } toRoot && t.Parent == board_root) t.LocalPosition = Vector3.Transform(at, toRoot);
            else t.Position = at;
            // a board being laid turns each cell to its square's turn as it stands it there
            cell.ResetForReuse(this, turnFollows: _laying is not null);
            if (!cell.GameObject.ActiveSelf) cell.GameObject.SetActive(true);
            // its start step ran on its first board: it runs again next frame, as a new cell's would
            _pendingStarts.Add(cell);
            return cell;
        }
        return null;
    }

    protected override void Update()
    {
        FollowCameraRound();
        FreeSession?.Step();
        if (_pendingStarts.Count == 0) return;
        foreach (var c in _pendingStarts)
            if (c.IsAlive() && c.GameObject.ActiveInHierarchy && c.MadeBy == this) c.StartStep();
        _pendingStarts.Clear();
    }
}
