using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Free play in the level scene: a free board instead of the level's, no score, crystals, hints
/// or progress bar; the timer and turns of the board in play; at the win the result card. The
/// same board again, a new board of the same size and the solution are played in place.
/// </summary>
public partial class LevelController
{
    /// <summary>What only the campaign shows: the progress bar, the hint and rewarded-crystal buttons.</summary>
    public List<GameObject> campaignOnly = new();

    /// <summary>The free board in play, its timer and its result; none in the campaign.</summary>
    public FreePlaySession? FreeSession { get; private set; }

    /// <summary>A free board is over (won, or its solution shown): the result card opens on it.</summary>
    public event Action<FreePlaySession>? FreeBoardOver;

    // the free board of a run, made in place of whatever stands, framed, its timer at 0
    private void MakeFreeBoard(FreeRun run)
    {
        if (FreeSession is null)
        {
            var runtime = GameObject.Runtime;
            FreeSession = new FreePlaySession(Puzzle, run, runtime.WallClock, () => (Time.TimeScale == 0f, !Application.IsFocused));
            FreeSession.Finished += () => FreeBoardOver?.Invoke(FreeSession);
            foreach (var part in campaignOnly)
                if (part.IsAlive()) part.SetActive(false);
        }
        FreeSession.Begin(run);
        ChangeFree(run);
        MapClear();
        var board = FreeBoardGenerator.Make(run.Plan);
        UseBoard(board);
        // the other cells build their pieces when they start, on the next frame; a source does not
        var (sx, sy) = board.Sources[0];
        GetCell(sx, sy)?.ConstructModel();
        RefreshLogic();
        NewBoardShown();
    }

    /// <summary>
    /// A free board in play at once, framed, as the level manager's free run starts one: for the
    /// tools' checks and benchmarks, which run the level scene without the framework.
    /// </summary>
    public void PlayFreeBoard(FreeRun run)
    {
        UseFree(run);
        MakeFreeBoard(run);
    }

    /// <summary>The same board again from its start, in place.</summary>
    public void OnButtonSameBoard()
    {
        if (Free is not { } run) return;
        PlayClickBtn();
        ZoomOutThen(0.5f, () =>
        {
            MakeFreeBoard(run);
            ZoomEnded();
        });
    }

    /// <summary>A new board of the same size and wrap, in place (the day's board has no other).</summary>
    public void OnButtonNewBoard()
    {
        if (Free is not { } run) return;
        PlayClickBtn();
        var next = run.IsDaily ? run : run.Next(Puzzle.Random);
        ZoomOutThen(0.5f, () =>
        {
            MakeFreeBoard(next);
            ZoomEnded();
        });
    }

    /// <summary>Free play only: every piece turns into place, and the board ends without a result.</summary>
    public void OnButtonShowSolution()
    {
        if (Free is null) return;
        Puzzle.ShowSolution();
    }
}
