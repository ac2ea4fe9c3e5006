/*
 * Plays free boards through their windows: buttons are tapped by name, keys are typed and pieces
 * are turned until the result card opens. The constructor starts the game on a fake clock, and
 * each test goes on from the main menu or loads a board directly with PlayBoard. Play time follows
 * that clock, which only the tests move, while RunFor passes frames for animations and loading. So
 * exact times can be expected, provided the clock is moved between the taps.
 */
using Microsoft.Extensions.Time.Testing;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.LevelPlay;

namespace Veltrano.Quorvex.Tests.Screens;

/// <summary>Free play through its screens, headless: the start screen, the panel and its menu, the result card, the statistics.</summary>
public sealed class FreePlayScreensTests : IDisposable
{
    private readonly LevelGame _g = new(screens: true);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2027, 3, 3, 9, 0, 0, TimeSpan.Zero));

    public FreePlayScreensTests()
    {
        // The clock is replaced before the game starts, so nothing in the started game has read
        // the real time.
        _g.Rt.WallClock = _clock;
        _g.G.Started();
        _g.G.RunFor(0.5);
    }

    public void Dispose() => _g.Dispose();

    private T Screen<T>(UITypes kind) where T : UIScreen => _g.G.Screen<T>(kind);

    /// <summary>
    /// Finds inactive buttons too, and First throws when there is none, so a renamed button fails
    /// here and not in a later check.
    /// </summary>
    private static Button Btn(Component screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    /// <summary>
    /// The time after the tap lets a window open or close before the next step looks for it.
    /// </summary>
    private void Click(Component screen, string name)
    {
        _g.G.Tap(Btn(screen, name));
        _g.G.RunFor(0.4);
    }

    /// <summary>
    /// Letters and digits are counted from KeyCode.A and KeyCode.Alpha0, so 'd' is A + 3. Any
    /// character not listed becomes Return, capitals included, so codes must be typed in small
    /// letters.
    /// </summary>
    private void Type(string keys)
    {
        foreach (var ch in keys)
        {
            var key = ch switch
            {
                >= 'a' and <= 'z' => KeyCode.A + (ch - 'a'),
                >= '0' and <= '9' => KeyCode.Alpha0 + (ch - '0'),
                '-' => KeyCode.Minus,
                '\b' => KeyCode.Backspace,
                _ => KeyCode.Return,
            };
            _g.G.Key(key);
        }
    }

    /// <summary>
    /// Waits for the session as well as for the end of loading, because the tests read the board
    /// right afterwards; the extra time is for the panel to open.
    /// </summary>
    private void UntilPlaying()
    {
        _g.G.RunUntil(() => _g.Game.Levels.InFreePlay && !_g.Game.Levels.IsLoading && _g.Level.FreeSession is not null);
        _g.G.RunFor(0.6);
    }

    /// <summary>
    /// Asks the game at each use, so a test does not hold on to the controller of an earlier board.
    /// </summary>
    private LevelController Level => _g.Level;

    [Fact]
    public void TheMenusFreePlayPlaysTheChosenSizeAndWrapAndKeepsTheChoiceForTheNextTime()
    {
        var menu = Screen<MainWindow>(UITypes.ScreenMainMenu);
        Click(menu, "btn-free");
        var free = Screen<FreePlayWindow>(UITypes.ScreenFreePlay);
        Assert.True(free.IsOpen);
        Click(free, "btn-size-large");
        Click(free, "btn-wrap");
        Assert.Equal((24, 24, true), free.Choice);
        Assert.Equal("A new 24×24 board with wrapping edges", free.textChoice!.Value);
        Click(free, "btn-start");
        UntilPlaying();
        Assert.Equal((24, 24, true), (Level.Board.Width, Level.Board.Height, Level.Board.Wraps));
        var panel = Screen<FreePlayPanel>(UITypes.InterfaceFreePlay);
        Assert.True(panel.IsOpen);
        Assert.Equal(("WRAPPED", "24×24", "0:00", "0"), (panel.textBoardCaption!.Value, panel.textLvlValue!.Value, panel.textScoreValue!.Value, panel.textMoneyValue!.Value));

        // back to the menu from the pause menu; the free-play screen comes back with the same choice
        Click(panel, "btn-menu");
        Assert.Equal("Board code: " + Level.Free!.Plan.Code, panel.textCode!.Value);
        Click(panel, "btn-main-menu");
        _g.G.RunUntil(() => menu.IsOpen && !_g.Game.Levels.IsLoading);
        Assert.False(_g.Game.Levels.InFreePlay);
        // The game was left from its pause menu, so a time scale still held down would carry over
        // into the main menu.
        Assert.Equal(1f, Time.TimeScale);
        Click(menu, "btn-free");
        // The same window object is read again, so the choice has outlived the board and the
        // change of screens.
        Assert.Equal((24, 24, true), free.Choice);
    }

    [Fact]
    public void ACustomSizeIsTypedOrSteppedAndASideOutOfBoundsIsSaidNotPlayed()
    {
        Click(Screen<MainWindow>(UITypes.ScreenMainMenu), "btn-free");
        var free = Screen<FreePlayWindow>(UITypes.ScreenFreePlay);
        Click(free, "field-width");
        // 2 is below the smallest side, and the message appears while typing, before start is
        // pressed.
        Type("2"); // the first key replaces the width it held
        Assert.Equal("Each side from 3 to 101.", free.textStatus!.Value);
        // The start button has to refuse as well: neither loading nor free play may begin.
        Click(free, "btn-start");
        Assert.False(_g.Game.Levels.IsLoading || _g.Game.Levels.InFreePlay);
        // The 0 joins the 2 that is still in the field, and Return moves on to the height, where 7
        // replaces the old value. The two step buttons then take 20 × 7 to 19 × 8.
        Type("0\r7");  // width 20, then the height field takes the keys
        Assert.Equal((20, 7, false), free.Choice);
        Click(free, "btn-height-more");
        Click(free, "btn-width-less");
        Assert.Equal((19, 8, false), free.Choice);
        Click(free, "btn-start");
        UntilPlaying();
        Assert.Equal((19, 8), (Level.Board.Width, Level.Board.Height));
    }

    [Fact]
    public void ABoardCodeTypedInPlaysThatBoardAndOneThatIsNoCodeIsSaid()
    {
        Click(Screen<MainWindow>(UITypes.ScreenMainMenu), "btn-free");
        var free = Screen<FreePlayWindow>(UITypes.ScreenFreePlay);
        Click(free, "field-code");
        Type("30x20-96b05mnm\r"); // the last letter mistyped
        Assert.Equal("That is not a board code. A code looks like 30x20-96B05MNN.", free.textStatus!.Value);
        Assert.False(_g.Game.Levels.IsLoading);
        // The field still has the keys after the refusal: Backspace takes off the wrong m, and n
        // completes the code.
        Type("\bn");
        Click(free, "btn-start-code");
        UntilPlaying();
        // The code alone carries the size, the wrap setting and the board's number.
        Assert.Equal(new FreeBoardPlan(30, 20, false, 1234567890), Level.Free!.Plan);
    }

    [Fact]
    public void KeysTypedQuicklyBetweenTwoFramesGoIntoTheFieldInTheirOrderRepeatsIncluded()
    {
        Click(Screen<MainWindow>(UITypes.ScreenMainMenu), "btn-free");
        var free = Screen<FreePlayWindow>(UITypes.ScreenFreePlay);
        Click(free, "field-code");
        var input = PresentationSystem.Current.Input;
        // as the window tells a fast typist's keys: several presses, one key twice, a Backspace, in one frame
        void Burst(params KeyCode[] keys)
        {
            foreach (var k in keys)
            {
                input.TypeKey(k);
                input.TapKey(k);
            }
            _g.G.Frames(1);
        }
        Burst(KeyCode.Alpha3, KeyCode.Alpha0, KeyCode.X, KeyCode.Alpha2, KeyCode.Alpha0, KeyCode.Minus);
        // After 96B05 come M, N, M, a Backspace that removes the last M, and N, which leaves MNN.
        Burst(KeyCode.Alpha9, KeyCode.Alpha6, KeyCode.B, KeyCode.Alpha0, KeyCode.Alpha5, KeyCode.M, KeyCode.N, KeyCode.M, KeyCode.Backspace, KeyCode.N);
        Assert.Equal("30X20-96B05MNN", free.codeField!.Value);
    }

    /// <summary>
    /// Loads the board directly, without the menu, so the plan decides exactly which board is
    /// played.
    /// </summary>
    private void PlayBoard(FreeRun run)
    {
        _g.Game.Levels.LoadFree(run, null);
        UntilPlaying();
    }

    // every piece into place by taps, the wall clock moving a second before each
    private int SolveByTaps()
    {
        var taps = 0;
        var b = Level.Board;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                for (var i = 0; i < 3 && !b.InPlace(x, y) && !Level.win_lock_control; i++)
                {
                    _clock.Advance(TimeSpan.FromSeconds(1));
                    _g.Tap(Level.GetCell(x, y)!);
                    taps++;
                }
        // Leaves time for the win to play out and the card to open.
        _g.RunFor(1.5);
        return taps;
    }

    [Fact]
    public void EachWinOpensTheResultCardAgainstTheBestAndTheStatisticsListIt()
    {
        PlayBoard(new FreeRun(new FreeBoardPlan(4, 3, false, 5)));
        var taps = SolveByTaps();
        var card = Screen<FreeResultWindow>(UITypes.ScreenFreeResult);
        Assert.True(card.IsOpen);
        Assert.False(Screen<FreePlayPanel>(UITypes.InterfaceFreePlay).IsOpen);
        Assert.Equal(("Solved!", "4×3 board", "your first", "your first"), (card.textTitle!.Value, card.textBoard!.Value, card.textTimeBest!.Value, card.textTurnsBest!.Value));
        // The play time starts with the first tap, so the second added before that tap does not
        // count: n taps take n - 1 seconds.
        Assert.Equal(PlayTimer.Format(TimeSpan.FromSeconds(taps - 1)), card.textTime!.Value);
        Assert.Equal(taps.ToString(System.Globalization.CultureInfo.InvariantCulture), card.textTurns!.Value);
        // The size part is written out and only the rest is taken from the plan; "4x3-" is four
        // characters long.
        Assert.Equal("Board code: 4x3-" + Level.Free!.Plan.Code[4..], card.textCode!.Value);

        // the same board again, played with one needless turn more and more slowly: no new best
        _g.G.Tap(Btn(card, "btn-same-board"));
        var panel = Screen<FreePlayPanel>(UITypes.InterfaceFreePlay);
        // the bar grows in with this board's values, not the campaign's dashes
        Assert.Equal("4×3", panel.textLvlValue!.Value);
        Assert.Equal(card.textTime!.Value, panel.textScoreValue!.Value); // until the board stands again
        _g.G.RunFor(2);
        Assert.True(panel.IsOpen);
        var (x, y) = (0, 0);
        // Four taps turn the piece all the way round, so the board is as before but four more
        // turns are counted. The first of them also starts the time, so the 60 seconds that follow
        // belong to this run.
        _g.Tap(Level.GetCell(x, y)!);
        _g.Tap(Level.GetCell(x, y)!);
        _g.Tap(Level.GetCell(x, y)!);
        _g.Tap(Level.GetCell(x, y)!);
        _clock.Advance(TimeSpan.FromSeconds(60));
        SolveByTaps();
        Assert.True(card.IsOpen);
        Assert.Equal("Solved!", card.textTitle!.Value);
        Assert.StartsWith("best ", card.textTimeBest!.Value, StringComparison.Ordinal);

        Click(card, "btn-main-menu");
        _g.G.RunUntil(() => !_g.Game.Levels.IsLoading && !_g.Game.Levels.InFreePlay);
        _g.G.RunFor(0.5);
        Click(Screen<MainWindow>(UITypes.ScreenMainMenu), "btn-free");
        Click(Screen<FreePlayWindow>(UITypes.ScreenFreePlay), "btn-statistics");
        var stats = Screen<StatisticsWindow>(UITypes.ScreenStatistics);
        Assert.True(stats.IsOpen);
        Assert.Equal("Boards solved: 2", stats.textTotal!.Value);
        var listed = stats.Listed.ToList();
        Assert.Equal("Free boards", listed[0].Single());
        // Both wins are counted, while time and turns are still those of the first run, as the
        // second was worse in both.
        Assert.Equal(new[] { "4×3", "2", PlayTimer.Format(TimeSpan.FromSeconds(taps - 1)), taps.ToString(System.Globalization.CultureInfo.InvariantCulture) }, listed[2]);
    }

    // every piece into place by taps: a second before each tap after the first, and extra seconds before the second
    private void SolveInTime(double extra)
    {
        var b = Level.Board;
        var taps = new List<(int X, int Y)>();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                for (var i = 0; i < (b.SolvedRotation(x, y) - b.Rotation(x, y) + 4) % 4; i++)
                    taps.Add((x, y));
        for (var i = 0; i < taps.Count; i++)
        {
            if (i > 0) _clock.Advance(TimeSpan.FromSeconds(1 + (i == 1 ? extra : 0)));
            _g.Tap(Level.GetCell(taps[i].X, taps[i].Y)!);
        }
        _g.RunFor(1.5);
    }

    /// <summary>
    /// The runs end at the same whole second, with 0.6 and then 0.2 on top. The first card shows no
    /// tenths; the second needs them, or the new and the old best would read the same.
    /// </summary>
    [Fact]
    public void ANewBestTimeWithinTheSameSecondShowsTheTenthsThatTellItFromTheBest()
    {
        PlayBoard(new FreeRun(new FreeBoardPlan(4, 3, false, 5)));
        SolveInTime(0.6);
        var card = Screen<FreeResultWindow>(UITypes.ScreenFreeResult);
        var whole = card.textTime!.Value;
        _g.G.Tap(Btn(card, "btn-same-board"));
        _g.G.RunFor(2);
        SolveInTime(0.2);
        Assert.True(card.IsOpen);
        Assert.Equal("New best!", card.textTitle!.Value);
        Assert.Equal(whole + ".2", card.textTime!.Value);
        Assert.Equal("best was " + whole + ".6", card.textTimeBest!.Value);
    }

    /// <summary>
    /// 104 is the full size and is kept while the time fits. Beyond that the type shrinks with the
    /// length of the text: 93 for 7 characters and 65 for 10 both come to about 650 when multiplied
    /// out.
    /// </summary>
    [Theory]
    [InlineData("12:34", 104)]      // the usual time: the full type
    [InlineData("0:53.08", 93)]     // told apart from its best within the second
    [InlineData("1:00:00.42", 65)]  // an hour's, told apart: smaller still, clear of the turns
    public void AResultTimeTakesASmallerTypeOnlyWhenItWouldReachTheTurnsColumn(string time, int size) =>
        Assert.Equal(size, FreeResultWindow.FittedSize(time, 104, 400));

    [Fact]
    public void TheSolutionShownEndsTheBoardWithACardThatCountsNoResult()
    {
        PlayBoard(new FreeRun(new FreeBoardPlan(6, 6, true, 9)));
        var panel = Screen<FreePlayPanel>(UITypes.InterfaceFreePlay);
        Click(panel, "btn-menu");
        Click(panel, "btn-solution");
        _g.G.RunFor(1.5);
        var card = Screen<FreeResultWindow>(UITypes.ScreenFreeResult);
        Assert.True(card.IsOpen);
        Assert.Equal("Solution shown", card.textTitle!.Value);
        Assert.False(card.resultRows!.ActiveSelf);
        // Nothing is stored for this board, so a shown solution can neither set a best nor raise
        // the number of boards solved.
        Assert.Empty(FreePlayRecord.All());
        // Escape looks at the solved board again
        _g.G.Key(KeyCode.Escape);
        _g.G.RunFor(0.5);
        Assert.False(card.IsOpen);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// The board is chosen by the player's local date and not by the UTC date. The zone is set
    /// before the click because the date is read from the clock when the daily board is asked for.
    /// </summary>
    [Fact]
    public void TheMenusTodaysBoardIsTheBoardOfTheClocksLocalDateWithNoOtherBoardToAskFor()
    {
        _clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("west", TimeSpan.FromHours(-11), "west", "west"));
        Click(Screen<MainWindow>(UITypes.ScreenMainMenu), "btn-daily");
        UntilPlaying();
        var day = new DateOnly(2027, 3, 2); // 09:00 UTC is the evening before at UTC-11
        // Compares by value with a run made here, so the same date must lead to the same run.
        Assert.Equal(FreeRun.Daily(day), Level.Free);
        var panel = Screen<FreePlayPanel>(UITypes.InterfaceFreePlay);
        Assert.Equal("DAILY", panel.textBoardCaption!.Value);
        Assert.False(panel.btnNewBoard!.ActiveSelf);
        SolveByTaps();
        var card = Screen<FreeResultWindow>(UITypes.ScreenFreeResult);
        // The size comes from the board in play, since it is part of what the date decides.
        Assert.Equal("The board of 2027-03-02, " + FreeBoardPlan.Size(Level.Board.Width, Level.Board.Height), card.textBoard!.Value);
        Assert.False(card.btnNewBoard!.ActiveSelf);
        Assert.NotNull(new DailyRecord(day).BestTime);
    }

    [Fact]
    public void ALongSizeOrTimeTakesASmallerTypeInThePortraitBarAndTheFullTypeInTheWideLandscapeCard()
    {
        var p = PresentationSystem.Of(_g.Rt);
        // The portrait size is set before the board loads, so the panel first opens in its narrow
        // form.
        p.SetScreen(540, 960);
        PlayBoard(new FreeRun(new FreeBoardPlan(101, 101, false, 3)));
        var panel = Screen<FreePlayPanel>(UITypes.InterfaceFreePlay);
        // "0:00" is short enough for the full type and serves as the measure for both values
        // below.
        var full = panel.textScoreValue!.FontSize; // "0:00"
        Assert.Equal("101×101", panel.textLvlValue!.Value);
        // Seven characters in the room of about five call for 5/7 of the full size or less; half
        // is the lower limit, so the text stays readable. With a full size of 70 that means 35 to
        // 50.
        Assert.InRange(panel.textLvlValue.FontSize, full / 2, full * 5 / 7);

        // an hour on the board: h:mm:ss is as long as 101×101
        _g.Tap(Level.GetCell(0, 0)!);
        _clock.Advance(TimeSpan.FromHours(1.2));
        _g.G.RunFor(0.2);
        Assert.Equal("1:12:00", panel.textScoreValue.Value);
        Assert.Equal(panel.textLvlValue.FontSize, panel.textScoreValue.FontSize);

        // a landscape window stacks the values in a wide card: room for the full type
        p.SetScreen(1280, 720);
        // A few frames pass so that the panel can lay itself out for the new window and choose its
        // type sizes again.
        _g.G.RunFor(0.2);
        Assert.Equal(full, panel.textLvlValue.FontSize);
        Assert.Equal(full, panel.textScoreValue.FontSize);
    }
}
