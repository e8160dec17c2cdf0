using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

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
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range input is held at the ends rather than extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // Each Out ease is its In ease turned upside down and back to front; each InOut is the In at double speed,
    // then the Out. A wrong constant or sign in one formula breaks these identities.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, null)]
    [InlineData(Ease.InElastic, Ease.OutElastic, null)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_in_and_in_out_joins_them(Ease easeIn, Ease easeOut, Ease? easeInOut)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 1e-4f);
            if (easeInOut is not { } inOut) continue;
            float expected = t < 0.5f ? Easing.Evaluate(easeIn, 2f * t) / 2f : 0.5f + Easing.Evaluate(easeOut, 2f * t - 1f) / 2f;
            Assert.Equal(expected, Easing.Evaluate(inOut, t), 1e-4f);
        }
    }

    [Theory]
    [InlineData(Ease.InBack, -0.05f)]   // dips below 0 before rising
    [InlineData(Ease.OutBack, 1.05f)]   // passes 1 before settling
    [InlineData(Ease.OutElastic, 1.05f)]
    public void Overshooting_eases_leave_the_unit_range(Ease ease, float beyond)
    {
        float extreme = beyond < 0 ? 1f : 0f;
        for (float t = 0.01f; t < 1f; t += 0.01f)
        {
            float v = Easing.Evaluate(ease, t);
            extreme = beyond < 0 ? MathF.Min(extreme, v) : MathF.Max(extreme, v);
        }
        Assert.True(beyond < 0 ? extreme < beyond : extreme > beyond, $"{ease} reached {extreme}");
    }

    [Fact]
    public void Back_overshoot_scales_how_far_it_goes()
    {
        float mild = Easing.Evaluate(Ease.OutBack, 0.7f, 0.5f);
        float strong = Easing.Evaluate(Ease.OutBack, 0.7f, 3f);
        Assert.True(strong > mild);
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.7f), Easing.Evaluate(Ease.OutBack, 0.7f, 0f), 5);
    }
}
