/*
 * Lets the player choose a free-play board and hands it to the level loader, either as a size and
 * wrap with a fresh seed or as a plan decoded from a typed code. Buttons, steppers and typed text
 * all end in Choice, the last allowed size and wrap, and Render repaints the screen from it.
 * Opening a closed window loads the stored choice first; OnBtnPlay stores it again just before
 * loading the level. The custom flag decides which size face is lit and whether the typed sides
 * are checked again before play.
 */
using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Free play's start: a size (four presets or a custom width and height), wrapping edges on or
/// off, Play for a new board of them; or a board code a friend gave, typed and played. The choice
/// of size and wrap is kept for the next time.
/// </summary>
public sealed class FreePlayWindow : UIScreen
{
    /// <summary>
    /// These three keys name the stored choice; renaming one makes Load miss what players saved
    /// under the old name.
    /// </summary>
    public const string WidthKey = "Veltrano.Quorvex.FreePlay.width";
    public const string HeightKey = "Veltrano.Quorvex.FreePlay.height";
    public const string WrapKey = "Veltrano.Quorvex.FreePlay.wrap";

    /// <summary>The preset buttons' faces, in the order of <see cref="FreeBoardPlan.Presets"/>, then the custom one's.</summary>
    public List<Image> sizeFaces = new();
    public TextField? widthField;
    public TextField? heightField;
    public Image? wrapOn, wrapOff;
    public TextField? codeField;
    public Text? textStatus;
    public Text? textChoice;
    public Color selectedFace = Color.White;
    public Color plainFace = new(1, 1, 1, 0.5f);
    public Color errorColor = Color.White;
    public Color statusColor = Color.White;

    /// <summary>The chosen size and wrap.</summary>
    public (int Width, int Height, bool Wraps) Choice { get; private set; } = (FreeBoardPlan.Presets[1].Width, FreeBoardPlan.Presets[1].Height, false);

    /// <summary>
    /// True while the size counts as custom, even if its sides equal a preset's: typing a preset's
    /// numbers keeps the custom face lit.
    /// </summary>
    private bool _custom;
    private bool _wired;

    public override void OnInit() => Wire();

    private void Wire()
    {
        // Both OnInit and Load come here, so the flag keeps each handler subscribed once; a second
        // pass would run the handlers twice per event.
        if (_wired) return;
        _wired = true;
        foreach (var f in Fields())
        {
            f.FocusTaken += OnFocus;
            f.Submitted += OnSubmitted;
        }
        if (widthField is not null) widthField.Changed += _ => TakeCustom();
        if (heightField is not null) heightField.Changed += _ => TakeCustom();
        if (codeField is not null) codeField.Changed += _ => Status("", false);
    }

    private IEnumerable<TextField> Fields() => new[] { widthField, heightField, codeField }.Where(f => f is not null)!;

    public override void Open(Action? OnClose, bool use_animate)
    {
        // Loads only when closed, so a second Open on a standing window does not overwrite what
        // the player is editing.
        if (!IsOpen) Load();
        base.Open(OnClose, use_animate);
    }

    public override void OnOpen() { }

    public override void OnClose()
    {
        foreach (var f in Fields()) f.Blur();
    }

    private void Load()
    {
        Wire();
        int w = Prefs.GetInt(WidthKey, Choice.Width), h = Prefs.GetInt(HeightKey, Choice.Height);
        // One bad stored side discards both, so a stored width is never paired with a height from
        // another size. The wrap setting is still read from the store.
        if (!FreeBoardPlan.SideAllowed(w) || !FreeBoardPlan.SideAllowed(h)) (w, h) = (Choice.Width, Choice.Height);
        Choice = (w, h, Prefs.GetInt(WrapKey, 0) != 0);
        // The custom flag is not stored but derived: a stored size matching no preset lights the
        // custom face.
        _custom = !FreeBoardPlan.Presets.Any(p => p.Width == w && p.Height == h);
        if (widthField is not null) widthField.Value = Num(w);
        if (heightField is not null) heightField.Value = Num(h);
        if (codeField is not null) codeField.Value = "";
        Status("", false);
        Render();
    }

    private void Save()
    {
        Prefs.SetInt(WidthKey, Choice.Width);
        Prefs.SetInt(HeightKey, Choice.Height);
        Prefs.SetInt(WrapKey, Choice.Wraps ? 1 : 0);
        Prefs.Save();
    }

    private void Render()
    {
        var presets = FreeBoardPlan.Presets;
        for (var i = 0; i < sizeFaces.Count; i++)
        {
            // Faces past the last preset index belong to the custom choice, so the list order must
            // follow the presets.
            var on = i < presets.Count ? !_custom && presets[i].Width == Choice.Width && presets[i].Height == Choice.Height : _custom;
            if (sizeFaces[i].IsAlive()) sizeFaces[i].Color = on ? selectedFace : plainFace;
        }
        if (wrapOn.IsAlive()) wrapOn.GameObject.SetActive(Choice.Wraps);
        if (wrapOff.IsAlive()) wrapOff.GameObject.SetActive(!Choice.Wraps);
        if (textChoice.IsAlive())
            textChoice.Value = (Choice.Wraps ? "free.choice_wrap" : "free.choice").Localize(FreeBoardPlan.Size(Choice.Width, Choice.Height));
    }

