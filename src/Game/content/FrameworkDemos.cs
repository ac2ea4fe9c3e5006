/*
 * Starts two small demo programs on a runtime. Both entry points begin with the same preparation,
 * which makes the runtime current, empties the build scene list and hands back a loaded
 * configuration. They then register scene builders, and the order of registration gives each scene
 * the index by which it is loaded. The events demo loads the main scene and adds a level with four
 * spheres beside it; the windows demo loads just the main scene, with two screens of its own built
 * into it.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;
using static Veltrano.Quorvex.Content.UiKit;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The framework's demonstration scenes: <c>events</c> (a demo level driven by four spheres, with
/// the game's own screens answering) and <c>windows</c> (two screens that hand over to each other).
/// </summary>
internal static class FrameworkDemos
{
    /// <summary>
    /// Position in this array sets the place on screen, two to a row, while State goes to the
    /// sphere component and into the object names. Reordering the entries moves spheres without
    /// changing what State each one carries.
    /// </summary>
    private static readonly (int State, string Title, string Text, Color Color)[] s_spheres =
    [
        (1, "1  Complete", "+4 money, +1500 score, 2.5 stars", Style.Gold),
        (2, "2  Fail", "the level is failed", Style.Danger),
        (3, "3  Money", "+1 money", Style.Accent),
        (4, "4  Score", "+1 score", Color.FromBytes(90, 150, 245, 255)),
    ];

    /// <summary>The main scene with its screens and a level scene holding the demo level, open beside it as if while developing.</summary>
    public static void StartEvents(EngineRuntime rt)
    {
        // Has to come first: it empties the build list, so scenes registered before it would be
        // lost.
        Prepare(rt, out var config);
        // Registered first, so this becomes index 0 and the level below index 1, the numbers the
        // two load calls use.
        SceneManager.RegisterBuildScene(Scenes.MainPath, s => Scenes.BuildMain(s, config));
        SceneManager.RegisterBuildScene("Scenes/EventsLevel.scene", BuildEventsLevel);
        SceneManager.LoadScene(0);
        // Additive keeps the main scene loaded, so its game manager and screens are there to
        // answer the level.
        SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
    }

    /// <summary>The game manager with two demo screens of its own, the first open from the start.</summary>
    public static void StartWindows(EngineRuntime rt)
    {
        Prepare(rt, out var config);
        SceneManager.RegisterBuildScene(Scenes.MainPath, s =>
        {
            // Leaves out the game's own screens; the two windows are then built into the same
            // scene by the next call.
            Scenes.BuildMain(s, config, withScreens: false);
            BuildWindows();
        });
        // the level manager expects level scenes in the build; this demo never loads one
        SceneManager.RegisterBuildScene("Scenes/WindowsLevel.scene", Scenes.BuildPlainLevel);
        SceneManager.LoadScene(0);
    }

    private static void Prepare(EngineRuntime rt, out GameConfigSO config)
    {
        // The static calls below, such as ClearBuild, take no runtime argument, so the runtime has
        // to be made current before them.
        rt.MakeCurrent();
        ProductInfo.Apply(rt.App);
        Localization.Use(rt, null);
        // Empties the list so that the caller's first registration gets index 0.
        SceneManager.ClearBuild();
        config = Scenes.LoadShippedConfig();
        // a developer's demo: the consent dialog would stand between it and what it shows
        config.POLICY_ENABLED = false;
        Templates.Register();
        GameSounds.Prepare();
    }

    // ------------------------------------------------------------------ events

    private static void BuildEventsLevel(Scene scene)
    {
        // Builds the level object, a camera, two lights, and for each entry of s_spheres a
        // rectangle on the canvas plus a 3D sphere in the world. The view component receives both
        // as parallel lists.
        var levelGo = new GameObject("[Gameplay]");
        levelGo.AddComponent<MyGameplay>();

        var camGo = new GameObject("Demo Camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.IsMain = true;
        cam.Orthographic = false;
        cam.FieldOfView = 40;
        cam.BackgroundColor = Style.Night;

        var key = new GameObject("Key Light");
        // Aimed to the right, down and deeper into the scene; the rim light below points the
        // opposite way in x and y at about a third of the strength (0.35 against 1.1).
        key.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.5f, -0.6f, 1f));
        var kl = key.AddComponent<Light>();
        kl.Type = LightType.Directional;
        kl.Intensity = 1.1f;
        kl.Color = Color.FromBytes(255, 244, 228, 255);
        var rim = new GameObject("Rim Light");
        rim.Transform.Rotation = VectorMath.LookRotation(new Vector3(-0.7f, 0.4f, 0.4f));
        var rl = rim.AddComponent<Light>();
        rl.Type = LightType.Directional;
        rl.Intensity = 0.35f;
        rl.Color = Color.FromBytes(140, 170, 255, 255);

        var canvas = Canvas("[Events Demo]", LevelScene.LevelUiSortOrder);
        var viewGo = new GameObject("[Events View]");
        // Stays inactive until the camera, both lists and the burst template are set, so the view
        // does not become active half wired.
        viewGo.SetActive(false);
        var view = viewGo.AddComponent<EventsDemoView>();
        view.ViewCamera = cam;
        // One mesh serves all four spheres; only their materials differ.
        var sphere = SphereMesh(48, 24);
        for (var i = 0; i < s_spheres.Length; i++)
        {
            var (state, title, text, color) = s_spheres[i];
            // Lays the spheres out in two columns and two rows: i = 3 gives col 1, row 1 and so
            // the anchor (0.73, 0.32).
            var col = i % 2;
            var row = i / 2;
            // An empty rectangle that marks the sphere's place on the canvas. The two labels use
            // the same anchor and hang below it by their offsets.
            var slot = Placed("Slot " + state, canvas.Transform, new Vector2(0.27f + 0.46f * col, 0.62f - 0.3f * row), new Vector2(400, 380), Vector2.Zero);
            Label(canvas.Transform, "Title " + state, title, Style.ButtonText, Style.Paper, new Vector2(0.27f + 0.46f * col, 0.62f - 0.3f * row),
                new Vector2(460, 70), new Vector2(0, -235), bold: true);
            Label(canvas.Transform, "Text " + state, text, Style.Small, Style.Muted, new Vector2(0.27f + 0.46f * col, 0.62f - 0.3f * row),
                new Vector2(460, 90), new Vector2(0, -305));

            var go = new GameObject("Sphere " + state);
            // Inactive while its components are added, so that State is set before the sphere
            // becomes active.
            go.SetActive(false);
            go.AddComponent<MeshFilter>().Mesh = sphere;
            go.AddComponent<MeshRenderer>().Material = new Material(Shader.Find("Standard")!) { Name = "sphere " + state, Color = color };
            // The sphere has radius 1, so a 2 by 2 box spans its full diameter.
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            var es = go.AddComponent<EventsSphere>();
            es.State = state;
            go.SetActive(true);
            // Both lists grow in the same pass, so spheres[i] belongs to slots[i]; keep the two
            // calls together.
            view.spheres.Add(es);
            view.slots.Add(slot.Rect());
        }
        view.BurstTemplate = SparkBurst();
        Label(canvas.Transform, "Hint", "Press a sphere: it acts on the demo level's money, score and outcome.", Style.Small, Style.Muted,
            Bottom, new Vector2(960, 110), new Vector2(0, 110));
        viewGo.SetActive(true);
    }

    /// <summary>A hidden one-shot burst of soft sparks flying out of a sphere's surface, removed by <see cref="FX_AutoDestruct"/> once they have faded.</summary>
    private static GameObject SparkBurst()
    {
        var go = new GameObject("Spark Burst");
        // Kept inactive, as this object is a template and must not play by itself.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.StartLifetime = new Vector2(0.4f, 0.7f);
        // Alpha 0 at the end of life makes the sparks fade out instead of vanishing at once.
        ps.EndColor = new Color(1, 1, 1, 0);
        ps.EndSizeFactor = 0.4f;
        ps.Gravity = new Vector3(0, -1.5f, 0);
        ps.Bursts.Add(new ParticleBurst(0, 28));
        // in front of the sphere, so the sparks are not hidden behind it
        ps.SortingOrder = 5;
        go.AddComponent<FX_AutoDestruct>();
        return go;
    }

    /// <summary>A unit sphere of <paramref name="segments"/> × <paramref name="rings"/> quads, faces wound outwards, smooth normals.</summary>
    internal static Mesh SphereMesh(int segments, int rings)
    {
        // Each ring has segments + 1 vertices, since the last column repeats the first position
        // with u = 1 instead of 0 and the texture can close. With 48 segments and 24 rings that
        // makes 49 × 25 = 1225 vertices.
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole (y = 1) to π at the bottom pole (y = -1).
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var tris = new List<int>();
        void Tri(int a, int b, int c)
        {
            // the engine's front faces: their normal (b − a) × (c − a) points outwards
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            // At the poles a whole ring falls on one point, so one triangle of each quad there has
            // no area and is dropped. The small threshold, rather than zero, also catches the
            // bottom pole, where the sine of π is not exactly 0 in floats.
            if (n.LengthSquared() < 1e-12f) return;
            // The sum of the corners points from the sphere's centre through the triangle; a
            // negative dot product means the face looks inwards, and swapping two corners turns it
            // round.
            if (Vector3.Dot(n, verts[a] + verts[b] + verts[c]) < 0) (b, c) = (c, b);
            tris.AddRange([a, b, c]);
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // Here a is a vertex on ring r and b the one below it on the next ring. With 48
                // segments, r = 1 and s = 2 give a = 51 and b = 100.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                Tri(a, b, a + 1);
                Tri(a + 1, b, b + 1);
            }
        var mesh = new Mesh("sphere") { Vertices = verts.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = tris.ToArray();
        // On a unit sphere centred at the origin the position of a vertex is also its outward
        // normal.
        mesh.Normals = verts.Select(Vector3.Normalize).ToArray();
        return mesh;
    }

    // ------------------------------------------------------------------ windows

    private static void BuildWindows()
    {
        var canvas = Canvas("[Demo Windows]", Scenes.ScreensSortOrder);
        Layer(canvas.Transform, "Backdrop", Style.Night);
        // Just the first window asks to be shown at the start; the second waits until it is
        // opened.
        Window<Window1>(canvas.Transform, "Window 1", "The first demo screen. Its button closes it and opens the second one.",
            "Next", Style.Accent, showOnStart: true, w => w.OnBtnClose);
        Window<Window2>(canvas.Transform, "Window 2", "The second demo screen. Its button closes it and opens the first one again.",
            "Back", Style.Gold, showOnStart: false, w => w.OnBtnClose);
    }

    /// <summary>
    /// Builds one window as a card with heading, accent bar, text and button. The handler comes as
    /// a function of the screen because the instance does not exist until this method creates it,
    /// and the UIScreen constraint alone gives no access to the OnBtnClose of each window type.
    /// </summary>
    private static void Window<T>(Transform canvas, string title, string text, string button, Color accent, bool showOnStart, Func<T, Action> onClose)
        where T : UIScreen, new()
    {
        var (root, content) = ScreenRoot(canvas, title, Style.WithAlpha(Style.Dim, 0.55f));
        var card = Card(content.Transform, "card", Centre, new Vector2(Style.CardWidth, 760), Vector2.Zero);
        Label(card.Transform, "title", title, Style.Heading, Style.Paper, Top, new Vector2(Style.CardWidth - 96, 120), new Vector2(0, -130), bold: true);
        Image(Placed("accent", card.Transform, Top, new Vector2(120, 8), new Vector2(0, -212)), accent).RaycastTarget = false;
        var body = Label(card.Transform, "text", text, Style.Body, Style.Muted, Centre, new Vector2(Style.CardWidth - 128, 280), new Vector2(0, 20));
        body.Wrap = true;
        // Created before the button, whose handler is taken from this instance.
        var screen = Screen<T>(root, content, UITypes.Custom, showOnStart);
        Button(card.Transform, "button", Bottom, new Vector2(560, Style.ButtonHeight), new Vector2(0, 130), Kind.Primary, button, onClose(screen));
        // Last step, once the screen and its button are wired.
        root.SetActive(true);
    }
}
