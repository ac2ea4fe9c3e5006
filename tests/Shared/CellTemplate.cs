using Veltrano.Engine;

namespace Veltrano.Quorvex.Literal;

/// <summary>A cell template built in code, shaped like the game's.</summary>
internal static class CellTemplate
{
    /// <summary>
    /// The pieces the cell code expects: a rotating part with the arms and pin, the server and two
    /// computer pictures (with <paramref name="pieces"/> false, only the object with the cell and its collider).
    /// </summary>
    public static GameObject Build(bool pieces = true)
    {
        var root = new GameObject("cell");
        var cell = root.AddComponent<Cell>();
        root.AddComponent<BoxCollider2D>();
        if (!pieces) return root;
        GameObject Child(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            return go;
        }
        var pin = Child("pin_rot", root.Transform);
        cell.tr_pin_rot = pin.Transform;
        cell.go_up = Child("up", pin.Transform);
        cell.go_down = Child("down", pin.Transform);
        cell.go_left = Child("left", pin.Transform);
        cell.go_right = Child("right", pin.Transform);
        cell.go_pin = Child("pin", pin.Transform);
        cell.go_server = Child("server", root.Transform);
        cell.go_computer = Child("computer", root.Transform);
        cell.go_computer_off = Child("computer_off", root.Transform);
        return root;
    }
}