    private void Status(string text, bool error)
    {
        if (!textStatus.IsAlive()) return;
        textStatus.Value = text;
        textStatus.Color = error ? errorColor : statusColor;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- the size ----

    public void OnBtnPreset(int index)
    {
        var p = FreeBoardPlan.Presets[index];
        _custom = false;
        Choice = (p.Width, p.Height, Choice.Wraps);
        if (widthField is not null) widthField.Value = Num(p.Width);
        if (heightField is not null) heightField.Value = Num(p.Height);
        foreach (var f in Fields()) f.Blur();
        Status("", false);
        Render();
    }

    public void OnBtnCustom()
    {
        _custom = true;
        // Focus alone does not read the fields; the call after it takes their present text as the
        // size or shows the range error.
        widthField?.Focus();
        TakeCustom();
    }

    /// <summary>One more or one less on a side of the custom size (<paramref name="side"/> 0 the width, 1 the height).</summary>
    public void Step(int side, int by)
    {
        // Starts from the last allowed size, not from the typed text, so a half-typed number is
        // replaced in both fields. Clamping makes a step at either limit leave that side
        // unchanged.
        var (w, h, wraps) = Choice;
        if (side == 0) w = Math.Clamp(w + by, FreeBoardPlan.MinSide, FreeBoardPlan.MaxSide);
        else h = Math.Clamp(h + by, FreeBoardPlan.MinSide, FreeBoardPlan.MaxSide);
        _custom = true;
        Choice = (w, h, wraps);
        if (widthField is not null) widthField.Value = Num(w);
        if (heightField is not null) heightField.Value = Num(h);
        Status("", false);
        Render();
    }

    public void OnBtnWidthLess() => Step(0, -1);
    public void OnBtnWidthMore() => Step(0, 1);
    public void OnBtnHeightLess() => Step(1, -1);
    public void OnBtnHeightMore() => Step(1, 1);

    // typed sides count once they are allowed; until then the last allowed size stands
    private void TakeCustom()
    {
        _custom = true;
        // NumberStyles.None accepts digits only, so "+12", " 12", an empty text and a missing
        // field all fail. Both sides must pass before either is taken: a good width beside a bad
        // height changes nothing in Choice.
        if (int.TryParse(widthField?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && FreeBoardPlan.SideAllowed(w)
            && int.TryParse(heightField?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && FreeBoardPlan.SideAllowed(h))
        {
            Choice = (w, h, Choice.Wraps);
            Status("", false);
        }
        else Status("free.size_bad".Localize(Num(FreeBoardPlan.MinSide), Num(FreeBoardPlan.MaxSide)), true);
        Render();
    }

    public void OnBtnWrap()
    {
        Choice = Choice with { Wraps = !Choice.Wraps };
        Render();
    }

    // ---- playing ----

    /// <summary>A new board of the chosen size and wrap.</summary>
    public void OnBtnPlay()
    {
        if (_custom)
        {
            // a side typed out of bounds is said, not played
            TakeCustom();
            // Choice still holds the last allowed size after a bad entry, so without this check
            // Play would start a board other than the one typed.
            if (!SidesTyped()) return;
        }
        Save();
        var rt = GameObject.Runtime;
        // The seed is drawn on each press, so the same size and wrap can give another board.
        Game?.Levels?.LoadFree(new FreeRun(new FreeBoardPlan(Choice.Width, Choice.Height, Choice.Wraps, FreeRun.NewSeed(rt.GameRandom))), null);
    }

    private bool SidesTyped() =>
        int.TryParse(widthField?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && FreeBoardPlan.SideAllowed(w)
        && int.TryParse(heightField?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && FreeBoardPlan.SideAllowed(h);

    /// <summary>The board of the code typed into the code field.</summary>
    public void OnBtnPlayCode()
    {
        // A failed decode returns before any level is loaded and puts the focus back for
        // correction. A decoded plan is played without touching Choice or the stored size.
        if (!BoardCode.TryDecode(codeField?.Value, out var plan))
        {
            Status("free.code_bad".Localize(), true);
            codeField?.Focus();
            return;
        }
        Game?.Levels?.LoadFree(new FreeRun(plan), null);
    }

    public void OnBtnCodeField() => codeField?.Focus();

    public void OnBtnWidthField() => widthField?.Focus();

    public void OnBtnHeightField() => heightField?.Focus();

    private void OnFocus(TextField f)
    {
        // Blurs the others first, so one field at a time takes the typing. Focusing a side field
        // already switches to custom, before any digit changes; the code field leaves the size
        // mode alone.
        foreach (var other in Fields())
            if (other != f) other.Blur();
        if (f != codeField) _custom = true;
        Render();
    }

    private void OnSubmitted(TextField f)
    {
        // Submitting the code plays it, the width moves on to the height, and the height only
        // checks the size without starting a board.
        if (f == codeField) OnBtnPlayCode();
        else if (f == widthField) heightField?.Focus();
        else TakeCustom();
    }

    /// <summary>The best results of free play and of the day's boards, over this screen.</summary>
    public void OnBtnStatistics() => Game?.UI?.Open(UITypes.ScreenStatistics, null, true);

    public void OnBtnBack() => Close(true);

    protected override void Update()
    {
        // While a field has focus the back key is not taken here, so a press during typing does
        // not close the window.
        if (!IsOpen || Fields().Any(f => f.Focused)) return;
        if (BackKey.Take()) Close(true);
    }
}
