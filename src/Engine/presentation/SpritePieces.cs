using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// Several sprites of one object, each placed in the object's own space, with its own colour,
/// sorting order, mask interaction and switch: what would otherwise be a child object with a
/// sprite renderer per piece. Under a <see cref="SpriteBatch"/> (the nearest above the object when
/// it is enabled, or <see cref="Batch"/>) the pieces are drawn by that batch and every change
/// patches only the pieces it touched; without one each piece is drawn through the frame's sort
/// as a sprite renderer's would be (the far pieces of a batch are then left out).
/// </summary>
public sealed class SpritePieces : Renderer
{
    private List<SpritePiece> _pieces = new();
    private SpriteBatch? _batch;
    private SpriteBatch? _drawnBy;
    // the object's world placement as of the last refresh (x and y only)
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal int standaloneSlot = -1;

    /// <summary>The batch that draws the pieces; none: the nearest one above the object when it is enabled.</summary>
    public SpriteBatch? Batch
    {
        get => _batch;
        set
        {
            if (_batch == value) return;
            _batch = value;
            if (!enabledLive) return;
            Leave();
            Join();
        }
    }

    /// <summary>The batch drawing the pieces now (none while disabled or drawn on their own).</summary>
    public SpriteBatch? DrawnBy => _drawnBy;

    public int Count => _pieces.Count;
    public SpritePiece this[int index] => _pieces[index];

    /// <summary>The first piece of that name, or none.</summary>
    public SpritePiece? Find(string name)
    {
        foreach (var p in _pieces) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a piece (active, white, at the object's origin unless set otherwise).</summary>
    public SpritePiece Add(string name, Sprite? sprite, int sortingOrder = 0, Color? color = null, float angle = 0f, bool active = true)
    {
        var p = new SpritePiece(this, _pieces.Count, name)
        {
            sprite = sprite, order = sortingOrder, color = color ?? Color.White, angle = angle, active = active,
        };
        p.UpdateLocal();
        _pieces.Add(p);
        if (enabledLive)
        {
            p.Place(world);
            if (_drawnBy is not null && p.active) p.Enter(_drawnBy);
        }
        return p;
    }

    /// <summary>Adds a copy of <paramref name="original"/> (its name, picture, placement, colour, order, mask, detail and switch).</summary>
    public SpritePiece AddCopyOf(SpritePiece original)
    {
        var p = original.CloneFor(this, _pieces.Count);
        _pieces.Add(p);
        if (enabledLive)
        {
            p.Place(world);
            if (_drawnBy is not null && p.active) p.Enter(_drawnBy);
        }
        return p;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world = ToMatrix3x2(Transform.LocalToWorldMatrix);
        foreach (var p in _pieces) p.Place(world);
        Join();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Leave();
    }

    protected internal override void OnDestroy() => Leave();

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _drawnBy = null;
        standaloneSlot = -1;
        var copies = new List<SpritePiece>(_pieces.Count);
        for (var i = 0; i < _pieces.Count; i++) copies.Add(_pieces[i].CloneFor(this, i));
        _pieces = copies;
    }

    private void Join()
    {
        _drawnBy = _batch ?? FindBatch();
        if (_drawnBy is null)
        {
            Presentation.builder.AddStandalone(this);
            return;
        }
        foreach (var p in _pieces) if (p.active) p.Enter(_drawnBy);
    }

    private void Leave()
    {
        if (_drawnBy is null)
        {
            if (standaloneSlot >= 0) Presentation.builder.RemoveStandalone(this);
            return;
        }
        foreach (var p in _pieces) p.Exit();
        _drawnBy = null;
    }

    private SpriteBatch? FindBatch()
    {
        for (var t = Transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is SpriteBatch b && b.enabledLive) return b;
        return null;
    }

    /// <summary>The object moved (from the draw list's refresh): every piece is placed again.</summary>
    internal void Moved(in Matrix4x4 worldMatrix)
    {
        world = ToMatrix3x2(worldMatrix);
        foreach (var p in _pieces) p.Place(world);
    }

    internal static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    internal float Depth => drawWorld.M43;
}

/// <summary>
/// One sprite of a <see cref="SpritePieces"/>: its picture, placement in the object's space,
/// colour, sorting order, mask interaction, detail and switch. Setting any of them shows at once
/// (a batch patches that one sprite).
/// </summary>
public sealed class SpritePiece : IDeepCopy
{
    internal readonly SpritePieces owner;
    internal readonly int index;
    internal Sprite? sprite;
    internal Color color = Color.White;
    internal SpriteMaskInteraction mask;
    internal int order;
    internal BatchDetail detail;
    internal bool active = true, flipX, flipY;
    internal Vector2 position, scale = Vector2.One;
    internal float angle;
    internal Matrix3x2 local = Matrix3x2.Identity;
    internal Vector2 p0, p1, p2, p3;
    private SpriteBatch? _batch;
    private int _handle = -1;

