using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The level failed screen: the level number and a retry button.</summary>
public sealed class LevelFailedWindow : UIScreen
{
    public Text? lvlNum;

    public override void OnInit() { }

    public override void OnOpen() => LevelSelectCell.WriteLevel(lvlNum, Game);

    public override void OnClose() { }

    public void OnBtnRetry() => Game?.Levels?.LoadCurrent(null);
}
