using System.Numerics;

namespace Zelkovar.Mazes;

/// <summary>A node of the maze graph at the centre of a maze cell.</summary>
public class MazeGraphCell
{
    public List<MazeGraphCell> Neighbours = new();
    public Vector2 Position;
    public bool CanBeSimplifiied;
    public bool isVisited;

    /// <summary>Row-major index of the maze cell the node stands for; unique within a graph.</summary>
    internal int MazeIndex;
}
