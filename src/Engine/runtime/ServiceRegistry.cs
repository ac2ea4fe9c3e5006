using System.Runtime.CompilerServices;

namespace Veltrano.Engine;

/// <summary>
/// The services of one runtime, one per type: the presentation, the game manager, the tween
/// scheduler, the language tables, the painted pictures… Every runtime has its own registry, so two
/// games (or two tests on two threads) never share a service, and nothing outlives its runtime.
/// A service type gets a slot index once per process; a look-up is an array read, no reflection
/// and no hashing, so it is cheap on a hot path and safe for ahead-of-time compilation.
/// Like the rest of a runtime it is used from the runtime's main thread.
/// </summary>
public sealed class ServiceRegistry
{
    private static int s_slotCount;
    private Entry[] _slots = new Entry[16];

    // the service, and the same reference typed as an engine object when it is one, so that a
    // look-up tests for a destroyed component with a field read instead of a type check
    private struct Entry
    {
        public object? Service;
        public EngineObject? Object;
    }

    internal ServiceRegistry(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    /// <summary>The registry of the runtime current on this thread, or none outside a runtime.</summary>
    public static ServiceRegistry? Current => EngineRuntime.Current?.Services;

    /// <summary>The service registered as <typeparamref name="T"/>, or null; an engine object that was destroyed counts as none.</summary>
    // inlined, the slot of a type known at the call site is a constant: a look-up costs what a field read does
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find<T>() where T : class
    {
        var i = Slot<T>.Index;
        var slots = _slots;
        if ((uint)i >= (uint)slots.Length) return null;
        ref var e = ref slots[i];
        if (e.Object is { IsDestroyed: true }) return null;
        return Unsafe.As<T>(e.Service);
    }

    /// <summary>The service registered as <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in this runtime.");

    /// <summary>The service registered as <typeparamref name="T"/>, made by <paramref name="make"/> and registered when there is none.</summary>
    public T GetOrAdd<T>(Func<EngineRuntime, T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = make(Runtime) ?? throw new InvalidOperationException($"The {typeof(T).Name} made for this runtime is null.");
        // the maker may have registered one itself (a component that registers when it is created)
        if (Find<T>() is { } registered) return registered;
        Set(made);
        return made;
    }

    /// <summary>Registers <paramref name="service"/> as <typeparamref name="T"/>, in place of any before it.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = new Entry { Service = service, Object = service as EngineObject };
    }

    /// <summary>
    /// Takes <paramref name="service"/> out when it is the one registered as <typeparamref name="T"/>
    /// (a component going away leaves a newer one in place). Answers whether it was.
    /// </summary>
    public bool Remove<T>(T service) where T : class
    {
        var i = Slot<T>.Index;
        if ((uint)i >= (uint)_slots.Length || !ReferenceEquals(_slots[i].Service, service)) return false;
        _slots[i] = default;
        return true;
    }

    // one index per service type, handed out on the type's first use in the process
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
