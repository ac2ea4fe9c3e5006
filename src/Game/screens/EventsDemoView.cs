using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Lays the events demo out for any window: each sphere stands in the world where its slot on
/// the canvas is, sized to it; a pressed sphere bounces and throws off a burst of sparks, a copy
/// of <see cref="BurstTemplate"/> that removes itself once its sparks are gone. Once the level
/// manager has started the demo level it opens the in-game panel, so the money and score the
/// spheres change are seen.
/// </summary>
public class EventsDemoView : Behaviour
{
    public Camera? ViewCamera;
    public List<EventsSphere> spheres = new();
    public List<RectTransform> slots = new();
    /// <summary>Share of its slot's height a sphere fills.</summary>
    public float Fill = 0.8f;
    public float BounceDuration = 0.3f;
    /// <summary>A one-shot particle effect (with its own remover), copied at a pressed sphere in the sphere's colour.</summary>
    public GameObject? BurstTemplate;

    private readonly Dictionary<EventsSphere, float> _bounce = new();
    private bool _panelOpened;

    protected override void Start()
    {
        foreach (var s in spheres) s.Pressed += OnPressed;
    }

    protected override void OnDestroy()
    {
        foreach (var s in spheres) if (s is not null) s.Pressed -= OnPressed;
    }

    private void OnPressed(EventsSphere s)
    {
        if (BurstTemplate is not null)
        {
            var burst = Instantiate(BurstTemplate, s.Transform.Position, Quaternion.Identity);
            burst.SetActive(true);
            if (burst.GetComponent<ParticleSystem>() is { } ps && s.GetComponent<MeshRenderer>()?.Material is { } m)
            {
                // the sphere's colour, lightened: sparks glow against the dark background
                var c = m.Color;
                ps.StartColor = new Color(c.R + (1 - c.R) * 0.4f, c.G + (1 - c.G) * 0.4f, c.B + (1 - c.B) * 0.4f, 1);
                var r = s.Transform.LocalScale.X;
                ps.ShapeRadius = r;
                ps.StartSize = new Vector2(0.35f, 0.6f) * r;
                ps.StartSpeed = new Vector2(1.2f, 2.4f) * r;
            }
        }
        Tween.TweenFloat(v => _bounce[s] = 1f + 0.18f * MathF.Sin(v * MathF.PI), 0f, 1f, BounceDuration, 0f,
            () => _bounce[s] = 1f, scaledTime: false, TweenType.Linear);
    }

    protected override void LateUpdate()
    {
        OpenPanelOnce();
        if (ViewCamera is null) return;
        var depth = MathF.Abs(ViewCamera.Transform.Position.Z);
        for (var i = 0; i < spheres.Count && i < slots.Count; i++)
        {
            var rect = slots[i].ScreenRect;
            var centre = ViewCamera.ScreenToWorldPoint(new Vector3(rect.Center, depth));
            var top = ViewCamera.ScreenToWorldPoint(new Vector3(rect.Center.X, rect.YMax, depth));
            var radius = (top - centre).Length() * Fill;
            var t = spheres[i].Transform;
            t.Position = centre;
            t.LocalScale = new Vector3(radius * (_bounce.TryGetValue(spheres[i], out var b) ? b : 1f));
            // a slow turn shows off the light on the curved surface
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.UnscaledTime * 0.6f + i);
        }
    }

    private void OpenPanelOnce()
    {
        if (_panelOpened) return;
        var game = GameManager.API;
        if (game is not { IsInited: true } || game.Levels?.Current is not MyGameplay { Progress: not null }) return;
        _panelOpened = true;
        game.UI.Open(UITypes.InterfaceInGame, null, true);
    }
}
