/*
 * Checks JsonRecord's turning of marked types into JSON and its loading of JSON over an existing
 * object. The nested Progress model mixes fields that belong in the text with members that must
 * stay out of it, and the tests compare its exact output, send values through a round trip, and
 * load partial, odd or broken texts over it. A bad text makes the load return false and log an
 * error, while a type without its own mark makes both directions throw.
 */
namespace Veltrano.Engine.Tests.Data;

public sealed partial class JsonRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts with its own
    /// capture and disposes it at the end.
    /// </summary>
    private readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    private abstract class Model
    {
        /// <summary>
        /// Readonly, so it is neither written nor loaded; the load test offers a "key" value and
        /// expects this text to survive.
        /// </summary>
        public readonly string key = "not stored";
        public int version = 1;
    }

    [JsonRecord]
    private sealed partial class Progress : Model
    {
        public int number = 3;
        public int score;
        public float stars = 2.5f;
        public bool completed = true;
        public string title = "Уровень";
        public int[] marks = { 1, 2 };
        public List<string> notes = new() { "a" };
        public Mode mode = Mode.Hard;
        public Inner inner = new();
        public Point at = new() { X = 1, Y = 2 };
        /// <summary>
        /// From here down the members are ones the JSON must leave out: a field opted out by
        /// attribute, a property, and a private field.
        /// </summary>
        [NonSerialized] public int transient = 7;
        public int Property { get; set; } = 9;
        private int _hidden = 4;
        public int Hidden => _hidden;
    }

    /// <summary>
    /// Written as its number, so Hard comes out as 1; reordering the names would change the
    /// expected text.
    /// </summary>
    private enum Mode { Easy, Hard }
    [JsonRecord]
    private sealed partial class Inner { public int depth = 1; public string name = "in"; }
    [JsonRecord]
    private partial struct Point { public int X; public int Y; }

    [Fact]
    public void ToJsonWritesPublicFieldsBaseFirstInDeclaredOrder()
    {
        // The whole string is compared, so field order, the zero score that is still written, the
        // unescaped Cyrillic and the absence of the excluded members are all checked at once. The
        // base field version comes before number.
        Assert.Equal(
            "{\"version\":1,\"number\":3,\"score\":0,\"stars\":2.5,\"completed\":true,\"title\":\"Уровень\"," +
            "\"marks\":[1,2],\"notes\":[\"a\"],\"mode\":1,\"inner\":{\"depth\":1,\"name\":\"in\"},\"at\":{\"X\":1,\"Y\":2}}",
            JsonRecord.ToJson(new Progress()));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-1e-30f)]
    [InlineData(3.4028235e38f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FloatsReadBackToTheSameValue(float value)
    {
        var json = JsonRecord.ToJson(new Progress { stars = value });
        // Starts at 99, a value none of the cases use, so a load that skipped the field could not
        // pass. The NaN case works because Assert.Equal compares with Equals, under which NaN
        // equals itself.
        var back = new Progress { stars = 99 };
        Assert.True(JsonRecord.FromJsonOverwrite(json, back));
        Assert.Equal(value, back.stars);
    }

    /// <summary>
    /// The cases cover non-ASCII text, quotes, backslashes and tabs, and a NUL followed by a
    /// surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("Уровень #12 загружен.")]
    [InlineData("<color=green><b>GAME> </b></color> \"quoted\" \\ back\tslash")]
    [InlineData("\u0000\uD83D\uDE00 end")]
    public void TextsReadBackUnchanged(string text)
    {
        var back = new Progress { title = "other" };
        Assert.True(JsonRecord.FromJsonOverwrite(JsonRecord.ToJson(new Progress { title = text }), back));
        Assert.Equal(text, back.title);
    }

    [Fact]
    public void LoadingOverwritesOnlyThePresentMembersAndIgnoresUnknownOnes()
    {
        // the nested record holds other values than a fresh one would: those the text leaves out stay
        var inner = new Inner { depth = 2, name = "kept" };
        var p = new Progress { score = 5, inner = inner };
        Assert.True(JsonRecord.FromJsonOverwrite(
            "{\"score\":12,\"completed\":false,\"unknown\":[1,{\"x\":2}],\"inner\":{\"depth\":4},\"at\":{\"Y\":9},\"marks\":[],\"Property\":1,\"key\":\"x\",\"transient\":0}", p));
        // Score and completed come from the text; number, stars and title are absent from it and
        // keep their initial values.
        Assert.Equal((3, 12, 2.5f, false, "Уровень"), (p.number, p.score, p.stars, p.completed, p.title));
        // The nested object is filled in place rather than replaced, so references held elsewhere
        // stay valid.
        Assert.Same(inner, p.inner);
        Assert.Equal((4, "kept"), (p.inner.depth, p.inner.name));
        // The struct is merged too: Y is loaded as 9 while X keeps its 1.
        Assert.Equal((1, 9), (p.at.X, p.at.Y));
        Assert.Empty(p.marks);
        Assert.Equal((9, "not stored", 7), (p.Property, p.key, p.transient));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Most cases put a valid score of 12 before the bad value, so a loader that assigned while
    /// reading would be caught. The second string is a piece the logged error must contain,
    /// including the path to the member, such as Progress.marks[1] with a zero-based index.
    /// </summary>
    [Theory]
    [InlineData("{\"score\":12,", "parse")]
    [InlineData("not json", "parse")]
    [InlineData("", "parse")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"score\":12,\"number\":\"four\"}", "Progress.number")]
    [InlineData("{\"score\":12,\"number\":4.5}", "Progress.number")]
    [InlineData("{\"score\":12,\"number\":99999999999}", "Progress.number")]
    [InlineData("{\"score\":12,\"completed\":1}", "Progress.completed")]
    [InlineData("{\"score\":12,\"title\":5}", "Progress.title")]
    [InlineData("{\"score\":12,\"inner\":{\"depth\":\"x\"}}", "Progress.inner.depth")]
    [InlineData("{\"score\":12,\"marks\":[1,\"x\"]}", "Progress.marks[1]")]
    [InlineData("{\"score\":12,\"stars\":1e300}", "Progress.stars")]
    public void ABadTextIsReportedAndChangesNothing(string json, string reported)
    {
        var p = new Progress();
        // The serialized form serves as a snapshot of the stored fields, nested ones included.
        var before = JsonRecord.ToJson(p);
        Assert.False(JsonRecord.FromJsonOverwrite(json, p));
        Assert.Equal(before, JsonRecord.ToJson(p));
        Assert.Contains(_log.Errors, e => e.Contains(reported));
    }

    [Fact]
    public void WholeNumbersWithAFractionPartAndNullsAreAccepted()
    {
        var p = new Progress { inner = null! };
        Assert.True(JsonRecord.FromJsonOverwrite("{\"number\":7.0,\"title\":null,\"inner\":{\"name\":\"new\"}}", p));
        // 7.0 has no real fraction and fits an int, unlike the 4.5 refused above. A null string
        // loads as empty, and the missing nested object is created with its initializers run, so
        // depth is 1 although the text names only name.
        Assert.Equal((7, "", 1, "new"), (p.number, p.title, p.inner.depth, p.inner.name));
    }

    private sealed class Unmarked { public int a = 1; }

    [JsonRecord]
    private partial class Marked { public int a = 1; }

    /// <summary>
    /// Inherits from a marked type without being marked itself, which shows that the mark does not
    /// carry over to subclasses.
    /// </summary>
    private sealed class DerivedUnmarked : Marked { public int b = 2; }

    [Fact]
    public void ARecordTypeWithoutItsBuildTimeShapeIsRefusedRatherThanWrittenShort()
    {
        // a subclass that is not marked itself would otherwise lose its own fields without a word
        foreach (var record in new object[] { new Unmarked(), new DerivedUnmarked() })
        {
            // Assert.Throws accepts exactly ArgumentException, not a subclass. The message must
            // name the runtime type, so for the derived record naming Marked would not do.
            var e = Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(record));
            Assert.Contains(record.GetType().Name, e.Message);
            Assert.Throws<ArgumentException>(() => JsonRecord.FromJsonOverwrite("{\"a\":2}", record));
        }
        Assert.Equal("{\"a\":1}", JsonRecord.ToJson(new Marked()));
    }
}
