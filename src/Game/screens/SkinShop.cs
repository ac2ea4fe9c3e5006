using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>A cable colour theme of the board: the arms' off and on colours (computer screens show the reverse).</summary>
public sealed record SkinTheme(string NameKey, Color Off, Color On, int Price)
{
    /// <summary>The screen of a computer the signal does not reach: the unlit cable's colour, darker still, so lit means reached for screens as for cables.</summary>
    public Color ScreenOff => new(Off.R * 0.55f, Off.G * 0.55f, Off.B * 0.6f, Off.A);
}

/// <summary>
/// The game's skins: fills the in-game panel's skin picker with the colour themes, opens them
/// for crystals, applies the chosen one to the board at once and on every level, and saves both
/// the choice and the opened themes.
/// </summary>
public sealed class SkinShop : Behaviour
{
    public const string SelectedKey = "Veltrano.Quorvex.Skins.selected";
    public const string OwnedKey = "Veltrano.Quorvex.Skins.owned";

    public GameProcessWindow? panel;
    public List<SkinTheme> themes = new();
    /// <summary>Preview pictures of a row, tinted with the theme (up to four).</summary>
    public List<Sprite> previews = new();
    public Text? statusText;
    public Button? btnOpen;

    private int _offered = -1;
    private Level? _applied;
    private bool _ready;

    public int Selected { get; private set; }

    private GameManager? Game => GameManager.API;

    protected override void LateUpdate()
    {
        if (!_ready)
        {
            if (Game is not { IsInited: true } || !panel.IsAlive()) return;
            Setup();
        }
        // a level that has just been set up takes the theme before its first picture
        var current = Game?.Levels?.Current;
        if (current.IsAlive() && !ReferenceEquals(current, _applied))
        {
            _applied = current;
            ApplyTo(current);
        }
    }

    private void Setup()
    {
        _ready = true;
        Selected = Math.Clamp(Prefs.GetInt(SelectedKey, 0), 0, Math.Max(0, themes.Count - 1));
        if (!IsOwned(Selected)) Selected = 0;
        var lists = new Dictionary<int, List<Sprite>>();
        for (var i = 0; i < themes.Count; i++) lists[i] = new List<Sprite>(previews);
        panel!.SkinPack_Init(Selected, lists);
        for (var i = 0; i < themes.Count; i++)
        {
            var t = themes[i];
            panel.SkinPack_SetColor(i, [t.Off, t.On, t.On, t.On]);
            panel.SkinPack_SetState(i, i == Selected, IsOwned(i));
            if (panel.SkinPack_GetState(i) is { } row)
            {
                if (row.btn?.Transform.Find("Name")?.GameObject.GetComponent<Text>() is { } name) name.Value = t.NameKey.Localize();
                if (row.img_closed?.Transform.Find("Price")?.GameObject.GetComponent<Text>() is { } price)
                    price.Value = t.Price.ToString(CultureInfo.InvariantCulture);
            }
        }
        panel.OnSelectAviableSkin += p => Choose(p.id);
        panel.OnSelectUnaviableSkin += p => Offer(p.id);
        if (btnOpen.IsAlive()) btnOpen.OnClick.AddListener(OnBtnOpenSkin);
        panel.PanelShown += shown => { if (shown) ResetStatus(); };
        ResetStatus();
    }

    private void ResetStatus()
    {
        _offered = -1;
        if (btnOpen.IsAlive()) btnOpen.GameObject.SetActive(false);
        // a desktop is clicked, a phone tapped
        Status((Application.IsMobilePlatform ? "skins.hint" : "skins.hint_click").Localize());
    }

    public bool IsOwned(int id)
    {
        if (id == 0) return true;
        foreach (var part in Prefs.GetString(OwnedKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == id) return true;
        return false;
    }

    private void Own(int id)
    {
        if (IsOwned(id)) return;
        var owned = Prefs.GetString(OwnedKey, "");
        Prefs.SetString(OwnedKey, owned.Length == 0 ? id.ToString(CultureInfo.InvariantCulture) : owned + "," + id.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>An open theme was clicked: it goes on the board now and is remembered.</summary>
    public void Choose(int id)
    {
        if ((uint)id >= (uint)themes.Count) return;
        Selected = id;
        Prefs.SetInt(SelectedKey, id);
        Prefs.Save();
        if (panel.IsAlive())
            for (var i = 0; i < themes.Count; i++) panel.SkinPack_SetState(i, i == id, IsOwned(i));
        if (Game?.Levels?.Current is { } level) ApplyTo(level);
        _offered = -1;
        if (btnOpen.IsAlive()) btnOpen.GameObject.SetActive(false);
        Status("skins.selected".Localize(themes[id].NameKey.Localize()));
    }

    /// <summary>A locked theme was clicked: offer it when the balance allows, else say what is missing.</summary>
    public void Offer(int id)
    {
        if ((uint)id >= (uint)themes.Count) return;
        var t = themes[id];
        var balance = Game?.Config?.GameSetup?.GAMEPLAY_USER_MONEY ?? 0;
        if (balance >= t.Price)
        {
            _offered = id;
            if (btnOpen.IsAlive()) btnOpen.GameObject.SetActive(true);
            Status("skins.offer".Localize(t.NameKey.Localize(), t.Price));
        }
        else
        {
            _offered = -1;
            if (btnOpen.IsAlive()) btnOpen.GameObject.SetActive(false);
            Status("skins.need".Localize(t.NameKey.Localize(), t.Price, t.Price - balance));
        }
    }

    /// <summary>Pays for the offered theme from the saved balance, opens it and puts it on the board.</summary>
    public void OnBtnOpenSkin()
    {
        var id = _offered;
        if ((uint)id >= (uint)themes.Count || IsOwned(id)) return;
        var setup = Game?.Config?.GameSetup;
        var price = themes[id].Price;
        if (setup is null || setup.GAMEPLAY_USER_MONEY < price) { Offer(id); return; }
        setup.GAMEPLAY_USER_MONEY -= price;
        setup.Save();
        var levelMoney = Game?.Levels?.Current?.Data?.money ?? 0;
        Game?.Levels?.OnMoneyChanged?.Invoke(setup.GAMEPLAY_USER_MONEY + levelMoney);
        Own(id);
        Choose(id);
    }

    /// <summary>Puts the chosen theme on a level's board.</summary>
    internal void ApplyTo(Level level)
    {
        if ((uint)Selected >= (uint)themes.Count || level is not LevelController board) return;
        SkinPainter.Apply(board, themes[Selected]);
    }

    private void Status(string text)
    {
        if (statusText.IsAlive()) statusText.Value = text;
    }
}

/// <summary>Puts a colour theme on a board.</summary>
internal static class SkinPainter
{
    public static void Apply(LevelController board, SkinTheme theme)
    {
        board.color_connection_off = theme.Off;
        board.color_connection_on = theme.On;
        // a reached computer's screen glows like its lit cable; an unreached one stays dark
        board.color_comp_on = theme.On;
        board.color_comp_off = theme.ScreenOff;
        // the cells on the board take the new colours now, not at their next change
        foreach (var cell in board.GetAllCells())
        {
            if (!cell.IsAlive()) continue;
            cell.StopAnimations();
            var arm = cell.connected ? board.color_connection_on : board.color_connection_off;
            foreach (var part in new[] { cell.go_up, cell.go_down, cell.go_left, cell.go_right, cell.go_pin, cell.go_cable })
                if (part is not null) part.Color = arm;
            cell.SetScreenColor(cell.connected ? board.color_comp_on : board.color_comp_off);
        }
    }
}
