using System.Collections;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The in-game panel of free play: the board's size, the time and the turns in the bar, and a
/// pause menu with the same board again, a new board, the solution, the main menu and the board's
/// code. When a board is over the result card opens, a moment after the win's sweep.
/// </summary>
public sealed class FreePlayPanel : GameProcessWindow
{
    /// <summary>The caption over the board's size: a flat board, a wrapping one, or the day's.</summary>
    public Text? textBoardCaption;
    /// <summary>The board's code, in the pause menu.</summary>
    public Text? textCode;
    /// <summary>The new-board row of the pause menu (the day's board has no other).</summary>
    public GameObject? btnNewBoard;
    /// <summary>Seconds between the win and the result card.</summary>
    public float resultDelay = 0.9f;

    private LevelController? _level;
    private FreeRun? _shownRun;
    private string _shownTime = "";
    private int _shownTurns = -1;
    // the values' type size as laid out, before a long value was fitted
    private int _valueSize;

    private LevelController? Level => Game?.Levels?.Current as LevelController;

    public override void OnInit()
    {
        base.OnInit();
        _valueSize = textLvlValue.IsAlive() ? textLvlValue.FontSize : 0;
        SetText(textMoneyValue, "0");
    }

    /// <summary>
    /// The type size that keeps a value of <paramref name="length"/> characters inside a column
    /// <paramref name="width"/> units wide, from <paramref name="full"/> down: the bar's narrow
    /// columns of a portrait window hold five characters of it (30×20, 12:34), so 101×101 or
    /// 1:02:03 takes a smaller type instead of running into the next column.
    /// </summary>
    public static int FittedSize(int full, int length, float width)
    {
        if (full <= 0 || length <= 0) return full;
        // a bold digit is about two thirds of the type size wide
        var fits = (int)(width / (full * 0.66f));
        return length <= Math.Max(fits, 5) ? full : Math.Max(1, full * Math.Max(fits, 5) / length);
    }

    private void Fit(Text? t)
    {
        if (!t.IsAlive() || _valueSize <= 0) return;
        var width = ((RectTransform)t.Transform).SizeDelta.X;
        t.FontSize = FittedSize(_valueSize, t.Value.Length, width);
    }

    // free play has no crystals: the bar's third value is the turns
    public override void OnMoneyChanged(int obj) { }

    public override void Open(Action? OnClose, bool use_animate)
    {
        // the campaign's panel writes its level and score as it opens: the bar grows in showing this board
        base.Open(OnClose, use_animate);
        Rewrite();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        Rewrite();
    }

    private void Rewrite()
    {
        _shownRun = null;
        _shownTime = "";
        _shownTurns = -1;
        Follow();
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsOpen) return;
        Follow();
        Refresh();
    }

    // the level in play tells when its board is over
    private void Follow()
    {
        var level = Level;
        if (ReferenceEquals(level, _level)) return;
        if (_level.IsAlive()) _level.FreeBoardOver -= OnBoardOver;
        _level = level;
        if (level is not null) level.FreeBoardOver += OnBoardOver;
    }

    // the texts change a few times a second at most: written only when they do
    private void Refresh()
    {
        var session = _level?.FreeSession;
        var run = _level?.Free;
        if (run is not null && run != _shownRun)
        {
            _shownRun = run;
            SetText(textLvlValue, FreeBoardPlan.Size(run.Plan.Width, run.Plan.Height));
            SetText(textBoardCaption, (run.IsDaily ? "panel.today" : run.Plan.Wraps ? "panel.wrapped" : "panel.board").Localize());
            SetText(textCode, "pause.code".Localize(run.Plan.Code));
            if (btnNewBoard.IsAlive()) btnNewBoard.SetActive(!run.IsDaily);
        }
        var time = PlayTimer.Format(session?.Timer.Elapsed ?? TimeSpan.Zero);
        if (time != _shownTime)
        {
            _shownTime = time;
            SetText(textScoreValue, time);
        }
        var turns = session?.Turns ?? 0;
        if (turns != _shownTurns)
        {
            _shownTurns = turns;
            SetText(textMoneyValue, Num(turns));
        }
        // every frame: the window may have turned from portrait to landscape, where the columns are wide
        Fit(textLvlValue);
        Fit(textScoreValue);
        Fit(textMoneyValue);
    }

    private void OnBoardOver(FreePlaySession session)
    {
        if (this.IsAlive()) StartRoutine(ShowResult());
    }

    private IEnumerator ShowResult()
    {
        var waited = 0f;
        while (waited < resultDelay)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (opened_menu) OnBtnOpen_Menu();
        Refresh();
        var ui = Game?.UI;
        ui?.Close(UITypes.InterfaceFreePlay, true);
        ui?.Open(UITypes.ScreenFreeResult, null, true);
    }

    private void CloseMenuThen(Action then)
    {
        if (opened_menu) OnBtnOpen_Menu();
        then();
    }

    public void OnBtnSameBoard() => CloseMenuThen(() => Level?.OnButtonSameBoard());

    public void OnBtnNewBoard() => CloseMenuThen(() => Level?.OnButtonNewBoard());

    public void OnBtnShowSolution() => CloseMenuThen(() => Level?.OnButtonShowSolution());

    public void OnBtnMainMenu() => CloseMenuThen(() => Game?.Levels?.LoadMenu(null));

    protected override void OnDestroy()
    {
        if (_level.IsAlive()) _level.FreeBoardOver -= OnBoardOver;
        base.OnDestroy();
    }
}
