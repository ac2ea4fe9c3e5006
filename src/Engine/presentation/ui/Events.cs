namespace Veltrano.Engine;

/// <summary>
/// A list of listeners called in order. Owned by its component: copying the component's object
/// gives the copy its own list, with listeners that are methods of components in the copied
/// hierarchy bound to their copies. A listener that throws is logged; the others still run.
/// </summary>
public class EngineEvent : IDeepCopy
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        foreach (var l in _listeners) // a snapshot: listeners added or removed meanwhile take effect next time
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public object DeepCopy(ObjectRemapper remap)
    {
        var copy = (EngineEvent)MemberwiseClone();
        copy._listeners = new Action[_listeners.Length];
        for (var i = 0; i < _listeners.Length; i++) copy._listeners[i] = (Action)remap.RemapValue(_listeners[i])!;
        return copy;
    }
}

/// <summary>A list of listeners taking one argument; copied like <see cref="EngineEvent"/>.</summary>
public class EngineEvent<T> : IDeepCopy
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        foreach (var l in _listeners)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public object DeepCopy(ObjectRemapper remap)
    {
        var copy = (EngineEvent<T>)MemberwiseClone();
        copy._listeners = new Action<T>[_listeners.Length];
        for (var i = 0; i < _listeners.Length; i++) copy._listeners[i] = (Action<T>)remap.RemapValue(_listeners[i])!;
        return copy;
    }
}
