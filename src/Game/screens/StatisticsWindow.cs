using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Free play's best results: one row per board size and wrap that has a record (boards solved,
/// best time, fewest turns), then the boards of the day, the latest first. Rebuilt on every
/// opening from the store.
/// </summary>
public sealed class StatisticsWindow : UIScreen
{
    /// <summary>A row template with the texts "c0" to "c3" (hidden).</summary>
    public GameObject? RowPref;
    /// <summary>A section's title template with the text "text" (hidden).</summary>
    public GameObject? TitlePref;
    public RectTransform? Container;
    public Text? textEmpty;
    public Text? textTotal;
    /// <summary>Days of the day's board listed at most.</summary>
    public int daysShown = 14;
    /// <summary>The type size of the columns' captions (the rows' own is the template's).</summary>
    public int captionFontSize = 30;
    public List<GameObject> rows = new();

    public override void OnInit() { }

    public override void Open(Action? OnClose, bool use_animate)
    {
        if (!IsOpen) Render();
        base.Open(OnClose, use_animate);
    }

    public override void OnOpen() { }

    public override void OnClose() { }

    /// <summary>The texts of every row now listed, in order (a section title has one).</summary>
    public IEnumerable<string[]> Listed => rows.Select(r =>
        r.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToArray());

    public void Render()
    {
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        var free = FreePlayRecord.All();
        var days = DailyRecord.All();
        var solved = free.Sum(r => (long)r.FREEPLAY_SOLVED) + days.Sum(r => (long)r.FREEPLAY_SOLVED);
        if (textTotal.IsAlive()) textTotal.Value = "stats.total".Localize(solved.ToString(CultureInfo.InvariantCulture));
        if (textEmpty.IsAlive()) textEmpty.GameObject.SetActive(free.Count == 0 && days.Count == 0);
        if (free.Count > 0)
        {
            Title("stats.free".Localize());
            Row("stats.board".Localize(), "stats.solved".Localize(), "stats.best_time".Localize(), "stats.fewest".Localize(), caption: true);
            foreach (var r in free)
                Row(FreeBoardPlan.Size(r.Width, r.Height) + (r.Wraps ? " " + "stats.wrap".Localize() : ""), Count(r.FREEPLAY_SOLVED), Time(r), Turns(r));
        }
        if (days.Count > 0)
        {
            Title("stats.days".Localize(days.Count.ToString(CultureInfo.InvariantCulture)));
            Row("stats.day".Localize(), "stats.solved".Localize(), "stats.best_time".Localize(), "stats.fewest".Localize(), caption: true);
            foreach (var r in days.Take(daysShown))
                Row(DailyBoard.Text(r.Date), Count(r.FREEPLAY_SOLVED), Time(r), Turns(r));
        }
        // the list's height is what it holds, so it scrolls to its last row
        if (Container.IsAlive() && Container.GetComponent<VerticalLayoutGroup>() is { } group)
        {
            var height = group.Padding.Vertical + Math.Max(0, rows.Count - 1) * group.Spacing;
            foreach (var r in rows) height += ((RectTransform)r.Transform).SizeDelta.Y;
            Container.SizeDelta = Container.SizeDelta with { Y = height };
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Time(ResultRecord r) => r.BestTime is { } t ? PlayTimer.Format(t) : "—";

    private static string Turns(ResultRecord r) => r.FewestTurns is { } n ? n.ToString(CultureInfo.InvariantCulture) : "—";

    private void Title(string text)
    {
        if (!TitlePref.IsAlive()) return;
        var go = Instantiate(TitlePref, Container);
        go.SetActive(true);
        if (go.Transform.Find("text")?.GameObject.GetComponent<Text>() is { } t) t.Value = text;
        rows.Add(go);
    }

    private void Row(string a, string b, string c, string d, bool caption = false)
    {
        if (!RowPref.IsAlive()) return;
        var go = Instantiate(RowPref, Container);
        go.SetActive(true);
        string[] values = [a, b, c, d];
        for (var i = 0; i < 4; i++)
            if (go.Transform.Find("c" + i.ToString(CultureInfo.InvariantCulture))?.GameObject.GetComponent<Text>() is { } t)
            {
                t.Value = values[i];
                if (!caption) continue;
                t.Color = t.Color with { A = 0.6f };
                t.FontSize = captionFontSize;
            }
        rows.Add(go);
    }

    public void OnBtnBack() => Close(true);

    protected override void Update()
    {
        if (IsOpen && BackKey.Take()) Close(true);
    }
}
