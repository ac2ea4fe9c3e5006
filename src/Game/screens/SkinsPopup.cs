using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>Marks the skin picker's popup in a layout; the in-game panel opens and fills it.</summary>
public class SkinsPopup : Behaviour
{
}