    internal SpritePiece(SpritePieces owner, int index, string name)
    {
        this.owner = owner;
        this.index = index;
        Name = name;
    }

    public string Name { get; set; }
    /// <summary>The object the piece belongs to.</summary>
    public SpritePieces Owner => owner;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            Corners();
            if (_batch is null) return;
            _batch.SetSprite(_handle, value);
            _batch.SetCorners(_handle, p0, p1, p2, p3);
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            _batch?.SetColor(_handle, value);
        }
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => mask;
        set
        {
            mask = value;
            _batch?.SetMask(_handle, value);
        }
    }

    public int SortingOrder
    {
        get => order;
        set
        {
            order = value;
            _batch?.SetOrder(_handle, value, detail);
        }
    }

    /// <summary>Which views of a batch draw the piece (a piece drawn on its own is drawn unless it is a far one).</summary>
    public BatchDetail Detail
    {
        get => detail;
        set
        {
            detail = value;
            _batch?.SetOrder(_handle, order, value);
        }
    }

    /// <summary>The piece's own switch (it is drawn while it is on and its object is active and enabled).</summary>
    public bool ActiveSelf => active;

    public void SetActive(bool on)
    {
        if (active == on) return;
        active = on;
        if (owner.DrawnBy is not { } b) return;
        if (on) Enter(b);
        else Exit();
    }

    public Vector2 LocalPosition { get => position; set { position = value; Relocate(); } }

    /// <summary>Rotation about the object's Z axis in degrees, counter-clockwise.</summary>
    public float LocalAngleZ { get => angle; set { angle = value; Relocate(); } }

    public Vector2 LocalScale { get => scale; set { scale = value; Relocate(); } }

    public bool FlipX { get => flipX; set { flipX = value; Relocate(); } }
    public bool FlipY { get => flipY; set { flipY = value; Relocate(); } }

    /// <summary>The picture's corners in the world as of the last placement: bottom left, bottom right, top right, top left.</summary>
    public (Vector2, Vector2, Vector2, Vector2) WorldCorners => (p0, p1, p2, p3);

    internal void UpdateLocal() =>
        local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(position);

    private void Relocate()
    {
        UpdateLocal();
        Place(owner.world);
    }

    internal void Place(in Matrix3x2 world)
    {
        _world = local * world;
        Corners();
        _batch?.SetCorners(_handle, p0, p1, p2, p3);
    }

    private Matrix3x2 _world = Matrix3x2.Identity;

    private void Corners()
    {
        if (sprite is null) { p0 = p1 = p2 = p3 = _world.Translation; return; }
        var r = sprite.LocalBounds;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        p0 = Vector2.Transform(new Vector2(x0, y0), _world);
        p1 = Vector2.Transform(new Vector2(x1, y0), _world);
        p2 = Vector2.Transform(new Vector2(x1, y1), _world);
        p3 = Vector2.Transform(new Vector2(x0, y1), _world);
    }

    internal void Enter(SpriteBatch b)
    {
        if (_batch is not null) return;
        _batch = b;
        _handle = b.Add(sprite, color, order, mask, detail, p0, p1, p2, p3);
    }

    internal void Exit()
    {
        if (_batch is null) return;
        _batch.Remove(_handle);
        _batch = null;
        _handle = -1;
    }

    internal SpritePiece CloneFor(SpritePieces newOwner, int newIndex) => new(newOwner, newIndex, Name)
    {
        sprite = sprite, color = color, mask = mask, order = order, detail = detail, active = active,
        flipX = flipX, flipY = flipY, position = position, scale = scale, angle = angle, local = local,
    };

    // a piece of a copied object is the copy's piece at the same place
    object IDeepCopy.DeepCopy(ObjectRemapper remap)
    {
        var copy = remap.Remap(owner);
        return copy is null || ReferenceEquals(copy, owner) ? this : copy[index];
    }
}
