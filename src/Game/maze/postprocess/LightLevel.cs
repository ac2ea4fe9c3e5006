namespace Zelkovar.Mazes.PostProcess;

/// <summary>How open a cell must be to get a light: its wall mask (left 1, top 2, right 4, bottom 8) must be below the value.</summary>
public enum LightLevel : byte
{
    Low = 3,
    Medium = 5,
    High = 10,
    VeryHigh = 16,
}
