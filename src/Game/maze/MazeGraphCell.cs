using System.Numerics;

namespace Zelkovar.Mazes;

/// <summary>A node of the maze graph at the centre of a maze cell.</summary>
public class MazeGraphCell
{
    public List<MazeGraphCell> Neighbours;
    public Vector2 Position;
    public bool CanBeSimplifiied;
    public bool isVisited;

    /// <summary>Row-major index of the maze cell the node stands for; unique within a graph.</summary>
    internal int MazeIndex;

    public MazeGraphCell() => Neighbours = new List<MazeGraphCell>();

    // the graph gives every node its own list right after making them all
    internal MazeGraphCell(int mazeIndex)
    {
        MazeIndex = mazeIndex;
        Neighbours = null!;
    }
}
