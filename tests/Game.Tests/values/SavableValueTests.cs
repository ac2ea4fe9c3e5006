/*
 * Pins how SavableValue keeps a value in Prefs: as Base64 text of a small binary record, compared
 * here byte for byte with records built by hand. The constructor loads an existing entry or writes
 * the default, and each assignment saves again and raises OnChanged. Each test creates an
 * EngineRuntime before it touches Prefs, then looks at the stored text or builds a second
 * SavableValue on the same key to see what is read back. Entries that cannot be read must give way
 * to the default.
 */
using System.Formats.Nrbf;
using Veltrano.Engine;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex.Tests.Values;

public class SavableValueTests
{
    private const string SoundKey = "Veltrano.Audio.AudioController.soundEnabled";
    private const string VolumeKey = "Veltrano.Audio.AudioController.soundVolume";

    /// <summary>
    /// The 17 bytes that begin the expected records, whatever the value type.
    /// </summary>
    private static readonly byte[] Header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Builds the expected record independently of the code under test. The type name's length goes
    /// into one byte and is counted in characters, which holds for short ASCII names only. For
    /// "System.Boolean" the sum is 17 header bytes, 6 up to the name, 14 for the name, 14 up to the
    /// value, 1 value byte and 1 closing byte, 53 in all.
    /// </summary>
    private static byte[] Record(string typeName, byte primitive, params byte[] valueBytes) =>
    [
        .. Header, 0x04, 1, 0, 0, 0, (byte)typeName.Length, .. System.Text.Encoding.UTF8.GetBytes(typeName),
        1, 0, 0, 0, 7, .. "m_value"u8.ToArray(), 0x00, primitive, .. valueBytes, 0x0B,
    ];

    /// <summary>
    /// Throws if the entry is not Base64, so using it also checks the outer encoding.
    /// </summary>
    private static byte[] Stored(string key) => Convert.FromBase64String(Prefs.GetString(key));

    [Fact]
    public void A_saved_bool_is_the_53_byte_record_and_a_saved_float_the_55_byte_one()
    {
        using var rt = new EngineRuntime();
        var sound = new SavableValue<bool>(SoundKey, false);
        sound.Value = true;
        var volume = new SavableValue<float>(VolumeKey);
        volume.Value = 1.0f;

        Assert.Equal(Record("System.Boolean", 1, 1), Stored(SoundKey));
        Assert.Equal(53, Stored(SoundKey).Length);
        // Base64 turns each started group of 3 bytes into 4 characters: 53 bytes make 18 groups
        // and 72 characters, 55 bytes make 19 groups and 76.
        Assert.Equal(72, Prefs.GetString(SoundKey).Length);
        Assert.Equal(Record("System.Single", 11, 0x00, 0x00, 0x80, 0x3F), Stored(VolumeKey));
        Assert.Equal(55, Stored(VolumeKey).Length);
        Assert.Equal(76, Prefs.GetString(VolumeKey).Length);

        // the stored texts themselves, and what the maintained reader of the format makes of them
        Assert.Equal("AAEAAAD/////AQAAAAAAAAAEAQAAAA5TeXN0ZW0uQm9vbGVhbgEAAAAHbV92YWx1ZQABAQs=", Prefs.GetString(SoundKey));
        Assert.Equal("AAEAAAD/////AQAAAAAAAAAEAQAAAA1TeXN0ZW0uU2luZ2xlAQAAAAdtX3ZhbHVlAAsAAIA/Cw==", Prefs.GetString(VolumeKey));
        // The values are boxed, so the comparison below checks their type as well as their
        // content.
        foreach (var (key, typeName, value) in new (string, string, object)[] { (SoundKey, "System.Boolean", true), (VolumeKey, "System.Single", 1.0f) })
        {
            var record = (PrimitiveTypeRecord)NrbfDecoder.Decode(new MemoryStream(Stored(key)), out var records);
            Assert.Equal(typeName, record.TypeName.FullName);
            Assert.Equal(value, record.Value);
            Assert.Single(records);
        }
    }

    [Fact]
    public void A_first_start_writes_the_defaults_at_once()
    {
        using var rt = new EngineRuntime();
        // The object is discarded because constructing it must already store the default, with no
        // assignment.
        _ = new SavableValue<bool>(SoundKey, true);
        _ = new SavableValue<float>(VolumeKey, 0.5f);
        Assert.Equal(Record("System.Boolean", 1, 1), Stored(SoundKey));
        Assert.Equal(Record("System.Single", 11, BitConverter.GetBytes(0.5f)), Stored(VolumeKey));
    }

    [Fact]
    public void Loading_over_a_stored_value_keeps_the_default_as_the_previous_value_and_raises_nothing()
    {
        using var rt = new EngineRuntime();
        // The entries are written straight into Prefs before construction, since the constructor
        // is what reads them.
        Prefs.SetString(SoundKey, Convert.ToBase64String(Record("System.Boolean", 1, 1)));
        Prefs.SetString(VolumeKey, Convert.ToBase64String(Record("System.Single", 11, BitConverter.GetBytes(0.25f))));
        var sound = new SavableValue<bool>(SoundKey, false);
        var volume = new SavableValue<float>(VolumeKey, 1f);
        Assert.True(sound.Value);
        Assert.False(sound.PrevValue);
        Assert.Equal(0.25f, volume.Value);
        Assert.Equal(1f, volume.PrevValue);
    }

