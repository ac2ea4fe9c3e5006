using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The cell's look: the colour of its cable when the signal reaches it or leaves it, and the
/// computer's screen with its sound.
/// </summary>
public partial class Cell
{
    public SpritePiece? sr_up;
    public SpritePiece? sr_down;
    public SpritePiece? sr_left;
    public SpritePiece? sr_right;
    public SpritePiece? sr_pin;
    public SpritePiece? sr_comp_on;
    // A trace that changed the cell may not have been shown yet (see LevelController.ShowLooksNow):
    // reading its look shows the traces first, so it reads as the traces left it.
    public bool om_mon_process { get => Shown()._screenFading; set => ScreenFading(value); }
    public int id_c1 { get => Shown()._idArms; set => _idArms = value; }
    public Color c_s { get => Shown()._armsFrom; set => _armsFrom = value; }
    public Color c_e { get => Shown()._armsTo; set => _armsTo = value; }
    public const float color_speed = 1.0f;
    public int id_c2 { get => Shown()._idScreen; set => _idScreen = value; }
    public Color c_s2 { get => Shown()._screenFrom; set => _screenFrom = value; }
    public Color c_e2 { get => Shown()._screenTo; set => _screenTo = value; }
    public const float color_speed2 = 2.0f;
    private bool _screenFading;
    private int _idArms, _idScreen;
    private Color _armsFrom, _armsTo, _screenFrom, _screenTo;

    // the level keeps a copy by square, for the chime of a trace that does not read the cell
    private void ScreenFading(bool on)
    {
        _screenFading = on;
        level?.ScreenFadingChanged(this, on);
    }

    internal bool ScreenFadingNow => _screenFading;

    private Cell Shown()
    {
        if (level is { LooksDue: > 0 } l) l.ShowLooksNow();
        return this;
    }

    /// <summary>
    /// The server and computer pictures (pieces named "server", "computer_off" and "computer"),
    /// copied onto the cell the first time it is a server or a computer (most cells are links:
    /// they carry three pieces fewer).
    /// </summary>
    public SpritePieces? pref_pictures;

    /// <summary>
    /// The far picture of the arms and pin for the built connectors (bits <see cref="Board.Up"/> …)
    /// and whether the pin shows; none: no far picture (the near pieces are drawn at every zoom).
    /// </summary>
    public Func<int, bool, Sprite?>? cablePicture;

    /// <summary>
    /// The far picture of the monitor with its screen at a colour (none: no picture for that colour;
    /// far away the monitor is drawn with its screen tinted over it).
    /// </summary>
    public Func<Color, Sprite?>? monitorPicture;

    private bool _spritesTaken;

    /// <summary>The cell has its server and computer pictures (a cell gets them the first time it is a server or a computer).</summary>
    internal bool HasPictures => go_server is not null || go_computer is not null || go_computer_off is not null;

    /// <summary>
    /// A computer far away: its monitor and screen as one picture (while the screen stands at a colour
    /// that has one), else the monitor with <see cref="go_monitor_screen"/> tinted over it.
    /// </summary>
    public SpritePiece? go_monitor;
    public SpritePiece? go_monitor_screen;

    // the far monitor's picture while its screen is drawn over it
    private Sprite? _monitorAlone;

    /// <summary>Gives the cell its server and computer pictures, hidden, if it has none yet.</summary>
    internal void AddPictures()
    {
        if (go_server is not null || go_computer is not null || go_computer_off is not null || pref_pictures is null || IsDestroyed) return;
        if (GetComponent<SpritePieces>() is not { } own) return;
        SpritePiece? Copy(string name) => pref_pictures.Find(name) is { } p ? own.AddCopyOf(p) : null;
        go_server = Copy("server");
        go_computer_off = Copy("computer_off");
        go_computer = Copy("computer");
        go_monitor = Copy("monitor");
        go_monitor_screen = Copy("monitor_screen");
        _monitorAlone = go_monitor?.Sprite;
        sr_comp_on = go_computer;
        // a new screen stands unlit in the level's colours; the render that follows lights it
        if (sr_comp_on is not null && level is not null) sr_comp_on.Color = level.color_comp_off;
        ShowMonitor();
    }

