using System.Collections;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Base of every screen: a kind, a content object whose children scale in and out, an optional
/// colour fade of the content's image, registration with the screen registry, and the hooks
/// <see cref="OnInit"/>, <see cref="OnOpen"/> and <see cref="OnClose"/>.
/// </summary>
public abstract class UIScreen : Behaviour
{
    public UITypes uiType;
    public bool showOnStart;
    public bool animate;
    public TweenType animateTypeOpen = TweenType.SoftEaseOutQuint;
    public TweenType animateTypeClose = TweenType.SoftEaseOutQuint;
    public GameObject? content;
    private bool uiscreen_opened;
    private Action? OnCloseAction;
    private GameManager? _Game;
    public float _anim_open_duration = 0.35f;
    public float _anim_close_duration = 0.25f;
    private bool ui_screen_inited;
    private Image? _contentImg;
    public Color contentImgStartColor = new(1, 1, 1, 1);
    public Color contentImgEndColor = new(1, 1, 1, 0.2f);

    // the animation running now, so a later request can stop it (a restart can ask for both at once)
    private readonly List<int> _openTweens = new();
    private readonly List<int> _closeTweens = new();
    private bool _closeAnimating;

    public UITypes UIType => uiType;
    public bool IsOpen => uiscreen_opened;
    internal bool IsInitialised => ui_screen_inited;

    public GameManager? Game
    {
        get
        {
            if (_Game.IsAlive()) return _Game;
            _Game = GameManager.Of(GameObject.Runtime);
            if (_Game is null && !ui_screen_inited) EngineLog.Error("Не найден главный компонент GameManager.");
            return _Game;
        }
    }

    public abstract void OnInit();
    public abstract void OnOpen();
    public abstract void OnClose();

    public virtual void Open(bool use_animate) => Open(null, use_animate);

    public virtual void Open(Action? OnClose, bool use_animate)
    {
        if (!content.IsAlive())
        {
            Game?.Log?.Error("Не найден объект Content у экрана " + Name + ".");
            return;
        }
        if (uiscreen_opened) return;
        // a close still animating ends here, with its hooks, before this open takes over
        if (_closeAnimating) FinishInterruptedClose();
        StopTweens(_openTweens);
        OnCloseAction = OnClose;
        uiscreen_opened = true;
        content.SetActive(true);
        if (use_animate && animate)
        {
            ContentImage();
            if (_contentImg.IsAlive())
            {
                var img = _contentImg;
                _openTweens.Add(Tween.TweenColor(c => { if (img.IsAlive()) img.Color = c; },
                    contentImgStartColor, contentImgEndColor, _anim_open_duration, 0f, null, scaledTime: false, TweenType.EaseOutQuint));
            }
            var t = content.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                child.LocalScale = Vector3.Zero;
                Action? done = i == 0 ? OpenAnimationEnded : null;
                _openTweens.Add(Tween.TweenVector3(s => { if (child.IsAlive()) child.LocalScale = s; },
                    Vector3.Zero, Vector3.One, _anim_open_duration, 0f, done, scaledTime: false, animateTypeOpen));
            }
            // content without parts has no animation to wait for: the hook comes at once
            if (t.ChildCount > 0) return;
        }
        else
        {
            // shown at once means shown whole: an earlier animated close left the parts at zero scale
            foreach (var child in content.Transform) child.LocalScale = Vector3.One;
        }
        OnOpen();
    }

    private void OpenAnimationEnded()
    {
        _openTweens.Clear();
        OnOpen();
    }

    public virtual void Close(bool use_animate)
    {
        if (!content.IsAlive())
        {
            Game?.Log?.Error("Не найден объект Content у экрана " + Name + ".");
            return;
        }
        if (!uiscreen_opened) return;
        uiscreen_opened = false;
        // an open still animating stops where it is; its open hook never comes
        StopTweens(_openTweens);
        if (use_animate && animate)
        {
            ContentImage();
            if (_contentImg.IsAlive())
            {
                var img = _contentImg;
                _closeTweens.Add(Tween.TweenColor(c => { if (img.IsAlive()) img.Color = c; },
                    contentImgEndColor, contentImgStartColor, _anim_close_duration, 0f, null, scaledTime: false, TweenType.EaseOutQuint));
            }
            var t = content.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                Action? done = i == 0 ? () => { _closeTweens.Clear(); CloseEnd(true); } : null;
                _closeTweens.Add(Tween.TweenVector3(s => { if (child.IsAlive()) child.LocalScale = s; },
                    Vector3.One, Vector3.Zero, _anim_close_duration, 0f, done, scaledTime: false, animateTypeClose));
            }
            if (t.ChildCount > 0)
            {
                _closeAnimating = true;
                return;
            }
            // without parts the close ends at once, as the open does
        }
        CloseEnd(use_animate && animate);
    }

    private void FinishInterruptedClose()
    {
        StopTweens(_closeTweens);
        CloseEnd(true);
    }

    private void CloseEnd(bool animated)
    {
        _closeAnimating = false;
        if (content.IsAlive())
        {
            content.SetActive(false);
            if (animated) content.Transform.LocalScale = Vector3.One;
        }
        OnClose();
        OnCloseAction?.Invoke();
    }

    private static void StopTweens(List<int> ids)
    {
        foreach (var id in ids) Tween.StopTween(id, false);
        ids.Clear();
    }

    private void ContentImage()
    {
        if (!_contentImg.IsAlive() && content.IsAlive()) _contentImg = content.GetComponent<Image>();
    }

    // before the screen's first frame, after its enabling has taken the content image's own colours
    // (a first open or close animates between them, not between the constructor's defaults)
    protected override void Start() => StartUpStep();

    /// <summary>Waits for the game manager's start-up, then puts the screen in its first state.</summary>
    protected void StartUpStep()
    {
        var game = Game;
        if (game is null || !game.IsInited)
        {
            Invoke(nameof(StartUpStep), 0.25f);
            return;
        }
        if (!content.IsAlive())
        {
            game.Log.Error("Нет ссылки на Content (корневой элемент ui панели)");
            return;
        }
        uiscreen_opened = content.ActiveSelf;
        if (showOnStart) Open(true);
        else if (uiType != UITypes.ScreenMainMenu) Close(true);
    }

    protected override void OnEnable()
    {
        var game = Game;
        if (game is null) return;
        ContentImage();
        if (_contentImg.IsAlive())
        {
            var c = _contentImg.Color;
            contentImgEndColor = c;
            contentImgStartColor = new Color(c.R, c.G, c.B, 0f);
        }
        StartRoutine(RegisterAtEndOfFrame());
        StartRoutine(InitWhenStarted());
    }

    private IEnumerator RegisterAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Game?.UI?.Register(this);
    }

    private IEnumerator InitWhenStarted()
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            if (Game is { IsInited: true })
            {
                ui_screen_inited = true;
                OnInit();
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    protected override void OnDisable()
    {
        if (_Game.IsAlive() && _Game.UI is { } ui) ui.UnRegister(this);
    }
}
