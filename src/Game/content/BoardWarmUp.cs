using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// Runs the code a board needs once, on a small board nobody sees, while the loading screen
/// stands: the board's pictures painted, the maze and the board, cells copied from the level's
/// template onto a batch, their pieces built, a trace with its colour changes, the batch laid out
/// and seen by the draw list.
/// The first real board then runs code that is already compiled instead of compiling it as it
/// goes (a 101 × 101 board calls each of those methods ten thousand times). It draws from a source
/// of its own (the game's random streams are untouched) and leaves nothing behind.
/// </summary>
public static class BoardWarmUp
{
    /// <summary>Far from every camera: nothing of the warm-up is ever drawn.</summary>
    private static readonly Vector3 Away = new(-2e6f, -2e6f, 0f);

    /// <summary>Builds, traces and shows a small board now; it is taken away at the end of the next frame.</summary>
    public static void Run(EngineRuntime rt)
    {
        rt.MakeCurrent();
        // the pictures a board paints when first drawn, if start-up has not yet (the warm-up's board is drawn by no camera)
        CellPictures.PaintAhead();
        if (Resources.Load(LevelScene.CellTemplatePath) is not { } template) return;
        var root = new GameObject("[BoardWarmUp]");
        root.Transform.Position = Away;
        var batch = root.AddComponent<SpriteBatch>();
        batch.FarBelowPixelsPerUnit = 16f;
        // an inactive controller: no lifecycle calls, found by no search, it only owns the board
        var holder = new GameObject("[BoardWarmUpLevel]");
        holder.SetActive(false);
        var level = holder.AddComponent<LevelController>();
        level.pref_cell = template;
        level.board_root = root.Transform;
        var puzzle = new Puzzle(new RandomSource(20_231));
        level.UseBoard(puzzle.MakeBoard(8, 8, 0.5f));
        foreach (var cell in level.GetAllCells())
        {
            cell.StartStep();
            cell.DoRotStep();
        }
        level.RefreshLogic();
        level.Render();
        var frames = 0;
        void Gone()
        {
            if (++frames < 2) return;
            rt.FrameEnded -= Gone;
            EngineObject.Destroy(holder);
            EngineObject.Destroy(root);
        }
        rt.FrameEnded += Gone;
    }
}
