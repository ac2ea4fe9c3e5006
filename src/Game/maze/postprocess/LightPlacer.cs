using System.Numerics;
using Veltrano.Engine;

namespace Zelkovar.Mazes.PostProcess;

/// <summary>Hangs point lights under the ceiling of a maze's more open cells.</summary>
public class LightPlacer : Behaviour
{
    public LightLevel _LightLevel = LightLevel.Medium;
    public float _LightRange = 2.5f;
    public Color _LightColor = Color.White;
    public bool _IsRandomColor;
    /// <summary>Brightness of each light.</summary>
    public float _LightIntensity = 1f;

    /// <summary>One light per cell whose wall mask is below <see cref="_LightLevel"/>, at nine tenths of the wall height, under the returned object.</summary>
    public GameObject SetUpLights(W4Maze maze, float height)
    {
        var root = new GameObject("lights");
        var y = 0.9f * height;
        for (var i = 0; i < maze.ColumnCount; i++)
            for (var j = 0; j < maze.RowCount; j++)
            {
                var cell = maze.GetCell(i, j);
                if (cell is null || cell.ToInt() >= (int)_LightLevel) continue;
                var light = CreatePointLight();
                // over the middle of the cell: its corner is where the walls meet
                light.Transform.Position = new Vector3(i + 0.5f, y, j + 0.5f);
                light.Transform.SetParent(root.Transform, true);
            }
        return root;
    }

    public GameObject CreatePointLight()
    {
        var go = new GameObject("light");
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = _LightRange;
        l.Intensity = _LightIntensity;
        // a light's colour is look, not puzzle: it draws from the presentation stream, so seeded boards stay the same
        var random = Rand.Presentation;
        l.Color = _IsRandomColor
            ? new Color(random.Range(0.5f, 1f), random.Range(0.5f, 1f), random.Range(0.5f, 1f), 1f)
            : _LightColor;
        return go;
    }
}
