/*
 * Drives the panel shown during play: level, score and money labels, plus two slide-in panels,
 * settings and skins, that stop game time while open. OnInit hooks the money event for the
 * window's life, while OnOpen and OnClose add and remove the score handler around each showing.
 * Each panel has one toggle method that sets the time scale, fades its images and slides its
 * button; the slide's end callback finishes a closing. These tweens run unscaled because the time
 * scale is 0 while a panel is open. SkinPack_Init has to build the rows before the other skin
 * methods can find an id.
 */
using System.Collections;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The in-game panel: level number, score counted up, money; the settings menu that slides in
/// and stops game time (sound, vibration, rate, restart, level select); the skin picker.
/// </summary>
public class GameProcessWindow : UIScreen, ILayoutListener
{
    /// <summary>How far the menu and skins buttons slide (canvas units) when their panel opens, in the phone layout.</summary>
    public const float SlideDistance = 869f;

    /// <summary>How far they slide in the layout the window has now (a landscape window's buttons stand still).</summary>
    public float slideDistance = SlideDistance;
    /// <summary>The slide distance of a landscape window.</summary>
    public float landscapeSlideDistance;

    /// <summary>
    /// The widget references may be null: each use checks them first, so a layout can leave one out
    /// and the rest still works.
    /// </summary>
    public Text? textLvlValue;
    public Text? textScoreValue;
    public Text? textMoneyValue;
    public RectTransform? rtBtnPause;
    public RectTransform? rtBtnRate;
    public RectTransform? trIngameMenuContent;
    public Image? imgPauseMenu;
    public Image? imgPlayMenu;
    public Image? menuBackgroundImg;
    public InputBlocker? menuBackgroundRaycast;
    public Image? menuSetupSoundOn, menuSetupSoundOff;
    public Image? menuSetupVibroOn, menuSetupVibroOff;
    public GameObject? RowSkinPref;
    /// <summary>
    /// Length of the score count-up, in unscaled time.
    /// </summary>
    public float duration = 1f;
    /// <summary>
    /// The score the last count runs to, not the number on the label at this moment; the next count
    /// starts from it.
    /// </summary>
    public int curScore;
    /// <summary>
    /// Handle of the latest score tween, -1 before the first, kept so that a new count can stop the
    /// old one.
    /// </summary>
    public int tId = -1;
    public bool opened_menu;
    /// <summary>
    /// True while the menu button slides either way; OnBtnOpen_Menu ignores calls until the slide's
    /// callback clears it. The skins picker is not held back by it.
    /// </summary>
    public bool pauseProcess;
    /// <summary>
    /// Chosen once in OnInit; a text of one character or none counts as no link and hides the rate
    /// button.
    /// </summary>
    public string rateUrl = "";
    /// <summary>
    /// Whether the skins button was showing when the menu opened, so that closing brings it back
    /// only if it was there.
    /// </summary>
    public bool btn_skin_defState;
    public bool btn_pause_defState;
    public Image? skinsBackgroundImg;
    public InputBlocker? skinsBackgroundRaycast;
    public RectTransform? trSkinsMenuContent;
    public Image? imgPauseSkins, imgPlaySkins;
    public RectTransform? rtBtnSkins;
    public bool opened_skins;
    /// <summary>The game's version in the settings menu's corner; may be absent.</summary>
    public Text? textVersion;

    // ---- skin list ----
    public Action<SkinPack>? OnSelectAviableSkin;
    /// <summary>
    /// Raised for a click on a row whose closed flag is false; the on and off marks stay as they
    /// were.
    /// </summary>
    public Action<SkinPack>? OnSelectUnaviableSkin;
    /// <summary>
    /// Rows by id, the running number SkinPack_Init gives them, not the key of the sprite
    /// dictionary.
    /// </summary>
    public Dictionary<int, SkinPack> skinPack = new();
    public bool skinlist_inited;
    /// <summary>
    /// The row marked when the list was built; SelectSkin changes the images without writing here.
    /// </summary>
    public int selected;