    [Fact]
    public void Every_assignment_saves_and_raises_the_event_even_for_the_same_value()
    {
        using var rt = new EngineRuntime();
        var sound = new SavableValue<bool>(SoundKey);
        var seen = new List<(bool value, bool prev)>();
        // The handler takes no arguments and reads the object itself, so the recorded pairs show
        // that Value and PrevValue are both updated before the event is raised.
        sound.OnChanged += () => seen.Add((sound.Value, sound.PrevValue));
        sound.Value = true;
        // Removing the entry makes the second save visible: the key can only be back at the end if
        // assigning the same value wrote it again.
        Prefs.DeleteKey(SoundKey);
        sound.Value = true;
        Assert.Equal([(true, false), (true, true)], seen);
        Assert.True(sound.PrevValue);
        Assert.Equal(Record("System.Boolean", 1, 1), Stored(SoundKey));
    }

    [Fact]
    public void Other_types_round_trip_through_the_store_and_the_decoder()
    {
        using var rt = new EngineRuntime();
        new SavableValue<int>("i").Value = -123456;
        new SavableValue<double>("d").Value = Math.PI;
        new SavableValue<long>("l").Value = long.MinValue;
        // Non-ASCII text makes the byte count differ from the character count: these 8 characters
        // take 15 bytes in UTF-8.
        new SavableValue<string>("s").Value = "Звук вкл";
        // A stored null must stay distinct from a missing entry. The read below passes another
        // default, which would show up if null were taken for "nothing stored".
        new SavableValue<string?>("n", "x").Value = null;
        Assert.Equal(-123456, new SavableValue<int>("i").Value);
        Assert.Equal(Math.PI, new SavableValue<double>("d").Value);
        Assert.Equal(long.MinValue, new SavableValue<long>("l").Value);
        Assert.Equal("Звук вкл", new SavableValue<string>("s").Value);
        Assert.Null(new SavableValue<string?>("n", "default").Value);
        var record = (PrimitiveTypeRecord)NrbfDecoder.Decode(new MemoryStream(Stored("i")));
        Assert.Equal("System.Int32", record.TypeName.FullName);
    }

    /// <summary>
    /// Each row breaks the entry at a different stage: the Base64 text, the record's structure, its
    /// type or its end. The truncated row keeps 40 of 53 bytes and so stops before the field name.
    /// The row without an end record still contains the value true, which equals the default used
    /// by the test, so there it is the warning and the rewritten full record that show the
    /// rejection.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries() => new()
    {
        { "not base64", "@@@ not base64 @@@" },
        { "empty", "" },
        { "truncated", Convert.ToBase64String(Record("System.Boolean", 1, 1)[..40]) },
        { "garbage", Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8, 9]) },
        { "a float where a bool belongs", Convert.ToBase64String(Record("System.Single", 11, 0, 0, 0x80, 0x3F)) },
        { "no end record", Convert.ToBase64String(Record("System.Boolean", 1, 1)[..^1]) },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_keeps_the_default_writes_it_back_and_warns(string what, string entry)
    {
        using var rt = new EngineRuntime();
        Prefs.SetString(SoundKey, entry);
        var warnings = new List<string>();
        void OnLog(string text, string stack, LogKind kind)
        {
            if (kind == LogKind.Warning) warnings.Add(text);
        }
        rt.Log.MessageLogged += OnLog;
        // Declared outside the try so that the handler is detached even when the constructor
        // throws, while the asserts below can still use the object.
        SavableValue<bool> sound;
        try { sound = new SavableValue<bool>(SoundKey, true); }
        finally { rt.Log.MessageLogged -= OnLog; }

        // The row's label is passed only as the failure message.
        Assert.True(sound.Value, what);
        Assert.Equal(Record("System.Boolean", 1, 1), Stored(SoundKey));
        var warning = Assert.Single(warnings);
        Assert.Contains(SoundKey, warning);
    }

    [Fact]
    public void An_entry_stored_as_an_integer_is_treated_as_damaged()
    {
        using var rt = new EngineRuntime();
        // The key exists but holds no text. The stored 1 must not be converted to 1.0, so the
        // default 0.75 wins and replaces it.
        Prefs.SetInt(VolumeKey, 1);
        var volume = new SavableValue<float>(VolumeKey, 0.75f);
        Assert.Equal(0.75f, volume.Value);
        Assert.Equal(Record("System.Single", 11, BitConverter.GetBytes(0.75f)), Stored(VolumeKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_key_fails_and_stores_nothing(string? key)
    {
        using var rt = new EngineRuntime();
        // Assert.Throws accepts the exact type only, so an ArgumentNullException for the null key
        // would fail here. The full message is compared too, which also rules out a parameter
        // name, as that would be appended to it.
        var e = Assert.Throws<ArgumentException>(() => new SavableValue<bool>(key!, true));
        Assert.Equal("Пустой Keystash путь в saveble value", e.Message);
        Assert.Empty(rt.Preferences.Keys);
    }
}
