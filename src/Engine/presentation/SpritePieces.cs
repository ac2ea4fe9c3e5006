using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// Several sprites of one object, each placed in the object's own space, with its own colour,
/// sorting order, mask interaction and switch: what would otherwise be a child object with a
/// sprite renderer per piece. Pieces on the <see cref="Joint"/> turn with it about the object's
/// origin (a rotating part without an object of its own). Under a <see cref="SpriteBatch"/> (the
/// nearest above the object when it is enabled, or <see cref="Batch"/>) the pieces are drawn by that
/// batch and every change patches only the pieces it touched; without one each piece is drawn
/// through the frame's sort as a sprite renderer's would be (the far pieces of a batch are then
/// left out). A copy of the object shares its pieces' placements with the original until one of
/// them is changed, so a board of copies costs little memory.
/// </summary>
public sealed class SpritePieces : Renderer
{
    // a copy makes its pieces afresh when it is cloned (ResetEngineState), before any reference to
    // them is remapped; the copier then finds the holder already the copy's
    private Pieces _pieces;
    private SpriteBatch? _batch;
    private SpriteBatch? _drawnBy;
    // the joint's state lives here, so a copy takes it with its fields; the joint object is a view made when asked for
    private PieceJoint? _joint;
    internal Quaternion jointLocal = Quaternion.Identity;
    internal Matrix3x2 jointMatrix = Matrix3x2.Identity;
    // the object's world placement as of the last refresh (x and y only), and the joint's within it
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal Matrix3x2 jointWorld = Matrix3x2.Identity;
    internal int standaloneSlot = -1;

    public SpritePieces() => _pieces = new Pieces(this);

    private sealed class Pieces(SpritePieces owner) : IDeepCopy
    {
        public readonly SpritePieces Owner = owner;
        public SpritePiece[] Items = [];
        public int Count;

        object IDeepCopy.DeepCopy(ObjectRemapper remap) => this;