    /// <summary>One row of the skin picker.</summary>
    public sealed class SkinPack
    {
        public int id;
        /// <summary>
        /// Holds the aviable argument of SkinPack_SetState, so true means that a click selects the
        /// row. A new row starts with false, and its clicks go to OnSelectUnaviableSkin until a
        /// state is set.
        /// </summary>
        public bool closed;
        public Button? btn;
        public Image? img_on;
        public Image? img_off;
        public Image? img_closed;
        /// <summary>
        /// Up to four images, in the order Image_1 to Image_4; an image missing from the row is
        /// left out, so the list can be shorter.
        /// </summary>
        public List<Image> skinPreviewList = new();
    }

    // the skins button's own place, taken before its first slide: it slides between home and
    // home + the slide distance, so a toggle in the middle of a slide cannot leave it displaced
    private Vector3? _skinsHome;

    /// <summary>Raised when one of the two slide-in panels opens (true) or has closed (false).</summary>
    public event Action<bool>? PanelShown;

    protected GameConfigSO? Config => Game?.Config?.GameConfig;
    protected GameData? Setup => Game?.Config?.GameSetup;

    public override void OnInit()
    {
        if (skinsBackgroundRaycast.IsAlive()) skinsBackgroundRaycast.Enabled = false;
        if (menuBackgroundRaycast.IsAlive()) menuBackgroundRaycast.Enabled = false;
        SetText(textLvlValue, "-");
        SetText(textScoreValue, "-");
        if (trIngameMenuContent.IsAlive()) trIngameMenuContent.GameObject.SetActive(false);
        SetText(textMoneyValue, (Setup?.GAMEPLAY_USER_MONEY ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Kept through closing and opening, unlike the score handler, so the money label stays
        // current while the panel is closed. OnMoneyChanged is virtual, so an override in a
        // subclass receives the event.
        if (Game?.Levels is { } levels) levels.OnMoneyChanged += OnMoneyChanged;
        rateUrl = ChooseRateUrl(Application.Platform, Config);
        if (rateUrl.Length <= 1 && rtBtnRate.IsAlive()) rtBtnRate.GameObject.SetActive(false);
        RenderButtonsImage();
        SetText(textVersion, "settings.version".Localize(Application.Version));
    }

    /// <summary>The store link on a phone, else the web link the configuration names (a store link wins when set).</summary>
    public static string ChooseRateUrl(RuntimePlatform platform, GameConfigSO? config)
    {
        var android = config?.MARKET_URL_ANDROID ?? "";
        var ios = config?.MARKET_URL_IOS ?? "";
        // These platforms return their own link even when it is empty, with no fallback to the web
        // link; OnInit then hides the button.
        switch (platform)
        {
            case RuntimePlatform.Android: return android;
            case RuntimePlatform.IPhone:
            case RuntimePlatform.MacOS: return ios;
        }
        // On other platforms the Android link wins over the iOS one, and the web link is used when
        // both are unset. With Android empty and iOS set, the iOS link is returned.
        var url = config?.MARKET_URL_WEB ?? "";
        if (android.Length > 1) url = android;
        else if (ios.Length > 1) url = ios;
        return url;
    }

    public override void Open(Action? OnClose, bool use_animate)
    {
        // the bar grows in showing the level being played, not the one left before a load
        if (!IsOpen) ShowLevelAndScore();
        base.Open(OnClose, use_animate);
    }

    private void ShowLevelAndScore()
    {
        var data = Game?.Levels?.Current?.Data;
        SetText(textLvlValue, data is null ? "-" : Num(data.number));
        SetText(textScoreValue, data is null ? "-" : Num(data.score));
    }

    public override void OnOpen()
    {
        var data = Game?.Levels?.Current?.Data;
        // Counting restarts from this level's score; otherwise the first change would count up or
        // down from the previous level's number.
        curScore = data?.score ?? 0;
        ShowLevelAndScore();
        if (Game?.Levels is { } levels)
        {
            // Removing a handler that is not there does nothing, so a repeated OnOpen still leaves
            // one subscription and one count per change.
            levels.OnScoreChanged -= ScoreChange;
            levels.OnScoreChanged += ScoreChange;
        }
        // Without a built list the picker would have no rows, so its button stays hidden until
        // SkinPack_Init has run.
        if (rtBtnSkins.IsAlive()) rtBtnSkins.GameObject.SetActive(skinlist_inited);
    }

    public override void OnClose()
    {
        // Changes made while the panel is closed start no count; OnOpen reads the score afresh.
        if (Game?.Levels is { } levels) levels.OnScoreChanged -= ScoreChange;
    }

    // ---------------------------------------------------------------- score and money

    public void ScoreChange(int score)
    {
        // The running count is stopped first, or two tweens would write different numbers to the
        // same label.
        Tween.StopTween(tId, false);
        var label = textScoreValue;
        tId = Tween.TweenInt(v => SetText(label, Num(v)), curScore, score, duration, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
        // Set at once, not when the count ends. Going from 40 to 100 and then to 130 halfway, the
        // second count runs from 100 to 130, whatever the label showed.
        curScore = score;
    }

    /// <summary>
    /// The subclass GameProcessWindowNew replaces this without calling it, so anything added here
    /// has to be added there too.
    /// </summary>
    public virtual void OnMoneyChanged(int obj) => SetText(textMoneyValue, Num(obj));

    // ---------------------------------------------------------------- settings menu

    public void SetPause(bool pause) => Time.TimeScale = pause ? 0f : 1f;

    public void OnBtnOpen_Menu()
    {
        // A call during a slide is dropped, also when it comes from the restart button, the level
        // select button or the back key.
        if (pauseProcess) return;
        if (!opened_menu)
        {
            if (menuBackgroundRaycast.IsAlive()) menuBackgroundRaycast.Enabled = true;
            // Read before the next line hides the button; the other way round it would be recorded
            // as hidden every time.
            btn_skin_defState = rtBtnSkins.IsAlive() && rtBtnSkins.GameObject.ActiveSelf;
            if (rtBtnSkins.IsAlive()) rtBtnSkins.GameObject.SetActive(false);
            Game?.Analytics?.Report_MenuOpen();
            SetPause(true);
            opened_menu = true;
            pauseProcess = true;
            if (trIngameMenuContent.IsAlive()) trIngameMenuContent.GameObject.SetActive(true);
            CrossFade(imgPauseMenu, imgPlayMenu, opening: true);
            FadeBackdrop(menuBackgroundImg, 0f, 0.8f);
            // Taken at the first opening and kept until the layout changes. The closing slide
            // returns to this stored place and not to wherever the button stands.
            if (rtBtnPause.IsAlive()) _pauseHome ??= rtBtnPause.LocalPosition;
            // The menu button goes left, the skins button right. A home x of 100 with a distance
            // of 869 ends at -769; a distance of 0 leaves it in place. With no button the callback
            // runs at once, so the lock is still released.
            SlideMenuButton((_pauseHome ?? Vector3.Zero) - new Vector3(slideDistance, 0, 0), () => pauseProcess = false);
            PanelShown?.Invoke(true);
        }
        else
        {
            // Play resumes and the backdrop stops blocking as the slide begins; the content is
            // hidden and PanelShown(false) raised only at its end.
            if (menuBackgroundRaycast.IsAlive()) menuBackgroundRaycast.Enabled = false;
            SetPause(false);
            opened_menu = false;
            pauseProcess = true;
            CrossFade(imgPauseMenu, imgPlayMenu, opening: false);
            FadeBackdrop(menuBackgroundImg, 0.8f, 0f);
            SlideMenuButton(_pauseHome ?? (rtBtnPause.IsAlive() ? rtBtnPause.LocalPosition : Vector3.Zero), () =>
            {
                if (trIngameMenuContent.IsAlive()) trIngameMenuContent.GameObject.SetActive(false);
                pauseProcess = false;
                if (rtBtnSkins.IsAlive()) rtBtnSkins.GameObject.SetActive(btn_skin_defState);
                PanelShown?.Invoke(false);
            });
        }
    }

    public void OnBtnOpen_Skins()
    {
        if (rtBtnSkins.IsAlive()) _skinsHome ??= rtBtnSkins.LocalPosition;
        var home = _skinsHome ?? Vector3.Zero;
        var away = home + new Vector3(slideDistance, 0, 0);
        // There is no lock here, so a toggle may come in the middle of a slide; SlideTo then turns
        // the button round from where it is.
        if (!opened_skins)
        {
            if (skinsBackgroundRaycast.IsAlive()) skinsBackgroundRaycast.Enabled = true;
            // reopened while the close slide still runs: the menu button is hidden by the picker
            // itself, so its state from before the first opening is the one to bring back
            if (!_pauseHiddenBySkins) btn_pause_defState = rtBtnPause.IsAlive() && rtBtnPause.GameObject.ActiveSelf;
            _pauseHiddenBySkins = true;
            if (rtBtnPause.IsAlive()) rtBtnPause.GameObject.SetActive(false);
            // This is the template that SkinPack_Init copies rows from, so it must not show as a
            // row itself.
            if (RowSkinPref.IsAlive()) RowSkinPref.SetActive(false);
            SetPause(true);
            opened_skins = true;
            if (trSkinsMenuContent.IsAlive()) trSkinsMenuContent.GameObject.SetActive(true);
            CrossFade(imgPauseSkins, imgPlaySkins, opening: true);
            FadeBackdrop(skinsBackgroundImg, 0f, 0.8f);
            SlideTo(rtBtnSkins, away, null);
            PanelShown?.Invoke(true);
        }
        else
        {
            if (skinsBackgroundRaycast.IsAlive()) skinsBackgroundRaycast.Enabled = false;
            SetPause(false);
            opened_skins = false;
            CrossFade(imgPauseSkins, imgPlaySkins, opening: false);
            FadeBackdrop(skinsBackgroundImg, 0.8f, 0f);
            SlideTo(rtBtnSkins, home, () =>
            {
                // a reopening in the meantime owns the picker now
                if (opened_skins) return;
                if (trSkinsMenuContent.IsAlive()) trSkinsMenuContent.GameObject.SetActive(false);
                if (rtBtnPause.IsAlive()) rtBtnPause.GameObject.SetActive(btn_pause_defState);
                // Cleared only after the menu button has its state back, so the next opening
                // records that state anew.
                _pauseHiddenBySkins = false;
                PanelShown?.Invoke(false);
            });
        }
    }

    private int _skinsSlide = -1;
    /// <summary>
    /// True from the picker's opening until its closing slide has ended, which is longer than
    /// opened_skins is true.
    /// </summary>
    private bool _pauseHiddenBySkins;

    private void SlideTo(RectTransform? rt, Vector3 target, Action? done)
    {
        // Without a button there is nothing to slide, but the callback still has to run, since the
        // closing work is done in it.
        if (!rt.IsAlive()) { done?.Invoke(); return; }
        Tween.StopTween(_skinsSlide, false);
        // Starts from the present position, so a reversed slide does not jump. The button is
        // checked at each step because it may be destroyed while the tween runs.
        _skinsSlide = Tween.TweenVector3(p => { if (rt.IsAlive()) rt.LocalPosition = p; }, rt.LocalPosition, target, 0.15f, 0f, done, scaledTime: false, TweenType.EaseOutQuint);
    }

    // the menu button's own place, taken before its first slide (as the skins button's)
    private Vector3? _pauseHome;
    /// <summary>
    /// Separate from the skins button's handle, so that starting one slide does not stop the other.
    /// </summary>
    private int _pauseSlide = -1;
    /// <summary>
    /// Null until the first LayoutChanged, so that the first call gets past the equality check
    /// whatever the shape.
    /// </summary>
    private ScreenShape? _shape;

    private void SlideMenuButton(Vector3 target, Action done)
    {
        var rt = rtBtnPause;
        if (!rt.IsAlive()) { done(); return; }
        Tween.StopTween(_pauseSlide, false);
        _pauseSlide = Tween.TweenVector3(p => { if (rt.IsAlive()) rt.LocalPosition = p; }, rt.LocalPosition, target, 0.15f, 0f, done, scaledTime: false, TweenType.EaseOutQuint);
    }

    /// <summary>
    /// The window turned to another shape: the layout has put the two buttons at their new places,
    /// which become their homes; a panel open now keeps its button where the new layout slides it.
    /// </summary>
    public void LayoutChanged(ScreenShape shape)
    {
        // With the same shape an open panel's button still stands at its slid place; going on
        // would take that as home and shift it a second time.
        if (_shape == shape) return;
        _shape = shape;
        slideDistance = shape == ScreenShape.Landscape ? landscapeSlideDistance : SlideDistance;
        // Cleared for a closed panel too, so its next opening reads the button's new place.
        _pauseHome = null;
        _skinsHome = null;
        if (opened_menu && rtBtnPause.IsAlive())
        {
            // The layout has just put the button at rest, so its position now is the home. It is
            // stored before the shift, or closing would slide back to the wrong place.
            _pauseHome = rtBtnPause.LocalPosition;
            rtBtnPause.LocalPosition = _pauseHome.Value - new Vector3(slideDistance, 0, 0);
        }
        if (opened_skins && rtBtnSkins.IsAlive())
        {
            _skinsHome = rtBtnSkins.LocalPosition;
            rtBtnSkins.LocalPosition = _skinsHome.Value + new Vector3(slideDistance, 0, 0);
        }
    }

    private static void CrossFade(Image? pause, Image? play, bool opening)
    {
        Tween.TweenFloat(t =>
        {
            // The two alphas add up to 1. At t = 0.25 an opening shows pause at 0.75 and play at
            // 0.25; a closing shows them the other way round.
            var a = opening ? 1f - t : t;
            if (pause.IsAlive()) pause.Color = pause.Color with { A = a };
            if (play.IsAlive()) play.Color = play.Color with { A = 1f - a };
        }, 0f, 1f, 0.3f, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
    }

    private static void FadeBackdrop(Image? img, float from, float to)
    {
        // Only the alpha is written, so the image keeps its tint; the tween is unscaled because
        // opening a panel sets the time scale to 0.
        Tween.TweenFloat(a => { if (img.IsAlive()) img.Color = img.Color with { A = a }; }, from, to, 0.15f, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
    }

    // ---------------------------------------------------------------- toggles and buttons

    public void OnBtnSound()
    {
        // Without saved settings there is nothing to flip or store, so the press does nothing.
        if (Setup is not { } setup) return;
        setup.SETUP_SOUND_ENABLED = !setup.SETUP_SOUND_ENABLED;
        setup.Save();
        Game?.Analytics?.Report_MenuSound(setup.SETUP_SOUND_ENABLED);
        RenderButtonsImage();
    }

    public void OnBtnVibro()
    {
        if (Setup is not { } setup) return;
        setup.SETUP_VIBRO_ENABLED = !setup.SETUP_VIBRO_ENABLED;
        setup.Save();
        Game?.Analytics?.Report_MenuVibro(setup.SETUP_VIBRO_ENABLED);
        RenderButtonsImage();
    }

    public void RenderButtonsImage()
    {
        // Both switches show as on when there are no settings to read.
        var sound = Setup?.SETUP_SOUND_ENABLED ?? true;
        var vibro = Setup?.SETUP_VIBRO_ENABLED ?? true;
        Show(menuSetupSoundOn, sound);
        Show(menuSetupSoundOff, !sound);
        Show(menuSetupVibroOn, vibro);
        Show(menuSetupVibroOff, !vibro);
    }

    public void OnBtnRestart()
    {
        // Called with the menu open, the toggle closes it and sets the time scale back to 1 before
        // the level loads again.
        OnBtnOpen_Menu();
        Game?.Levels?.LoadCurrent(null);
    }

    public void OnBtnRate()
    {
        Game?.Analytics?.Report_MenuRate();
        // the engine's opener takes http and https links only
        Application.OpenURL(rateUrl);
    }

    public void OnBtnLevelSelect()
    {
        Game?.Analytics?.Report_MenuSelectLevel();
        // Closes the menu, and so restarts time, before this panel gives way to the level select;
        // OnLevelSelectCallback later brings the panel back.
        OnBtnOpen_Menu();
        var ui = Game?.UI;
        ui?.Close(UITypes.InterfaceInGame, true);
        ui?.Open(UITypes.ScreenLevelSelect, OnLevelSelectCallback, true);
    }

    /// <summary>
    /// The level select has closed: the panel opens again, but only once a level load it started
    /// has finished, so that the panel shows the new level and not the one being left.
    /// </summary>
    public void OnLevelSelectCallback()
    {
        if (Game?.Levels is { IsLoading: true }) StartRoutine(ReopenAfterLoad());
        else Game?.UI?.Open(UITypes.InterfaceInGame, null, true);
    }

    /// <summary>
    /// Checks once a frame until the load is over.
    /// </summary>
    private IEnumerator ReopenAfterLoad()
    {
        while (Game?.Levels is { IsLoading: true }) yield return null;
        // the load opens the panel itself; this covers a load that ended without doing so
        Game?.UI?.Open(UITypes.InterfaceInGame, null, true);
    }

    /// <summary>
    /// Escape closes the slide-in panel that is open; in play, with nothing else over the board, it
    /// opens the menu (and a second press closes it again).
    /// </summary>
    protected override void Update()
    {
        if (!BackKey.Pressed || ControlsCard.Find() is { IsOpen: true }) return;
        // An open menu can be closed whatever else is showing; opening it needs all the other
        // conditions. During the opening slide the press is taken here, but the toggle drops it.
        if (opened_menu || (IsOpen && !opened_skins && !pauseProcess && NoScreenOver()))
        {
            BackKey.Take();
            OnBtnOpen_Menu();
        }
        else if (opened_skins)
        {
            // Take is called only in the branches that act, so this method leaves a press it does
            // not use untaken.
            BackKey.Take();
            OnBtnOpen_Skins();
        }
    }

    private bool NoScreenOver()
    {
        // With no UI to ask, no screen can be found in the way, so the menu may open.
        if (Game?.UI is not { } ui) return true;
        foreach (var kind in new[] { UITypes.ScreenMainMenu, UITypes.ScreenLevelComplete, UITypes.ScreenLevelFailed, UITypes.ScreenLevelSelect })
            if (ui.GetUI(kind).Any(s => s.IsOpen)) return false;
        return true;
    }

    // ---------------------------------------------------------------- skin list

    public void SkinPack_Init(int selected, Dictionary<int, List<Sprite>>? skinList)
    {
        // The list is built once; a later call changes nothing, not even the selected row.
        if (skinlist_inited) return;
        skinPack = new Dictionary<int, SkinPack>();
        this.selected = selected;
        if (rtBtnSkins.IsAlive()) rtBtnSkins.GameObject.SetActive(true);
        // Counts the rows built, not the entries read. If the second of three entries has no
        // sprites, the first gets id 0 and the third id 1, and the argument selected is compared
        // with these ids.
        var counter = 0;
        if (skinList is not null && RowSkinPref.IsAlive())
        {
            foreach (var entry in skinList)
            {
                var sprites = entry.Value;
                if (sprites is null || sprites.Count == 0) continue;
                var pack = new SkinPack { id = counter };
                var row = Instantiate(RowSkinPref, RowSkinPref.Transform.Parent);
                row.SetActive(true);
                var button = row.Transform.Find("Button");
                // A row without a Button child is still registered, but has no images to show and
                // cannot be clicked.
                if (button is not null)
                {
                    pack.img_on = button.Find("ImageOn")?.GameObject.GetComponent<Image>();
                    pack.img_off = button.Find("ImageOff")?.GameObject.GetComponent<Image>();
                    pack.img_closed = button.Find("ImageClosed")?.GameObject.GetComponent<Image>();
                    pack.btn = button.GameObject.GetComponent<Button>();
                    var content = button.Find("content");
                    for (var i = 1; i <= 4; i++)
                    {
                        var img = content?.Find("Image_" + i)?.GameObject.GetComponent<Image>();
                        if (img is null) continue;
                        img.GameObject.SetActive(false);
                        pack.skinPreviewList.Add(img);
                    }
                }
                var isSelected = counter == selected;
                Show(pack.img_on, isSelected);
                Show(pack.img_off, !isSelected);
                Show(pack.img_closed, false);
                // Limited by both lists: three sprites for four images show three and leave the
                // fourth hidden, and six sprites show the first four.
                for (var i = 0; i < Math.Min(4, Math.Min(sprites.Count, pack.skinPreviewList.Count)); i++)
                {
                    pack.skinPreviewList[i].Sprite = sprites[i];
                    pack.skinPreviewList[i].GameObject.SetActive(true);
                }
                // The listener needs its own copy: counter is shared by the whole loop, so every
                // button would otherwise pass its final value.
                var rowId = counter;
                pack.btn?.OnClick.AddListener(() => BtnClickSelectSkin(rowId));
                skinPack[counter] = pack;
                counter++;
            }
        }
        // Set even when no row was built, so OnOpen shows the skins button from now on in that
        // case too.
        skinlist_inited = true;
    }

    public void SkinPack_SetState(int id, bool opened, bool aviable)
    {
        if (!skinPack.TryGetValue(id, out var pack))
        {
            EngineLog.Error("SkinPack_SetState> Не найден id:" + id);
            return;
        }
        pack.closed = aviable;
        if (aviable)
        {
            Show(pack.img_closed, false);
            Show(pack.img_on, opened);
            Show(pack.img_off, !opened);
        }
        else
        {
            // A row that is not available shows the closed image alone, whatever opened says.
            Show(pack.img_closed, true);
            Show(pack.img_on, false);
            Show(pack.img_off, false);
        }
    }

    public SkinPack? SkinPack_GetState(int id)
    {
        // An unknown id is logged and gives null, so callers have to check the result.
        if (skinPack.TryGetValue(id, out var pack)) return pack;
        EngineLog.Error("SkinPack_GetState> Не найден id:" + id);
        return null;
    }

    public void SkinPack_SetColor(int id, List<Color> colors)
    {
        if (!skinPack.TryGetValue(id, out var pack))
        {
            EngineLog.Error("SkinPack_SetColor> Не найден id:" + id);
            return;
        }
        // Colours pair with preview images by position; images beyond the end of the list keep
        // their colour, and surplus colours are ignored.
        for (var i = 0; i < pack.skinPreviewList.Count; i++)
            if (colors.Count > i) pack.skinPreviewList[i].Color = colors[i];
    }

    public void SelectSkin(int id)
    {
        // An id that matches no row leaves every row marked off.
        foreach (var (key, pack) in skinPack)
        {
            Show(pack.img_on, key == id);
            Show(pack.img_off, key != id);
        }
    }

    public void BtnClickSelectSkin(int id)
    {
        if (!skinPack.TryGetValue(id, out var pack))
        {
            EngineLog.Info("Скин #" + id + " не найден");
            return;
        }
        if (pack.closed)
        {
            // The marks change before the event is raised, so a handler that sets row states has
            // the last word.
            SelectSkin(id);
            OnSelectAviableSkin?.Invoke(pack);
        }
        else OnSelectUnaviableSkin?.Invoke(pack);
    }

    // ---------------------------------------------------------------- small helpers

    protected static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected static void SetText(Text? t, string value)
    {
        if (t.IsAlive()) t.Value = value;
    }

    protected static void Show(Graphic? g, bool on)
    {
        // Switches the whole GameObject, so children of the image appear and vanish with it.
        if (g.IsAlive()) g.GameObject.SetActive(on);
    }
}
