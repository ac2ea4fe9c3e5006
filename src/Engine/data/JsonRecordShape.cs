using System.Collections;

namespace Veltrano.Engine;

/// <summary>
/// Marks a plain record that <see cref="JsonRecord"/> writes and reads. The type (and every type it
/// is declared in) must be partial: the build writes its shape into it (its stored fields in
/// declared order, base type first, with accessors), so nothing about the record is looked up by
/// reflection at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class JsonRecordAttribute : Attribute;

/// <summary>A record with a build-time shape (written by the build for types marked <see cref="JsonRecordAttribute"/>).</summary>
public interface IJsonRecord
{
    JsonRecordShape JsonShape { get; }
}

/// <summary>The stored fields of one record type, in the order they are written.</summary>
public sealed class JsonRecordShape(Type type, JsonField[] fields)
{
    public Type Type { get; } = type;
    public IReadOnlyList<JsonField> Fields { get; } = fields;
}

/// <summary>One stored field: its name, what it holds, and how to read and write it on a record.</summary>
public sealed class JsonField(string name, JsonValueShape value, Func<object, object?> get, Action<object, object?> set)
{
    public string Name { get; } = name;
    public JsonValueShape Value { get; } = value;
    public object? Get(object record) => get(record);
    public void Set(object record, object? value) => set(record, value);
}

/// <summary>
/// What a field (or an array's or list's element) holds, with what it takes to make one: a
/// collection of a given length, or a fresh nested record.
/// </summary>
public sealed class JsonValueShape
{
    private readonly Func<int, IList>? _newCollection;
    private readonly Func<object>? _newRecord;

    private JsonValueShape(Type type, JsonValueShape? element, Func<int, IList>? newCollection, Func<object>? newRecord)
    {
        Type = type;
        Element = element;
        _newCollection = newCollection;
        _newRecord = newRecord;
    }

    public Type Type { get; }
    /// <summary>The element of an array or list, the value of a nullable; null for everything else.</summary>
    public JsonValueShape? Element { get; }
    public bool IsArray => _newCollection is not null && Type.IsArray;
    public bool IsList => _newCollection is not null && !Type.IsArray;
    public bool IsRecord { get; private init; }

    /// <summary>A number, a text, a boolean or an enum.</summary>
    public static JsonValueShape Plain(Type type) => new(type, null, null, null);

    public static JsonValueShape Nullable(Type type, JsonValueShape value) => new(type, value, null, null);

    /// <summary>An array (<paramref name="make"/> gives one of the length asked for).</summary>
    public static JsonValueShape Array(Type type, JsonValueShape element, Func<int, IList> make) => new(type, element, make, null);

    /// <summary>A list (<paramref name="make"/> gives an empty one with the capacity asked for).</summary>
    public static JsonValueShape List(Type type, JsonValueShape element, Func<int, IList> make) => new(type, element, make, null);

    /// <summary>A nested record; <paramref name="make"/> is null when one cannot be made (abstract, no parameterless constructor).</summary>
    public static JsonValueShape Record(Type type, Func<object>? make) => new(type, null, null, make) { IsRecord = true };

    internal IList NewCollection(int length) => _newCollection!(length);

    internal object? NewRecord() => _newRecord?.Invoke();
}
