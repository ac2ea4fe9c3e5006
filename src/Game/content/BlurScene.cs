using System.Numerics;
using Veltrano.Engine;
using Veltrano.PostFX;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The blur demo: a busy board of tiles, cables, pins and stars, blurred by the camera with the
/// default settings (shrunk to a quarter, three iterations, spread 3) on the left half of the
/// window; the right half shows the same part of the board again, sharp, through a second camera
/// and a mask, so the two halves compare pixel by pixel. B switches the blur off and on; the arrows change its settings.
/// </summary>
internal static class BlurScene
{
    /// <summary>The second world, far from the first: the same picture, seen sharp.</summary>
    private static readonly Vector3 SharpWorld = new(1000, 0, 0);
    private const float ViewHalfHeight = 4.8f;
    private static readonly Color Background = Color.FromBytes(24, 30, 46, 255);
    private static readonly Color Off = Color.FromBytes(120, 130, 166, 255);
    private static readonly Color On = Color.FromBytes(212, 175, 113, 255);

    public static void Build(EngineRuntime rt)
    {
        rt.MakeCurrent();
        var sprites = Pictures();

        var blurCam = MakeCamera("Board Camera", Vector3.Zero, depth: 0);
        blurCam.BackgroundColor = Background;
        blurCam.GameObject.SetActive(false);
        var blur = blurCam.GameObject.AddComponent<FastBlurEffect>();
        blurCam.GameObject.SetActive(true);

        var picture = Board(sprites);
        var sharp = EngineObject.Instantiate(picture);
        sharp.Name = "Board (sharp)";
        sharp.Transform.Position = SharpWorld;
        foreach (var r in sharp.GetComponentsInChildren<SpriteRenderer>(true)) r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        var sharpCam = MakeCamera("Sharp Camera", SharpWorld, depth: 1);
        sharpCam.ClearFlags = CameraClearFlags.Depth;
        // the right half of every view: from the middle of the window to far beyond its edge
        var mask = new GameObject("Right Half");
        mask.Transform.LocalScale = new Vector3(1000 / 0.16f, 1000 / 0.16f, 1);
        mask.AddComponent<SpriteMask>().Sprite = sprites["white"];
        var side = new GameObject("[Side by Side]").AddComponent<SideBySideView>();
        side.Reference = blurCam;
        side.Copy = sharpCam;
        side.CopyOffset = SharpWorld;
        side.Mask = mask.Transform;
        side.MaskUnits = 1000;

        Overlay(blur);
    }

    private static Camera MakeCamera(string name, Vector3 world, float depth)
    {
        var go = new GameObject(name);
        go.Transform.Position = world + new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        cam.Depth = depth;
        cam.IsMain = depth == 0;
        return cam;
    }

