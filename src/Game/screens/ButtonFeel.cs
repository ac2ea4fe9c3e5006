using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Makes a button answer the finger: its face shrinks a little while pressed and grows back on
/// release, in unscaled time (it works while the game is paused). The face is a child of the
/// button, so the screen animations that scale the button itself are left alone.
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public Selectable? button;
    public Transform? face;
    public float pressedScale = 0.94f;
    public float hoverScale = 1.03f;
    /// <summary>Seconds to close most of the gap to the target scale.</summary>
    public float settle = 0.08f;

    protected override void Update()
    {
        if (!face.IsAlive() || !button.IsAlive()) return;
        var target = button.State switch
        {
            SelectionState.Pressed => pressedScale,
            SelectionState.Highlighted => hoverScale,
            _ => 1f,
        };
        var s = face.LocalScale.X;
        var k = 1f - MathF.Exp(-Time.UnscaledDeltaTime / MathF.Max(1e-3f, settle));
        var next = MathF.Abs(target - s) < 1e-3f ? target : s + (target - s) * k;
        face.LocalScale = new Vector3(next, next, 1f);
    }
}
