using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The level scene's complete panel: the crystals won on the board, collect and collect ×3 after a
/// rewarded video (both credit the balance and move on to the next level), and the level's own
/// next-board and repeat buttons. When the main scene brings a complete screen of its own, that
/// screen offers the collect actions and this panel shows only the board buttons beside it.
/// </summary>
public class UIMenuComplete : UIScreen
{
    public Text? textCollecnedCnt;
    public Animator? animator;
    public GameObject? revardedBtn;

    /// <summary>The crystal count and the two collect buttons, left out beside another complete screen.</summary>
    public GameObject? CollectGroup;

    /// <summary>The level's next-board and repeat buttons: hidden while another complete screen stands, so its card has one main action.</summary>
    public GameObject? BoardButtons;

    private const int RewardedMultiplier = 3;

    // one payment per opening, whatever mix of buttons and ad events arrives
    private bool _collected;

    public override void OnInit()
    {
        if (textCollecnedCnt is not null) textCollecnedCnt.Value = "";
        // decided before the first opening too: the open hook comes only after the parts have grown in
        CollectGroup?.SetActive(!AnotherCompleteScreen());
        BoardButtons?.SetActive(!AnotherCompleteScreen());
    }

    /// <summary>
    /// The open hook comes only after the grow-in, so what the panel shows is decided here, as it
    /// starts to open: beside another complete screen the collect group never grows in over it.
    /// </summary>
    public override void Open(Action? OnClose, bool use_animate)
    {
        if (!IsOpen)
        {
            _collected = false;
            ShowParts();
        }
        base.Open(OnClose, use_animate);
    }

    public override void OnOpen()
    {
        ShowParts();
        Trigger("Show");
    }

    private void ShowParts()
    {
        if (textCollecnedCnt is not null) textCollecnedCnt.Value = (Game?.Levels?.Current?.Data?.money ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        CollectGroup?.SetActive(!AnotherCompleteScreen());
        BoardButtons?.SetActive(!AnotherCompleteScreen());
    }

    public override void OnClose() => Trigger("Hide");

    /// <summary>
    /// Closes the panel. Firing only the "Hide" trigger would leave the screen marked open, and the
    /// next win's open would then be ignored; closing runs the same trigger through the close hook.
    /// </summary>
    public void Hide()
    {
        if (IsOpen) Close(true);
        else Trigger("Hide");
    }

    public void OnBtnCollect() => Collect(1);

    public void OnBtnCollectRewarded()
    {
        if (_collected) return;
        if (Game?.ADS is not { } ads) { OnRevCancel(); return; }
        ads.ShowRewarded(OnRewOk, OnRevCancel);
    }

    public void OnRewOk() => Collect(RewardedMultiplier);

    public void OnRevCancel() => Collect(1);

    private void Collect(int multiplier)
    {
        if (_collected) return;
        _collected = true;
        var game = Game;
        game?.Levels?.Current?.Progress?.MoneyCollect(multiplier);
        game?.Levels?.LoadNext(null);
    }

    /// <summary>The panel offers its own collect buttons: no other complete screen stands beside it to offer them.</summary>
    public bool OffersCollect => !AnotherCompleteScreen();

    private bool AnotherCompleteScreen()
    {
        if (Game?.UI is not { } ui) return false;
        foreach (var s in ui.GetUI(UITypes.ScreenLevelComplete))
            if (s != this) return true;
        return false;
    }

    private void Trigger(string name)
    {
        if (animator is null) return;
        animator.ResetTrigger(name == "Show" ? "Hide" : "Show");
        animator.SetTrigger(name);
    }
}
