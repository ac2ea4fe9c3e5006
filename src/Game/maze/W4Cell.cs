namespace Zelkovar.Mazes;

/// <summary>A maze cell with four walls and the set number Eller's algorithm joins by.</summary>
public class W4Cell
{
    public bool LeftWall;
    public bool TopWall;
    public bool RightWall;
    public bool BotWall;
    public int Set;

    public W4Cell()
    {
        LeftWall = TopWall = RightWall = BotWall = true;
    }

    /// <summary>Walls from the low four bits: left, top, right, bottom.</summary>
    public W4Cell(int type)
    {
        LeftWall = (type & 1) != 0;
        TopWall = (type & 2) != 0;
        RightWall = (type & 4) != 0;
        BotWall = (type & 8) != 0;
    }

    public int ToInt() => (LeftWall ? 1 : 0) + (TopWall ? 2 : 0) + (RightWall ? 4 : 0) + (BotWall ? 8 : 0);
}
