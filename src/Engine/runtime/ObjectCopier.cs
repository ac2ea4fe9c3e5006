using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Veltrano.Engine;

/// <summary>
/// Maps the objects of a copied hierarchy to their copies. References into the template become
/// references into the copy; anything else (shared assets, outside objects) stays as it is.
/// </summary>
public sealed class ObjectRemapper
{
    // the hierarchy being copied: where each of its objects sits, and the copies in those slots
    internal CopyPlan? plan;
    internal CopySlot[] copies = System.Array.Empty<CopySlot>();

    /// <summary>A remapper that maps nothing (every value stays as it is).</summary>
    public ObjectRemapper() { }

    internal void Bind(CopyPlan p, CopySlot[] c)
    {
        plan = p;
        copies = c;
    }

    internal void Unbind()
    {
        plan = null;
        copies = System.Array.Empty<CopySlot>();
        _closures?.Clear();
    }

    /// <summary>The copy of <paramref name="obj"/> when it belongs to the copied hierarchy, else itself.</summary>
    public T? Remap<T>(T? obj) where T : class => (T?)RemapValue(obj);

    /// <summary>The copy of an object or component of the copied hierarchy, else itself (without the walk through every kind of value).</summary>
    public T? RemapObject<T>(T? obj) where T : EngineObject => (T?)RemapObject((EngineObject?)obj);

    /// <summary>The copy's piece in place of a piece of the copied hierarchy, else the piece itself.</summary>
    public SpritePiece? Remap(SpritePiece? piece) => piece?.CopyIn(this);

    internal EngineObject? RemapObject(EngineObject? obj) =>
        obj is not null && plan is not null && plan.slotOf.Find(obj) is var slot and >= 0 ? copies[slot].obj : obj;

