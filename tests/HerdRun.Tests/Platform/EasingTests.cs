/*
 * Pins the easing curves to known values. Generated rows check the ends of every curve in the
 * enum, so a newly added one is covered without editing the test, while the inline rows fix points
 * in between. A second test samples whole curves for overshoot and finite values, and the last
 * checks how progress is mapped onto a range.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class EasingTests
{
    // Every curve at both ends (and beyond them, where t must be clamped): Punch returns to 0, the rest arrive at 1.
    public static TheoryData<Ease, float, double> Ends()
    {
        var rows = new TheoryData<Ease, float, double>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // Punch is the one curve that ends where it began, so a new curve that also returns to
            // 0 needs its own case here.
            double end = ease == Ease.Punch ? 0 : 1;
            rows.Add(ease, 0f, 0);
            rows.Add(ease, -0.5f, 0);
            rows.Add(ease, 1f, end);
            rows.Add(ease, 2f, end);
        }
        return rows;
    }

    /// <summary>
    /// The in-out rows show the two mirrored halves: the quadratic gives 2 × 0.25² = 0.125 at a
    /// quarter, and 1 - 0.125 = 0.875 at three quarters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.EaseInOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.EaseInCubic, 0.5f, 0.125)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875)]
    [InlineData(Ease.EaseInOutCubic, 0.5f, 0.5)]
    [InlineData(Ease.EaseInOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.EaseInQuart, 0.5f, 0.0625)]
    [InlineData(Ease.EaseOutQuart, 0.5f, 0.9375)]
    [InlineData(Ease.EaseInOutQuart, 0.75f, 0.96875)]
    [InlineData(Ease.EaseInQuint, 0.5f, 0.03125)]
    [InlineData(Ease.EaseOutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.EaseInOutQuint, 0.25f, 0.015625)]
    [InlineData(Ease.EaseInSine, 0.5f, 0.2928932)]
    [InlineData(Ease.EaseOutSine, 0.5f, 0.7071068)]
    [InlineData(Ease.EaseInOutSine, 0.5f, 0.5)]
    [InlineData(Ease.EaseInExpo, 0.5f, 0.03125)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.EaseInOutExpo, 0.5f, 0.5)]
    [InlineData(Ease.EaseInCirc, 0.5f, 0.1339746)]
    [InlineData(Ease.EaseOutCirc, 0.5f, 0.8660254)]
    [InlineData(Ease.EaseInOutCirc, 0.5f, 0.5)]
    [InlineData(Ease.EaseOutBounce, 1 / 2.75f, 1)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.EaseInBounce, 0.5f, 0.234375)]
    [InlineData(Ease.EaseInOutBounce, 0.5f, 0.5)]
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.EaseInOutBack, 0.5f, 0.5)]
    [InlineData(Ease.EaseInElastic, 0.5f, -0.015625)]
    [InlineData(Ease.EaseOutElastic, 0.5f, 1.015625)]
    [InlineData(Ease.EaseInOutElastic, 0.5f, 0.5)]
    public void Evaluate_GivesTheCurveValue(Ease ease, float t, double expected)
    {
        // The ends must be exact: a tween that stops at 0.99999 leaves objects visibly off their mark.
        double tolerance = t is <= 0 or >= 1 ? 0 : 1e-5;

        // The tolerance is zero at or beyond the ends and 0.00001 in between, where float rounding
        // is expected.
        Assert.Equal(expected, Easing.Evaluate(ease, t), tolerance);
    }

    [Fact]
    public void OvershootingCurves_OvershootAndStayFinite_PunchStaysWithinOne()
    {
        // Steps of 0.001 with both ends included, fine enough to catch peaks that the fixed rows
        // miss.
        var samples = Enum.GetValues<Ease>().ToDictionary(
            ease => ease,
            ease => Enumerable.Range(0, 1001).Select(i => Easing.Evaluate(ease, i / 1000f)).ToArray());

        Assert.All(samples.Values.SelectMany(v => v), v => Assert.True(float.IsFinite(v)));
        // The halfway value is only about 1.0877, so this bound requires a higher peak elsewhere
        // on the curve.
        Assert.True(samples[Ease.EaseOutBack].Max() > 1.09f);
        Assert.True(samples[Ease.Spring].Max() > 1f);
        Assert.True(samples[Ease.Punch].Max() > 0.5f);
        Assert.All(samples[Ease.Punch], v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Lerp_MapsProgressOntoTheRange()
    {
        // Quadratic progress at half time is 0.25, and 10 + 80 × 0.25 = 30.
        Assert.Equal(30f, Easing.Lerp(Ease.EaseInQuad, 10f, 90f, 0.5f));
        // Even an overshooting curve must land exactly on the target.
        Assert.Equal(90f, Easing.Lerp(Ease.EaseOutElastic, 10f, 90f, 1f));
    }
}
