/*
 * Copies a live object hierarchy and makes the copy self-contained. Instantiate first builds the
 * whole tree with CopyTree, which records each source object and its copy in the remapper's map.
 * Only then does it rewrite the fields of the copied components through RemapFields, because a
 * field may refer to an object that is copied later in the walk. The OnCopied hooks, the linking
 * to a parent or scene, and the activation follow in that order. One ObjectRemapper serves one
 * copy operation, while the field remappers built by reflection are cached per type and shared by
 * all of them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Veltrano.Engine;

/// <summary>
/// Maps the objects of a copied hierarchy to their copies. References into the template become
/// references into the copy; anything else (shared assets, outside objects) stays as it is.
/// </summary>
public sealed class ObjectRemapper
{
    /// <summary>
    /// Keys compare by reference, so an overridden Equals cannot merge two entries. CopyTree fills
    /// the map, and it has to be complete before any field is remapped: an object missing from it
    /// is taken for an outside one and stays shared.
    /// </summary>
    internal readonly Dictionary<EngineObject, EngineObject> map;

    public ObjectRemapper() : this(0) { }

    internal ObjectRemapper(int capacity) => map = new(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="obj"/> when it belongs to the copied hierarchy, else itself.</summary>
    public T? Remap<T>(T? obj) where T : class => (T?)RemapValue(obj);

    /// <summary>
    /// The order of the cases matters: an engine object is looked up in the map even if it also
    /// implements IDeepCopy. Collections are not remembered between calls, so two fields that hold
    /// the same list end up with a list each.
    /// </summary>
    public object? RemapValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var copy) ? copy : eo;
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
        // Only exact generic definitions match above. A non-generic class derived from List<int>,
        // for instance, reaches this point and stays shared with the template.
        return value;
    }

    /// <summary>
    /// Handles a multicast delegate handler by handler and keeps their order. If one of three
    /// handlers targets a copied component, a new delegate is combined from two old parts and one
    /// new; if none does, the same instance comes back, which lets callers detect "unchanged" by
    /// reference.
    /// </summary>
    private Delegate? RemapDelegate(Delegate d)
    {
        var list = d.GetInvocationList();
        var changed = false;
        var parts = new Delegate?[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var part = list[i];
            var target = RemapTarget(part.Target);
            // A static handler has a null target on both sides, so it counts as unchanged.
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
    private readonly Dictionary<object, object> _closures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The target of a copied delegate: a component of the hierarchy becomes its copy, and a
    /// lambda's closure that captured objects of the hierarchy is copied with them remapped.
    /// </summary>
    private object? RemapTarget(object? target)
    {
        if (target is null) return null;
        if (target is EngineObject eo) return map.TryGetValue(eo, out var c) ? c : eo;
        var type = target.GetType();
        if (!IsClosure(type)) return target;
        if (_closures.TryGetValue(target, out var done)) return done;
        _closures[target] = target; // until finished: a closure that reaches itself stays as it is
        object? clone = null;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Captured numbers and structs need no work here, since the memberwise clone carries
            // them over.
            if (f.FieldType.IsValueType) continue;
            var value = f.GetValue(target);
            // Narrower than RemapValue: a captured list or array is not copied, so the copied
            // closure goes on sharing it with the template's.
            var remapped = value switch
            {
                EngineObject o => map.TryGetValue(o, out var oc) ? oc : o,
                Delegate d => RemapDelegate(d),
                null => null,
                _ when IsClosure(value.GetType()) => RemapTarget(value),
                _ => value,
            };
            if (ReferenceEquals(remapped, value)) continue;
            // Cloned only at the first field that really changes. Fields already passed were
            // unchanged, so the clone holds the right values for them.
            clone ??= s_memberwiseClone.Invoke(target, null)!;
            f.SetValue(clone, remapped);
        }
        // Nothing captured belongs to the hierarchy, so the closure stays shared; its provisional
        // entry, mapping it to itself, is then the final answer.
        if (clone is null) return target;
        _closures[target] = clone;
        return clone;
    }

    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Recognises the class in which C# keeps a lambda's captured variables by its generated name.
    /// Any other delegate target that is not an engine object is left alone by RemapTarget.
    /// </summary>
    private static bool IsClosure(Type t) =>
        t.IsClass && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && t.Name.Contains("DisplayClass");

    private Array RemapArray(Array a)
    {
        var copy = (Array)a.Clone();
        var et = a.GetType().GetElementType()!;
        if (et.IsValueType || et == typeof(string)) return copy;
        // Elements go through RemapValue, so nested arrays are copied too: an int[][] gets new
        // inner arrays, not just a new outer one.
        for (var i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(copy.GetValue(i)), i);
        return copy;
    }

    private object RemapDictionary(IDictionary dict, Type t)
    {
        // The comparer is carried over so that lookups in the copy follow the same key rules. Keys
        // are remapped as well as values: a dictionary keyed by components of the template becomes
        // keyed by their copies.
        var comparer = t.GetProperty("Comparer")!.GetValue(dict);
        var copy = (IDictionary)Activator.CreateInstance(t, comparer)!;
        foreach (DictionaryEntry e in dict) copy[RemapValue(e.Key)!] = RemapValue(e.Value);
        return copy;
    }

    private object RemapSequence(IEnumerable items, Type t, Type def)
    {
        var remapped = new List<object?>();
        foreach (var item in items) remapped.Add(RemapValue(item));
        // Pushing 1, 2, 3 enumerates as 3, 2, 1; reversed to 1, 2, 3 and pushed again, 3 is back
        // on top.
        if (def == typeof(Stack<>)) remapped.Reverse(); // enumerated top first, pushed bottom first
        object copy = def == typeof(HashSet<>)
            ? Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(items))!
            : Activator.CreateInstance(t)!;
        // The argument type picks the overload: AddLast also exists for a LinkedListNode, and here
        // the one taking a value is needed.
        var add = t.GetMethod(def == typeof(Stack<>) ? "Push" : def == typeof(Queue<>) ? "Enqueue" : def == typeof(LinkedList<>) ? "AddLast" : "Add",
            new[] { t.GetGenericArguments()[0] })!;
        foreach (var item in remapped) add.Invoke(copy, new[] { item });
        return copy;
    }

    private IList RemapList(IList list, Type t)
    {
        var copy = (IList)Activator.CreateInstance(t, list.Count)!;
        var et = t.GetGenericArguments()[0];
        var plain = et.IsValueType || et == typeof(string);
        foreach (var item in list) copy.Add(plain ? item : RemapValue(item));
        return copy;
    }
}

public sealed partial class EngineRuntime
{
    internal T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        // For a component the whole object that owns it is copied, with its children, and the
        // matching component is returned at the end.
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be copied");
        if (original.destroyed || srcRoot.destroyed)
        {
            ReportDestroyedUse(original, "Instantiate");
            throw new InvalidOperationException($"cannot copy the destroyed object \"{original.Name}\"");
        }
        if (parent is not null && parent.destroyed)
        {
            ReportDestroyedUse(parent, "Instantiate");
            throw new InvalidOperationException("cannot copy under a destroyed parent");
        }

        // sized from the template once, so that copying many cells does not regrow the map per copy
        CountTree(srcRoot, out var objects, out var components);
        // Each object adds two entries, itself and its transform, and each further component one:
        // 3 objects with 4 other components need 10. Destroyed ones are counted but not copied, so
        // this is an upper bound.
        var remap = new ObjectRemapper(2 * objects + components);
        var clones = new List<(Component copy, Component source)>(components);
        var copyRoot = CopyTree(srcRoot, remap, clones);
        copyRoot.Name = srcRoot.Name + "(Clone)";

        foreach (var (copy, _) in clones) RemapFields(copy, remap);
        // A separate loop, so that each hook finds the fields of all the copies already remapped.
        // A hook that throws is reported and the rest still run.
        foreach (var (copy, source) in clones)
        {
            try { copy.OnCopied(source); }
            catch (Exception e) { ReportException(e, copy, "OnCopied"); }
        }

        // place the copy, then wake it in one pass
        var scene = parent?.gameObject.scene ?? CreationScene;
        var t = copyRoot.Transform;
        t.parent = parent;
        if (parent is not null) parent.children.Add(t); else scene.roots.Add(t);
        SetSceneRecursive(t, scene);
        // Set after the parent is linked and before activation, so the copy wakes in its final
        // place. Without a value, the local placement taken from the template stays.
        if (position is { } p) t.Position = p;
        if (rotation is { } q) t.Rotation = q;
        RefreshActivation(copyRoot);

        if (original is GameObject) return (T)(EngineObject)copyRoot;
        return (T)remap.map[original];
    }

    private static void CountTree(GameObject src, out int objects, out int components)
    {
        objects = 1;
        // The transform sits at index 0 of the components and is counted with its object, hence
        // the minus one.
        components = src.components.Count - 1;
        foreach (var child in src.Transform.children)
        {
            CountTree(child.gameObject, out var o, out var c);
            objects += o;
            components += c;
        }
    }

    /// <summary>
    /// Copies one object, then its children recursively. The returned root is not linked to
    /// anything; the caller does that, for a child just below and for the top in Instantiate.
    /// </summary>
    private GameObject CopyTree(GameObject src, ObjectRemapper remap, List<(Component, Component)> clones)
    {
        var srcT = src.Transform;
        var copyT = srcT.GetType() == typeof(Transform) ? new Transform() : (Transform)srcT.CloneForCopy();
        var copy = new GameObject(src.Name, this, null, copyT, detached: true) { activeSelf = src.activeSelf };
        copyT.CopyLocalFrom(srcT);
        remap.map[src] = copy;
        remap.map[srcT] = copyT;
        // a special transform (a canvas rectangle) may hold references of its own
        if (srcT.GetType() != typeof(Transform)) clones.Add((copyT, srcT));
        for (var i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            // A skipped component gets no map entry, so a reference to it in a copied field keeps
            // pointing at the destroyed original.
            if (c.destroyed) continue;
            var cc = c.CloneForCopy();
            cc.gameObject = copy;
            copy.components.Add(cc);
            remap.map[c] = cc;
            clones.Add((cc, c));
        }
        foreach (var child in srcT.children)
        {
            if (child.destroyed || child.gameObject.destroyed) continue;
            var cc = CopyTree(child.gameObject, remap, clones);
            cc.Transform.parent = copyT;
            copyT.children.Add(cc.Transform);
        }
        return copy;
    }

    // per type: the fields that can hold something to remap, with fast accessors
    private static readonly ConcurrentDictionary<Type, Action<object, ObjectRemapper>> s_remappers = new();

    private static void RemapFields(Component c, ObjectRemapper remap) =>
        s_remappers.GetOrAdd(c.GetType(), BuildRemapper)(c, remap);

    private static Action<object, ObjectRemapper> BuildRemapper(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks the base types one by one because reflection does not return a base class's
        // private fields from the derived type. It stops at the engine's base classes, so the
        // links CopyTree has set there are not touched.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayNeedRemap(f.FieldType)) fields.Add(f);
        if (fields.Count == 0) return static (_, _) => { };

        // A compiled expression cannot assign a readonly field, so those are set by slower
        // reflection after the compiled part.
        var writable = fields.Where(f => !f.IsInitOnly).ToList();
        var readOnly = fields.Where(f => f.IsInitOnly).ToArray();

        var obj = Expression.Parameter(typeof(object), "obj");
        var map = Expression.Parameter(typeof(ObjectRemapper), "map");
        var typed = Expression.Variable(type, "typed");
        var remapValue = typeof(ObjectRemapper).GetMethod(nameof(ObjectRemapper.RemapValue))!;
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, type)) };
        foreach (var f in writable)
        {
            var field = Expression.Field(typed, f);
            // Amounts to typed.f = (FieldType)map.RemapValue(typed.f). The cast requires an
            // IDeepCopy to return something that fits the field's type.
            body.Add(Expression.Assign(field, Expression.Convert(Expression.Call(map, remapValue, Expression.Convert(field, typeof(object))), f.FieldType)));
        }
        var compiled = Expression.Lambda<Action<object, ObjectRemapper>>(Expression.Block(new[] { typed }, body), obj, map).Compile();
        if (readOnly.Length == 0) return compiled;
        return (o, m) =>
        {
            compiled(o, m);
            foreach (var f in readOnly) f.SetValue(o, m.RemapValue(f.GetValue(o)));
        };
    }

    /// <summary>
    /// Judges by the declared type only. A needless yes costs one call that returns the value
    /// unchanged, while a wrong no would leave the copy pointing into the template. A field of type
    /// object counts; one of a sealed, plain, non-generic class does not.
    /// </summary>
    private static bool MayNeedRemap(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(IDeepCopy).IsAssignableFrom(t)) return true;
        if (t.IsArray || t.IsGenericType) return true;
        // an unsealed or interface type may hold any of the above at run time
        return !t.IsSealed;
    }
}