    public object? RemapValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return RemapObject(eo);
            case Delegate d: return RemapDelegate(d);
            case IDeepCopy dc: return dc.DeepCopy(this);
            case Array a: return RemapArray(a);
        }
        var t = value.GetType();
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return RemapList((IList)value, t);
            // other collections a component creates for itself are its own too: a copy sharing them
            // with the template would see the template's (and every other copy's) changes
            if (def == typeof(Dictionary<,>)) return RemapDictionary((IDictionary)value, t);
            if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>) || def == typeof(LinkedList<>))
                return RemapSequence((IEnumerable)value, t, def);
        }
        return value;
    }

    private Delegate? RemapDelegate(Delegate d)
    {
        var list = d.GetInvocationList();
        var changed = false;
        var parts = new Delegate?[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var part = list[i];
            var target = RemapTarget(part.Target);
            if (!ReferenceEquals(target, part.Target))
            {
                parts[i] = Delegate.CreateDelegate(part.GetType(), target, part.Method);
                changed = true;
            }
            else parts[i] = part;
        }
        return changed ? Delegate.Combine(parts) : d;
    }

    // closures already copied for this hierarchy: lambdas that share captured variables keep sharing them
    private Dictionary<object, object>? _closures;

    /// <summary>
    /// The target of a copied delegate: a component of the hierarchy becomes its copy, and a
    /// lambda's closure that captured objects of the hierarchy is copied with them remapped.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "A closure is a compiler-made class that no annotation reaches. The game's own assemblies are kept whole in the release " +
        "(TrimmerRootAssembly), so their closures keep the fields that are read here; a closure the release lost would be left as it is.")]
    private object? RemapTarget(object? target)
    {
        if (target is null) return null;
        if (target is EngineObject eo) return RemapObject(eo);
        var type = target.GetType();
        if (!IsClosure(type)) return target;
        _closures ??= new(ReferenceEqualityComparer.Instance);
        if (_closures.TryGetValue(target, out var done)) return done;
        _closures[target] = target; // until finished: a closure that reaches itself stays as it is
        object? clone = null;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsValueType) continue;
            var value = f.GetValue(target);
            var remapped = value switch
            {
                EngineObject o => RemapObject(o),
                Delegate d => RemapDelegate(d),
                null => null,
                _ when IsClosure(value.GetType()) => RemapTarget(value),
                _ => value,
            };
            if (ReferenceEquals(remapped, value)) continue;
            clone ??= MemberwiseClone(target);
            f.SetValue(clone, remapped);
        }
        if (clone is null) return target;
        _closures[target] = clone;
        return clone;
    }

    // a shallow copy of any object, without looking the method up
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "MemberwiseClone")]
    private static extern object MemberwiseClone(object target);

    private static bool IsClosure(Type t) =>
        t.IsClass && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && t.Name.Contains("DisplayClass");

    private Array RemapArray(Array a)
    {
        var copy = (Array)a.Clone();
        var et = a.GetType().GetElementType()!;
        if (et.IsValueType || et == typeof(string)) return copy;
        for (var i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(copy.GetValue(i)), i);
        return copy;
    }

    // the collections a component owns are made again with the same type: the members used for that
    // are kept for every instantiation (the release has no code generation to make them later)
    private const string CollectionsKept = "The constructors, adders and comparers used are kept by the DynamicDependency attributes for every instantiation of these collection types.";

    [DynamicDependency("#ctor(System.Collections.Generic.IEqualityComparer{`0})", typeof(Dictionary<,>))]
    [DynamicDependency("get_Comparer", typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = CollectionsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = CollectionsKept)]
    private object RemapDictionary(IDictionary dict, Type t)
    {
        var comparer = t.GetProperty("Comparer")!.GetValue(dict);
        var copy = (IDictionary)Activator.CreateInstance(t, comparer)!;
        foreach (DictionaryEntry e in dict) copy[RemapValue(e.Key)!] = RemapValue(e.Value);
        return copy;
    }

    [DynamicDependency("#ctor(System.Collections.Generic.IEqualityComparer{`0})", typeof(HashSet<>))]
    [DynamicDependency("get_Comparer", typeof(HashSet<>))]
    [DynamicDependency("Add", typeof(HashSet<>))]
    [DynamicDependency("#ctor", typeof(Queue<>))]
    [DynamicDependency("Enqueue", typeof(Queue<>))]
    [DynamicDependency("#ctor", typeof(Stack<>))]
    [DynamicDependency("Push", typeof(Stack<>))]
    [DynamicDependency("#ctor", typeof(LinkedList<>))]
    [DynamicDependency("AddLast(`0)", typeof(LinkedList<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = CollectionsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = CollectionsKept)]
    private object RemapSequence(IEnumerable items, Type t, Type def)
    {
        var remapped = new List<object?>();
        foreach (var item in items) remapped.Add(RemapValue(item));
        if (def == typeof(Stack<>)) remapped.Reverse(); // enumerated top first, pushed bottom first
        object copy = def == typeof(HashSet<>)
            ? Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(items))!
            : Activator.CreateInstance(t)!;
        var add = t.GetMethod(def == typeof(Stack<>) ? "Push" : def == typeof(Queue<>) ? "Enqueue" : def == typeof(LinkedList<>) ? "AddLast" : "Add",
            new[] { t.GetGenericArguments()[0] })!;
        foreach (var item in remapped) add.Invoke(copy, new[] { item });
        return copy;
    }

    [DynamicDependency("#ctor(System.Int32)", typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = CollectionsKept)]
    private IList RemapList(IList list, Type t)
    {
        var copy = (IList)Activator.CreateInstance(t, list.Count)!;
        var et = t.GetGenericArguments()[0];
        var plain = et.IsValueType || et == typeof(string);
        foreach (var item in list) copy.Add(plain ? item : RemapValue(item));
        return copy;
    }
}

/// <summary>
/// How to copy one hierarchy, worked out once: its objects depth first, each with its parent,
/// its components and its slots in the copy, and the components' field remappers. It is kept for
/// the source object and rebuilt when anything in its hierarchy was added, removed or reordered
/// (see <see cref="GameObject.treeVersion"/>); names, switches, positions and field values are
/// read from the source at every copy.
/// </summary>
/// <summary>A copy in the slot buffer (a struct, so that storing one needs no array type check).</summary>
internal struct CopySlot
{
    public EngineObject? obj;
}

