using System.Globalization;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>The reduced level complete screen: level number, score and stars, with continue and restart.</summary>
public sealed class LevelCompleteCollect : UIScreen
{
    public Text? textLvlNum;
    public Text? textScores;
    public Image? imgStar1, imgStar2, imgStar3;
    public GameObject? fxStarShow;

    public override void OnInit() { }

    public override void Open(Action? OnClose, bool use_animate)
    {
        if (!IsOpen) PrepareOpening(textLvlNum, Game?.Levels?.Current?.Data, imgStar1, imgStar2, imgStar3);
        base.Open(OnClose, use_animate);
    }

    /// <summary>
    /// The card grows in already naming the level just won, its stars empty: the open hook that
    /// writes and fills them comes only once it has grown, and until then the card would show the
    /// previous win's level and stars.
    /// </summary>
    internal static void PrepareOpening(Text? level, LevelData? data, Image? star1, Image? star2, Image? star3)
    {
        if (data is not null && level.IsAlive()) level.Value = "complete.level".Localize(data.number);
        foreach (var st in new[] { star1, star2, star3 })
            if (st.IsAlive()) st.FillAmount = 0f;
    }

    public override void OnOpen()
    {
        var data = Game?.Levels?.Current?.Data;
        if (data is null) return;
        WriteLevelAndScore(textLvlNum, textScores, data);
        FillStars(data.stars, imgStar1, imgStar2, imgStar3, FXStar);
    }

    public override void OnClose() { }

    public void FXStar(Transform pos)
    {
        if (!fxStarShow.IsAlive() || !pos.IsAlive()) return;
        var fx = Instantiate(fxStarShow, pos);
        fx.SetActive(true);
        fx.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 300f);
    }

    public void OnBtnContinue() => Game?.Levels?.LoadNext(null);

    public void OnBtnRestart() => Game?.Levels?.LoadCurrent(null);

    /// <summary>"LEVEL n", and the score counted up from 0 when there is one (a score of 0 leaves the label as it is).</summary>
    internal static void WriteLevelAndScore(Text? level, Text? scores, LevelData data)
    {
        if (level.IsAlive()) level.Value = "complete.level".Localize(data.number);
        if (data.score <= 0 || !scores.IsAlive()) return;
        scores.Value = data.score.ToString(CultureInfo.InvariantCulture);
        Tween.TweenInt(v => { if (scores.IsAlive()) scores.Value = v.ToString(CultureInfo.InvariantCulture); }, 0, data.score, 0.8f, 0f, null, scaledTime: false, TweenType.EaseOutQuint);
    }

    /// <summary>The fills the three stars end at for a star value (0 or less, or above 3: all full).</summary>
    public static (float s1, float s2, float s3) StarFill(float s)
    {
        if (s > 0 && s <= 1) return (s, 0, 0);
        if (s > 1 && s <= 2) return (1, s - 1, 0);
        if (s > 2 && s <= 3) return (1, 1, s - 2);
        return (1, 1, 1);
    }

    /// <summary>Fills the stars from empty one after another, with a burst on each star that fills.</summary>
    internal static void FillStars(float s, Image? star1, Image? star2, Image? star3, Action<Transform> burst)
    {
        foreach (var st in new[] { star1, star2, star3 })
            if (st.IsAlive()) st.FillAmount = 0f;
        var (f1, f2, f3) = StarFill(s);
        var bursts = s > 0 && s <= 1 ? 1 : s > 1 && s <= 2 ? 2 : 3;
        var lastDelay = s > 2 && s <= 3 ? 0.3f : 0.4f;
        Fill(star1, f1, 0f);
        if (bursts >= 2) Fill(star2, f2, 0.15f);
        if (bursts >= 3) Fill(star3, f3, lastDelay);
        // each burst goes off as its star starts to fill
        Burst(star1, 0f, burst);
        if (bursts >= 2) Burst(star2, 0.15f, burst);
        if (bursts >= 3) Burst(star3, lastDelay, burst);
    }

    private static void Burst(Image? star, float delay, Action<Transform> burst)
    {
        if (!star.IsAlive()) return;
        if (delay <= 0f) { burst(star.Transform); return; }
        Tween.TweenFloat(_ => { }, 0f, 1f, 0.01f, delay, () => { if (star.IsAlive()) burst(star.Transform); }, scaledTime: false, TweenType.Linear);
    }

    private static void Fill(Image? star, float to, float delay)
    {
        if (!star.IsAlive()) return;
        Tween.TweenFloat(v => { if (star.IsAlive()) star.FillAmount = v; }, 0f, to, 0.25f, delay, null, scaledTime: false, TweenType.EaseOutQuint);
    }
}
