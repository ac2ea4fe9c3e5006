using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The cable colour themes the game offers. Each pair differs in brightness as well as in hue, so
/// a lit cable stands out without telling colours apart; "High contrast" pairs a dim blue with a
/// bright amber, the pair colour-blind players tell apart most easily.
/// </summary>
internal static class SkinThemes
{
    public static readonly SkinTheme[] All =
    [
        new("skin.classic", Color.FromBytes(120, 130, 166, 255), Color.FromBytes(212, 175, 113, 255), 0),
        new("skin.contrast", Color.FromBytes(70, 86, 128, 255), Color.FromBytes(255, 196, 0, 255), 5),
        new("skin.mint", Color.FromBytes(104, 116, 134, 255), Color.FromBytes(96, 226, 176, 255), 10),
        new("skin.ember", Color.FromBytes(128, 112, 120, 255), Color.FromBytes(255, 128, 74, 255), 15),
        new("skin.violet", Color.FromBytes(108, 112, 156, 255), Color.FromBytes(206, 150, 255, 255), 20),
    ];
}