/// <summary>
/// The slots of a hierarchy's objects by identity: open addressing on the objects' identity
/// hashes, so that remapping a reference costs a probe or two and no comparer calls.
/// </summary>
internal sealed class SlotTable
{
    private readonly EngineObject?[] _keys;
    private readonly int[] _slots;
    private readonly int _mask;

    public SlotTable(List<(EngineObject obj, int slot)> entries)
    {
        var size = 4;
        while (size < 2 * entries.Count) size *= 2;
        _keys = new EngineObject?[size];
        _slots = new int[size];
        _mask = size - 1;
        foreach (var (obj, slot) in entries)
        {
            var i = RuntimeHelpers.GetHashCode(obj) & _mask;
            while (_keys[i] is not null) i = (i + 1) & _mask;
            _keys[i] = obj;
            _slots[i] = slot;
        }
    }

    /// <summary>The slot of <paramref name="obj"/>, or −1 when it is not part of the hierarchy.</summary>
    public int Find(EngineObject obj)
    {
        var i = RuntimeHelpers.GetHashCode(obj) & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k is null) return -1;
            if (ReferenceEquals(k, obj)) return _slots[i];
            i = (i + 1) & _mask;
        }
    }
}

internal sealed class CopyPlan
{
    public int version;
    public GameObject[] objects = null!;
    public int[] parent = null!;        // index of the parent object, −1 for the copied root
    public int[] childCount = null!;
    public int[] componentCount = null!; // the transform and the components copied with it
    public int[] firstSlot = null!;     // the object's slot; its transform's is the next, then its components
    public bool[] special = null!;      // a transform of a special kind, copied field by field
    public int slotCount;
    // the components whose copies are remapped and told they were copied, in hierarchy order
    public Component[] sources = null!;
    public int[] sourceSlot = null!;
    public Action<object, ObjectRemapper>?[] remappers = null!;
    public SlotTable slotOf = null!;
    // the copy's name, kept while the source keeps its name
    public string? sourceName, cloneName;
}

/// <summary>
/// Copies template hierarchies (<see cref="EngineObject.Instantiate{T}(T, Transform?)"/>): objects and
/// components cloned field by field, references into the template remapped into the copy, then the
/// copy placed and woken in one pass. The plan of a template's hierarchy is kept until it changes.
/// </summary>
internal sealed class ObjectCopier
{
    private readonly EngineRuntime _runtime;
    private readonly ConditionalWeakTable<GameObject, CopyPlan> _copyPlans = new();
    // one remapper and slot buffer for the copy in progress; a copy made from inside a copy's
    // callbacks gets its own
    private readonly ObjectRemapper _remapper = new();
    private CopySlot[] _copySlots = System.Array.Empty<CopySlot>();
    private bool _copyBusy;

    public ObjectCopier(EngineRuntime runtime) => _runtime = runtime;

    public T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be copied");
        if (original.destroyed || srcRoot.destroyed)
        {
            _runtime.ReportDestroyedUse(original, "Instantiate");
            throw new InvalidOperationException($"cannot copy the destroyed object \"{original.Name}\"");
        }
        if (parent is not null && parent.destroyed)
        {
            _runtime.ReportDestroyedUse(parent, "Instantiate");
            throw new InvalidOperationException("cannot copy under a destroyed parent");
        }

