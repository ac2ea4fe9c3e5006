/*
 * Declares the common contract of generators that build a maze from a width and a height.
 */
namespace Zelkovar.Mazes.Generators;

public abstract class MazeGenerator
{
    public abstract W4Maze Generate(int width, int height);
}
