using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The health bars over the gate and the chef slide the same way to each new share of their maximum.</summary>
public static class BarSlide
{
    /// <summary>
    /// Stops the slide still running and starts one to current over maximum. A maximum that is not positive
    /// would slide to NaN, so it shows an empty bar.
    /// </summary>
    public static Tweener SlideToShare(this Slider slider, Tween? running, float current, float maximum, float duration)
    {
        if (running is { IsActive: true }) running.Kill();
        float share = maximum > 0f ? current / maximum : 0f;
        return slider.DoValue(share, duration);
    }
}
