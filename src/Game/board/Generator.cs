using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Makes every playable board: a perfect maze of the level's size laid onto the board as cables,
/// dead ends (and by difficulty some junctions) made computers, one cell the server, every cell's
/// solution remembered and every cell turned one to three quarter-turns away from it.
/// </summary>
public class Generator : Behaviour
{
    public Text? LevelText;
    public int map_max_x = 8;
    public int map_max_y = 14;
    public LevelController? level;
    public int sz = 2;
    public float agility = 1f;

    /// <summary>World position of the last board's server (the camera is brought to it).</summary>
    public Vector3 ServerPosition { get; private set; }

    // the scene holds one level controller: the generator finds it when it starts
    protected override void Start() => level = FindLevel();

    private static LevelController? FindLevel() => FindObjectOfType<LevelController>();

    /// <summary>Maze size (width, height) for a level number.</summary>
    public static (int x, int y) GetMapSize(int levelNum)
    {
        var a = levelNum > 3 ? levelNum / 2 : 2;
        int x, y;
        if (a >= 7 && a <= 12) { x = a; y = a + 2; }
        else { x = a + 1; y = a + 1; }
        Step(7, 14); Step(7, 14); Step(7, 14); Step(8, 15); Step(9, 16); Step(10, 17);
        return (x, y);

        void Step(int tx, int ty)
        {
            if (x > tx && y < ty) { x--; y++; }
        }
    }

    /// <summary>The board for the current level.</summary>
    public void GenerateNew() => GenerateForLevel(CurrentLevelNumber);

    /// <summary>The board for the following level number; the level's record is not changed.</summary>
    public void GenerateNext() => GenerateForLevel(CurrentLevelNumber + 1);

    // a level the level manager has not started has no record yet: it plays as level 1
    private int CurrentLevelNumber
    {
        get
        {
            level ??= FindLevel();
            return level?.Data?.number ?? 1;
        }
    }

    /// <summary>Clears the board and generates the board for a level number, then traces it.</summary>
    public void GenerateForLevel(int levelNum)
    {
        level ??= FindLevel();
        if (level is null) return;
        (map_max_x, map_max_y) = GetMapSize(levelNum);
        level.MapClear();
        GenerateLab();
        level.RefreshLogic();
    }

    public void ModifyCell(float x, float y, CellVector cellVector)
    {
        var ix = Mathf.RoundToInt(x);
        var iy = Mathf.RoundToInt(y);
        var cell = level!.GetCell(ix, iy) ?? level.CreateCell(ix, iy);
        switch (cellVector)
        {
            case CellVector.up: cell.connector_up = true; break;
            case CellVector.down: cell.connector_down = true; break;
            case CellVector.left: cell.connector_left = true; break;
            case CellVector.right: cell.connector_right = true; break;
        }
    }

    public void ClearMap() => level?.MapClear();

    /// <summary>Builds a new board into <see cref="level"/> from a fresh maze of <see cref="map_max_x"/> × <see cref="map_max_y"/>.</summary>
    public void GenerateLab()
    {
        level ??= FindLevel();
        if (level is null) return;
        if (map_max_x < 2 || map_max_y < 2)
        {
            // the server is drawn from columns and rows 1 .. size - 1: a smaller maze would draw forever
            EngineLog.Error("Generator: a board needs a maze of at least 2 x 2 cells, not " + map_max_x + " x " + map_max_y);
            return;
        }
        var board = level.Puzzle.MakeBoard(map_max_x, map_max_y, agility);
        level.UseBoard(board);
        level.score_total_max_in_level = BoardGenerator.MaxScore(board, level.score_to_open_comp, level.score_to_rotate);

        // the other cells build their pieces when they start, on the next frame
        var (sx, sy) = board.Sources[0];
        var server = level.GetCell(sx, sy)!;
        server.ConstructModel();
        ServerPosition = server.Transform.Position;
        MoveCameraToServer();
    }

    /// <summary>Brings the main camera to look at the server.</summary>
    private void MoveCameraToServer()
    {
        if (Camera.Main is not { } cam) return;
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(ServerPosition.X, ServerPosition.Y, p.Z);
    }
}
