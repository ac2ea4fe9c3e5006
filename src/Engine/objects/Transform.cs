using System.Collections;
using System.Numerics;

namespace Veltrano.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent, and the hierarchy.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parent;
    // a transform without children shares one empty list that is never changed (a board holds
    // thousands of leaf objects); the first child brings a list of its own, see AddChild
    private static readonly List<Transform> s_noChildren = new(0);
    internal List<Transform> children = s_noChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // change tracking for drawing: the presentation refreshes only the changed parts of the
    // hierarchy, so a frame's cost follows what moved and what is visible, not the world's size
    internal bool drawSelfChanged = true;   // local values or parent changed since the last draw
    internal bool drawChildChanged;         // something below changed since the last draw

    internal void MarkDrawChanged()
    {
        drawSelfChanged = true;
        for (var p = parent; p is not null && !p.drawChildChanged; p = p.parent) p.drawChildChanged = true;
    }

    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDrawChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDrawChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDrawChanged(); } }

    /// <summary>Rotation about the Z axis in degrees (the 2D view's angle), local.</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;
        }
        set { _localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad); MarkDrawChanged(); }
    }

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? m : m * parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.LocalToWorldMatrix);
        set { _localPosition = parent is null ? value : parent.InverseTransformPoint(value); MarkDrawChanged(); }
    }

    public Quaternion Rotation
    {
        get => parent is null ? _localRotation : parent.Rotation * _localRotation;
        set { _localRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value; MarkDrawChanged(); }
    }

    /// <summary>Approximate world scale (the product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale => parent is null ? _localScale : _localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves the object under a new parent (none: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) { gameObject.runtime.ReportDestroyedUse(gameObject, nameof(SetParent)); return; }
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        gameObject.runtime.scenes.Reparent(this, newParent);
        MarkDrawChanged();

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
        }
    }

    /// <summary>Index among the parent's children, or among the scene's root objects.</summary>
    public int GetSiblingIndex() => Siblings().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        EngineRuntime.TouchTree(parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> Siblings() => parent is not null ? parent.children : gameObject.scene!.roots;

    /// <summary>Finds a descendant by name; "a/b" walks child by child. Direct children only for a plain name.</summary>
    public Transform? Find(string path)
    {
        // walked in place: animations look their tracks up every frame
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (cut < 0) return t;
            rest = rest[(cut + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole hierarchy below for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    private protected override void ResetEngineState()
    {
        parent = null;
        children = s_noChildren;
    }

    /// <summary>Appends a child to the list (the caller links the child's parent).</summary>
    internal void AddChild(Transform child)
    {
        if (ReferenceEquals(children, s_noChildren)) children = new List<Transform>(4);
        children.Add(child);
    }

    /// <summary>Room for <paramref name="count"/> children, so that adding them does not regrow the list.</summary>
    internal void ReserveChildren(int count)
    {
        if (count <= 0) return;
        if (ReferenceEquals(children, s_noChildren)) children = new List<Transform>(count);
        else children.EnsureCapacity(count);
    }

    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
    }
}
