using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Veltrano.Engine;

/// <summary>
/// Delayed calls of a component's method by name (<see cref="Behaviour.Invoke"/>), on game time:
/// they wait while the time scale is 0. A call whose component is destroyed before it is due is
/// dropped; a name that names no method is reported when the call is due.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly EngineRuntime _runtime;
    private readonly DueQueue<(Behaviour target, string name)> _queue = new();
    private readonly Action<(Behaviour target, string name)> _call;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private const string MethodsKept = "The type is a behaviour's, read from the behaviour itself: every component type keeps all its methods (DynamicallyAccessedMembers on Component), and so does each of its base types up to Behaviour.";

    public DelayedCalls(EngineRuntime runtime)
    {
        _runtime = runtime;
        _call = Call;
    }

    public void Add(Behaviour b, string name, float seconds)
    {
        if (b.destroyed) { _runtime.ReportDestroyedUse(b, "Invoke"); return; }
        _queue.Add(_runtime.clock.time + Math.Max(0f, seconds), (b, name));
        b.invokeCount++;
    }

    /// <summary>Cancels the calls of one method of <paramref name="b"/>, or all of them when <paramref name="name"/> is null.</summary>
    public void Cancel(Behaviour b, string? name)
    {
        if (b.invokeCount == 0) return;
        b.invokeCount -= _queue.Cancel((b, name), static (e, k) => e.target == k.b && (k.name is null || e.name == k.name));
    }

    public bool Has(Behaviour b, string name) =>
        _queue.Any((b, name), static (e, k) => e.target == k.b && e.name == k.name);

    /// <summary>The earliest game time a delayed call is due (+∞ when none waits).</summary>
    public double EarliestDue() => _queue.EarliestDue();

    public void RunDue() => _queue.RunDue(_runtime.clock.time, _call);

    private void Call((Behaviour target, string name) e)
    {
        var b = e.target;
        b.invokeCount--;
        if (b.destroyed) return;
        var m = s_methods.GetOrAdd((b.GetType(), e.name), static k => FindInvokable(k.Item1, k.Item2));
        if (m is null)
        {
            EngineLog.Error($"Trying to Invoke method: {b.GetType().Name}.{e.name} couldn't be called.");
            return;
        }
        try { m.Invoke(b, null); }
        catch (TargetInvocationException tie) { _runtime.ReportException(tie.InnerException ?? tie, b, $"delayed call {e.name}"); }
    }

    // the most derived method of that name without parameters, private ones of base types included
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = MethodsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = MethodsKept)]
    private static MethodInfo? FindInvokable(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
