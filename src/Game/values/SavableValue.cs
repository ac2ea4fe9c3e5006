using System.Formats.Nrbf;
using System.Text;
using Veltrano.Engine;

namespace Veltrano.Tools.Audio;

/// <summary>
/// A value kept in the preference store under its own key: loaded when created, written back on
/// every assignment, with the value it replaced and a change event. The stored text is Base64 of
/// the value as a one-member binary-serialization record of its type, so entries written by
/// earlier builds of the game still load.
/// </summary>
public class SavableValue<T>
{
    private readonly string storeKey;
    private T value;
    private T prevValue;

    /// <summary>Raised after every assignment; subscribers read <see cref="Value"/> and <see cref="PrevValue"/>.</summary>
    public event Action OnChanged;

    public SavableValue(string storeKey, T defaultValue = default!)
    {
        OnChanged = static () => { };
        // no parameter name: it would be appended to the message, which is the text itself
        if (string.IsNullOrEmpty(storeKey)) throw new ArgumentException("Пустой Keystash путь в saveble value");
        if (!SavedRecord.Supports(typeof(T))) throw new NotSupportedException($"{typeof(T).FullName} cannot be kept as a saved value");
        value = defaultValue;
        prevValue = defaultValue;
        this.storeKey = storeKey;
        LoadFromPrefs();
    }

    public T Value
    {
        get => value;
        set
        {
            prevValue = this.value;
            this.value = value;
            SaveToPrefs();
            OnChanged();
        }
    }

    public T PrevValue => prevValue;

    private void LoadFromPrefs()
    {
        if (!Prefs.HasKey(storeKey))
        {
            SaveToPrefs();
            return;
        }
        if (SavedRecord.TryRead(Prefs.GetString(storeKey), out T loaded, out var problem))
        {
            value = loaded;
            return;
        }
        // a damaged or foreign entry must not stop the game: keep the default and mend the entry
        EngineLog.Warning($"Сохранённое значение \"{storeKey}\" не прочитано ({problem}); записано значение по умолчанию");
        SaveToPrefs();
    }

    private void SaveToPrefs() => Prefs.SetString(storeKey, Convert.ToBase64String(SavedRecord.Write(value)));
}

/// <summary>
/// The stored form of a saved value: a serialization stream with a single system-class record
/// "System.X" holding one primitive member "m_value" (a string is a single string record).
/// Written by hand (the record is a handful of fixed bytes); read with the Nrbf decoder.
/// </summary>
internal static class SavedRecord
{
    private static readonly Dictionary<Type, byte> s_primitiveCodes = new()
    {
        [typeof(bool)] = 1, [typeof(byte)] = 2, [typeof(double)] = 6, [typeof(short)] = 7, [typeof(int)] = 8,
        [typeof(long)] = 9, [typeof(sbyte)] = 10, [typeof(float)] = 11, [typeof(ushort)] = 14, [typeof(uint)] = 15,
        [typeof(ulong)] = 16,
    };

    private static readonly byte[] s_nullText = Write<string?>(null);

    public static bool Supports(Type type) => type == typeof(string) || s_primitiveCodes.ContainsKey(type);

    public static byte[] Write<T>(T value)
    {
        using var stream = new MemoryStream(64);
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            // stream header: root object 1, header id -1, version 1.0
            w.Write((byte)0x00);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            if (value is string text)
            {
                w.Write((byte)0x06);      // string object record
                w.Write(1);
                w.Write(text);            // length-prefixed UTF-8
            }
            else if (typeof(T) != typeof(string))
            {
                w.Write((byte)0x04);      // system class with member types
                w.Write(1);
                w.Write(typeof(T).FullName!);
                w.Write(1);               // one member
                w.Write("m_value");
                w.Write((byte)0x00);      // primitive member
                w.Write(s_primitiveCodes[typeof(T)]);
                WritePrimitive(w, value);
            }
            else
            {
                w.Write((byte)0x0A);      // a null root
            }
            w.Write((byte)0x0B);          // end of message
        }
        return stream.ToArray();
    }

    private static void WritePrimitive<T>(BinaryWriter w, T value)
    {
        switch (value)
        {
            case bool v: w.Write(v); break;
            case byte v: w.Write(v); break;
            case sbyte v: w.Write(v); break;
            case short v: w.Write(v); break;
            case ushort v: w.Write(v); break;
            case int v: w.Write(v); break;
            case uint v: w.Write(v); break;
            case long v: w.Write(v); break;
            case ulong v: w.Write(v); break;
            case float v: w.Write(v); break;
            case double v: w.Write(v); break;
            default: throw new NotSupportedException(typeof(T).FullName);
        }
    }

    /// <summary>Reads a stored entry; false with the reason when it is not Base64, damaged or of another type.</summary>
    public static bool TryRead<T>(string text, out T value, out string problem)
    {
        value = default!;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = "не Base64";
            return false;
        }

        // the decoder takes no null root; a saved null text is exactly the header and a null record
        if (typeof(T) == typeof(string) && bytes.AsSpan().SequenceEqual(s_nullText))
        {
            problem = "";
            return true;
        }

        SerializationRecord record;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            record = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"повреждённая запись: {e.GetType().Name}";
            return false;
        }

        if (record is PrimitiveTypeRecord primitive && primitive.TypeName.FullName == typeof(T).FullName && primitive.Value is T typed)
        {
            value = typed;
            problem = "";
            return true;
        }
        problem = $"запись другого типа: {record.TypeName.FullName}";
        return false;
    }
}
