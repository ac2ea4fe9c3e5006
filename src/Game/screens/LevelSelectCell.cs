/*
 * Labels the current level on opening through WriteLevel, which LevelFailedWindow also calls, and
 * passes continue and restart to Levels.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>A screen shaped like the failed screen, with continue and restart.</summary>
public sealed class LevelSelectCell : UIScreen
{
    public Text? lvlNum;

    public override void OnInit() { }

    public override void OnOpen() => WriteLevel(lvlNum, Game);

    public override void OnClose() { }

    public void OnBtnContinue() => Game?.Levels?.LoadNext(null);

    public void OnBtnRestart() => Game?.Levels?.LoadCurrent(null);

    internal static void WriteLevel(Text? label, GameManager? game)
    {
        if (!label.IsAlive()) return;
        // The current level's own number wins; CurrentNumber stands in without its data, and 0
        // when neither exists.
        var n = game?.Levels?.Current?.Data?.number ?? game?.Levels?.CurrentNumber ?? 0;
        label.Value = "complete.level".Localize(n);
    }
}
