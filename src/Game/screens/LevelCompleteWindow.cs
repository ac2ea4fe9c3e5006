/*
 * Runs the end-of-level screen from its opening to the load of the next level. Open resets the
 * payment flag and prepares the number and stars, then OnOpen writes the results, starts the star
 * fill and, with use_collect_reward set, pops in the two collect buttons and schedules
 * ShowCollect. Both collect buttons and both ad callbacks end in Credit, which pays once and moves
 * on. OnClose removes the crystal copies and hides the collect buttons, so the next opening starts
 * from the same state.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The level complete screen: level number, score counted up, the stars filling with a burst
/// and, in collect mode, the crystals gathered in the level counted up and collected once or
/// multiplied after a rewarded video.
/// </summary>
public sealed class LevelCompleteWindow : UIScreen
{
    public bool use_collect_reward;
    /// <summary>
    /// Read twice: OnInit writes it into the button label and OnRewOk pays by it, so a change after
    /// OnInit leaves the label showing the old number.
    /// </summary>
    public int collectX_module = 3;
    public Text? textLvlNum;
    public Text? textScores;
    public Text? textCrystals;
    public Image? imgStar1, imgStar2, imgStar3;
    /// <summary>
    /// Template for the crystal row: it stays inactive, ShowCollect clones it and OnClose spares
    /// it.
    /// </summary>
    public GameObject? goCrystal;
    public RectTransform? contentCrystals;
    public GameObject? fxStarShow;
    public GameObject? fxCollectShow;
    public Button? btnContinue;
    public Button? btnCollect;
    public Button? btnCollectX;
    public Text? textCollectX;
    public GameObject? panelCollectReward;

    // one payment per opening, whatever mix of buttons and ad events arrives
    private bool _collected;

    public override void OnInit()
    {
        if (use_collect_reward)
        {
            ShowObj(textScores, false);
            if (panelCollectReward.IsAlive()) panelCollectReward.SetActive(true);
            ShowObj(btnContinue, false);
            ShowObj(btnCollect, false);
            ShowObj(btnCollectX, false);
            if (textCollectX.IsAlive()) textCollectX.Value = "complete.collect_x".Localize(collectX_module);
            if (goCrystal.IsAlive()) goCrystal.SetActive(false);
            if (textCrystals.IsAlive()) textCrystals.Value = "";
        }
        else
        {
            ShowObj(textScores, true);
            if (panelCollectReward.IsAlive()) panelCollectReward.SetActive(false);
            ShowObj(btnContinue, true);
            ShowObj(btnCollect, false);
            ShowObj(btnCollectX, false);
        }
    }

    public override void Open(Action? OnClose, bool use_animate)
    {
        // Calling Open on a screen already open must not clear _collected, or the same level could
        // be paid twice.
        if (!IsOpen)
        {
            _collected = false;
            LevelCompleteCollect.PrepareOpening(textLvlNum, Game?.Levels?.Current?.Data, imgStar1, imgStar2, imgStar3);
        }
        base.Open(OnClose, use_animate);
    }

    public override void OnOpen()
    {
        var data = Game?.Levels?.Current?.Data;
        if (data is null) return;
        LevelCompleteCollect.WriteLevelAndScore(textLvlNum, textScores, data);
        if (use_collect_reward)
        {
            PopIn(btnCollectX, 0f);
            PopIn(btnCollect, 2f);
        }
        LevelCompleteCollect.FillStars(data.stars, imgStar1, imgStar2, imgStar3, FXStar);
        if (use_collect_reward) Invoke(nameof(ShowCollect), 0.25f);
    }

    public override void OnClose()
    {
        if (!use_collect_reward) return;
        if (textCrystals.IsAlive()) textCrystals.Value = "";
        if (contentCrystals.IsAlive())
        {
            // ToList takes a snapshot, so destroying children cannot disturb the enumeration.
            foreach (var child in contentCrystals.Cast<Transform>().ToList())
                if (child.GameObject != goCrystal) Destroy(child.GameObject);
        }
        ShowObj(btnCollect, false);
        ShowObj(btnCollectX, false);
    }

    private static void PopIn(Button? b, float delay)
    {
        if (!b.IsAlive()) return;
        var t = b.Transform;
        b.GameObject.SetActive(true);
        // Zero scale is set at once because the tween may start later: btnCollect waits 2 seconds
        // and would otherwise stand there at full size.
        t.LocalScale = Vector3.Zero;
        Tween.TweenVector3(s => { if (t.IsAlive()) t.LocalScale = s; }, Vector3.Zero, Vector3.One, 0.25f, delay, null, scaledTime: false, TweenType.Overshoot);
    }

    // ---------------------------------------------------------------- money

    public void ShowCollect()
    {
        if (!goCrystal.IsAlive()) return;
        var m = Game?.Levels?.Current?.Data?.money ?? 0;
        var label = textCrystals;
        if (label.IsAlive()) label.Value = "0"; // the count waits half a second; until then it reads 0, not blank
        Tween.TweenInt(v => { if (label.IsAlive()) label.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture); }, 0, m, 0.5f, 0.5f, null, scaledTime: false, TweenType.EaseOutQuint);
        // At most eight crystals stand for the amount: 3 gives three copies, 50 gives eight, while
        // the label still counts to the full number.
        var k = Math.Min(m, 8);
        if (m <= 0) return;
        for (var i = 0; i < k; i++)
        {
            var copy = Instantiate(goCrystal, contentCrystals);
            copy.SetActive(true);
            var img = copy.GetComponent<Image>();
            if (img.IsAlive()) img.Color = img.Color with { A = 0f };
            // The last copy made appears first: with k = 3 the delays are 0.6, 0.4 and 0.2
            // seconds.
            var delay = (k - i) * 0.2f;
            Tween.TweenFloat(a => { if (img.IsAlive()) img.Color = img.Color with { A = a }; }, 0f, 1f, 0.25f, delay, null, scaledTime: false, TweenType.EaseOutQuint);
            // Serves only as a timer: the setter does nothing, and the burst fires 0.1 seconds
            // into the crystal's 0.25 second fade.
            Tween.TweenFloat(_ => { }, 0f, 1f, 0.1f, delay, () => FXCollect(img), scaledTime: false, TweenType.EaseOutQuint);
        }
    }

    public void FXCollect(Image? img)
    {
        if (!img.IsAlive() || !fxCollectShow.IsAlive()) return;
        var fx = Instantiate(fxCollectShow, img.Transform);
        fx.SetActive(true);
        fx.Transform.LocalPosition = new Vector3(0, 0, -300f);
    }

    public void FXStar(Transform pos)
    {
        if (!fxStarShow.IsAlive() || !pos.IsAlive()) return;
        // the screen canvas is where this game draws its effects: the burst stands on the star
        var fx = Instantiate(fxStarShow, pos);
        fx.SetActive(true);
        fx.Transform.LocalPosition = Vector3.Zero;
    }

    public void OnBtnCollect() => Credit(1);

    public void OnBtnCollectX()
    {
        // Stops a video from starting once the level is paid; without an ad service the player
        // gets the single amount.
        if (_collected) return;
        var ads = Game?.ADS;
        if (ads is null) { OnRevCancel(); return; }
        ads.ShowRewarded(OnRewOk, OnRevCancel);
    }

    public void OnRewOk() => Credit(collectX_module);

    public void OnRevCancel() => Credit(1);

    /// <summary>
    /// The flag is set before any call out, so a late or nested callback returns early. Money is
    /// collected before LoadNext, while Current is still the finished level.
    /// </summary>
    private void Credit(int multiplier)
    {
        if (_collected) return;
        _collected = true;
        var game = Game;
        game?.Levels?.Current?.Progress?.MoneyCollect(multiplier);
        game?.Levels?.LoadNext(null);
    }

    public void OnBtnContinue() => Game?.Levels?.LoadNext(null);

    public void OnBtnRestart() => Game?.Levels?.LoadCurrent(null);

    /// <summary>
    /// Switches the component's whole GameObject, and skips references that are unset or destroyed.
    /// </summary>
    private static void ShowObj(Component? c, bool on)
    {
        if (c.IsAlive()) c.GameObject.SetActive(on);
    }
}
