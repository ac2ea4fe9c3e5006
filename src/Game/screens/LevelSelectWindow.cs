using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The level list: a cell per level with its number, score and stars, a lock on levels not yet open.</summary>
public sealed class LevelSelectWindow : UIScreen
{
    public bool showScore = true;
    public GameObject? CellPref;
    public RectTransform? CellContainer;
    public Sprite? ImageCompleted;
    public Sprite? ImagePlayed;
    public List<GameObject> rowListGo = new();

    /// <summary>The scrolled list the cells stand in, if any; a drag on it is not a tap on a cell.</summary>
    public ScrollList? scroll;
    /// <summary>Rows of the grid (for the list's height): cell height plus spacing, and the grid's padding.</summary>
    public GridLayoutGroup? grid;

    protected override void Start()
    {
        if (CellPref.IsAlive()) CellPref.SetActive(false);
        base.Start();
    }

    public override void OnInit() { }

    public override void OnOpen() { }

    public override void Open(Action? OnClose, bool use_animate)
    {
        // the cells are there while the screen grows in, not only once it has
        if (!IsOpen) RenderRows();
        base.Open(OnClose, use_animate);
    }

    public override void OnClose() { }

    public void RenderRows()
    {
        ClearAllRows();
        if (!CellPref.IsAlive() || Game?.Levels is not { } levels) return;
        CellPref.SetActive(false);
        for (var n = 1; n <= levels.Count; n++)
        {
            var cell = Instantiate(CellPref, CellContainer);
            rowListGo.Add(cell);
            cell.SetActive(true);
            cell.Name = "Cell " + n;
            var t = cell.Transform;
            var normal = t.Find("Normal");
            var lockFace = t.Find("Lock");
            var data = levels.LevelData(n);
            if (!data.completed && !data.opened)
            {
                normal?.GameObject.SetActive(false);
                lockFace?.GameObject.SetActive(true);
                SetText(lockFace?.Find("TextLevel"), n.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            var bottom = normal?.Find("ImageBottom");
            var button = normal?.Find("Button")?.GameObject.GetComponent<Button>();
            var buttonImage = normal?.Find("Button")?.GameObject.GetComponent<Image>();
            var done = data.completed && data.opened;
            bottom?.GameObject.SetActive(done);
            if (buttonImage.IsAlive()) buttonImage.Sprite = done ? ImageCompleted : ImagePlayed;
            SetText(normal?.Find("TextLevel"), n.ToString(CultureInfo.InvariantCulture));
            SetText(normal?.Find("TextScore"), ScoreText(showScore, data.score));
            var level = n;
            button?.OnClick.AddListener(() =>
            {
                if (scroll.IsAlive() && scroll.SuppressClick) return;
                StartLevel(level);
            });
            normal?.GameObject.SetActive(true);
            lockFace?.GameObject.SetActive(false);
            var (s1, s2, s3) = LevelCompleteCollect.StarFill(data.stars);
            SetFill(bottom?.Find("Star1"), s1);
            SetFill(bottom?.Find("Star2"), s2);
            SetFill(bottom?.Find("Star3"), s3);
        }
        FitList(levels.Count);
    }

    internal static string ScoreText(bool showScore, int score) =>
        showScore && score > 0 ? score.ToString(CultureInfo.InvariantCulture) : "";

    private void FitList(int count)
    {
        if (!grid.IsAlive() || !CellContainer.IsAlive()) return;
        var width = CellContainer.LocalRect.Width;
        var cols = Math.Max(1, grid.ColumnsFor(count, width));
        var rows = (count + cols - 1) / cols;
        var h = grid.Padding.Vertical + rows * grid.CellSize.Y + Math.Max(0, rows - 1) * grid.Spacing.Y;
        CellContainer.SizeDelta = new System.Numerics.Vector2(CellContainer.SizeDelta.X, h);
        scroll?.SetOffset(scroll.Offset);
    }

    public void ClearAllRows()
    {
        foreach (var go in rowListGo)
        {
            if (!go.IsAlive()) continue;
            go.SetActive(false); // out of the layout at once; removed at the end of the frame
            Destroy(go);
        }
        rowListGo.Clear();
    }

    public void StartLevel(int i)
    {
        Game?.Levels?.Load(i, () => { });
        Close(true);
    }

    public void OnBtnContinue() => Game?.Levels?.LoadNext(null);

    public void OnBtnRestart() => Game?.Levels?.LoadCurrent(null);

    /// <summary>The back button of the list's header does what the back key does.</summary>
    public void OnBtnBack() => Close(true);

    protected override void Update()
    {
        if (IsOpen && BackKey.Take()) Close(true);
    }

    private static void SetText(Transform? t, string value)
    {
        if (t?.GameObject.GetComponent<Text>() is { } text) text.Value = value;
    }

    private static void SetFill(Transform? t, float fill)
    {
        if (t?.GameObject.GetComponent<Image>() is { } img) img.FillAmount = fill;
    }
}
