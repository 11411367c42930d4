using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The health bars over the gate and the chef slide the same way to each new share of their maximum.</summary>
public static class BarSlide
{
    /// <summary>
    /// Slides from where the bar stands to current over maximum, stopping the slide still running. A maximum
    /// that is not positive would slide to NaN, so it shows an empty bar. The slide is kept past its end and
    /// sent on to each new share, so a bar hit many times a second makes no new tween.
    /// </summary>
    public static Tweener SlideToShare(this Slider slider, Tweener? running, float current, float maximum, float duration)
    {
        float share = maximum > 0f ? current / maximum : 0f;
        if (running is { IsActive: true } && running.Target == slider && running.Duration == duration)
            return running.ChangeEndValue(share);
        running?.Kill();
        return slider.DoValue(share, duration).SetAutoKill(false);
    }
}
