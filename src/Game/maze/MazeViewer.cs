using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes.PostProcess;

namespace Zelkovar.Mazes;

/// <summary>
/// Shows a <see cref="MazeVisualizer"/>'s maze: a perspective camera circles it slowly, looking
/// down at its middle; <see cref="NewMazeKey"/> builds a new maze, <see cref="RoofKey"/> puts the
/// roof on or takes it off, <see cref="ColourKey"/> switches the lights between one colour and
/// random ones. A line at the top left names the maze, one at the top right the keys.
/// </summary>
public class MazeViewer : Behaviour, IGuiDrawer
{
    public MazeVisualizer? Visualizer;
    public Camera? ViewCamera;
    /// <summary>Degrees per second around the maze.</summary>
    public float OrbitSpeed = 6f;
    /// <summary>Where the circle starts, in degrees.</summary>
    public float StartAngle = 225f;
    /// <summary>How steeply the camera looks down, in degrees above the floor.</summary>
    public float Elevation = 52f;
    /// <summary>Room around the maze: 1 fits it exactly into the narrower side of the view.</summary>
    public float Margin = 1.1f;
    public KeyCode NewMazeKey = KeyCode.R;
    public KeyCode RoofKey = KeyCode.T;
    public KeyCode ColourKey = KeyCode.C;
    public string KeysText = "R  new maze      T  roof      C  light colours";
    public GuiStyle TitleStyle = new() { FontSize = 22, FontStyle = FontStyle.Bold, TextColor = new Color(0.93f, 0.91f, 0.86f, 1f) };
    public GuiStyle HintStyle = new() { FontSize = 17, TextColor = new Color(0.78f, 0.80f, 0.88f, 0.9f), Alignment = TextAnchor.UpperRight };

    private float _angle;
    private string _title = "";

    protected override void Start()
    {
        _angle = StartAngle;
        if (Visualizer is null) return;
        Visualizer.MazeBuilt += OnBuilt;
        if (Visualizer._Maze is null) Visualizer.GenerateNew(Visualizer._MazeCellsX, Visualizer._MazeCellsY);
        else OnBuilt(Visualizer._Maze);
        Place();
    }

    protected override void OnDestroy()
    {
        if (Visualizer is not null) Visualizer.MazeBuilt -= OnBuilt;
    }

    private void OnBuilt(W4Maze maze)
    {
        var lights = Visualizer!.Built?.GetComponentsInChildren<Light>().Count ?? 0;
        _title = $"Maze {maze.ColumnCount} × {maze.RowCount}  ·  {lights} lights" + (Visualizer._IsGenerateRoof ? "  ·  roof on" : "");
    }

    protected override void Update()
    {
        if (Visualizer is null) return;
        if (Input.GetKeyDown(NewMazeKey)) Visualizer.GenerateNew(Visualizer._MazeCellsX, Visualizer._MazeCellsY);
        if (Input.GetKeyDown(RoofKey))
        {
            Visualizer._IsGenerateRoof = !Visualizer._IsGenerateRoof;
            Visualizer.RefreshMaze();
        }
        if (Input.GetKeyDown(ColourKey) && Visualizer.GetComponent<LightPlacer>() is { } placer)
        {
            placer._IsRandomColor = !placer._IsRandomColor;
            Visualizer.RefreshMaze();
        }
        _angle = (_angle + OrbitSpeed * Time.DeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        if (ViewCamera is null || Visualizer?._Maze is not { } maze) return;
        var centre = new Vector3(maze.ColumnCount * 0.5f, Visualizer._Height * 0.5f, maze.RowCount * 0.5f);
        // far enough that the sphere around the maze fits the narrower angle of the view, whatever the window's shape
        var radius = 0.5f * MathF.Sqrt(maze.ColumnCount * maze.ColumnCount + maze.RowCount * maze.RowCount + Visualizer._Height * Visualizer._Height);
        var halfV = ViewCamera.FieldOfView * 0.5f * Mathf.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * ViewCamera.Aspect);
        var a = _angle * Mathf.Deg2Rad;
        var e = Elevation * Mathf.Deg2Rad;
        // seen from above at a slant the maze is flattened vertically; across the view its diagonal may lie flat
        var distance = Margin * MathF.Max(radius / MathF.Sin(halfH), radius * (0.25f + 0.75f * MathF.Sin(e)) / MathF.Sin(halfV));
        var dir = new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e));
        var eye = centre + dir * distance;
        ViewCamera.Transform.Position = eye;
        ViewCamera.Transform.Rotation = VectorMath.LookRotation(centre - eye);
    }

    public void OnGUI()
    {
        Gui.Label(new Rect(24, 18, Screen.Width - 48, 32), _title, TitleStyle);
        // beside the title where the window is wide enough, under it where it is not
        var wide = Screen.Width >= 900;
        HintStyle.Alignment = wide ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        Gui.Label(new Rect(24, wide ? 22 : 54, Screen.Width - 48, 30), KeysText, HintStyle);
    }
}
