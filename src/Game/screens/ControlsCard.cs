using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The card that lists the mouse and keyboard controls, opened from the pause menu, the "?"
/// button and F1 (F1 again, Escape or its button close it). Opened over the pause menu, it leaves
/// the menu standing behind it.
/// </summary>
public sealed class ControlsCard : UIScreen
{
    public override void OnInit() { }
    public override void OnOpen() { }
    public override void OnClose() { }

    /// <summary>Opens the card, or closes it when it is open.</summary>
    public void OnBtnToggle()
    {
        if (IsOpen) Close(true);
        else Open(true);
    }

    public void OnBtnClose() => Close(true);

    /// <summary>The card of the main scene, if it has one.</summary>
    public static ControlsCard? Find() => GameManager.API?.UI?.GetUI(UITypes.Custom).OfType<ControlsCard>().FirstOrDefault();

    protected override void Update()
    {
        if (!IsOpen) return;
        if (BackKey.Take()) Close(true);
    }
}

/// <summary>
/// Keys that work everywhere on a desktop: Ctrl+Q quits (as closing the window does: everything
/// is saved, the run ends normally) and F1 shows or hides the controls once the game has started.
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    protected override void Update()
    {
        if (Application.IsMobilePlatform) return;
        if (Input.GetKeyDown(KeyCode.Q) && (Input.Control || Input.GetKeyDown(KeyCode.LeftControl) || Input.GetKeyDown(KeyCode.RightControl)))
        {
            Application.Quit();
            return;
        }
        // not before start-up has finished: the consent dialog and the loading screen stand over every screen
        if (Input.GetKeyDown(KeyCode.F1) && GameManager.API is { IsInited: true }) ControlsCard.Find()?.OnBtnToggle();
    }
}

/// <summary>A "?" (or Controls) button: it shows or hides the controls card.</summary>
public sealed class HelpButton : Behaviour
{
    public ControlsCard? card;

    /// <summary>Makes <paramref name="button"/> a help button.</summary>
    public static HelpButton Attach(Button button)
    {
        var help = button.GameObject.AddComponent<HelpButton>();
        button.OnClick.AddListener(help.OnBtnHelp);
        return help;
    }

    public void OnBtnHelp() => (card.IsAlive() ? card : ControlsCard.Find())?.OnBtnToggle();
}
