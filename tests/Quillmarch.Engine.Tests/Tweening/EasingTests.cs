/*
 * Checks the easing curves as plain functions of progress, with no host or tween involved. One
 * theory walks the whole Ease enum for the rules the curves share, so a newly added member is
 * covered without editing the test. The others pin chosen points on named curves and check that
 * back and elastic forms leave the 0 to 1 range.
 */
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // Progress outside 0 to 1 is clamped, so a frame that runs past the end cannot push a
        // value beyond its target.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Continuous at both ends and at the half where in-out forms switch halves.
        Assert.InRange(Easing.Evaluate(ease, 0.0001f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), 0.98f, 1.02f);
        // The two samples lie 0.001 apart, so a change above 0.05 means a jump.
        Assert.InRange(Easing.Evaluate(ease, 0.5005f) - Easing.Evaluate(ease, 0.4995f), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        // Compared to four decimals: OutCirc at 0.4 is sqrt(1 - 0.6 * 0.6) = 0.8.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_and_elastic_overshoot_and_the_overshoot_setting_changes_how_far()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.15f) > 1);
        Assert.True(Easing.Evaluate(Ease.InElastic, 0.85f) < 0);
        float gentle = Easing.Evaluate(Ease.OutBack, 0.8f, overshoot: 1);
        // An overshoot of 1 still passes the target, but no further than the default does.
        Assert.InRange(gentle, 1f, Easing.Evaluate(Ease.OutBack, 0.8f));
    }
}
