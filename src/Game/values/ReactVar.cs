using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.ReactVars;

/// <summary>
/// An observable value: every assignment tells the subscribers the new value, in the order they
/// subscribed, even when it equals the old one.
/// </summary>
public class ReactVar<T>
{
    protected T _Value;
    private Action<T>? action;

    public ReactVar() => _Value = default!;

    /// <summary>Starts with <paramref name="t"/> without telling anybody.</summary>
    public ReactVar(T t) => _Value = t;

    public T Value
    {
        get => _Value;
        set
        {
            _Value = value;
            // a failing subscriber ends the round and reaches the assigning code; the value stays
            action?.Invoke(value);
        }
    }

    public ReactVar<T> Subscribe(Action<T>? subscriber)
    {
        action += subscriber;
        return this;
    }

    /// <summary>Removes the most recent subscription of <paramref name="subscriber"/>, if any.</summary>
    public ReactVar<T> Unsubscribe(Action<T>? subscriber)
    {
        action -= subscriber;
        return this;
    }

    public ReactVar<T> UnsubscribeAll()
    {
        action = null;
        return this;
    }

    /// <summary>Tells every subscriber the current value again.</summary>
    public ReactVar<T> Call()
    {
        action?.Invoke(_Value);
        return this;
    }
}

public class ReactInt : ReactVar<int> { public ReactInt() { } public ReactInt(int t) : base(t) { } }
public class ReactUInt : ReactVar<uint> { public ReactUInt() { } public ReactUInt(uint t) : base(t) { } }
public class ReactFloat : ReactVar<float> { public ReactFloat() { } public ReactFloat(float t) : base(t) { } }
public class ReactDouble : ReactVar<double> { public ReactDouble() { } public ReactDouble(double t) : base(t) { } }
public class ReactBool : ReactVar<bool> { public ReactBool() { } public ReactBool(bool t) : base(t) { } }
public class ReactVector2 : ReactVar<Vector2> { public ReactVector2() { } public ReactVector2(Vector2 t) : base(t) { } }
public class ReactVector3 : ReactVar<Vector3> { public ReactVector3() { } public ReactVector3(Vector3 t) : base(t) { } }
public class ReactVector4 : ReactVar<Vector4> { public ReactVector4() { } public ReactVector4(Vector4 t) : base(t) { } }
public class ReactVector2Int : ReactVar<Vector2Int> { public ReactVector2Int() { } public ReactVector2Int(Vector2Int t) : base(t) { } }
public class ReactVector3Int : ReactVar<Vector3Int> { public ReactVector3Int() { } public ReactVector3Int(Vector3Int t) : base(t) { } }
public class ReactColor : ReactVar<Color> { public ReactColor() { } public ReactColor(Color t) : base(t) { } }
