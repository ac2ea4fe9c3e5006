/*
 * Runs the record and copy checks in process and expects exit code 0 with a clean summary in their
 * output. It also tests the copy checker itself: CopyChecks.Compare gets a template component, its
 * copy and a function that maps each template object to its counterpart, and adds a line to a list
 * for each field that breaks the rules.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Checks;

namespace Veltrano.Desktop.Tools.Tests;

/// <summary>The checks the release check runs in the compiled tools, here in the built ones.</summary>
public sealed class CompiledChecksTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Every_record_is_written_and_read_back_as_pinned()
    {
        var output = new StringWriter();
        Assert.Equal(0, CompiledChecks.Records(output));
        // The expected count comes from the pin table, so added cases need no change here, while a
        // case that is skipped is noticed.
        Assert.Contains($"check-records: {RecordPins.Cases.Count} passed, 0 failed", output.ToString());
    }

    [Fact]
    public void Every_copy_the_game_makes_while_the_bot_plays_follows_the_copier_rules()
    {
        var output = new StringWriter();
        Assert.Equal(0, CompiledChecks.Copies(new DesktopOptions { DataDir = _dir, Seed = 5 }, 4, output));
        // Finding no faults would mean little if nothing had been compared, so the report must
        // also name these types.
        var text = output.ToString();
        // the board's cells, the screens' parts and the start-up templates were among them
        foreach (var type in new[] { "Cell", "SpritePieces", "Button", "Text", "Loading", "GDRPPolicy" })
            Assert.Contains($"  {type}: ", text);
        Assert.Contains(", 0 faults", text);
    }

    /// <summary>
    /// Holds a reference in the three ways the checker must see through: directly, inside a list
    /// and captured by a delegate's closure.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Part;
        public List<GameObject> Parts = new();
        public Action? Handler;
    }

    // a handler whose closure captured an object of the hierarchy
    private static Action Showing(GameObject go) => () => go.SetActive(true);

    [Fact]
    public void A_copy_that_still_points_into_its_template_is_a_fault()
    {
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        var template = new GameObject("t");
        var part = new GameObject("part");
        part.Transform.SetParent(template.Transform, false);
        var holder = template.AddComponent<Holder>();
        holder.Part = part;
        holder.Parts.Add(part);
        holder.Handler = Showing(part);

        // a right copy passes; one whose references were left as they were fails on each of them
        var copy = EngineObject.Instantiate(template);
        var copyPart = copy.Transform.GetChild(0).GameObject;
        var faults = new List<string>();
        // The function states what a right copy should point to: part becomes copyPart, the
        // template becomes the copy, and other objects stay themselves.
        CopyChecks.Compare(holder, copy.GetComponent<Holder>()!, o => o == part ? copyPart : o == template ? copy : o, faults);
        Assert.Empty(faults);

        var wrong = new GameObject("wrong").AddComponent<Holder>();
        wrong.Part = part;
        // Shares the template's list instead of copying it, which counts as one fault for the
        // field.
        wrong.Parts = holder.Parts;
        wrong.Handler = holder.Handler;
        // The root needs no mapping here because none of the three fields refers to it. The fault
        // list was empty until now, so the count of 3 below is one per field.
        CopyChecks.Compare(holder, wrong, o => o == part ? copyPart : o, faults);
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("Holder.Part"));
        Assert.Contains(faults, f => f.Contains("Holder.Parts") && f.Contains("of its own"));
        Assert.Contains(faults, f => f.Contains("Holder.Handler"));
    }
}
