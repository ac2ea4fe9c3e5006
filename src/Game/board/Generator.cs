using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;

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

    protected override void Start()
    {
        level = FindObjectOfType<LevelController>();
    }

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
            if (level is null) level = FindObjectOfType<LevelController>();
            return level?.Data?.number ?? 1;
        }
    }

    /// <summary>Clears the board and generates the board for a level number, then traces it.</summary>
    public void GenerateForLevel(int levelNum)
    {
        if (level is null) level = FindObjectOfType<LevelController>();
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
        if (level is null) level = FindObjectOfType<LevelController>();
        if (level is null) return;
        if (map_max_x < 2 || map_max_y < 2)
        {
            // the server is drawn from columns and rows 1 .. size - 1: a smaller maze would draw forever
            EngineLog.Error("Generator: a board needs a maze of at least 2 x 2 cells, not " + map_max_x + " x " + map_max_y);
            return;
        }
        level.NewGrid(map_max_x + 1, map_max_y + 1);
        var maze = new EllerGenerator().Generate(map_max_x, map_max_y);
        var graph = new MazeGraph(maze, true);

        // cables along the path segments; every segment begins at its left or lower end
        foreach (var e in graph.PathEdges)
        {
            float c = e.Begin.X + 0.5f, d = e.Begin.Y + 0.5f;
            float l = e.End.X + 0.5f, m = e.End.Y + 0.5f;
            if (c < l) ModifyCell(c, d, CellVector.right);
            if (c > l) ModifyCell(c, d, CellVector.left);
            if (d < m) ModifyCell(c, d, CellVector.up);
            if (d > m) ModifyCell(c, d, CellVector.down);
            if (c > l) ModifyCell(l, m, CellVector.right);
            if (c < l) ModifyCell(l, m, CellVector.left);
            if (d > m) ModifyCell(l, m, CellVector.up);
            if (d < m) ModifyCell(l, m, CellVector.down);
            var across = MathF.Abs(c - l);
            if (across > 1)
                for (var k = 1; k < across; k++)
                {
                    ModifyCell(c + k, d, CellVector.right);
                    ModifyCell(c + k, d, CellVector.left);
                }
            var along = MathF.Abs(d - m);
            if (along > 1)
                for (var k = 1; k < along; k++)
                {
                    ModifyCell(c, d + k, CellVector.up);
                    ModifyCell(c, d + k, CellVector.down);
                }
        }

        // computers: every dead end, and by difficulty some junctions
        var b = agility > 0.64f ? 3 : agility > 0.32f ? 2 : 1;
        foreach (var cell in level.GetAllCells())
        {
            var k = cell.ConnectorCount;
            if (k == 1) level.SetCellType(cell, CellType.Computer);
            else if (Rand.Range(0, b + 2) == 0 && k == b) level.SetCellType(cell, CellType.Computer);
        }

        // the server: column 0 and row 0 are empty, so such draws are repeated
        Cell? server;
        do server = level.GetCell(Rand.Range(0, map_max_x), Rand.Range(0, map_max_y));
        while (server is null);
        level.SetCellType(server, CellType.Server);
        server.ConstructModel();
        level.cellList_power.Add(server);
        ServerPosition = server.Transform.Position;

        // scramble, and sum the largest score the board can give
        level.score_total_max_in_level = 0;
        foreach (var cell in level.GetAllCells())
        {
            cell.RememberCorrectRot();
            var n = Rand.Range(1, 4);
            for (var i = 0; i < n; i++) cell.Rot();
            if (cell.cellType.IsServerOrComputer()) level.score_total_max_in_level += level.score_to_open_comp;
            var t = level.score_total_max_in_level + level.score_to_rotate * (4 - n);
            if (t >= 0) level.score_total_max_in_level = t;
        }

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
