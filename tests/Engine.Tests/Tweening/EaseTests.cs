/*
 * Checks the easing curves along two routes: tweens advanced frame by frame on a HeadlessHost, and
 * direct calls to Easing.Evaluate. The tween route shows that the selected curve, the default
 * curve and the overshoot setting reach the animated value. The direct route checks relations
 * between curves, their end points and their clamping. Tween.To is not handed a host, yet stepping
 * the host moves the tween, so each tween test makes its host first, then the tween, then steps.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Tweening;

public class EaseTests
{
    // Reference values of the standard curves (Back with overshoot 1.70158).
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.8232233f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.9116117f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)]
    public void A_tween_shows_the_curve_value_at_the_chosen_time(Ease ease, float at, float expected)
    {
        // A frame of 1/16 second is exact in binary, so the listed times fall on whole frames:
        // 0.25 is 4 steps and 0.75 is 12.
        var host = new HeadlessHost { FrameTime = 0.0625f };
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        host.Step((int)(at / 0.0625f));
        // The tween runs from 0 to 10, so the value is ten times the curve: OutQuad at 0.5 must
        // show 7.5.
        Assert.Equal(expected * 10f, value, 3);
        // Sixteen more frames are a full second, which passes the end whatever the chosen time
        // was. The end value is compared without a tolerance.
        host.Step(16);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// Each row is in, out, in-out, matching the parameter order of the test below. Linear and the
    /// Elastic curves have no row, so the mirror check does not cover them.
    /// </summary>
    public static TheoryData<Ease, Ease, Ease> Families => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
    };

    // Out is In played backwards; InOut is In squeezed into the first half and Out into the second.
    [Theory]
    [MemberData(nameof(Families))]
    public void Out_and_in_out_mirror_the_in_curve(Ease easeIn, Ease easeOut, Ease easeInOut)
    {
        // Runs t from 0.05 to 0.95. Both ends are left to the end point test below.
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 4);
            if (easeIn == Ease.InBack) continue; // InOutBack uses a stronger overshoot by design
            // For InOutQuad at 0.25 this is InQuad(0.5) / 2 = 0.125. At exactly 0.5 the second
            // branch applies and gives 0.5 + Out(0) / 2 = 0.5.
            float expected = t < 0.5f
                ? Easing.Evaluate(easeIn, 2f * t) / 2f
                : 0.5f + Easing.Evaluate(easeOut, 2f * t - 1f) / 2f;
            Assert.Equal(expected, Easing.Evaluate(easeInOut, t), 4);
        }
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one_and_clamps_its_input()
    {
        // Reads the members from the enum itself, so a newly added curve is checked here without
        // editing the test.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -3f));
            Assert.Equal(1f, Easing.Evaluate(ease, 7f));
            // No jump right after the start or right before the end.
            Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
            // The tolerance has to leave room for the circular curves, which are steep at one end:
            // InCirc is already down to about 0.9955 at this input.
            Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void Ease_numbers_are_stable_for_saved_data()
    {
        // Pins a few numbers spread over the enum. Inserting or reordering members ahead of a
        // pinned one shifts its number and fails here.
        Assert.Equal(0, (int)Ease.Linear);
        Assert.Equal(5, (int)Ease.OutQuad);
        Assert.Equal(23, (int)Ease.OutBack);
        Assert.Equal(30, (int)Ease.InOutBounce);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_out_quad()
    {
        var host = new HeadlessHost { FrameTime = 0.0625f };
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        // Eight frames are half the duration, where OutQuad gives 1 - 0.5² = 0.75; a linear tween
        // would show 0.5.
        host.Step(8);
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Back_overshoot_can_be_changed_per_tween()
    {
        var host = new HeadlessHost { FrameTime = 0.0625f };
        float strong = 0f, none = 0f;
        Tween.To(() => strong, v => strong = v, 1f, 1f).SetEase(Ease.OutBack, 3f);
        Tween.To(() => none, v => none = v, 1f, 1f).SetEase(Ease.OutBack, 0f);
        host.Step(8);
        // At half time an overshoot of 3 gives 1 - 4 × 0.125 + 3 × 0.25 = 1.25. The standard
        // 1.70158 gives about 1.088, so the limit of 1.1 fails if the argument is ignored.
        Assert.True(strong > 1.1f, $"strong overshoot gave {strong}");
        // With no overshoot the squared term drops out and 1 - 0.125 = 0.875 is left, which is the
        // cubic curve.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), none, 4);
    }
}
