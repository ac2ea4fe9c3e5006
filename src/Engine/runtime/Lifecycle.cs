using System.Collections.Concurrent;
using System.Reflection;

namespace Veltrano.Engine;

/// <summary>
/// The lifecycle of a runtime's objects and components: activation through the hierarchy
/// (awake, enable, disable), the start calls, the per-frame and late per-frame calls, and
/// destruction (deferred to the end of the frame, timed, or at once).
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly EngineRuntime _runtime;

    private readonly List<Behaviour?> _updates = new();
    private readonly List<Behaviour?> _lateUpdates = new();
    private int _updateHoles, _lateHoles;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly DueQueue<EngineObject> _timedDestroys = new();
    private readonly Action<EngineObject> _destroyWhenDue;

    public ObjectLifecycle(EngineRuntime runtime)
    {
        _runtime = runtime;
        _destroyWhenDue = obj => { if (!obj.destroyed) RequestDestroy(obj, 0); };
    }

    /// <summary>A behaviour went live (enabled on an active object) or stopped being live.</summary>
    public Action<Behaviour, bool>? behaviourLiveChanged;

    // ------------------------------------------------------------------ activation

    public void AttachComponent(GameObject go, Component c)
    {
        if (go.destroyed)
        {
            _runtime.ReportDestroyedUse(go, "AddComponent");
            throw new InvalidOperationException($"cannot add a component to the destroyed object \"{go.Name}\"");
        }
        c.gameObject = go;
        go.AddComponentEntry(c);
        EngineRuntime.TouchTree(go.Transform);
        if (go.activeInHierarchy) Activate(c);
    }

    public void RefreshActivation(GameObject go)
    {
        var parentActive = go.Transform.parent is { } p
            ? p.gameObject.activeInHierarchy
            : go.scene is { IsAssetStore: false, IsLoaded: true };
        ApplyActivation(go, parentActive);
    }

    private void ApplyActivation(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        var now = parentActive && go.activeSelf && go.scene is { IsAssetStore: false };
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (go.activeInHierarchy != now) break; // a callback switched it back
            if (now) Activate(comps[i]); else Deactivate(comps[i]);
        }
        if (!now)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) _runtime.routines.StopAll(b);
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
            ApplyActivation(children[i].gameObject, go.activeInHierarchy);
    }

    private void Activate(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.awoken = true; // a transform or other plain component has no calls
            return;
        }
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { _runtime.ReportException(e, b, "Awake"); }
        }
        RefreshBehaviour(b);
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b && b.enabledLive) GoDead(b);
    }

    public void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.awoken) return;
        var shouldLive = b.Enabled && b.gameObject.activeInHierarchy;
        if (shouldLive == b.enabledLive) return;
        if (shouldLive)
        {
            b.enabledLive = true;
            var info = TypeFactsOf(b.GetType());
            if (info.HasUpdate) { b.updateSlot = _updates.Count; _updates.Add(b); }
            if (info.HasLateUpdate) { b.lateSlot = _lateUpdates.Count; _lateUpdates.Add(b); }
            if (!b.started && !b.startQueued) { b.startQueued = true; _startQueue.Add(b); }
            try { b.OnEnable(); }
            catch (Exception e) { _runtime.ReportException(e, b, "OnEnable"); }
            behaviourLiveChanged?.Invoke(b, true);
        }
        else
        {
            GoDead(b);
        }
    }

    private void GoDead(Behaviour b)
    {
        b.enabledLive = false;
        if (b.updateSlot >= 0) { _updates[b.updateSlot] = null; b.updateSlot = -1; _updateHoles++; }
        if (b.lateSlot >= 0) { _lateUpdates[b.lateSlot] = null; b.lateSlot = -1; _lateHoles++; }
        try { b.OnDisable(); }
        catch (Exception e) { _runtime.ReportException(e, b, "OnDisable"); }
        behaviourLiveChanged?.Invoke(b, false);
    }

    // ------------------------------------------------------------------ start and per-frame calls

    /// <summary>Components wait for their start call (the next frame runs it).</summary>
    public bool HasPendingStarts => _startQueue.Count > 0 || _destroyQueue.Count > 0;

    /// <summary>Objects wait for the end of this frame to be destroyed.</summary>
    public bool HasDeferredDestroys => _destroyQueue.Count > 0;

    public void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.destroyed || !b.enabledLive || b.started) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { _runtime.ReportException(e, b, "Start"); }
        }
        _startQueue.Clear();
    }

    public void RunUpdates()
    {
        RunUpdates(_updates, late: false);
        Compact(_updates, ref _updateHoles, late: false);
    }

    public void RunLateUpdates()
    {
        RunUpdates(_lateUpdates, late: true);
        Compact(_lateUpdates, ref _lateHoles, late: true);
    }

    private void RunUpdates(List<Behaviour?> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue; // not yet started: it was enabled during this frame
            try
            {
                if (late) b.LateUpdate(); else b.Update();
            }
            catch (Exception e) { _runtime.ReportException(e, b, late ? "LateUpdate" : "Update"); }
        }
    }

    private static void Compact(List<Behaviour?> list, ref int holes, bool late)
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            if (late) b.lateSlot = w; else b.updateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    /// <summary>Every live behaviour of the loaded scenes, in hierarchy order.</summary>
    public List<Behaviour> LiveBehaviours()
    {
        var all = _runtime.scenes.FindObjectsOfType<Behaviour>(false);
        all.RemoveAll(static b => !b.enabledLive);
        return all;
    }

    // ------------------------------------------------------------------ destruction

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("a transform is destroyed with its object");
        if (delay > 0)
        {
            _timedDestroys.Add(_runtime.clock.time + delay, obj);
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Objects whose destruction waits for the end of the frame or a delay.</summary>
    public int PendingDestroyCount => _destroyQueue.Count + _timedDestroys.Count;

    /// <summary>Timed destructions that are due join this frame's deferred destruction.</summary>
    /// <summary>The earliest game time a timed destruction is due (+∞ when none waits).</summary>
    public double EarliestTimedDestroy() => _timedDestroys.EarliestDue();

    public void RunTimedDestroys() => _timedDestroys.RunDue(_runtime.clock.time, _destroyWhenDue);

    public void DestroyImmediate(EngineObject obj)
    {
        if (obj is GameObject go) DestroyNow(go);
        else if (obj is Component c && c is not Transform) DestroyComponentNow(c);
    }

    /// <summary>The frame's deferred destruction; destruction calls may destroy more, which goes in the same pass.</summary>
    public void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        var sweeping = BeginSweep();
        try
        {
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var obj = _destroyQueue[i];
                try { DestroyImmediate(obj); }
                catch (Exception e) { _runtime.ReportException(e, obj, "OnDestroy"); }
            }
        }
        finally { EndSweep(sweeping); }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every root object of a scene at once.</summary>
    public void DestroyRoots(Scene scene)
    {
        var sweeping = BeginSweep();
        try { foreach (var root in scene.roots.ToArray()) DestroyNow(root.gameObject); }
        finally { EndSweep(sweeping); }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // disable the whole hierarchy first, then destroy it, children after parents
        if (go.activeInHierarchy) ApplyActivation(go, false);
        DestroyTree(go);
        var t = go.Transform;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            EngineRuntime.TouchTree(t.parent);
        }
        else if (go.scene is { } scene)
        {
            if (_sweepingRoots) { if (!_scenesToSweep.Contains(scene)) _scenesToSweep.Add(scene); }
            else scene.roots.Remove(t);
        }
        t.parent = null;
    }

    // while a destruction pass runs, destroyed root objects leave their scenes' root lists in one
    // pass at the end: removing them one by one shifts the list for each (a board of ten thousand
    // cells would take seconds of copying)
    private bool _sweepingRoots;
    private readonly List<Scene> _scenesToSweep = new();

    private bool BeginSweep()
    {
        var already = _sweepingRoots;
        _sweepingRoots = true;
        return already;
    }

    private void EndSweep(bool wasSweeping)
    {
        if (wasSweeping) return;
        _sweepingRoots = false;
        foreach (var scene in _scenesToSweep) scene.roots.RemoveAll(static r => r.gameObject.destroyed);
        _scenesToSweep.Clear();
    }

    private void DestroyTree(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        go.destroyed = true;
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.gameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b && b.enabledLive) GoDead(b);
        FinishComponent(c);
        c.gameObject.RemoveComponentEntry(c);
        EngineRuntime.TouchTree(c.gameObject.Transform);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledLive) GoDead(b);
            _runtime.routines.StopAll(b);
            if (b.invokeCount > 0) _runtime.delayedCalls.Cancel(b, null);
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { _runtime.ReportException(e, b, "OnDestroy"); }
            }
        }
        c.destroyed = true;
    }

    // ------------------------------------------------------------------ per-type facts

    private sealed class TypeFacts
    {
        public bool HasUpdate, HasLateUpdate;
    }

    private static readonly ConcurrentDictionary<Type, TypeFacts> s_typeFacts = new();

    // the engine calls a per-frame method only on the types that declare one
    private static TypeFacts TypeFactsOf(Type t) => s_typeFacts.GetOrAdd(t, static type => new TypeFacts
    {
        HasUpdate = Declares(type, nameof(Behaviour.Update)),
        HasLateUpdate = Declares(type, nameof(Behaviour.LateUpdate)),
    });

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification =
        "The type is a behaviour's, read from the behaviour itself: every component type keeps all its methods (DynamicallyAccessedMembers on Component).")]
    private static bool Declares(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
