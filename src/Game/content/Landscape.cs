using System.Numerics;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The desktop layout of a landscape window, in units of the landscape reference canvas: the board
/// in the middle at nearly the window's height, the panel (corner buttons, level, score, crystals,
/// progress) in a column at the left, the level's buttons in a column at the right.
/// </summary>
internal static class Landscape
{
    public const float Margin = 70f;
    public const float ColumnWidth = 520f;
    /// <summary>From the window's edge to a column's middle.</summary>
    public const float ColumnCentre = Margin + ColumnWidth / 2f;
    /// <summary>From the window's edge to where the board's part begins (the camera keeps the board inside).</summary>
    public const float SideReserve = Margin + ColumnWidth + 30f;

    /// <summary>The left column: full height, at the window's left edge.</summary>
    public static Placement LeftColumn => new(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(ColumnWidth, 0f), new Vector2(ColumnCentre, 0f));

    /// <summary>The right column: full height, at the window's right edge.</summary>
    public static Placement RightColumn => new(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(ColumnWidth, 0f), new Vector2(-ColumnCentre, 0f));
}
