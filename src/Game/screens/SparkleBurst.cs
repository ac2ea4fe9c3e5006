using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// A short burst on the interface: a ring that widens and fades and sparkles that fly out from the
/// centre. It removes its object when it has played (effects of a screen are not kept).
/// </summary>
public sealed class SparkleBurst : Behaviour
{
    public Image? ring;
    public List<Image> sparkles = new();
    public float radius = 120f;
    public float duration = 0.6f;
    public float ringScale = 1.8f;

    protected override void Start()
    {
        if (ring.IsAlive())
        {
            var r = ring;
            var c = r.Color;
            Tween.TweenFloat(t =>
            {
                if (!r.IsAlive()) return;
                var s = 0.4f + (ringScale - 0.4f) * t;
                r.Transform.LocalScale = new Vector3(s, s, 1);
                r.Color = c with { A = c.A * (1 - t) };
            }, 0f, 1f, duration, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
        }
        for (var i = 0; i < sparkles.Count; i++)
        {
            var sp = sparkles[i];
            if (!sp.IsAlive()) continue;
            var angle = (i * 360f / sparkles.Count + 15f) * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var c = sp.Color;
            var reach = radius * (i % 2 == 0 ? 1f : 0.7f);
            Tween.TweenFloat(t =>
            {
                if (!sp.IsAlive()) return;
                sp.Transform.LocalPosition = dir * (reach * t);
                var s = 1f - 0.6f * t;
                sp.Transform.LocalScale = new Vector3(s, s, 1);
                sp.Color = c with { A = c.A * (1 - t * t) };
            }, 0f, 1f, duration, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
        }
        Destroy(GameObject, duration + 0.05f);
    }
}