        var plan = PlanFor(srcRoot);
        var nested = _copyBusy;
        _copyBusy = true;
        var remap = nested ? new ObjectRemapper() : _remapper;
        CopySlot[] slots;
        if (nested) slots = new CopySlot[plan.slotCount];
        else
        {
            if (_copySlots.Length < plan.slotCount) _copySlots = new CopySlot[Math.Max(plan.slotCount, 2 * _copySlots.Length)];
            slots = _copySlots;
        }
        try
        {
            var scene = parent?.gameObject.scene ?? _runtime.scenes.CreationScene;
            var copyRoot = CopyObjects(plan, slots, scene);
            if (!ReferenceEquals(plan.sourceName, srcRoot.Name))
            {
                plan.sourceName = srcRoot.Name;
                plan.cloneName = srcRoot.Name + "(Clone)";
            }
            copyRoot.Name = plan.cloneName!;

            remap.Bind(plan, slots);
            var sources = plan.sources;
            for (var i = 0; i < sources.Length; i++)
                plan.remappers[i]?.Invoke(slots[plan.sourceSlot[i]].obj!, remap);
            var result = original is GameObject ? copyRoot : slots[plan.slotOf.Find(original)].obj!;
            if (_runtime.CopyRemapped is { } inspect)
            {
                var copies = new Component[sources.Length];
                for (var i = 0; i < sources.Length; i++) copies[i] = (Component)slots[plan.sourceSlot[i]].obj!;
                inspect(sources, copies, o => remap.RemapObject(o)!);
            }
            for (var i = 0; i < sources.Length; i++)
            {
                var copy = (Component)slots[plan.sourceSlot[i]].obj!;
                try { copy.OnCopied(sources[i]); }
                catch (Exception e) { _runtime.ReportException(e, copy, "OnCopied"); }
            }

            // place the copy, then wake it in one pass
            var t = copyRoot.Transform;
            t.parent = parent;
            if (parent is not null)
            {
                parent.AddChild(t);
                TouchTree(parent);
            }
            else scene.roots.Add(t);
            if (position is { } p) t.Position = p;
            if (rotation is { } q) t.Rotation = q;
            _runtime.lifecycle.RefreshActivation(copyRoot);
            return (T)result;
        }
        finally
        {
            remap.Unbind();
            if (!nested)
            {
                Array.Clear(slots, 0, plan.slotCount);
                _copyBusy = false;
            }
        }
    }

    /// <summary>The copy plan of a hierarchy, built again when the hierarchy changed since.</summary>
    private CopyPlan PlanFor(GameObject src)
    {
        // a board copies one template thousands of times in a row: the last plan is at hand
        var plan = _lastPlan;
        if (plan is not null && ReferenceEquals(plan.objects[0], src) && plan.version == src.treeVersion) return plan;
        if (!_copyPlans.TryGetValue(src, out plan) || plan.version != src.treeVersion)
        {
            plan = BuildPlan(src);
            _copyPlans.AddOrUpdate(src, plan);
        }
        _lastPlan = plan;
        return plan;
    }

    private CopyPlan? _lastPlan;

    private static CopyPlan BuildPlan(GameObject src)
    {
        var objects = new List<GameObject>();
        var parents = new List<int>();
        Collect(src, -1);

        void Collect(GameObject go, int parentIndex)
        {
            var index = objects.Count;
            objects.Add(go);
            parents.Add(parentIndex);
            foreach (var child in go.Transform.children)
                if (!child.destroyed && !child.gameObject.destroyed) Collect(child.gameObject, index);
        }

        var n = objects.Count;
        var plan = new CopyPlan
        {
            version = src.treeVersion,
            objects = objects.ToArray(),
            parent = parents.ToArray(),
            childCount = new int[n],
            componentCount = new int[n],
            firstSlot = new int[n],
            special = new bool[n],
        };
        var sources = new List<Component>();
        var sourceSlots = new List<int>();
        var slotOf = new List<(EngineObject, int)>();
        var slot = 0;
        for (var i = 0; i < n; i++)
        {
            var go = plan.objects[i];
            if (plan.parent[i] >= 0) plan.childCount[plan.parent[i]]++;
            plan.firstSlot[i] = slot;
            slotOf.Add((go, slot++));
            var t = go.Transform;
            slotOf.Add((t, slot));
            // a special transform (a canvas rectangle) may hold references of its own
            if (t.GetType() != typeof(Transform))
            {
                plan.special[i] = true;
                sources.Add(t);
                sourceSlots.Add(slot);
            }
            slot++;
            plan.componentCount[i] = 1;
            for (var k = 1; k < go.components.Count; k++)
            {
                var c = go.components[k];
                if (c.destroyed) continue;
                plan.componentCount[i]++;
                slotOf.Add((c, slot));
                sources.Add(c);
                sourceSlots.Add(slot++);
            }
        }
        plan.slotCount = slot;
        plan.slotOf = new SlotTable(slotOf);
        plan.sources = sources.ToArray();
        plan.sourceSlot = sourceSlots.ToArray();
        plan.remappers = new Action<object, ObjectRemapper>?[plan.sources.Length];
        for (var i = 0; i < plan.sources.Length; i++)
            plan.remappers[i] = RemapperOf(plan.sources[i]);
        return plan;
    }

    /// <summary>The copies of the plan's objects and components, linked into one hierarchy (not yet placed or awake).</summary>
    private GameObject CopyObjects(CopyPlan plan, CopySlot[] slots, Scene scene)
    {
        var objects = plan.objects;
        for (var i = 0; i < objects.Length; i++)
        {
            var src = objects[i];
            var srcT = src.Transform;
            var copyT = plan.special[i] ? (Transform)srcT.CloneForCopy() : new Transform();
            var comps = src.components;
            var copy = new GameObject(src.Name, _runtime, null, copyT, detached: true, componentCapacity: plan.componentCount[i])
            {
                activeSelf = src.activeSelf,
                scene = scene,
            };
            copyT.CopyLocalFrom(srcT);
            copyT.ReserveChildren(plan.childCount[i]);
            var slot = plan.firstSlot[i];
            slots[slot++].obj = copy;
            slots[slot++].obj = copyT;
            for (var k = 1; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c.destroyed) continue;
                var cc = c.CloneForCopy();
                cc.gameObject = copy;
                copy.AddComponentEntry(cc);
                slots[slot++].obj = cc;
            }
            var p = plan.parent[i];
            if (p >= 0)
            {
                var pt = (Transform)slots[plan.firstSlot[p] + 1].obj!;
                copyT.parent = pt;
                pt.AddChild(copyT);
            }
        }
        return (GameObject)slots[0].obj!;
    }

    /// <summary>Something in the hierarchy at and above <paramref name="t"/> was added, removed or reordered: copy plans of it are stale.</summary>
    public static void TouchTree(Transform? t)
    {
        for (; t is not null; t = t.parent) t.gameObject.treeVersion++;
    }

    // per type: the fields that can hold something to remap (none: nothing to do)
    private static readonly ConcurrentDictionary<Type, Action<object, ObjectRemapper>?> s_remappers = new();

    private const string ComponentFieldsKept = "Every component type keeps all its fields (DynamicallyAccessedMembers on Component), and so does each of its base types up to Component, being component types themselves.";

    private static Action<object, ObjectRemapper>? RemapperOf(Component c)
    {
        var type = c.GetType();
        if (s_remappers.TryGetValue(type, out var remapper)) return remapper;
        return s_remappers[type] = c is IRemapsOwnFields own && own.RemapsFieldsOf == type ? s_ownFields : BuildRemapper(type);
    }

    private static readonly Action<object, ObjectRemapper> s_ownFields = static (o, map) => ((IRemapsOwnFields)o).RemapFields(map);

    /// <summary>
    /// The fields of a component type that may hold a reference to remap, read and written through
    /// reflection (kept for every component type, see <see cref="Component"/>); an object field needs
    /// only the lookup, not the walk through every kind of value.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ComponentFieldsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentFieldsKept)]
    private static Action<object, ObjectRemapper>? BuildRemapper([DynamicallyAccessedMembers(Component.CopiedMembers)] Type type)
    {
        var objects = new List<FieldInfo>();
        var values = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayNeedRemap(f.FieldType))
                    (typeof(EngineObject).IsAssignableFrom(f.FieldType) ? objects : values).Add(f);
        if (objects.Count == 0 && values.Count == 0) return null;
        var objectFields = objects.ToArray();
        var valueFields = values.ToArray();
        return (o, map) =>
        {
            foreach (var f in objectFields)
                if (f.GetValue(o) is EngineObject v && map.RemapObject(v) is var r && !ReferenceEquals(r, v)) f.SetValue(o, r);
            foreach (var f in valueFields)
                if (f.GetValue(o) is { } v && map.RemapValue(v) is var r && !ReferenceEquals(r, v)) f.SetValue(o, r);
        };
    }

    private static bool MayNeedRemap(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(IDeepCopy).IsAssignableFrom(t)) return true;
        if (t.IsArray || t.IsGenericType) return true;
        // an unsealed or interface type may hold any of the above at run time
        return !t.IsSealed;
    }
}
