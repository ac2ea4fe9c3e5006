using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Marks the rewarded-crystal control of a level's interface and names the in-game panel it
/// belongs to. It acts on nothing itself: the panel and the level controller do the work.
/// </summary>
public class UseCrystal : Behaviour
{
    public GameProcessWindow? gameProcessWnd;
}
