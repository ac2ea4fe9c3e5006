using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Checks;

/// <summary>
/// Checks every copy the game makes of a template, field by field, against the copier's rules:
/// a reference into the copied hierarchy leads to the copy's object, anything else outside it
/// stays shared; the collections and arrays a component holds are its own, element for element
/// the same after the same mapping; an event handler calls the same method on the copy's object,
/// and a handler's captured objects are the copy's. Run in the built game by the tests and in the
/// compiled release by the release check.
/// </summary>
public sealed class CopyChecks
{
    private readonly List<string> _faults = new();
    private readonly SortedDictionary<string, int> _types = new(StringComparer.Ordinal);

    public int Copies { get; private set; }
    public IReadOnlyList<string> Faults => _faults;
    /// <summary>The component types copied, with how many copies of each were checked.</summary>
    public IReadOnlyDictionary<string, int> ComponentTypes => _types;

    /// <summary>Checks every copy made in <paramref name="rt"/> from now on.</summary>
    public void Watch(EngineRuntime rt) => rt.CopyRemapped += Check;

    private void Check(IReadOnlyList<Component> sources, IReadOnlyList<Component> copies, Func<EngineObject, EngineObject> map)
    {
        Copies++;
        for (var i = 0; i < sources.Count; i++)
        {
            var name = sources[i].GetType().Name;
            _types[name] = _types.TryGetValue(name, out var n) ? n + 1 : 1;
            if (_faults.Count < 50) Compare(sources[i], copies[i], map, _faults);
        }
    }

    private const string FieldsKept = "Every component type keeps all its fields, and so does each of its base types (DynamicallyAccessedMembers on Component); closures are kept with the game's assemblies.";

    /// <summary>The faults of one component's copy (none when it follows the rules).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = FieldsKept)]
    public static void Compare(Component source, Component copy, Func<EngineObject, EngineObject> map, List<string> faults)
    {
        if (source.GetType() != copy.GetType())
        {
            faults.Add($"{source.Name}: a {source.GetType().Name} was copied as a {copy.GetType().Name}");
            return;
        }
        // the engine's own state of a component is reset by the copier, not copied
        for (var t = source.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Same(f.GetValue(source), f.GetValue(copy), $"{source.Name}/{t.Name}.{f.Name}", map, faults, 0);
    }

    private static readonly HashSet<Type> s_owned = new()
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
    };

    private static void Same(object? src, object? cp, string path, Func<EngineObject, EngineObject> map, List<string> faults, int depth)
    {
        if (depth > 8) return;
        switch (src)
        {
            case null:
                if (cp is not null) faults.Add($"{path} should be empty, is {Describe(cp)}");
                return;
            case EngineObject o:
                var expected = map(o);
                if (!ReferenceEquals(expected, cp))
                    faults.Add($"{path} should be {Describe(expected)}{(ReferenceEquals(expected, o) ? " (shared)" : " (the copy's)")}, is {Describe(cp)}");
                return;
            case string or ValueType:
                if (!Equals(src, cp)) faults.Add($"{path} should be {src}, is {cp}");
                return;
            case Delegate d:
                if (cp is not Delegate c) { faults.Add($"{path} lost its handler"); return; }
                var a = d.GetInvocationList();
                var b = c.GetInvocationList();
                if (a.Length != b.Length) { faults.Add($"{path} has {b.Length} handlers, the template {a.Length}"); return; }
                for (var i = 0; i < a.Length; i++)
                {
                    if (a[i].Method != b[i].Method) faults.Add($"{path}[{i}] calls {b[i].Method.Name}, the template {a[i].Method.Name}");
                    Target(a[i].Target, b[i].Target, $"{path}[{i}].target", map, faults, depth + 1);
                }
                return;
            case IDeepCopy:
                if (cp is null || ReferenceEquals(src, cp) || cp.GetType() != src.GetType())
                    faults.Add($"{path} should be a copy of its own, is {(ReferenceEquals(src, cp) ? "the template's" : Describe(cp))}");
                return;
        }
        var type = src.GetType();
        var owned = type.IsArray || (type.IsGenericType && s_owned.Contains(type.GetGenericTypeDefinition()));
        if (!owned)
        {
            if (IsClosure(type)) Target(src, cp, path, map, faults, depth + 1);
            else if (!ReferenceEquals(src, cp)) faults.Add($"{path} should be shared with the template, is {Describe(cp)}");
            return;
        }
        if (ReferenceEquals(src, cp) || cp is null || cp.GetType() != type)
        {
            faults.Add($"{path} should be a {type.Name} of its own, is {(ReferenceEquals(src, cp) ? "the template's" : Describe(cp))}");
            return;
        }
        if (src is IDictionary ds)
        {
            var dc = (IDictionary)cp;
            if (ds.Count != dc.Count) { faults.Add($"{path} holds {dc.Count} entries, the template {ds.Count}"); return; }
            foreach (DictionaryEntry e in ds)
            {
                var key = e.Key is EngineObject k ? map(k) : e.Key;
                if (!dc.Contains(key)) faults.Add($"{path} lacks the key {Describe(key)}");
                else Same(e.Value, dc[key], $"{path}[{e.Key}]", map, faults, depth + 1);
            }
            return;
        }
        var left = ((IEnumerable)src).Cast<object?>().ToList();
        var right = ((IEnumerable)cp).Cast<object?>().ToList();
        if (left.Count != right.Count) { faults.Add($"{path} holds {right.Count} items, the template {left.Count}"); return; }
        for (var i = 0; i < left.Count; i++) Same(left[i], right[i], $"{path}[{i}]", map, faults, depth + 1);
    }

    // a handler's target: a component of the hierarchy becomes the copy's, a closure is compared by what it captured
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = FieldsKept)]
    private static void Target(object? src, object? cp, string path, Func<EngineObject, EngineObject> map, List<string> faults, int depth)
    {
        if (src is null || src is EngineObject || !IsClosure(src.GetType()))
        {
            Same(src, cp, path, map, faults, depth);
            return;
        }
        if (cp is null || cp.GetType() != src.GetType()) { faults.Add($"{path} should be a closure like the template's, is {Describe(cp)}"); return; }
        foreach (var f in src.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            Same(f.GetValue(src), f.GetValue(cp), $"{path}.{f.Name}", map, faults, depth + 1);
    }

    private static bool IsClosure(Type t) =>
        t.IsClass && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && t.Name.Contains("DisplayClass");

    private static string Describe(object? o) => o switch
    {
        null => "empty",
        EngineObject e => $"\"{e.Name}\" ({e.GetType().Name})",
        _ => o.GetType().Name,
    };
}
