using Veltrano.Engine;

namespace Veltrano.Quorvex.Literal;

/// <summary>A cell template built in code, shaped like the game's.</summary>
internal static class CellTemplate
{
    /// <summary>
    /// The pieces the cell code expects, all shown: a rotating part with the arms and pin, the
    /// server and two computer pictures on the root (with <paramref name="pieces"/> false, only
    /// the object with the cell and its collider).
    /// </summary>
    public static GameObject Build(bool pieces = true)
    {
        var root = new GameObject("cell");
        var cell = root.AddComponent<Cell>();
        root.AddComponent<BoxCollider2D>();
        if (!pieces) return root;
        var own = root.AddComponent<SpritePieces>();
        var pin = new GameObject("pin_rot");
        pin.Transform.SetParent(root.Transform, false);
        cell.tr_pin_rot = pin.Transform;
        var turning = pin.AddComponent<SpritePieces>();
        cell.go_up = turning.Add("up", null);
        cell.go_down = turning.Add("down", null);
        cell.go_left = turning.Add("left", null);
        cell.go_right = turning.Add("right", null);
        cell.go_pin = turning.Add("pin", null);
        cell.go_server = own.Add("server", null);
        cell.go_computer = own.Add("computer", null);
        cell.go_computer_off = own.Add("computer_off", null);
        return root;
    }
}
