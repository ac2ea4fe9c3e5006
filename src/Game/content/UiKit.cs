/*
 * Builds the styled parts of the game's screens from the UiBuild helpers, with colours, sizes and
 * sprites taken from Style. Kind selects a button's face and text colours together. A screen is
 * made in steps: ScreenRoot returns an inactive root and content, Screen adds the component to
 * that root and sets it up, and activating the root is left to the caller.
 */
using System.Numerics;
using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>The parts every screen is made of, in the game's one style: cards, labels, buttons, icons.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public enum Kind { Primary, Secondary, Reward, Quiet }

    /// <summary>A full-size dimming or background layer that takes no taps of its own.</summary>
    public static Image Layer(Transform parent, string name, Color color)
    {
        var img = Image(Stretched(name, parent), color);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded card.</summary>
    public static GameObject Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color? color = null, bool takesTaps = true)
    {
        // Without a colour the card is Ink. With takesTaps off, taps pass through to whatever lies
        // behind the card.
        var go = Placed(name, parent, anchor, size, pos);
        var img = Image(go, color ?? Style.Ink);
        img.Sprite = Style.Art("round");
        img.Type = ImageType.Sliced;
        img.RaycastTarget = takesTaps;
        return go;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box, Vector2 pos,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Text(Placed(name, parent, anchor, box, pos), text, size, color, align);
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    public static Image Picture(Transform parent, string name, string art, Vector2 anchor, Vector2 size, Vector2 pos, Color? color = null)
    {
        var img = Image(Placed(name, parent, anchor, size, pos), color ?? Color.White);
        img.Sprite = Style.Art(art);
        // The art keeps its proportions inside the given size, so a box of another shape leaves
        // empty space rather than distorting it.
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Secondary has no case of its own and takes the Slate default, as would a kind added later.
    /// </summary>
    public static Color FaceColor(Kind kind) => kind switch
    {
        Kind.Primary => Style.Accent,
        Kind.Reward => Style.Gold,
        Kind.Quiet => Style.WithAlpha(Style.Slate, 0.9f),
        _ => Style.Slate,
    };

    /// <summary>
    /// Only the gold Reward face gets dark text; a new light face colour needs a case here too.
    /// </summary>
    public static Color TextColor(Kind kind) => kind == Kind.Reward ? Style.Ink : Style.Paper;

    /// <summary>
    /// A button: the object carries the button and the press feel; its child "face" carries the
    /// rounded picture (tinted by state) and the label, and is what shrinks while pressed.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Kind kind, string label,
        Action? onClick, string? icon = null, bool pill = false)
    {
        var go = Placed(name, parent, anchor, size, pos);
        var face = Stretched("face", go.Transform);
        var img = Image(face, FaceColor(kind));
        img.Sprite = Style.Art(pill ? "pill" : "round");
        img.Type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = Style.ButtonTints;
        var feel = go.AddComponent<ButtonFeel>();
        feel.button = button;
        feel.face = face.Transform;
        // Buttons lower than the standard height get the smaller body text so the label fits.
        var textSize = size.Y >= Style.ButtonHeight ? Style.ButtonText : Style.Body;
        if (icon is not null)
        {
            // The icon is half the button's height and the label box moves right to clear it. At
            // 400 by 120 the icon is 60 wide and starts 1.5 units in; the label starts 30 after
            // the icon ends and stops 1.5 units + 30 before the right edge.
            var iconSize = size.Y * 0.5f;
            Picture(face.Transform, "icon", icon, new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(Style.Unit * 1.5f + iconSize / 2, 0), TextColor(kind));
            Label(face.Transform, "label", label, textSize, TextColor(kind), Centre, new Vector2(size.X - iconSize * 2 - Style.Unit * 3, size.Y), new Vector2(iconSize / 2, 0), bold: true);
        }
        else if (label.Length > 0)
        {
            Label(face.Transform, "label", label, textSize, TextColor(kind), Centre, new Vector2(size.X - Style.Unit * 2, size.Y), Vector2.Zero, bold: true);
        }
        // The click sound is attached even when the caller passes no action, and ahead of that
        // action when there is one.
        button.OnClick.AddListener(ScreenSounds.Click);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A square icon button.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 pos, string icon, Action? onClick, Kind kind = Kind.Quiet)
    {
        // The empty label and missing icon make Button create neither child, which leaves the face
        // free for a centred picture.
        var b = Button(parent, name, anchor, new Vector2(Style.IconButton, Style.IconButton), pos, kind, "", onClick);
        // Relies on the child name "face" given in Button. Being inside the face, the picture
        // shrinks with it on a press.
        Picture(b.Transform.Find("face")!, "icon", icon, Centre, new Vector2(Style.IconButton * 0.56f, Style.IconButton * 0.56f), Vector2.Zero, TextColor(kind));
        return b;
    }

    /// <summary>A star that fills: the gold fill (named <paramref name="name"/>) over an empty outline standing just before it.</summary>
    public static Image Star(Transform parent, string name, Vector2 anchor, float size, Vector2 pos)
    {
        // Outline and fill share place and size; the outline is created first so that the fill
        // draws over it. The plain name goes to the fill, the part whose FillAmount changes: 0
        // leaves the outline alone, 0.5 covers half of it.
        var back = Image(Placed(name + "-empty", parent, anchor, new Vector2(size, size), pos), Style.Line);
        back.Sprite = Style.Art("star");
        back.RaycastTarget = false;
        var fill = Image(Placed(name, parent, anchor, new Vector2(size, size), pos), Style.Gold);
        fill.Sprite = Style.Art("star");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A burst template (hidden): a ring and sparkles of a colour.</summary>
    public static GameObject Burst(Transform parent, string name, Color color, float size, int sparkles)
    {
        var go = Placed(name, parent, Centre, new Vector2(size, size), Vector2.Zero);
        var burst = go.AddComponent<SparkleBurst>();
        burst.ring = Picture(go.Transform, "ring", "ring", Centre, new Vector2(size, size), Vector2.Zero, Style.WithAlpha(color, 0.9f));
        // All parts scale with size: at 100 the radius is 90 and each sparkle 30 wide. The
        // sparkles start stacked in the centre, and a count of 0 leaves only the ring.
        burst.radius = size * 0.9f;
        for (var i = 0; i < sparkles; i++)
            burst.sparkles.Add(Picture(go.Transform, "sparkle" + i, "sparkle", Centre, new Vector2(size * 0.3f, size * 0.3f), Vector2.Zero, color));
        go.SetActive(false);
        return go;
    }

    /// <summary>Makes a screen's root: the component is added while the object is inactive, so its settings are in place when it wakes.</summary>
    public static (GameObject Root, GameObject Content) ScreenRoot(Transform canvas, string name, Color? contentColor)
    {
        var root = Stretched(name, canvas);
        root.SetActive(false);
        var content = Stretched("content", root.Transform);
        // Without a colour the content gets no image, so the screen has no full-size layer to
        // catch taps.
        if (contentColor is { } c)
        {
            var img = Image(content, c);
            img.RaycastTarget = true; // a modal screen takes the taps meant for what it covers
        }
        // Content is switched off separately from the root, so activating the root wakes the
        // screen component while its visible part stays hidden.
        content.SetActive(false);
        return (root, content);
    }

    /// <summary>
    /// Call it while the root from ScreenRoot is still inactive: the fields are set after
    /// AddComponent, and an active root would wake the component before they are filled.
    /// </summary>
    public static T Screen<T>(GameObject root, GameObject content, UITypes kind, bool showOnStart = false) where T : UIScreen, new()
    {
        var s = root.AddComponent<T>();
        s.uiType = kind;
        s.animate = true;
        s.showOnStart = showOnStart;
        s.content = content;
        return s;
    }
}
