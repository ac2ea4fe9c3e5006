using System.Collections;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The screen registry: screens register by kind, and the rest of the game opens and closes
/// every screen of a kind. Owns the full-screen overlay used for fades.
/// </summary>
public sealed class UIHeader
{
    public GameManager? Game { get; }
    private readonly List<UIScreen> screenList = new();
    public GFXHeader GFX { get; }

    public UIHeader(GameManager? game)
    {
        Game = game;
        GFX = new GFXHeader(this);
    }

    /// <summary>Two frames after start-up, opens the first screens unless a level scene was preloaded.</summary>
    public void Init()
    {
        if (Game.IsAlive() && Game.GameObject.ActiveInHierarchy) Game.StartRoutine(OpenFirstScreens());
    }

    private IEnumerator OpenFirstScreens()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        var preloaded = Game.IsAlive() && Game.Levels is { } levels ? levels.GetLevelPreloaded() : 0;
        if (preloaded != 0) yield break;
        foreach (var s in Live())
            if (s.showOnStart || s.UIType == UITypes.ScreenMainMenu) s.Open(true);
    }

    private List<UIScreen> Live()
    {
        var list = new List<UIScreen>(screenList.Count);
        foreach (var s in screenList) if (s.IsAlive()) list.Add(s);
        return list;
    }

    public void Open(UITypes uiType, Action? OnClose, bool use_animate)
    {
        foreach (var s in Live())
            if (s.UIType == uiType) s.Open(OnClose, use_animate);
    }

    public void Open(UIScreen screen, Action? OnClose, bool use_animate)
    {
        if (screen.IsAlive()) screen.Open(OnClose, use_animate);
    }

    public void Close(UITypes uiType, bool use_animate)
    {
        foreach (var s in Live())
            if (s.UIType == uiType) s.Close(use_animate);
    }

    public List<UIScreen> GetUI(UITypes uiType) => Live().Where(s => s.UIType == uiType).ToList();

    public UIScreen? GetUIOnce(UITypes uiType) => Live().FirstOrDefault(s => s.UIType == uiType);

    internal void Register(UIScreen screen)
    {
        if (!screenList.Contains(screen)) screenList.Add(screen);
    }

    internal void UnRegister(UIScreen screen) => screenList.Remove(screen);

    internal IReadOnlyList<UIScreen> Registered => Live();
}
