/*
 * Builds a demonstration scene from fixed window-pixel positions, so that a screenshot of it can
 * be tested by coordinates. Showcase.Build makes three cameras that draw into one picture in order
 * of Depth: a striped background passed through ShowcaseBlur, then sprites and masks, then a lit
 * cube; a canvas and an immediate-mode label are added as well. The stripes and the cube stand 100
 * units to either side of the sprites, which keeps them out of each other's views. ToWorld and
 * Element turn the pixel positions of ShowcaseLayout into world and canvas coordinates, while Spin
 * and ShowcaseLabels update as frames pass.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Desktop;

/// <summary>
/// Where the showcase puts things, in window pixels from the top left at the default 540 × 960
/// window. The scene and its screenshot check both read these.
/// </summary>
public static class ShowcaseLayout
{
    public const int Width = 540, Height = 960;
    /// <summary>
    /// With the cameras' half height set to 960 / 100 / 2 = 4.8 units, one world unit covers 100
    /// pixels of the default window. In another window height the same scene is scaled, and these
    /// pixel positions no longer match the picture.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    public static readonly Vector2 RedSquare = new(90, 150);
    public static readonly Vector2 GreenCircle = new(270, 150);
    public static readonly Vector2 BlueStar = new(450, 150);
    public const int SpriteSize = 120;

    /// <summary>A yellow square seen only inside a round mask of <see cref="InsideMaskRadius"/>.</summary>
    public static readonly Vector2 InsideMasked = new(135, 330);
    /// <summary>
    /// Less than half of MaskedSize (70), so the circle trims 10 pixels off the middle of each side
    /// as well as the corners.
    /// </summary>
    public const int InsideMaskRadius = 60;
    /// <summary>A purple square seen only outside a round mask of <see cref="OutsideMaskRadius"/> (a hole in its middle).</summary>
    public static readonly Vector2 OutsideMasked = new(405, 330);
    /// <summary>
    /// Must stay well under half of MaskedSize, so that part of the square is left around the hole:
    /// ShowcaseCheck samples it 15 pixels outside this radius, at 55 of 70.
    /// </summary>
    public const int OutsideMaskRadius = 40;
    public const int MaskedSize = 140;

    /// <summary>Rows of the blurred camera image with nothing in front: stripes, blurred.</summary>
    public const int BlurBandTop = 440, BlurBandBottom = 560;
    public const float StripeWidthUnits = 0.6f;

    /// <summary>Canvas texts (window pixels: x, y, width, height).</summary>
    public static readonly Rect LatinText = new(30, 580, 480, 40);
    public static readonly Rect CyrillicText = new(30, 625, 480, 40);
    /// <summary>The filled image at 50 % over its dark back.</summary>
    public static readonly Rect FillBar = new(70, 680, 400, 30);

    /// <summary>A button that counts its clicks (it shows the mouse acting as a finger).</summary>
    public static readonly Rect TapButton = new(390, 770, 130, 56);

    /// <summary>Where the lit cube shows.</summary>
    public static readonly Rect MeshArea = new(170, 740, 200, 200);

    public static readonly Color Background = Color.FromBytes(16, 20, 36, 255);
    public static readonly Color Red = Color.FromBytes(230, 50, 50, 255);
    public static readonly Color Green = Color.FromBytes(40, 200, 90, 255);
    public static readonly Color Blue = Color.FromBytes(50, 110, 240, 255);
    public static readonly Color Yellow = Color.FromBytes(250, 220, 40, 255);
    public static readonly Color Purple = Color.FromBytes(170, 60, 210, 255);
    public static readonly Color StripeA = Color.FromBytes(30, 160, 170, 255);
    public static readonly Color StripeB = Color.FromBytes(110, 40, 120, 255);
    public static readonly Color FillColor = Color.FromBytes(255, 140, 0, 255);
    public static readonly Color FillBack = Color.FromBytes(64, 64, 64, 255);
    public static readonly Color CyrillicColor = Color.FromBytes(255, 230, 120, 255);
}

/// <summary>The showcase demo: one of each thing the window draws, at known places.</summary>
public static class Showcase
{
    private static readonly Vector3 BlurWorld = new(-100, 0, 0);
    private static readonly Vector3 MeshWorld = new(100, 0, 0);

    public static void Build(EngineRuntime rt)
    {
        var sprites = Pictures();

        // the blurred camera image: stripes seen by a camera of their own, drawn first
        var blurCam = new GameObject("Blur Camera");
        blurCam.Transform.Position = BlurWorld + new Vector3(0, 0, -10);
        var bc = blurCam.AddComponent<Camera>();
        bc.OrthographicSize = ShowcaseLayout.Height / ShowcaseLayout.PixelsPerUnit / 2;
        bc.BackgroundColor = ShowcaseLayout.Background;
        // Lower than the main camera's 0 and the mesh camera's 1, so the blur works on the stripes
        // alone and the later cameras draw over its result.
        bc.Depth = -1;
        blurCam.AddComponent<ShowcaseBlur>();
        // The view is 5.4 units wide, which takes 5.4 / 0.6 = 9 stripes; the two extra ones lie
        // just outside the left and right edges.
        var stripes = (int)MathF.Ceiling(ShowcaseLayout.Width / ShowcaseLayout.PixelsPerUnit / ShowcaseLayout.StripeWidthUnits) + 2;
        var bandTop = ToWorld(new Vector2(0, 0)).Y;
        // The stripes run from the top of the window to 40 pixels below the checked band, so their
        // lower edge, which is blurred too, stays away from the rows that are sampled.
        var bandBottom = ToWorld(new Vector2(0, ShowcaseLayout.BlurBandBottom + 40)).Y;
        for (var i = 0; i < stripes; i++)
        {
            var s = new GameObject($"Stripe {i}");
            // The last term shifts the row one stripe to the left. Stripe 0 is centred at -2.7 +
            // 0.3 - 0.6 = -3.0 and ends at the view's left edge, -2.7; stripe 10 is centred at
            // 3.0.
            var x = -ShowcaseLayout.Width / ShowcaseLayout.PixelsPerUnit / 2 + (i + 0.5f) * ShowcaseLayout.StripeWidthUnits - ShowcaseLayout.StripeWidthUnits;
            s.Transform.Position = BlurWorld + new Vector3(x, (bandTop + bandBottom) / 2, 0);
            // The white sprite is 16 pixels, or 0.16 units, wide, so dividing a wanted size by
            // 0.16 gives the scale: 0.6 / 0.16 = 3.75 across, and 6 / 0.16 = 37.5 down. Changing
            // that picture's size means changing this number.
            s.Transform.LocalScale = new Vector3(ShowcaseLayout.StripeWidthUnits / 0.16f, (bandTop - bandBottom) / 0.16f, 1);
            var r = s.AddComponent<SpriteRenderer>();
            r.Sprite = sprites["white"];
            r.Color = i % 2 == 0 ? ShowcaseLayout.StripeA : ShowcaseLayout.StripeB;
        }

        // the world: plain sprites and masked ones, drawn sharp over the blurred image
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = ShowcaseLayout.Height / ShowcaseLayout.PixelsPerUnit / 2;
        // Clearing the depth alone keeps the blurred picture from the earlier camera as the
        // backdrop; clearing the colour would wipe it out.
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Depth = 0;

        Place("Red Square", sprites["square"], ShowcaseLayout.RedSquare, ShowcaseLayout.Red, order: 1);
        Place("Green Circle", sprites["circle"], ShowcaseLayout.GreenCircle, ShowcaseLayout.Green, order: 1);
        var star = Place("Blue Star", sprites["star"], ShowcaseLayout.BlueStar, ShowcaseLayout.Blue, order: 1);
        // The star turns about its own centre, so the colour at that point is the same in
        // whichever frame the screenshot is taken.
        star.GameObject.AddComponent<Spin>();

        var inside = Place("Inside Mask", sprites["masked"], ShowcaseLayout.InsideMasked, ShowcaseLayout.Yellow, order: 2);
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        AddMask("Round Mask", sprites["mask"], ShowcaseLayout.InsideMasked, ShowcaseLayout.InsideMaskRadius);

        var outside = Place("Outside Mask", sprites["masked"], ShowcaseLayout.OutsideMasked, ShowcaseLayout.Purple, order: 2);
        outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        AddMask("Hole Mask", sprites["mask"], ShowcaseLayout.OutsideMasked, ShowcaseLayout.OutsideMaskRadius);

        BuildMesh();
        BuildCanvas(sprites);
        new GameObject("Labels").AddComponent<ShowcaseLabels>();
    }

    /// <summary>Window pixel (top left, y down) to the main camera's world point.</summary>
    private static Vector3 ToWorld(Vector2 px) =>
        new((px.X - ShowcaseLayout.Width / 2f) / ShowcaseLayout.PixelsPerUnit, (ShowcaseLayout.Height / 2f - px.Y) / ShowcaseLayout.PixelsPerUnit, 0);

    private static SpriteRenderer Place(string name, Sprite sprite, Vector2 px, Color color, int order)
    {
        var go = new GameObject(name);
        // For example, pixel (90, 150) becomes ((90 - 270) / 100, (480 - 150) / 100) = (-1.8,
        // 3.3): the origin moves to the middle of the window and y turns to point up.
        go.Transform.Position = ToWorld(px);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private static void AddMask(string name, Sprite circle, Vector2 px, int radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = ToWorld(px);
        // The mask picture's circle touches the edges of its 128-pixel square, so the sprite's
        // width is the circle's diameter: radius 60 gives 120 / 128 = 0.9375. A margin in that
        // picture would make the masks smaller than the layout says.
        var scale = radius * 2f / circle.Rect.Width;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<SpriteMask>().Sprite = circle;
    }

    private static IReadOnlyDictionary<string, Sprite> Pictures()
    {
        var size = ShowcaseLayout.SpriteSize;
        // The shapes are drawn in white because the renderers multiply in their own colour, which
        // lets one picture serve several tints. The names given here are the keys that Build and
        // AddMask's callers look up.
        var atlas = new AtlasBuilder()
            .Add("white", 16, 16, p => p.Clear(Color.White))
            .Add("square", size, size, p => p.FillRoundedRect(new Rect(4, 4, size - 8, size - 8), 14, Color.White))
            .Add("circle", size, size, p => p.FillCircle(new Vector2(size / 2f), size / 2f - 4, Color.White))
            .Add("star", size, size, p => p.FillStar(new Vector2(size / 2f), size / 2f - 2, size / 4.6f, 5, Color.White))
            .Add("masked", ShowcaseLayout.MaskedSize, ShowcaseLayout.MaskedSize, p => p.Clear(Color.White))
            .Add("mask", 128, 128, p => p.FillCircle(new Vector2(64), 64, Color.White))
            .Build("showcase");
        return atlas.Sprites;
    }

    private static void BuildMesh()
    {
        var camGo = new GameObject("Mesh Camera");
        camGo.Transform.Position = MeshWorld + new Vector3(0, 0, -6);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 40;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Depth = 1;

        // the cube's centre lands on the mesh area's centre: offset in the view at 6 units
        var area = ShowcaseLayout.MeshArea;
        // Half the visible height at the cube's distance: tan(20°) * 6 is about 2.18 units. The 20
        // is half of the camera's field of view and the 6 its distance from MeshWorld, so all of
        // these have to change together.
        var halfH = MathF.Tan(20 * Mathf.Deg2Rad) * 6;
        // The position as a share of half the window, from -1 at the bottom to 1 at the top. The
        // area's centre (270, 840) gives (480 - 840) / 480 = -0.75, so the cube sits about 1.64
        // units below the view's axis; across, it gives 0.
        var ndcY = (ShowcaseLayout.Height / 2f - area.Center.Y) / (ShowcaseLayout.Height / 2f);
        var ndcX = (area.Center.X - ShowcaseLayout.Width / 2f) / (ShowcaseLayout.Width / 2f);
        var aspect = (float)ShowcaseLayout.Width / ShowcaseLayout.Height;
        var centre = MeshWorld + new Vector3(ndcX * halfH * aspect, ndcY * halfH, 0);

        var cube = new GameObject("Lit Cube");
        cube.Transform.Position = centre;
        cube.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.75f, 0.62f, 0.1f);
        cube.AddComponent<MeshFilter>().Mesh = CubeMesh(0.6f);
        var mr = cube.AddComponent<MeshRenderer>();
        mr.Material = new Material(Shader.Find("Standard")!) { Color = Color.FromBytes(235, 235, 235, 255) };
        cube.AddComponent<Spin>().DegreesPerSecond = 30;

        var light = new GameObject("Point Light");
        // Placed to the left, above and on the camera's side of the cube, about 2.9 units away and
        // so well within the range of 6. The faces turned to the camera get different amounts of
        // light, which is what the brightness check looks for.
        light.Transform.Position = centre + new Vector3(-1.2f, 1.4f, -2.2f);
        var l = light.AddComponent<Light>();
        l.Range = 6;
        l.Color = Color.FromBytes(255, 210, 150, 255);
        l.Intensity = 1.6f;
    }

    /// <summary>A cube of six flat faces (four vertices each, so every face keeps its own normal).</summary>
    private static Mesh CubeMesh(float size)
    {
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var n in normals)
        {
            // Any axis at right angles to the normal will do. The Y faces need X, since the cross
            // product of Y with itself is zero and would flatten the face to a line.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = verts.Count;
            // Walks round the face's corners. For the +X face u is Y and v is Z, giving (h, -h,
            // -h), (h, h, -h), (h, h, h), (h, -h, h).
            verts.Add((n - u - v) * h); verts.Add((n + u - v) * h); verts.Add((n + u + v) * h); verts.Add((n - u + v) * h);
            uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
            // Two triangles share the diagonal from b to b + 2. Because v is n × u, this order has
            // the same winding relative to the outward normal on all six faces; swapping two
            // indices would turn a triangle over.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var mesh = new Mesh("cube") { Vertices = verts.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        // Normals are worked out from the triangles, so they depend on the winding above. The 24
        // vertices are not shared between faces, which keeps the edges from being smoothed.
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void BuildCanvas(IReadOnlyDictionary<string, Sprite> sprites)
    {
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        // Here 1080 / 540 = 2, in step with the scaler's reference resolution, which is twice the
        // default window in both directions. Changing the reference width means changing this
        // factor.
        var k = 1080f / ShowcaseLayout.Width; // canvas units per window pixel at the default size

        AddText(canvasGo, "Latin", "Latin: Quorvex <b>showcase</b>", ShowcaseLayout.LatinText, k, Color.White);
        AddText(canvasGo, "Cyrillic", "Кириллица: Привет, мир!", ShowcaseLayout.CyrillicText, k, ShowcaseLayout.CyrillicColor);

        var back = Element(canvasGo, "Fill Back", ShowcaseLayout.FillBar, k);
        back.AddComponent<Image>().Color = ShowcaseLayout.FillBack;
        // Uses the same rectangle as the back and is added after it, so its filled left half
        // covers the back and the right half leaves it visible. The edge falls at pixel 70 + 200 =
        // 270.
        var fill = Element(canvasGo, "Fill", ShowcaseLayout.FillBar, k);
        var img = fill.AddComponent<Image>();
        img.Type = ImageType.Filled; // no sprite: a plain colour, cut at the fill amount
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.5f;
        img.Color = ShowcaseLayout.FillColor;

        var buttonGo = Element(canvasGo, "Tap Button", ShowcaseLayout.TapButton, k);
        var face = buttonGo.AddComponent<Image>();
        face.Color = Color.FromBytes(70, 90, 150, 255);
        var button = buttonGo.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = GameObject.Create<RectTransform>("Label");
        label.Transform.SetParent(buttonGo.Transform, false);
        ((RectTransform)label.Transform).StretchToParent();
        var caption = label.AddComponent<Text>();
        caption.Value = "Нажми";
        caption.FontSize = 40;
        caption.Alignment = TextAnchor.MiddleCenter;
        // The count lives in the click handler's closure, so it lasts as long as the button does
        // and starts again from 0 with a new Build.
        var clicks = 0;
        var click = buttonGo.AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Clip = ClickClip();
        button.OnClick.AddListener(() =>
        {
            caption.Value = $"Нажато: {++clicks}";
            click.PlayOneShot(click.Clip);
        });
    }

    /// <summary>A short falling tone with a quick fade, made from samples.</summary>
    private static AudioClip ClickClip()
    {
        const int rate = 22050;
        // A twelfth of a second: 22050 / 12 = 1837 samples.
        var samples = new float[rate / 12];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // The fade has dropped to about exp(-5) = 0.007 by the last sample, so the sound ends
            // without an audible jump.
            var env = MathF.Exp(-t * 60f);
            // The phase is (900 - 3000t) * t turns, whose rate of change is 900 - 6000t: the pitch
            // heard falls from 900 Hz to about 400 Hz at the end, twice as fast as the bracket
            // alone suggests. The factor 0.5 keeps samples within ±0.5.
            samples[i] = 0.5f * env * MathF.Sin(2 * MathF.PI * (900f - 3000f * t) * t);
        }
        return AudioClip.Create("click", samples, 1, rate);
    }

    private static GameObject Element(GameObject canvas, string name, Rect px, float k)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)go.Transform;
        // Anchor and pivot are both the top left corner, and y is negated because canvas y points
        // up. With k = 2 the Latin text's (30, 580, 480, 40) becomes position (60, -1160) and size
        // 960 by 80.
        rt.Place(new Vector2(0, 1), new Vector2(px.Width * k, px.Height * k), new Vector2(px.X * k, -px.Y * k), pivot: new Vector2(0, 1));
        return go;
    }

    private static void AddText(GameObject canvas, string name, string text, Rect px, float k, Color color)
    {
        var t = Element(canvas, name, px, k).AddComponent<Text>();
        t.Value = text;
        // Three quarters of the box height leaves room above and below the letters: 40 * 2 * 0.75
        // = 60 canvas units, or 30 pixels in the default window.
        t.FontSize = (int)(px.Height * k * 0.75f);
        t.Color = color;
        t.Alignment = TextAnchor.MiddleLeft;
    }
}

/// <summary>Turns its object slowly about the view axis (or the vertical axis for meshes).</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 20;

    protected override void Update()
    {
        var axis = GetComponent<MeshRenderer>() is null ? Vector3.UnitZ : Vector3.UnitY;
        // The new turn is multiplied on the left, so it is applied after the current rotation and
        // about the parent's axis, not the object's tilted one. Scaling by the frame time keeps
        // the speed independent of frame rate: 20 degrees a second is a third of a degree at 60
        // frames a second.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime) * Transform.LocalRotation;
    }
}

/// <summary>An immediate-mode label over everything.</summary>
public sealed class ShowcaseLabels : Behaviour, IGuiDrawer
{
    private readonly GuiStyle _style = new() { FontSize = 20, TextColor = Color.White };

    /// <summary>
    /// Read once, since Enum.GetValues builds a new array on each call and Update walks the list
    /// every frame.
    /// </summary>
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    private string _lastKey = "";
    private int _touches;

    protected override void Update()
    {
        _touches = Input.TouchCount;
        // If several keys go down in one frame, the one latest in the enum's order is kept. The
        // name stays on the label until another key is pressed.
        foreach (var key in s_keys)
            if (key != KeyCode.None && Input.GetKeyDown(key)) _lastKey = key.ToString();
    }

    public void OnGUI() =>
        Gui.Label(new Rect(10, 8, 520, 28), $"Showcase · frame {Time.FrameCount} · {Screen.Width}×{Screen.Height} · touches {_touches} {_lastKey}", _style);
}

/// <summary>
/// The camera blur of the showcase: shrink, then blur along each axis a few times with the
/// blur shader's passes, then stretch back over the screen.
/// </summary>
public sealed class ShowcaseBlur : Behaviour, IImageEffect
{
    public int DownSampleNum { get; set; } = 2;
    public float BlurSpreadSize { get; set; } = 3;
    public int BlurIterations { get; set; } = 3;
    private Material? _material;

    /// <summary>
    /// Works on copies reduced by a power of two, which makes the blur cheaper and wider. Temporary
    /// images are released as soon as the next pass has read them, so a is the only one held
    /// between rounds. Without the shader the source is copied as it is and the stripes stay sharp.
    /// </summary>
    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var shader = Shader.Find("Veltrano/PostFX/FastBlurEffect");
        if (shader is null) { Graphics.Blit(source, destination); return; }
        _material ??= new Material(shader);
        // With DownSampleNum 2 this is 1 / 4, matching the shift by 2 below: 540 by 960 shrinks to
        // 135 by 240.
        var f = 1f / (1 << DownSampleNum);
        _material.SetFloat("_DownSampleValue", BlurSpreadSize * f);
        source.FilterMode = FilterMode.Bilinear;
        int w = source.Width >> DownSampleNum, h = source.Height >> DownSampleNum;
        var a = RenderImage.GetTemporary(w, h);
        Graphics.Blit(source, a, _material, 0);
        for (var i = 0; i < BlurIterations; i++)
        {
            // The value grows with each round, so later rounds reach further: 0.75, 1.75 and 2.75
            // at the default settings.
            _material.SetFloat("_DownSampleValue", i + f * BlurSpreadSize);
            var b = RenderImage.GetTemporary(w, h);
            Graphics.Blit(a, b, _material, 1);
            RenderImage.ReleaseTemporary(a);
            a = RenderImage.GetTemporary(w, h);
            Graphics.Blit(b, a, _material, 2);
            RenderImage.ReleaseTemporary(b);
        }
        Graphics.Blit(a, destination);
        // Released only after the last Blit has read it; a return added above this line would have
        // to release it too.
        RenderImage.ReleaseTemporary(a);
    }
}
