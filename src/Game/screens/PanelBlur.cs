using Veltrano.Engine;
using Veltrano.PostFX;

namespace Veltrano.Quorvex;

/// <summary>
/// Blurs the board behind the in-game panel's settings menu and skin picker: the board camera
/// carries one blur effect, switched on while either panel is open and off once it has closed.
/// </summary>
public sealed class PanelBlur : Behaviour
{
    public GameProcessWindow? panel;
    private bool _subscribed;

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed || !panel.IsAlive()) return;
        _subscribed = true;
        panel.PanelShown += Set;
    }

    private static Camera? BoardCamera()
    {
        var level = GameManager.API?.Levels?.Current as LevelController;
        if (level.IsAlive() && level.cameraControl is { } control)
            return control.camera ?? control.GetComponent<Camera>();
        return Camera.Main;
    }

    /// <summary>Switches the board's blur on or off (made on the camera the first time, then kept there).</summary>
    public void Set(bool on)
    {
        var cam = BoardCamera();
        if (!cam.IsAlive()) return;
        var blur = cam.GetComponent<FastBlurEffect>();
        if (blur is null)
        {
            if (!on) return;
            blur = cam.GameObject.AddComponent<FastBlurEffect>();
        }
        blur.Enabled = on;
    }
}