        public void Add(SpritePiece p)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Math.Max(4, Count * 2));
            Items[Count++] = p;
        }

        public Span<SpritePiece> Span => Items.AsSpan(0, Count);
    }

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

    /// <summary>The rotating part: the pieces with <see cref="SpritePiece.OnJoint"/> turn with it.</summary>
    public PieceJoint Joint => _joint ??= new PieceJoint(this);

    public int Count => _pieces.Count;
    public SpritePiece this[int index] => (uint)index < (uint)_pieces.Count ? _pieces.Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first piece of that name, or none.</summary>
    public SpritePiece? Find(string name)
    {
        foreach (var p in _pieces.Span) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a piece (white, at the object's origin unless set otherwise).</summary>
    public SpritePiece Add(string name, Sprite? sprite, int sortingOrder = 0, Color? color = null, float angle = 0f, bool active = true, bool onJoint = false)
    {
        var shape = new PieceShape { Name = name, Order = sortingOrder, Angle = angle, OnJoint = onJoint };
        shape.UpdateLocal();
        var p = new SpritePiece(this, shape) { sprite = sprite, color = color ?? Color.White, active = active };
        _pieces.Add(p);
        if (enabledLive && _drawnBy is not null && p.active) p.Enter(_drawnBy);
        return p;
    }

    /// <summary>Adds a copy of <paramref name="original"/> (its name, picture, placement, colour, order, mask, detail and switch).</summary>
    public SpritePiece AddCopyOf(SpritePiece original)
    {
        var p = original.CloneFor(this);
        _pieces.Add(p);
        if (enabledLive && _drawnBy is not null && p.active) p.Enter(_drawnBy);
        return p;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetWorld(Transform.LocalToWorldMatrix);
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
        var copies = new Pieces(this) { Items = new SpritePiece[_pieces.Count], Count = _pieces.Count };
        for (var i = 0; i < _pieces.Count; i++) copies.Items[i] = _pieces.Items[i].CloneFor(this);
        _pieces = copies;
        // the copy's own view of its joint (the copier finds it already the copy's)
        _joint = _joint is null ? null : new PieceJoint(this) { copied = true };
    }

    private void Join()
    {
        _drawnBy = _batch ?? FindBatch();
        if (_drawnBy is null)
        {
            Presentation.builder.AddStandalone(this);
            return;
        }
        foreach (var p in _pieces.Span) if (p.active) p.Enter(_drawnBy);
    }

    private void Leave()
    {
        if (_drawnBy is null)
        {
            if (standaloneSlot >= 0) Presentation.builder.RemoveStandalone(this);
            return;
        }
        foreach (var p in _pieces.Span) p.Exit();
        _drawnBy = null;
    }

    private SpriteBatch? FindBatch()
    {
        for (var t = Transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is SpriteBatch b && b.enabledLive) return b;
        return null;
    }

    /// <summary>The object moved (from the draw list's refresh): every piece shown is placed again.</summary>
    internal void Moved(in Matrix4x4 worldMatrix)
    {
        // a new object is refreshed once after its pieces were placed where it already stands
        var before = world;
        SetWorld(worldMatrix);
        if (world == before) return;
        foreach (var p in _pieces.Span) p.Place();
    }

    private void SetWorld(in Matrix4x4 m)
    {
        world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        jointWorld = jointMatrix * world;
    }

    /// <summary>The joint turned: the pieces on it are placed again.</summary>
    internal void JointTurned()
    {
        jointWorld = jointMatrix * world;
        foreach (var p in _pieces.Span) if (p.shape.OnJoint) p.Place();
    }

    internal float Depth => drawWorld.M43;

    /// <summary>Where a piece stands among the object's pieces (-1: not one of them).</summary>
    internal int IndexOf(SpritePiece piece)
    {
        var items = _pieces.Items;
        for (var i = 0; i < _pieces.Count; i++)
            if (ReferenceEquals(items[i], piece)) return i;
        return -1;
    }
}

/// <summary>The rotating part of a <see cref="SpritePieces"/>: a rotation about the object's origin that its joint pieces take.</summary>
public sealed class PieceJoint : IDeepCopy
{
    private readonly SpritePieces _owner;
    internal bool copied;

    internal PieceJoint(SpritePieces owner) => _owner = owner;

    /// <summary>The object the joint belongs to.</summary>
    public SpritePieces Owner => _owner;

    /// <summary>The joint's rotation in the object's space (only its turn about the object's Z axis shows).</summary>
    public Quaternion LocalRotation
    {
        get => _owner.jointLocal;
        set
        {
            _owner.jointLocal = value;
            var m = Matrix4x4.CreateFromQuaternion(value);
            _owner.jointMatrix = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
            _owner.JointTurned();
        }
    }

    /// <summary>The joint's rotation in the world: the object's rotation, then its own.</summary>
    public Quaternion Rotation
    {
        get => _owner.Transform.Rotation * _owner.jointLocal;
        set => LocalRotation = Quaternion.Inverse(_owner.Transform.Rotation) * value;
    }

    object IDeepCopy.DeepCopy(ObjectRemapper remap)
    {
        // the copy's own field, met once by the copier right after it was made
        if (copied)
        {
            copied = false;
            return this;
        }
        var copy = remap.Remap(_owner);
        return copy is null || ReferenceEquals(copy, _owner) ? this : copy.Joint;
    }
}

/// <summary>Where a piece stands in its object, shared by the copies of a piece until one of them changes it.</summary>
internal sealed class PieceShape
{
    public string Name = "";
    public int Order;
    public BatchDetail Detail;
    public bool FlipX, FlipY, OnJoint, Shared;
    public Vector2 Position, Scale = Vector2.One;
    public float Angle;
    public Matrix3x2 Local = Matrix3x2.Identity;
    // the batch (by its number, holding no batch alive) and group the last piece of this shape
    // entered, checked before use: the pieces of a board's cells share their shapes, and tens of
    // thousands enter at once
    public int HintBatch, HintGroup;

    public void UpdateLocal() =>
        Local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Angle * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(Position);

    public PieceShape Copy() => new()
    {
        Name = Name, Order = Order, Detail = Detail, FlipX = FlipX, FlipY = FlipY, OnJoint = OnJoint,
        Position = Position, Scale = Scale, Angle = Angle, Local = Local,
    };
}

/// <summary>
/// One sprite of a <see cref="SpritePieces"/>: its picture, placement in the object's space (on the
/// object or on its joint), colour, sorting order, mask interaction, detail and switch. Setting any
/// of them shows at once (a batch patches that one sprite).
/// </summary>
public sealed class SpritePiece : IDeepCopy
{
    // a board holds tens of thousands of pieces: 64 bytes each, the batch that draws one is its
    // owner's, and the handle it has there is all it keeps of it
    internal readonly SpritePieces owner;
    internal PieceShape shape;
    internal Sprite? sprite;
    internal Color color = Color.White;
    private int _handle = -1;
    private byte _mask;
    internal bool active = true;

    internal SpritePiece(SpritePieces owner, PieceShape shape)
    {
        this.owner = owner;
        this.shape = shape;
    }

    internal SpriteMaskInteraction mask
    {
        get => (SpriteMaskInteraction)_mask;
        set => _mask = (byte)value;
    }

    // the batch drawing the piece, none while it is not drawn by one
    private SpriteBatch? DrawnBy => _handle >= 0 ? owner.DrawnBy : null;

    // a change of placement first gives the piece a shape of its own
    private PieceShape Own()
    {
        if (shape.Shared) shape = shape.Copy();
        return shape;
    }

    public string Name { get => shape.Name; set => Own().Name = value; }

    /// <summary>The object the piece belongs to.</summary>
    public SpritePieces Owner => owner;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            if (DrawnBy is not { } batch) return;
            batch.SetSprite(_handle, value);
            Place();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            DrawnBy?.SetColor(_handle, value);
        }
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => mask;
        set
        {
            mask = value;
            DrawnBy?.SetMask(_handle, this);
        }
    }

    public int SortingOrder
    {
        get => shape.Order;
        set
        {
            Own().Order = value;
            DrawnBy?.SetOrder(_handle, value, shape.Detail);
        }
    }

    /// <summary>Which views of a batch draw the piece (a piece drawn on its own is drawn unless it is a far one).</summary>
    public BatchDetail Detail
    {
        get => shape.Detail;
        set
        {
            Own().Detail = value;
            DrawnBy?.SetOrder(_handle, shape.Order, value);
        }
    }

    /// <summary>The piece turns with its object's <see cref="SpritePieces.Joint"/>.</summary>
    public bool OnJoint { get => shape.OnJoint; set { Own().OnJoint = value; Place(); } }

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

    public Vector2 LocalPosition { get => shape.Position; set { Own().Position = value; Relocate(); } }

    /// <summary>Rotation about the object's Z axis in degrees, counter-clockwise.</summary>
    public float LocalAngleZ { get => shape.Angle; set { Own().Angle = value; Relocate(); } }

    public Vector2 LocalScale { get => shape.Scale; set { Own().Scale = value; Relocate(); } }

    public bool FlipX { get => shape.FlipX; set { Own().FlipX = value; Place(); } }
    public bool FlipY { get => shape.FlipY; set { Own().FlipY = value; Place(); } }

    /// <summary>The picture's corners in the world: bottom left, bottom right, top right, top left.</summary>
    public (Vector2, Vector2, Vector2, Vector2) WorldCorners
    {
        get
        {
            Corners(out var a, out var b, out var c, out var d);
            return (a, b, c, d);
        }
    }

    private void Relocate()
    {
        shape.UpdateLocal();
        Place();
    }

    /// <summary>A shown piece in a batch takes its place there again.</summary>
    internal void Place()
    {
        if (DrawnBy is not { } batch) return;
        Corners(out var p0, out var p1, out var p2, out var p3);
        batch.SetCorners(_handle, p0, p1, p2, p3);
    }

    internal void Corners(out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        var w = shape.Local * (shape.OnJoint ? owner.jointWorld : owner.world);
        if (sprite is null) { p0 = p1 = p2 = p3 = w.Translation; return; }
        var r = sprite.LocalBounds;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        if (shape.FlipX) (x0, x1) = (x1, x0);
        if (shape.FlipY) (y0, y1) = (y1, y0);
        p0 = Vector2.Transform(new Vector2(x0, y0), w);
        p1 = Vector2.Transform(new Vector2(x1, y0), w);
        p2 = Vector2.Transform(new Vector2(x1, y1), w);
        p3 = Vector2.Transform(new Vector2(x0, y1), w);
    }

    // the owner's batch takes the piece (the owner's DrawnBy is that batch until every piece has left it)
    internal void Enter(SpriteBatch b)
    {
        if (_handle >= 0) return;
        Corners(out var p0, out var p1, out var p2, out var p3);
        _handle = b.Add(this, p0, p1, p2, p3);
    }

    internal void Exit()
    {
        if (_handle < 0) return;
        owner.DrawnBy!.Remove(_handle);
        _handle = -1;
    }

    internal SpritePiece CloneFor(SpritePieces newOwner)
    {
        shape.Shared = true;
        return new SpritePiece(newOwner, shape) { sprite = sprite, color = color, _mask = _mask, active = active };
    }

    // a piece of a copied object is the copy's piece at the same place
    object IDeepCopy.DeepCopy(ObjectRemapper remap) => CopyIn(remap);

    internal SpritePiece CopyIn(ObjectRemapper remap)
    {
        var copy = remap.RemapObject(owner);
        return copy is null || ReferenceEquals(copy, owner) ? this : copy[owner.IndexOf(this)];
    }
}
