/*
 * Checks the easing curves by sampling Easing.Evaluate: known values, the fixed ends at 0 and 1,
 * and the height of the OutBack overshoot. OutQuad, for instance, is 1 - (1 - t)², so t = 0.25
 * gives 1 - 0.5625 = 0.4375.
 */
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641366f)]
    public void Ease_HasTheStandardValueAt(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    public void Ease_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    [Fact]
    public void OutBack_OvershootsByAboutATenth_ThenSettles()
    {
        float peak = 0;
        // Scans in steps of a thousandth, fine enough to land close to the peak between samples.
        for (int i = 0; i <= 1000; i++) peak = System.MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.099f, 1.101f);
    }
}
