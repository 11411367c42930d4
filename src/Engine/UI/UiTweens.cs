using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Tween shortcuts on UI parts. The part itself is each tween's target, so <c>image.DoKill()</c> (or
/// <see cref="Tweens.Kill"/> on it) stops them, and they die quietly with the part. Fades touch only the alpha.
/// </summary>
public static class UiTweens
{
    // ---- images, labels, particles ----

    public static Tweener DoFade(this Graphic graphic, float endAlpha, float duration)
        => Tween.ToAlpha(graphic, static g => g.Color, static (g, c) => g.Color = c, endAlpha, duration);

    public static Tweener DoColor(this Graphic graphic, Color endValue, float duration)
        => Tween.To(graphic, static g => g.Color, static (g, c) => g.Color = c, endValue, duration);

    public static Tweener DoFillAmount(this Image image, float endValue, float duration)
        => Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, endValue, duration);

    // ---- groups and controls ----

    public static Tweener DoFade(this CanvasGroup group, float endAlpha, float duration)
        => Tween.To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, endAlpha, duration);

    /// <summary>The slider's value (clamped by the slider as it goes), raising its change event on the way.</summary>
    public static Tweener DoValue(this Slider slider, float endValue, float duration, bool snapping = false)
        => Snap(Tween.To(slider, static s => s.Value, static (s, v) => s.Value = v, endValue, duration), snapping);

    // ---- rectangles ----

    public static Tweener DoAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false)
        => Snap(Tween.To(rt, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, endValue, duration), snapping);

    public static Tweener DoAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false)
        => Snap(Tween.To(rt, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), endValue, duration), snapping);

    public static Tweener DoAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false)
        => Snap(Tween.To(rt, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), endValue, duration), snapping);

    public static Tweener DoSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false)
        => Snap(Tween.To(rt, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, endValue, duration), snapping);

    private static Tweener Snap(Tweener t, bool snapping)
    {
        t.Snapping = snapping;
        return t;
    }
}
