using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The title screen: the game's name, the company and version line, menu music, Play, New game and Select level.</summary>
public sealed class MainWindow : UIScreen
{
    public Text? textGameName;
    public Text? textCompanyName;
    public Button? btnSelectLevel;

    public override void OnInit() { }

    public override void OnOpen()
    {
        ScreenSounds.StartMenuMusic(this);
        if (textGameName.IsAlive()) textGameName.Value = Application.ProductName;
        if (textCompanyName.IsAlive()) textCompanyName.Value = "menu.by".Localize(Application.CompanyName, Application.Version);
        if (Game?.Levels is { } levels && levels.CompletedLevels().Count >= 1 && btnSelectLevel.IsAlive())
            btnSelectLevel.GameObject.SetActive(true);
    }

    public override void OnClose() => ScreenSounds.StopMenuMusic(this);

    public void OnBtnPlay() => Game?.Levels?.LoadNext(OnLoadedCallback);

    public void OnBtnNewGame() => Game?.Levels?.Load(1, OnLoadedCallback);

    public void OnBtnSelectLevel() => Game?.UI?.Open(UITypes.ScreenLevelSelect, null, true);

    public void OnLoadedCallback() { }
}
