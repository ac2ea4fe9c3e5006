using Veltrano.Engine;

namespace Veltrano.Quorvex.Literal;

/// <summary>A cell template built in code, shaped like the game's.</summary>
internal static class CellTemplate
{
    /// <summary>
    /// The pieces the cell code expects, all shown: the arms and pin on the pieces' joint (the
    /// rotating part), the server and two computer pictures (with <paramref name="pieces"/> false, only
    /// the object with the cell and its collider).
    /// </summary>
    public static GameObject Build(bool pieces = true)
    {
        var root = new GameObject("cell");
        var cell = root.AddComponent<Cell>();
        root.AddComponent<BoxCollider2D>();
        if (!pieces) return root;
        var own = root.AddComponent<SpritePieces>();
        cell.tr_pin_rot = own.Joint;
        cell.go_up = own.Add("up", null, onJoint: true);
        cell.go_down = own.Add("down", null, onJoint: true);
        cell.go_left = own.Add("left", null, onJoint: true);
        cell.go_right = own.Add("right", null, onJoint: true);
        cell.go_pin = own.Add("pin", null, onJoint: true);
        cell.go_server = own.Add("server", null);
        cell.go_computer = own.Add("computer", null);
        cell.go_computer_off = own.Add("computer_off", null);
        return root;
    }
}
