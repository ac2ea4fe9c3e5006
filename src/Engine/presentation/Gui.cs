namespace Veltrano.Engine;

/// <summary>How an immediate-mode label looks.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; }
    public FontStyle FontStyle { get; set; }

    public static GuiStyle Default { get; } = new();
}

/// <summary>A behaviour that draws immediate-mode labels: <see cref="OnGUI"/> is called every frame while it is enabled.</summary>
public interface IGuiDrawer
{
    void OnGUI();
}

/// <summary>
/// Immediate-mode drawing, valid inside <see cref="IGuiDrawer.OnGUI"/>: rectangles are screen
/// pixels from the top left, y down.
/// </summary>
public static class Gui
{
    /// <summary>Tint of the labels drawn after it is set (for the current runtime).</summary>
    public static Color Color
    {
        get => PresentationSystem.Current.builder.guiColor;
        set => PresentationSystem.Current.builder.guiColor = value;
    }

    public static void Label(Rect rect, string text) => Label(rect, text, GuiStyle.Default);

    public static void Label(Rect rect, string text, GuiStyle style)
    {
        var p = PresentationSystem.Current;
        if (!p.builder.InGui) { EngineLog.Warning("Gui.Label is only drawn from OnGUI."); return; }
        p.DrawList.Labels.Add(new LabelDraw
        {
            Rect = rect,
            Text = text ?? "",
            FontSize = style.FontSize,
            Color = style.TextColor * p.builder.guiColor,
            Alignment = style.Alignment,
            Wrap = style.Wrap,
            Bold = style.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        });
    }
}
