namespace Veltrano.Engine.Tests;

public sealed class AnimationCurveTests
{
    public static TheoryData<Keyframe[], float, float> Cases => new()
    {
        // no keys, one key
        { Array.Empty<Keyframe>(), 0.5f, 0f },
        { new[] { new Keyframe(0.3f, 7f) }, -4f, 7f },
        // flat tangents: the smooth step 3t² − 2t³
        { new[] { new Keyframe(0, 0), new Keyframe(1, 1) }, 0.25f, 0.15625f },
        { new[] { new Keyframe(0, 0), new Keyframe(1, 1) }, 0.5f, 0.5f },
        // tangents of the slope: a straight line
        { new[] { new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1) }, 0.3f, 0.3f },
        // a segment over [2, 4] with slope 0.5 and value 1 → 2: still a line (tangents scale with the segment length)
        { new[] { new Keyframe(2, 1, 0.5f, 0.5f), new Keyframe(4, 2, 0.5f, 0.5f) }, 3.5f, 1.75f },
        // out-tangent only: h10·dt·m at t = 0.5 is 0.125
        { new[] { new Keyframe(0, 0, 0, 1), new Keyframe(1, 0) }, 0.5f, 0.125f },
        // in-tangent only: h11·dt·m at t = 0.5 is −0.125
        { new[] { new Keyframe(0, 0), new Keyframe(1, 0, 1, 0) }, 0.5f, -0.125f },
        // clamped outside the keys
        { new[] { new Keyframe(0, 2), new Keyframe(1, 5) }, -1f, 2f },
        { new[] { new Keyframe(0, 2), new Keyframe(1, 5) }, 3f, 5f },
        // keys out of order are sorted; the middle segment is found
        { new[] { new Keyframe(2, 4), new Keyframe(0, 0), new Keyframe(1, 1) }, 1.5f, 2.5f },
        // an infinite tangent holds the left value
        { new[] { new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3) }, 0.9f, 1f },
        // overshoot from steep tangents
        { new[] { new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0) }, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesTheHermiteSegmentAndClampsOutside(Keyframe[] keys, float time, float expected)
    {
        Assert.Equal(expected, new AnimationCurve(keys).Evaluate(time), 5);
    }

    [Fact]
    public void KeysPassThroughTheirValuesAndAddKeyKeepsThemSorted()
    {
        var c = new AnimationCurve(new Keyframe(0, 0, 3, -2), new Keyframe(1, 1, 5, 1));
        Assert.Equal(1, c.AddKey(0.5f, 9f));
        Assert.Equal(-1, c.AddKey(0.5f, 3f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, c.Keys.Select(k => k.Time));
        foreach (var k in c.Keys) Assert.Equal(k.Value, c.Evaluate(k.Time), 6);
        var keys = c.Keys;
        keys[0].Value = 100;
        Assert.Equal(0f, c[0].Value); // Keys answers a copy
        c.RemoveKey(1);
        Assert.Equal(2, c.Length);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.896f)]
    [InlineData(1f, 1f)]
    public void FactoriesGiveLinesAndSmoothSteps(float t, float smooth)
    {
        Assert.Equal(t * 2f + 1f, AnimationCurve.Linear(0, 1, 1, 3).Evaluate(t), 5);
        Assert.Equal(smooth, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);
        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(t));
    }
}
