using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Veltrano.Engine;

/// <summary>
/// JSON for plain records, with the semantics saved data relies on: the public instance fields
/// (not read-only, not marked <see cref="NonSerializedAttribute"/> or JsonIgnore), base type first, in declared order,
/// named exactly as the fields. Loading overwrites only the members present in the text and ignores
/// unknown ones; a malformed text or a member of the wrong type is reported and changes nothing.
/// <para>Supported members: integers, floats, booleans, texts, enums (as integers), arrays and
/// lists of these, and nested plain records. Every record type is marked <see cref="JsonRecordAttribute"/>:
/// its fields and their accessors are written at build time, so the order never depends on what
/// reflection happens to answer and nothing needs run-time code generation.</para>
/// </summary>
public static class JsonRecord
{
    // texts stay readable (Cyrillic is written as is); markup-sensitive characters are still escaped
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    /// <summary>The record's stored fields, in the order they are written.</summary>
    public static IReadOnlyList<JsonField> FieldsOf(object record) => ShapeOf(record).Fields;

    private static JsonRecordShape ShapeOf(object record)
    {
        if (record is not IJsonRecord r)
            throw new ArgumentException($"{record.GetType().Name} is not a JSON record: mark it [JsonRecord] (and partial)", nameof(record));
        var shape = r.JsonShape;
        // a subclass of a record that is not marked itself would lose its own fields without a word
        if (shape.Type != record.GetType())
            throw new ArgumentException($"{record.GetType().Name} derives from the JSON record {shape.Type.Name} and must be marked [JsonRecord] (and partial) itself", nameof(record));
        return shape;
    }

    /// <summary>The record as one JSON object.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
            WriteRecord(w, record);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Overwrites the record's fields from the members present in <paramref name="json"/>. Answers
    /// false, logs an error and leaves the record unchanged when the text is not a JSON object or a
    /// member does not fit its field.
    /// </summary>
    public static bool FromJsonOverwrite(string json, object record)
    {
        if (TryFromJsonOverwrite(json, record, out var error)) return true;
        EngineLog.Error($"JSON error while loading {record.GetType().Name}: {error}");
        return false;
    }