    /// <summary>A board wider than any window shows: tiles with cable arms in both colours, pins, computers' stars and fine stripes.</summary>
    private static GameObject Board(IReadOnlyDictionary<string, Sprite> sprites)
    {
        var root = new GameObject("Board");
        const int cols = 19, rows = 12;
        const float cell = 0.92f;
        var origin = new Vector2(-cols * cell / 2, -rows * cell / 2);
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                var at = new Vector3(origin.X + (x + 0.5f) * cell, origin.Y + (y + 0.5f) * cell, 0);
                var lit = Rand.Range(0, 3) == 0;
                Piece(root, sprites["tile"], at, 0, Color.FromBytes(40, 48, 72, 255), order: 0);
                var arms = Rand.Range(1, 16);
                for (var k = 0; k < 4; k++)
                    if ((arms & (1 << k)) != 0)
                        Piece(root, sprites["arm"], at, 90 * k, lit ? On : Off, order: 1);
                var kind = Rand.Range(0, 6);
                if (kind == 0) Piece(root, sprites["star"], at, Rand.Range(0, 72), Accent(), order: 2);
                else if (kind == 1) Piece(root, sprites["ring"], at, 0, Accent(), order: 2);
                else Piece(root, sprites["pin"], at, 0, lit ? On : Off, order: 2);
            }
        // a band of fine stripes across the middle: the finest detail the blur must smear
        for (var i = 0; i < 120; i++)
        {
            var s = Piece(root, sprites["white"], new Vector3(-9 + i * 0.15f, 0, 0), 0, i % 2 == 0 ? Color.FromBytes(235, 240, 250, 255) : Color.FromBytes(30, 36, 60, 255), order: 3);
            s.Transform.LocalScale = new Vector3(0.075f / 0.16f, 0.5f / 0.16f, 1);
        }
        return root;
    }

    private static Color Accent() => Rand.Range(0, 4) switch
    {
        0 => Color.FromBytes(235, 90, 90, 255),
        1 => Color.FromBytes(80, 200, 140, 255),
        2 => Color.FromBytes(90, 150, 245, 255),
        _ => Color.FromBytes(245, 215, 80, 255),
    };

    private static SpriteRenderer Piece(GameObject root, Sprite sprite, Vector3 at, float degrees, Color color, int order)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalAngleZ = degrees;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private static IReadOnlyDictionary<string, Sprite> Pictures()
    {
        const float ppu = 100f;
        var (_, sprites) = new AtlasBuilder()
            .Add("white", 16, 16, p => p.Clear(Color.White), ppu)
            .Add("tile", 88, 88, p => p.FillRoundedRect(new Rect(3, 3, 82, 82), 12, Color.White), ppu)
            .Add("arm", 18, 46, p => p.FillRoundedRect(new Rect(1, 0, 16, 46), 7, Color.White), ppu, pivot: new Vector2(0.5f, 0f))
            .Add("pin", 30, 30, p => p.FillCircle(new Vector2(15), 14, Color.White), ppu)
            .Add("ring", 56, 56, p => p.StrokeCircle(new Vector2(28), 24, 7, Color.White), ppu)
            .Add("star", 64, 64, p => p.FillStar(new Vector2(32), 30, 13, 5, Color.White), ppu)
            .Build("blur demo");
        return sprites;
    }

    /// <summary>Captions of the two halves, the line between them, the settings in force and the keys.</summary>
    private static void Overlay(FastBlurEffect blur)
    {
        var canvas = Canvas("[Blur Demo]", 10);
        var divider = Element("Divider", canvas.Transform);
        divider.Rect().AnchorMin = new Vector2(0.5f, 0);
        divider.Rect().AnchorMax = new Vector2(0.5f, 1);
        divider.Rect().SizeDelta = new Vector2(4, 0);
        Image(divider, Color.FromBytes(240, 240, 250, 200));

        Caption(canvas, "Blurred", new Vector2(0.25f, 1));
        Caption(canvas, "Sharp", new Vector2(0.75f, 1));

        var bar = Placed("Settings", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1040, 150), new Vector2(0, 100));
        Image(bar, Color.FromBytes(12, 16, 28, 215));
        var readout = Text(Placed("Readout", bar.Transform, new Vector2(0.5f, 1), new Vector2(1000, 70), new Vector2(0, -45)), "", 32, Color.FromBytes(240, 236, 228, 255));
        Text(Placed("Keys", bar.Transform, new Vector2(0.5f, 0), new Vector2(1000, 50), new Vector2(0, 38)),
            "B  blur on / off      Left / Right  shrink      Up / Down  iterations", 28, Color.FromBytes(170, 180, 205, 255));

        var tuner = canvas.AddComponent<BlurTuner>();
        tuner.Blur = blur;
        tuner.Readout = readout;
    }

    private static void Caption(GameObject canvas, string text, Vector2 anchor)
    {
        var pill = Placed(text, canvas.Transform, anchor, new Vector2(260, 84), new Vector2(0, -80));
        Image(pill, Color.FromBytes(12, 16, 28, 215));
        Text(Stretched("Label", pill.Transform), text, 44, Color.White);
    }
}
