using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The card of a free board that is over: this time and these turns against the best before (a
/// new best marked), the board and its code; a new board (none for the day's), the same board
/// again, the main menu. A board whose solution was shown says it counts no result.
/// </summary>
public sealed class FreeResultWindow : UIScreen
{
    public Text? textTitle;
    public Text? textBoard;
    public Text? textTime;
    public Text? textTimeBest;
    public Text? textTurns;
    public Text? textTurnsBest;
    public Text? textCode;
    public GameObject? resultRows;
    public Text? textNoResult;
    public GameObject? btnNewBoard;
    /// <summary>A burst copied onto the title for a new best (a hidden template).</summary>
    public GameObject? fxBest;
    /// <summary>A result that is a new best is written in this colour; the others in the plain one.</summary>
    public Color bestColor = Color.FromBytes(212, 175, 113, 255);
    public Color plainColor = Color.White;

    /// <summary>Canvas units a result value may take across before it would reach the other column's.</summary>
    public float valueRoom = 400f;

    private LevelController? Level => Game?.Levels?.Current as LevelController;
    private int _valueSize;

    public override void OnInit() => _valueSize = textTime.IsAlive() ? textTime.FontSize : 0;

    /// <summary>
    /// The type size that keeps <paramref name="text"/> within <paramref name="room"/> canvas units,
    /// from <paramref name="full"/> down; a bold digit is about 0.7 of the type size wide, a colon
    /// or point 0.4 (an hour's time told apart from its best, 1:00:00.42, takes a smaller type).
    /// </summary>
    public static int FittedSize(string text, int full, float room)
    {
        var em = 0f;
        foreach (var c in text) em += c is ':' or '.' ? 0.4f : 0.7f;
        return em * full <= room || em <= 0 ? full : Math.Max(1, (int)(room / em));
    }

    public override void Open(Action? OnClose, bool use_animate)
    {
        // the card grows in showing this board's result, not the last one's
        if (!IsOpen) Fill();
        base.Open(OnClose, use_animate);
    }

    public override void OnOpen() { }

    public override void OnClose() { }

    private void Fill()
    {
        if (Level?.FreeSession is not { } session) return;
        var run = session.Run;
        var plan = run.Plan;
        var size = FreeBoardPlan.Size(plan.Width, plan.Height);
        Set(textBoard, run.Day is { } day ? "result.daily".Localize(DailyBoard.Text(day), size)
            : (plan.Wraps ? "result.board_wrap" : "result.board").Localize(size));
        Set(textCode, "pause.code".Localize(plan.Code));
        if (btnNewBoard.IsAlive()) btnNewBoard.SetActive(!run.IsDaily);
        var result = session.Result;
        if (resultRows.IsAlive()) resultRows.SetActive(result is not null);
        if (textNoResult.IsAlive()) textNoResult.GameObject.SetActive(result is null);
        if (result is not { } r)
        {
            Set(textTitle, "result.solution".Localize());
            return;
        }
        var best = r.NewBestTime || r.NewFewestTurns;
        Set(textTitle, (best && (r.BestTimeBefore is not null || r.FewestTurnsBefore is not null) ? "result.new_best" : "result.solved").Localize());
        // this time and the best told apart, with tenths where the seconds are the same
        var (time, bestTime) = r.BestTimeBefore is { } bt ? PlayTimer.FormatApart(r.Time, bt) : (PlayTimer.Format(r.Time), "");
        Set(textTime, time);
        if (textTime.IsAlive() && _valueSize > 0) textTime.FontSize = FittedSize(time, _valueSize, valueRoom);
        Set(textTurns, r.Turns.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(textTimeBest, r.BestTimeBefore is null ? "result.first".Localize()
            : r.NewBestTime ? "result.was".Localize(bestTime) : "result.best".Localize(bestTime));
        Set(textTurnsBest, r.FewestTurnsBefore is not { } bf ? "result.first".Localize()
            : r.NewFewestTurns ? "result.was".Localize(Num(bf)) : "result.best".Localize(Num(bf)));
        // a new best shines in gold
        if (textTime.IsAlive()) textTime.Color = r.NewBestTime ? bestColor : plainColor;
        if (textTurns.IsAlive()) textTurns.Color = r.NewFewestTurns ? bestColor : plainColor;
        if (best && fxBest.IsAlive() && textTitle.IsAlive())
        {
            var fx = Instantiate(fxBest, textTitle.Transform);
            fx.SetActive(true);
        }
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Set(Text? t, string value)
    {
        if (t.IsAlive()) t.Value = value;
    }

    // back to the board: the card closes and the panel opens before the level acts
    private void BackToBoard(Action<LevelController> then)
    {
        var level = Level;
        var ui = Game?.UI;
        ui?.Close(UITypes.ScreenFreeResult, true);
        ui?.Open(UITypes.InterfaceFreePlay, null, true);
        if (level is not null) then(level);
    }

    public void OnBtnNewBoard() => BackToBoard(l => l.OnButtonNewBoard());

    public void OnBtnSameBoard() => BackToBoard(l => l.OnButtonSameBoard());

    public void OnBtnMainMenu() => Game?.Levels?.LoadMenu(null);

    /// <summary>The back key looks at the solved board again (the pause menu goes on from there).</summary>
    protected override void Update()
    {
        if (IsOpen && BackKey.Take()) BackToBoard(_ => { });
    }
}
