using Veltrano.Engine;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex;

/// <summary>The title screen: the game's name, the company and version line, menu music, Play, New game, Select level, free play, today's board and the statistics.</summary>
public sealed class MainWindow : UIScreen
{
    public Text? textGameName;
    public Text? textCompanyName;
    public Button? btnSelectLevel;
    public AudioClip? clip_music;
    public AudioController? ac;
    public IMusicPlayer? imp;
    public int id;

    public override void OnInit() { }

    public override void OnOpen()
    {
        // one controller per opening, let go of at the close (a second opening never finds one left over)
        ac?.Dispose();
        ac = new AudioController();
        imp = ac;
        id = clip_music is null ? 0 : imp.PlayMusicClip(clip_music, 0.1f);
        if (textGameName.IsAlive()) textGameName.Value = Application.ProductName;
        if (textCompanyName.IsAlive()) textCompanyName.Value = "menu.by".Localize(Application.CompanyName, Application.Version);
        if (Game?.Levels is { } levels && levels.CompletedLevels().Count >= 1 && btnSelectLevel.IsAlive())
            btnSelectLevel.GameObject.SetActive(true);
    }

    public override void OnClose()
    {
        imp?.StopPlayingMusicClip(id);
        // the controller's "AUDIO" object and listener go with it, so openings do not pile them up
        ac?.Dispose();
        ac = null;
        imp = null;
    }

    public void OnBtnPlay() => Game?.Levels?.LoadNext(OnLoadedCallback);

    public void OnBtnNewGame() => Game?.Levels?.Load(1, OnLoadedCallback);

    public void OnBtnSelectLevel() => Game?.UI?.Open(UITypes.ScreenLevelSelect, null, true);

    /// <summary>Free play's start: the size, the wrap and a board code.</summary>
    public void OnBtnFreePlay() => Game?.UI?.Open(UITypes.ScreenFreePlay, null, true);

    /// <summary>Today's board: the player's local date of the runtime's wall clock.</summary>
    public void OnBtnDaily() => Game?.Levels?.LoadFree(FreeRun.Daily(DailyBoard.Today(GameObject.Runtime.WallClock)), OnLoadedCallback);

    /// <summary>The best results of free play and of the day's boards.</summary>
    public void OnBtnStatistics() => Game?.UI?.Open(UITypes.ScreenStatistics, null, true);

    /// <summary>Leaves the game as closing its window does: the quit notice, everything saved.</summary>
    public void OnBtnQuit() => Application.Quit();

    public void OnLoadedCallback() { }
}
