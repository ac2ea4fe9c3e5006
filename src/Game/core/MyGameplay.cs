namespace Veltrano.Quorvex;

/// <summary>
/// The demo scene's level: everything it does is the base level's (records, score and money,
/// complete, failed, restart); the demo's <see cref="EventsSphere"/> objects drive it.
/// </summary>
public class MyGameplay : Level
{
    public override void OnLevelStart() { }
    public override void OnLevelComplete(LevelData levelData) { }
    public override void OnLevelFailed(LevelData levelData) { }
}
