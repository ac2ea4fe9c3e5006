namespace Veltrano.Engine;

/// <summary>A named object in a scene: a transform, components, an active switch.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    // the components after the transform, in the order they were added; an object with only its
    // transform (most of a board's) keeps no list at all
    private Component[]? _extras;
    private int _extraCount;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal readonly EngineRuntime runtime;
    // counts changes to the hierarchy at and below this object (components, children, their order);
    // a copy plan made for the object is good while it stays the same
    internal int treeVersion;

    /// <summary>The runtime the object lives in (its services are <see cref="EngineRuntime.Services"/>).</summary>
    public EngineRuntime Runtime => runtime;

    /// <summary>Creates an object at the root of the scene new objects go into (normally the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, EngineRuntime.Require(), null) { }

    /// <summary>Creates an object whose transform is of a special kind (a canvas rectangle, for one).</summary>
    public static GameObject Create<TTransform>(string name) where TTransform : Transform, new()
        => new(name, EngineRuntime.Require(), null, new TTransform());

    internal GameObject(string name, EngineRuntime rt, Scene? into, Transform? transform = null, bool detached = false, int componentCapacity = 0)
    {
        _name = name;
        if (componentCapacity > 1) _extras = new Component[componentCapacity - 1];
        runtime = rt;
        Transform = transform ?? new Transform();
        Transform.gameObject = this;
        if (!detached) rt.scenes.Register(this, into);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>The transform, then the other components in the order they were added (read live: it follows additions and removals).</summary>
    internal ComponentView components => new(this);

    internal int ComponentCount => _extraCount + 1;

    internal Component ComponentAt(int index)
    {
        if (index == 0) return Transform;
        if ((uint)(index - 1) >= (uint)_extraCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _extras![index - 1];
    }

    internal void AddComponentEntry(Component c)
    {
        if (_extras is null) _extras = new Component[2];
        else if (_extraCount == _extras.Length) Array.Resize(ref _extras, 2 * _extras.Length);
        _extras[_extraCount++] = c;
    }

    internal bool RemoveComponentEntry(Component c)
    {
        if (_extras is null) return false;
        var i = Array.IndexOf(_extras, c, 0, _extraCount);
        if (i < 0) return false;
        _extraCount--;
        Array.Copy(_extras, i + 1, _extras, i, _extraCount - i);
        _extras[_extraCount] = null!;
        return true;
    }

    /// <summary>The components of an object as a list that reads the object each time.</summary>
    internal readonly struct ComponentView(GameObject go)
    {
        public int Count => go.ComponentCount;
        public Component this[int index] => go.ComponentAt(index);
        public Enumerator GetEnumerator() => new(go);

        public struct Enumerator(GameObject go)
        {
            private int _index = -1;
            public readonly Component Current => go.ComponentAt(_index);
            public bool MoveNext() => ++_index < go.ComponentCount;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene the object belongs to; a template's scene is the asset store.</summary>
    public Scene Scene => scene ?? throw new InvalidOperationException("object is not in a scene");

    /// <summary>True for template objects held as assets: they never get lifecycle calls.</summary>
    public bool IsTemplate => scene?.IsAssetStore == true;

    public void SetActive(bool value)
    {
        if (destroyed) { runtime.ReportDestroyedUse(this, nameof(SetActive)); return; }
        if (activeSelf == value) return;
        activeSelf = value;
        runtime.lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        runtime.lifecycle.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} is not an addable component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        runtime.lifecycle.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of a type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in Transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
