namespace Veltrano.Quorvex;

/// <summary>The kind of a board cell.</summary>
public enum CellType : byte
{
    None = 0,
    Link = 1,
    Server = 2,
    Computer = 3,
}

/// <summary>A side of a cell as seen on the screen.</summary>
public enum CellVector
{
    up = 0,
    down = 1,
    left = 2,
    right = 3,
}

public static class CellTypeExtensions
{
    /// <summary>Server or computer: the kind with its lowest bit cleared is 2.</summary>
    public static bool IsServerOrComputer(this CellType type) => ((int)type & ~1) == 2;
}
