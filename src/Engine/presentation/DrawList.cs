using System.Numerics;
using System.Runtime.CompilerServices;

namespace Veltrano.Engine;

/// <summary>A growable array of draw records, reused from frame to frame so that a warm frame allocates nothing.</summary>
public sealed class DrawBuffer<T> where T : struct
{
    private T[] _items = new T[16];

    public int Count { get; private set; }
    public Span<T> Span => _items.AsSpan(0, Count);
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Add(in T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    public Span<T> Slice(int start, int count) => _items.AsSpan(start, count);
    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, Count);
        Count = 0;
    }
}

/// <summary>
/// A sprite (or a particle) to draw: four corners in screen pixels with the origin at the top
/// left and y down (the window's convention), in the order bottom left, bottom right, top right,
/// top left of the picture as authored (flips already applied: draw the sprite's texture
/// region's bottom-left texel at <see cref="P0"/> and so on).
/// </summary>
public struct SpriteDraw
{
    /// <summary>None for a particle without a sprite: a soft round dot.</summary>
    public Sprite? Sprite;
    public Color Color;
    public Vector2 P0, P1, P2, P3;
    public SpriteMaskInteraction Mask;
    public int SortingLayer, SortingOrder;
    /// <summary>Distance in front of the camera.</summary>
    public float Depth;
    /// <summary>Alpha threshold of a mask shape.</summary>
    public float AlphaCutoff;
    /// <summary>
    /// Not 0: this entry draws a group of a retained batch, <see cref="DrawList.Batches"/>[Batch − 1],
    /// in its place in the order (its corners are the group's masked sprites' box, for mask tests).
    /// </summary>
    public int Batch;
    internal int seq;
}

/// <summary>
/// One group of a retained <see cref="SpriteBatch"/> (its sprites of one sorting order, detail and
/// texture) as a camera sees it: the chunks in view and the map from world to screen pixels.
/// </summary>
public struct BatchDraw
{
    public SpriteBatch SpriteBatch;
    public int SortingOrder;
    public Texture? Texture;
    /// <summary>The chunks in view, inclusive.</summary>
    public int ChunkX0, ChunkY0, ChunkX1, ChunkY1;
    /// <summary>World (x, y) to screen pixels from the top left.</summary>
    public Matrix3x2 WorldToScreen;
    /// <summary>The batch's <see cref="SpriteBatch.Version"/> and the texture's version when the list was built.</summary>
    public int Version, TextureVersion;
    internal SpriteBatch.Group group;
}

/// <summary>A mesh to draw with a material under the camera's lights.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material? Material;
    public Matrix4x4 World;
}

/// <summary>A light that acts on the meshes of the frame.</summary>
public struct LightDraw
{
    public LightType Type;
    public Vector3 Position;
    public Vector3 Direction;
    public Color Color;
    public float Range, Intensity;
}

/// <summary>One copy of an image through a material pass (−1: all passes in order; no material: a plain copy).</summary>
public struct BlitDraw
{
    public RenderImage Source, Destination;
    public Material? Material;
    public int Pass;
    /// <summary>The material's float parameters as they were at the time of the copy: a range of <see cref="DrawList.BlitParams"/>.</summary>
    public int ParamStart, ParamCount;
}

/// <summary>
/// What one camera draws, in this order: clear; meshes (depth tested, lit by <see cref="DrawList.Lights"/>);
/// the masks into a stencil; the sprites in order with their mask tests; then, when
/// <see cref="Target"/> is set, the world went into that image and the blits of the range turn it
/// into the screen (the last blit's destination is the screen image).
/// </summary>
public struct CameraDraw
{
    public Camera Camera;
    public bool Orthographic;
    public float OrthographicSize, FieldOfView, NearClip, FarClip;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 View;
    public Color Background;
    public CameraClearFlags ClearFlags;
    public int SpriteStart, SpriteCount;
    public int MaskStart, MaskCount;
    public int MeshStart, MeshCount;
    public RenderImage? Target;
    public int BlitStart, BlitCount;
}

public enum UiDrawKind { Image, Text }