    /// <summary>
    /// As <see cref="FromJsonOverwrite"/>, without logging: the caller gets the reason in
    /// <paramref name="error"/> and decides how loud a bad text is.
    /// </summary>
    public static bool TryFromJsonOverwrite(string json, object record, out string error)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType)
            throw new ArgumentException("a boxed struct cannot be overwritten in place; pass a class record", nameof(record));
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            error = "parse error: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "parse error: the text is not an object.";
                return false;
            }
            // everything is read first and applied only when all of it fits
            var writes = new List<(object target, JsonField field, object? value)>();
            try
            {
                Stage(doc.RootElement, record, writes, record.GetType().Name);
            }
            catch (FormatException e)
            {
                error = "value error: " + e.Message;
                return false;
            }
            foreach (var (target, field, value) in writes) field.Set(target, value);
            return true;
        }
    }

    // ------------------------------------------------------------------ writing

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in ShapeOf(record).Fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.Value, f.Get(record));
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, JsonValueShape shape, object? value)
    {
        var t = Nullable.GetUnderlyingType(shape.Type) ?? shape.Type;
        switch (value)
        {
            case null when t == typeof(string): w.WriteStringValue(""); return;
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteDouble(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case ulong u: w.WriteNumberValue(u); return;
            case char c: w.WriteStringValue(c.ToString()); return;
        }
        if ((shape.IsArray || shape.IsList) && shape.Element is { } et)
        {
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value) WriteValue(w, et, item);
            w.WriteEndArray();
            return;
        }
        WriteRecord(w, value);
    }

    // shortest text that reads back to the same value; non-finite values as named literals
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ reading

    private static void Stage(JsonElement obj, object target, List<(object, JsonField, object?)> writes, string where)
    {
        foreach (var f in ShapeOf(target).Fields)
        {
            if (!obj.TryGetProperty(f.Name, out var el)) continue;
            var path = where + "." + f.Name;
            var current = f.Get(target);
            writes.Add((target, f, Read(el, f.Value, current, writes, path)));
        }
    }

    private static object? Read(JsonElement el, JsonValueShape shape, object? current, List<(object, JsonField, object?)> writes, string path)
    {
        var type = shape.Type;
        if (Nullable.GetUnderlyingType(type) is not null)
            return el.ValueKind == JsonValueKind.Null ? null : Read(el, shape.Element!, current, writes, path);

        if (type == typeof(string))
            return el.ValueKind switch
            {
                JsonValueKind.String => el.GetString(),
                JsonValueKind.Null => "",
                _ => throw Mismatch(path, "a text", el),
            };
        if (type == typeof(bool))
            return el.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, "true or false", el),
            };
        if (type == typeof(float))
        {
            var d = ReadDouble(el, path);
            var f = (float)d;
            return float.IsFinite(f) || !double.IsFinite(d) ? f : throw Mismatch(path, "a number that fits a float", el);
        }
        if (type == typeof(double)) return ReadDouble(el, path);
        if (type == typeof(decimal))
            return el.ValueKind == JsonValueKind.Number && el.TryGetDecimal(out var m) ? m : throw Mismatch(path, "a number", el);
        if (type.IsEnum)
            return Enum.ToObject(type, ReadInteger(el, Enum.GetUnderlyingType(type), path));
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
            return ReadInteger(el, type, path);
        if (type == typeof(char))
            return el.ValueKind == JsonValueKind.String && el.GetString() is { Length: 1 } cs ? cs[0] : throw Mismatch(path, "one character", el);

        if ((shape.IsArray || shape.IsList) && shape.Element is { } et)
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            if (el.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", el);
            var items = new List<object?>();
            var i = 0;
            foreach (var item in el.EnumerateArray())
                items.Add(Read(item, et, null, writes, $"{path}[{i++}]"));
            var collection = shape.NewCollection(items.Count);
            if (shape.IsArray)
                for (var k = 0; k < items.Count; k++) collection[k] = items[k];
            else
                foreach (var item in items) collection.Add(item);
            return collection;
        }

        if (el.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (el.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", el);
        if (type.IsValueType)
        {
            // a struct is overwritten on a copy that replaces the field as a whole
            var box = current ?? shape.NewRecord()!;
            var inner = new List<(object, JsonField, object?)>();
            Stage(el, box, inner, path);
            foreach (var (t, f, v) in inner) f.Set(t, v);
            return box;
        }
        // a nested record is overwritten in place (a fresh one when the field is empty)
        var target = current ?? shape.NewRecord() ?? throw new FormatException($"{path}: {type.Name} cannot be made from JSON");
        Stage(el, target, writes, path);
        return target;
    }

    private static double ReadDouble(JsonElement el, string path)
    {
        if (el.ValueKind == JsonValueKind.Number && el.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        if (el.ValueKind == JsonValueKind.String)
            switch (el.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        throw Mismatch(path, "a number", el);
    }

    private static object ReadInteger(JsonElement el, Type type, string path)
    {
        if (el.ValueKind == JsonValueKind.Number)
        {
            if (type == typeof(ulong) && el.TryGetUInt64(out var u)) return u;
            if (el.TryGetInt64(out var l))
            {
                try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { }
            }
            // a whole number written with a fraction part ("3.0") is still that number
            else if (el.TryGetDouble(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9.2e18)
            {
                try { return Convert.ChangeType((long)d, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { }
            }
        }
        throw Mismatch(path, $"an integer that fits {type.Name}", el);
    }

    private static FormatException Mismatch(string path, string expected, JsonElement el)
    {
        var raw = el.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return new FormatException($"{path} should be {expected}, not {raw}");
    }
}