    /// <summary>
    /// Far away a computer is one picture, its monitor with the screen's colour, while that colour
    /// has one; else (a fade, the solved board's wave) the monitor with its screen tinted over it.
    /// Close up it is the monitor and its screen (near pieces).
    /// </summary>
    internal void ShowMonitor()
    {
        if (go_monitor is null) return;
        var shown = cellType == CellType.Computer && go_computer_off is { ActiveSelf: true } && sr_comp_on is not null;
        // mid-fade the colour is on its way and no picture has it (the fade's end paints its last colour with the fade over)
        var one = shown && screenBatch is null ? monitorPicture?.Invoke(sr_comp_on!.Color) : null;
        if (shown) go_monitor.Sprite = one ?? _monitorAlone;
        go_monitor.SetActive(shown);
        if (go_monitor_screen is not { } screen) return;
        if (shown && one is null) screen.Color = sr_comp_on!.Color;
        screen.SetActive(shown && one is null);
    }

    /// <summary>The sprites of the pieces, taken from the template's objects once.</summary>
    internal void TakeSprites()
    {
        if (_spritesTaken) return;
        _spritesTaken = true;
        sr_up = go_up;
        sr_down = go_down;
        sr_left = go_left;
        sr_right = go_right;
        sr_pin = go_pin;
        sr_comp_on = go_computer;
        _armsTo = sr_up?.Color ?? Color.White;
    }

    /// <summary>
    /// Brings the colours in line with <see cref="connected"/>: the arms and pin fade to the lit or
    /// unlit colour over a second, the computer's screen over two; a computer that lights up while
    /// its screen is not fading plays the controller's sound. <paramref name="restart"/>: the cell
    /// shows at once the traces that changed it since it last rendered: it starts its fades to
    /// where it now goes even when that is where it went before (each of those traces would have
    /// started one, the last from the same colour to the same target), and does not chime (the
    /// trace that lit a computer chimed for it).
    /// </summary>
    private void RenderLook(bool restart)
    {
        TakeSprites();
        if (level is null) return;
        if (cellType.IsServerOrComputer()) AddPictures();
        // A running animation is measured by where it is going, not where it stands: a cell lit and
        // cut off again before its colour has moved would otherwise keep fading to the lit colour.
        _armsFrom = sr_up?.Color ?? _armsTo;
        var armsGoTo = armBatch is not null ? _armsTo : _armsFrom;
        _armsTo = connected ? level.color_connection_on : level.color_connection_off;
        if (_armsTo != armsGoTo || (restart && level.color_connection_on != level.color_connection_off))
        {
            FollowMask();
            // the cells of one trace fade in one batch (one tween for all of them)
            _idArms = level.armFades.Start(this, _armsFrom, _armsTo);
        }

        _screenFrom = sr_comp_on?.Color ?? _screenTo;
        var screenGoesTo = screenBatch is not null ? _screenTo : _screenFrom;
        _screenTo = connected ? level.color_comp_on : level.color_comp_off;
        if (_screenTo == screenGoesTo && !(restart && level.color_comp_on != level.color_comp_off)) return;
        if (cellType != CellType.Computer)
        {
            // the screen of any other kind is hidden: it takes its colour at once, with no animation to run
            level.screenFades.Leave(this);
            _idScreen = 0;
            SetScreenColor(_screenTo);
            return;
        }
        // the chime (a copy at a wrapping board's rim leaves it to its square's own cell); the reward
        // of a computer reached for the first time is the puzzle's
        if (connected && !_screenFading && !Mirror && !restart) level.PlayMonOn();
        ScreenFading(true);
        _idScreen = level.screenFades.Start(this, _screenFrom, _screenTo);
    }

    // the batch fades this cell's cables and screen are in now (none while still), and the cell's place in each
    internal CellFades.Batch? armBatch, screenBatch;
    internal CellFades.Batch? armFade => Shown().armBatch;
    internal CellFades.Batch? screenFade => Shown().screenBatch;
    internal int armSlot, screenSlot;

    internal void SetArmColor(Color c)
    {
        if (IsDestroyed) return;
        if (sr_up is not null) sr_up.Color = c;
        if (sr_down is not null) sr_down.Color = c;
        if (sr_left is not null) sr_left.Color = c;
        if (sr_right is not null) sr_right.Color = c;
        if (sr_pin is not null) sr_pin.Color = c;
        if (go_cable is not null) go_cable.Color = c;
    }

    internal void SetScreenColor(Color c)
    {
        if (IsDestroyed || sr_comp_on is null) return;
        sr_comp_on.Color = c;
        ShowMonitor();
    }

    public void AnimEnd() { }

    public void AnimEnd2() => ScreenFading(false);

    /// <summary>
    /// A copy of a square shown elsewhere (at a wrapping board's rim): it shows the square's state
    /// and forwards taps to it, but the square's own cell ends its turns and plays its sounds.
    /// </summary>
    internal bool Mirror;

