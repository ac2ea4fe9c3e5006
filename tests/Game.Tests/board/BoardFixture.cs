using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>A level controller that records the calls made into level play.</summary>
internal sealed class RecordingLevel : LevelController
{
    public readonly List<string> Calls = new();
    public int Wins;
    public override void RenderLevelProgress() => Calls.Add("progress");
    public override void GetRewardForRotate(Cell cell) => Calls.Add("rotate " + cell.Pos);
    public override void GetRewardForComp(Cell cell) => Calls.Add("comp " + cell.Pos);
    public override void PlayMonOn() => Calls.Add("sound");
    protected override void OnBoardWon()
    {
        Wins++;
        base.OnBoardWon();
    }
}

/// <summary>A runtime with a level, its generator and a cell template built in code.</summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly EngineRuntime Rt = new();
    public readonly RecordingLevel Level;
    public readonly Generator Gen;
    public readonly GameObject Template;

    public BoardFixture()
    {
        using (Rt.CreateObjectsIn(Rt.AssetStore)) Template = CellTemplate.Build();
        var go = new GameObject("[Level]");
        Level = go.AddComponent<RecordingLevel>();
        Level.pref_cell = Template;
        Gen = new GameObject("[Generator]").AddComponent<Generator>();
        Rt.Step(1 / 60f);
    }

    public void Dispose() => Rt.Dispose();

    /// <summary>An empty board of the given grid size.</summary>
    public void Grid(int w, int h) => Level.NewGrid(w, h);

    /// <summary>Places a cell; <paramref name="connectors"/> holds the letters u, d, l, r of its built connectors.</summary>
    public Cell Place(int x, int y, CellType type, string connectors, int rot = 0)
    {
        var c = Level.CreateCell(x, y);
        c.connector_up = connectors.Contains('u');
        c.connector_down = connectors.Contains('d');
        c.connector_left = connectors.Contains('l');
        c.connector_right = connectors.Contains('r');
        Level.SetCellType(c, type);
        if (type == CellType.Server) Level.AddSource(c);
        c.cur_rot_id = rot;
        return c;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Rt.Step(1 / 60f);
    }
}
