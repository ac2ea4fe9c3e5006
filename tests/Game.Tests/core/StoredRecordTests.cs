using Veltrano.Engine;
using Veltrano.Quorvex.Checks;

namespace Veltrano.Quorvex.Tests.Core;

/// <summary>The stored text of every record type is pinned: a build must write saved data and read the configuration byte for byte as before.</summary>
public class StoredRecordTests
{
    public static TheoryData<string> Cases => new(RecordPins.Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_record_type_writes_the_pinned_text_and_reads_it_back_to_the_same_text(string name)
    {
        using var rt = new EngineRuntime();
        var c = RecordPins.Cases.Single(k => k.Name == name);
        Assert.Equal(c.Stored, RecordPins.Write(c));
        Assert.Equal(c.Stored, RecordPins.ReadBack(c));
    }

    [Fact]
    public void The_pins_cover_every_record_type_of_the_game()
    {
        using var rt = new EngineRuntime();
        var marked = typeof(GameData).Assembly.GetTypes().Where(t => t.IsDefined(typeof(JsonRecordAttribute), false));
        Assert.Equal(marked.OrderBy(t => t.Name), RecordPins.Types.OrderBy(t => t.Name));
    }
}
