using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.PostFX;

/// <summary>
/// Shows what one camera sees on the left half of the window a second time on the right half,
/// through a second camera looking at a copy of the scene placed <see cref="CopyOffset"/> away:
/// the copy's camera stands half a view to the left, and a mask shows its picture only right of
/// the middle. With an effect on the first camera, the two halves compare the effect's image with
/// the plain one, pixel for pixel. Kept in step with the window's shape every frame.
/// </summary>
public sealed class SideBySideView : Behaviour
{
    public Camera? Reference;
    public Camera? Copy;
    public Vector3 CopyOffset;
    /// <summary>A mask on the copy's side whose left edge follows the middle of the window (its sprite is <see cref="MaskUnits"/> wide).</summary>
    public Transform? Mask;
    public float MaskUnits = 1000f;

    protected override void LateUpdate()
    {
        if (Reference is null || Copy is null) return;
        var half = Reference.HalfExtentsAt(0).X;
        var p = Reference.Transform.Position + CopyOffset - new Vector3(half, 0, 0);
        Copy.Transform.Position = p;
        if (Mask is not null) Mask.Position = new Vector3(p.X + MaskUnits / 2, p.Y, CopyOffset.Z);
    }
}
