using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// A demo object that drives the scene's <see cref="MyGameplay"/> level when pressed, by
/// <see cref="State"/>: 1 adds 4 money and 1500 score and completes the level with 2.5 stars,
/// 2 fails it, 3 adds 1 money, 4 adds 1 score (3 and 4 also write a line to the log).
/// </summary>
public class EventsSphere : Behaviour, IPointerDownHandler
{
    public int State;
    public MyGameplay? level;

    /// <summary>Raised on every press, after the action (a scene may animate the object).</summary>
    public event Action<EventsSphere>? Pressed;

    // the scene's demo level, found when the object is created (and again if it went away)
    protected override void Awake() => level = FindLevel();

    private static MyGameplay? FindLevel() => FindObjectOfType<MyGameplay>();

    public void OnPointerDown(PointerEventData e) => Press();

    /// <summary>What a press does.</summary>
    public void Press()
    {
        if (!level.IsAlive()) level = FindLevel();
        // until the level manager has initialised the level it has no counters to change
        if (level is null || level.Progress is null) return;
        switch (State)
        {
            case 1:
                level.Progress.MoneyAdd(4);
                level.Progress.ScoreAdd(1500);
                level.LevelComplete(2.5f);
                break;
            case 2:
                level.LevelFailed();
                break;
            case 3:
                EngineLog.Info("Money");
                level.Progress.MoneyAdd(1);
                break;
            case 4:
                EngineLog.Info("Score");
                level.Progress.ScoreAdd(1);
                break;
        }
        Pressed?.Invoke(this);
    }
}
