namespace KitchenSiege.Engine;

/// <summary>
/// Shapes for posing primitive rigs from an animator state's phase (0 to 1 over one pass): a walking vegetable
/// bobs and sways, an attacker lunges, a hammer swings. All return 0 at phase 0.
/// </summary>
public static class ProceduralPose
{
    /// <summary>Hops: 0 at each footfall, <paramref name="height"/> in between; <paramref name="steps"/> hops per pass.</summary>
    public static float Bob(float phase, float height, int steps = 2)
        => MathF.Abs(MathF.Sin(phase * MathF.PI * steps)) * height;

    /// <summary>Side to side: +<paramref name="amplitude"/> and back to -<paramref name="amplitude"/> once per cycle.</summary>
    public static float Sway(float phase, float amplitude, int cycles = 1)
        => MathF.Sin(phase * 2f * MathF.PI * cycles) * amplitude;

    /// <summary>
    /// Fast out and slow back: rises to 1 at <paramref name="peak"/> (a share of the pass, eased out) and returns
    /// to 0 at the end (eased in), for a lunge, a thrust or a hammer's swing.
    /// </summary>
    public static float Pulse(float phase, float peak = 0.3f)
    {
        phase = Mathf.Clamp01(phase);
        peak = Mathf.Clamp(peak, 1e-3f, 1f - 1e-3f);
        if (phase <= peak)
        {
            float t = phase / peak;
            return 1f - (1f - t) * (1f - t);
        }
        float u = (phase - peak) / (1f - peak);
        return 1f - u * u;
    }

    /// <summary>The phase of a layer's current state (0 when the animator has no controller).</summary>
    public static float Phase(this Animator animator, int layer = 0) => animator.GetCurrentStateInfo(layer).Phase;
}
