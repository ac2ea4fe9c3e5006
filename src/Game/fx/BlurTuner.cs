using Veltrano.Engine;

namespace Veltrano.PostFX;

/// <summary>
/// Lets a developer try a camera blur live: <see cref="ToggleKey"/> switches it on and off, the
/// left and right arrows change how far the image is shrunk, up and down the number of blur
/// iterations; a text shows the settings in force. Changes are published to every blur.
/// </summary>
public sealed class BlurTuner : Behaviour
{
    public FastBlurEffect? Blur;
    /// <summary>Where the settings in force are written (may be none).</summary>
    public Text? Readout;
    public KeyCode ToggleKey = KeyCode.B;
    public int MaxDownSample = 6;
    public int MaxIterations = 8;

    private string _shown = "";

    protected override void Update()
    {
        if (Blur is null) return;
        if (Input.GetKeyDown(ToggleKey)) Blur.Enabled = !Blur.Enabled;
        var changed = false;
        if (Input.GetKeyDown(KeyCode.RightArrow)) changed |= Change(ref Blur.DownSampleNum, +1, MaxDownSample);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) changed |= Change(ref Blur.DownSampleNum, -1, MaxDownSample);
        if (Input.GetKeyDown(KeyCode.UpArrow)) changed |= Change(ref Blur.BlurIterations, +1, MaxIterations);
        if (Input.GetKeyDown(KeyCode.DownArrow)) changed |= Change(ref Blur.BlurIterations, -1, MaxIterations);
        if (changed) Blur.OnValidate();
        Show();
    }

    private static bool Change(ref int value, int by, int max)
    {
        var next = Math.Clamp(value + by, 0, max);
        if (next == value) return false;
        value = next;
        return true;
    }

    private void Show()
    {
        if (Readout is null || Blur is null) return;
        var text = Blur.Enabled
            ? $"DownSampleNum {FastBlurEffect.ChangeValue}  ·  BlurSpreadSize {FastBlurEffect.ChangeValue2:0.##}  ·  BlurIterations {FastBlurEffect.ChangeValue3}  ·  "
              + $"{FastBlurEffect.Shrunk(Screen.Width, FastBlurEffect.ChangeValue)} × {FastBlurEffect.Shrunk(Screen.Height, FastBlurEffect.ChangeValue)}"
            : "Blur off";
        if (text == _shown) return;
        _shown = text;
        Readout.Value = text;
    }
}
