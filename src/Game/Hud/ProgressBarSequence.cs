using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The opening both end-of-level bars share: a breath, the bar's slide, and a call as the slide ends; each menu
/// then appends its own icon.
/// </summary>
internal static class ProgressBarSequence
{
    public static Sequence Start(Slider? slider, float progress, float slidingTime, float interval, Action onSlid)
    {
        var sequence = Tween.Sequence();
        if (slider != null) sequence.Append(slider.DoValue(progress, slidingTime));
        else sequence.AppendInterval(slidingTime);
        sequence.PrependInterval(interval);
        sequence.InsertCallback(slidingTime + interval, onSlid);
        return sequence;
    }
}