/// <summary>A canvas element to draw; rectangles are screen pixels from the top left, y down.</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public Graphic Graphic;
    public Rect ScreenRect;
    /// <summary>Rotation about the pivot in degrees, counter-clockwise as seen.</summary>
    public float Rotation;
    public Vector2 Pivot;
    public Color Color;
    // images
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;
    /// <summary>Screen pixels per sprite pixel for sliced borders.</summary>
    public float PixelScale;
    // texts
    public Text? Text;
    public float FontSizePixels;
    public TextAnchor Alignment;
    public bool Wrap;
    // clipping
    public bool Clipped;
    public Rect Clip;
}

/// <summary>A canvas's elements, in drawing order.</summary>
public struct CanvasDraw
{
    public Canvas Canvas;
    public int SortOrder;
    public float ScaleFactor;
    public int ElementStart, ElementCount;
}

/// <summary>An immediate-mode label; the rectangle is screen pixels from the top left.</summary>
public struct LabelDraw
{
    public Rect Rect;
    public string Text;
    public int FontSize;
    public Color Color;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Bold;
}

/// <summary>
/// Everything to draw in one frame, backend-free. Order: each camera of <see cref="Cameras"/>
/// (by depth), then the canvases of <see cref="Canvases"/> (by sort order, then hierarchy), then
/// the screen-space particles of <see cref="Overlay"/>, then the <see cref="Labels"/>. Built in the runtime's draw phase; valid until the next one.
/// World sprites are culled to what each camera sees and sorted by layer, order, distance (far
/// first) and then the order in which they were met.
/// </summary>
public sealed class DrawList
{
    public int FrameCount { get; internal set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    /// <summary>The screen as an image: the last destination of post-processing.</summary>
    public RenderImage? Screen { get; internal set; }

    public DrawBuffer<CameraDraw> Cameras { get; } = new();
    public DrawBuffer<SpriteDraw> Sprites { get; } = new();
    public DrawBuffer<SpriteDraw> Masks { get; } = new();
    /// <summary>The retained batch groups the cameras' sprite lists point at (<see cref="SpriteDraw.Batch"/>).</summary>
    public DrawBuffer<BatchDraw> Batches { get; } = new();
    public DrawBuffer<MeshDraw> Meshes { get; } = new();
    public DrawBuffer<LightDraw> Lights { get; } = new();
    public DrawBuffer<BlitDraw> Blits { get; } = new();
    public DrawBuffer<KeyValuePair<string, float>> BlitParams { get; } = new();
    public DrawBuffer<CanvasDraw> Canvases { get; } = new();
    public DrawBuffer<UiDraw> Elements { get; } = new();
    public DrawBuffer<LabelDraw> Labels { get; } = new();
    /// <summary>Screen-space particles, drawn after the canvases and before the labels, in sorting order.</summary>
    public DrawBuffer<SpriteDraw> Overlay { get; } = new();
    /// <summary>Images the engine no longer uses: the backend may free their render targets.</summary>
    public List<int> ReleasedImageIds { get; } = new();

    internal void Clear()
    {
        Cameras.Clear(); Sprites.Clear(); Masks.Clear(); Batches.Clear(); Meshes.Clear(); Lights.Clear();
        Blits.Clear(); BlitParams.Clear(); Canvases.Clear(); Elements.Clear(); Labels.Clear(); Overlay.Clear();
        ReleasedImageIds.Clear();
    }

    internal void AddBlit(RenderImage source, RenderImage destination, Material? material, int pass)
    {
        var start = BlitParams.Count;
        if (material is not null)
            foreach (var kv in material.Floats) BlitParams.Add(kv);
        Blits.Add(new BlitDraw { Source = source, Destination = destination, Material = material, Pass = pass, ParamStart = start, ParamCount = BlitParams.Count - start });
    }

    /// <summary>The float parameter of a blit as it was recorded (0 when absent).</summary>
    public float BlitParam(in BlitDraw b, string name)
    {
        foreach (var kv in BlitParams.Slice(b.ParamStart, b.ParamCount)) if (kv.Key == name) return kv.Value;
        return 0;
    }
}
