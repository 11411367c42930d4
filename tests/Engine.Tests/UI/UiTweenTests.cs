/*
 * Checks the tween shortcuts of the UI parts: that a value passes its midpoint, lands on its
 * target, stops when killed and stays within a slider's range. The tests build a fresh headless
 * UiScene, start a tween on a part and move time on through the host. They then read the property
 * back from the part itself, so a tween that runs without writing its value fails.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class UiTweenTests
{
    /// <summary>
    /// These names pick the arm of the switch in the test below. "size" has no arm of its own and
    /// lands in the default one, as would a new name added only here.
    /// </summary>
    public static TheoryData<string> Shortcuts => new()
    {
        "image fade", "image colour", "fill amount", "group fade", "slider value", "text colour", "anchored position", "size",
    };

    /// <summary>Each shortcut, half way and at the end of a one-second linear tween, read back from the part.</summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Shortcuts_move_their_property_and_end_on_the_target_value(string which)
    {
        var ui = new UiScene();
        var image = ui.Box("image", new(500, 500), new(100, 100));
        image.Type = ImageType.Filled;
        // The fill starts empty, so a tween to 1 reads 0.5 half way.
        image.FillAmount = 0f;
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "slider", new(400, 40));
        var text = UiFactory.CreateText(ui.Canvas.Transform, "text", "hi", 40, Color.Black);
        var rt = image.RectTransform;

        (Tweener tween, Func<float> read, float mid, float end) = which switch
        {
            "image fade" => (image.DoFade(0f, 1f), (Func<float>)(() => image.Color.A), 0.5f, 0f),
            "image colour" => (image.DoColor(new Color(0, 1, 1), 1f), () => image.Color.R, 0.5f, 0f),
            "fill amount" => (image.DoFillAmount(1f, 1f), () => image.FillAmount, 0.5f, 1f),
            "group fade" => (group.DoFade(0f, 1f), () => group.Alpha, 0.5f, 0f),
            "slider value" => (slider.DoValue(1f, 1f), () => slider.Value, 0.5f, 1f),
            "text colour" => (text.DoColor(Color.White, 1f), () => text.Color.G, 0.5f, 1f),
            "anchored position" => (rt.DoAnchorPos(new Vector2(700, 500), 1f), () => rt.AnchoredPosition.X, 600f, 700f),
            _ => (rt.DoSizeDelta(new Vector2(300, 100), 1f), () => rt.SizeDelta.X, 200f, 300f),
        };
        // Only a linear ease puts the half-way value at the midpoint, such as 600 between 500 and
        // 700.
        tween.SetEase(Ease.Linear);

        ui.Host.StepSeconds(0.5f);
        Assert.Equal(mid, read(), 1);
        // 0.5 + 0.6 = 1.1 s, just past the end of the one-second tween.
        ui.Host.StepSeconds(0.6f);
        Assert.Equal(end, read(), 4);
    }

    [Fact]
    public void A_fade_keeps_the_colour_and_killing_by_target_stops_it()
    {
        var ui = new UiScene();
        var image = ui.Box("image", new(500, 500), new(100, 100));
        image.Color = new Color(1, 0.5f, 0.25f, 1f);
        image.DoFade(0f, 1f).SetEase(Ease.Linear);
        ui.Host.StepSeconds(0.25f);
        image.Color = new Color(0, 0, 1, image.Color.A);   // recoloured mid-fade

        // The result is the number of tweens stopped, here the one fade.
        Assert.Equal(1, image.DoKill());
        float alpha = image.Color.A;
        ui.Host.StepSeconds(0.5f);

        Assert.Equal(new Color(0, 0, 1, alpha), image.Color);
        // A quarter of a linear fade from 1 to 0 leaves about 0.75.
        Assert.InRange(alpha, 0.7f, 0.8f);
    }

    [Fact]
    public void A_slider_tween_past_the_range_stays_clamped()
    {
        var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "hp", new(400, 40));
        // The target of 3 lies beyond the slider's upper end, so the value must stop at 1.
        slider.DoValue(3f, 0.5f);
        ui.Host.StepSeconds(1f);
        Assert.Equal(1f, slider.Value);
    }
}
