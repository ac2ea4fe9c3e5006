using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The one line a new player on a desktop sees over the first board: what the left and the right
/// click do. It shows once in the player's life (the store remembers it), and goes when the first
/// turn has ended or after <see cref="showFor"/> seconds.
/// </summary>
public sealed class ClickTip : Behaviour
{
    public const string ShownKey = "Veltrano.Quorvex.ClickTip.shown";

    public LevelController? level;
    public Graphic? label;
    public Graphic? backdrop;
    public float showFor = 12f;

    private bool _showing;
    private float _shownAt;
    private int _fade = -1;

    private bool _decided;

    protected override void Start() => Show(false, at: 0f);

    // once the first board stands: a new player's level 1 on a desktop shows the line
    private void Decide()
    {
        _decided = true;
        if (Application.IsMobilePlatform || Prefs.GetInt(ShownKey) == 1) return;
        if (level is null || level.Data is not { number: 1 }) return;
        Prefs.SetInt(ShownKey, 1);
        Prefs.Save();
        level.Puzzle.TurnEnded += OnTurnEnded;
        _showing = true;
        _shownAt = Time.UnscaledTime;
        // an idle window still wakes when the line is due to go
        Application.RequestFrameIn(showFor + 0.05);
        Show(true, at: 0f);
        _fade = Tween.TweenFloat(Alpha, 0f, 1f, 0.3f, 0.5f, null, scaledTime: false, TweenType.EaseOutQuint);
    }

    private void OnTurnEnded(int x, int y) => Hide();

    protected override void Update()
    {
        if (!_decided && level is { Data: not null } && level.Board.Count > 0) Decide();
        if (_showing && Time.UnscaledTime - _shownAt > showFor) Hide();
    }

    private void Hide()
    {
        if (!_showing) return;
        _showing = false;
        if (level is not null) level.Puzzle.TurnEnded -= OnTurnEnded;
        Tween.StopTween(_fade, false);
        _fade = Tween.TweenFloat(Alpha, 1f, 0f, 0.3f, 0f, () => { if (this.IsAlive()) Show(false, 0f); }, scaledTime: false, TweenType.EaseOutQuint);
    }

    private void Alpha(float a)
    {
        if (label.IsAlive()) label.Color = label.Color with { A = a };
        if (backdrop.IsAlive()) backdrop.Color = backdrop.Color with { A = a * 0.92f };
    }

    private void Show(bool on, float at)
    {
        Alpha(at);
        if (backdrop.IsAlive()) backdrop.GameObject.SetActive(on);
    }

    protected override void OnDestroy()
    {
        Tween.StopTween(_fade, false);
        if (level is not null) level.Puzzle.TurnEnded -= OnTurnEnded;
    }
}
