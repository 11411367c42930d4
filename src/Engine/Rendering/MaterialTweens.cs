namespace KitchenSiege.Engine;

/// <summary>
/// Colour and fade tweens of materials and world labels. The material (or label) is the tween's target, so
/// <see cref="DoKill(Material, bool)"/> and <see cref="DoComplete(Material)"/> reach every tween running on it;
/// a shared material fades every renderer that uses it.
/// </summary>
public static class MaterialTweens
{
    public static Tweener DoColor(this Material material, Color endValue, float duration)
        => Tween.To(material, static m => m.Color, static (m, c) => m.Color = c, endValue, duration);

    /// <summary>Alpha only: red, green and blue are read live, so a colour change during the fade is kept.</summary>
    public static Tweener DoFade(this Material material, float endAlpha, float duration)
        => Tween.ToAlpha(material, static m => m.Color, static (m, c) => m.Color = c, endAlpha, duration);

    public static int DoKill(this Material material, bool complete = false) => Tweens.Kill(material, complete);

    /// <summary>Jump every tween of the material to its end.</summary>
    public static int DoComplete(this Material material) => Tweens.Complete(material);

    public static Tweener DoColor(this TextMesh3D label, Color endValue, float duration)
        => Tween.To(label, static t => t.Color, static (t, c) => t.Color = c, endValue, duration);

    public static Tweener DoFade(this TextMesh3D label, float endAlpha, float duration)
        => Tween.ToAlpha(label, static t => t.Color, static (t, c) => t.Color = c, endAlpha, duration);
}