    /// <summary>Shows square (x, y) of <paramref name="board"/> at once: its pieces, its turn and its colours, with no animation.</summary>
    internal void ShowSquare(Board board, int x, int y)
    {
        StopAnimations();
        PutOn(board, x, y, carry: false);
        TakeSprites();
        if (level is null) return;
        ConstructModel();
        if (cellType.IsServerOrComputer()) AddPictures();
        _armsTo = connected ? level.color_connection_on : level.color_connection_off;
        _screenTo = connected ? level.color_comp_on : level.color_comp_off;
        SetArmColor(_armsTo);
        SetScreenColor(_screenTo);
        FollowMask();
    }

    // lit cables are drawn only outside the sweeping mask, so its band runs over them
    private void FollowMask()
    {
        var mode = connected ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.None;
        if (sr_up is not null) sr_up.MaskInteraction = mode;
        if (sr_down is not null) sr_down.MaskInteraction = mode;
        if (sr_left is not null) sr_left.MaskInteraction = mode;
        if (sr_right is not null) sr_right.MaskInteraction = mode;
        if (go_cable is not null) go_cable.MaskInteraction = mode;
    }

    /// <summary>Stops the cell's turn and colour animations (the cell goes away or is reused).</summary>
    internal void StopAnimations()
    {
        // a trace not shown yet is shown first, as it would have been at once
        if (!IsDestroyed && level is { LooksDue: > 0 } l && l.TakeLookDue(this)) RenderLook(restart: true);
        Tween.StopTween(tw_id, false);
        if (armBatch is not null) level?.armFades.Leave(this);
        if (screenBatch is not null) level?.screenFades.Leave(this);
        armBatch = screenBatch = null;
        _idArms = _idScreen = 0;
        ScreenFading(false);
    }

    /// <summary>Puts the look back as the template has it: unlit colours, no mask, the built orientation.</summary>
    internal void ResetLook(LevelController owner, bool stopAnimations = true, bool turn = true)
    {
        TakeSprites();
        if (stopAnimations) StopAnimations();
        SetArmColor(owner.color_connection_off);
        SetScreenColor(owner.color_comp_off);
        if (sr_up is not null) sr_up.MaskInteraction = SpriteMaskInteraction.None;
        if (sr_down is not null) sr_down.MaskInteraction = SpriteMaskInteraction.None;
        if (sr_left is not null) sr_left.MaskInteraction = SpriteMaskInteraction.None;
        if (sr_right is not null) sr_right.MaskInteraction = SpriteMaskInteraction.None;
        if (go_cable is not null) go_cable.MaskInteraction = SpriteMaskInteraction.None;
        if (turn && tr_pin_rot is not null) tr_pin_rot.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>The level whose pool this cell goes back to when it is removed (none: it is destroyed).</summary>
    internal LevelController? MadeBy;

    /// <summary>
    /// Forgets the last board: the cell is as a fresh copy of the template (only its tile shows
    /// until it is built). With <paramref name="turnFollows"/> its part keeps its turn, for the
    /// square it is stood on next sets it.
    /// </summary>
    internal void ResetForReuse(LevelController owner, bool turnFollows = false)
    {
        // the cell forgets its square: it stands on none until the next board
        TakeOff(keep: false);
        isSignalType = false;
        q_s = q_e = System.Numerics.Quaternion.Identity;
        level = owner;
        // a waiting cell's animations were stopped and its pieces hidden when it was parked
        if (!_parked)
        {
            StopAnimations();
            HidePieces();
        }
        _parked = false;
        ResetLook(owner, stopAnimations: false, turn: !turnFollows);
        Tile?.SetActive(true);
    }

    // waits in its level's pool: its animations stopped and its pieces hidden
    private bool _parked;

    // the tile, the one piece a cell shows before it is built (looked up by name once)
    private SpritePiece? Tile
    {
        get
        {
            if (_tile is null && !IsDestroyed && GetComponent<SpritePieces>() is { } own) _tile = own.Find("tile");
            return _tile;
        }
    }

    private SpritePiece? _tile;

    /// <summary>The cell waits in its level's pool: nothing of it shows and nothing of it runs.</summary>
    internal void Park()
    {
        StopAnimations();
        if (GetComponent<SpritePieces>() is { } own)
            for (var i = 0; i < own.Count; i++) own[i].SetActive(false);
        else HidePieces();
        _parked = true;
    }

    private void HidePieces()
    {
        go_up?.SetActive(false);
        go_down?.SetActive(false);
        go_left?.SetActive(false);
        go_right?.SetActive(false);
        go_pin?.SetActive(false);
        go_cable?.SetActive(false);
        go_server?.SetActive(false);
        go_computer?.SetActive(false);
        go_computer_off?.SetActive(false);
        go_monitor?.SetActive(false);
        go_monitor_screen?.SetActive(false);
    }
}
