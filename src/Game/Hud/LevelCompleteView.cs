/*
 * Runs two independent effects from one Initialize call: a routine that waits and then plays the
 * particles, and a tween that scales the icon. Both handles are kept in fields so that OnDestroy
 * can stop whatever is still running.
 */
using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>Pops its icon to <see cref="ScaleValue"/> and plays its particles a moment later, on game time.</summary>
public sealed class LevelCompleteView : Behaviour
{
    private Tweener? _scalingTween;
    private Routine? _particlesRoutine;

    // Template data.
    public float ScalingTime { get; set; }
    public float ParticlesDelay { get; set; }
    public Ease ScalingEase { get; set; } = Tween.DefaultEase;
    public Vector3 ScaleValue { get; set; } = Vector3.One;
    public Image? Icon { get; set; }
    public UiParticleEmitter? Particles { get; set; }

    public void Initialize()
    {
        // A repeated call restarts the wait, so one pending burst is replaced and not joined by a
        // second.
        StopRoutine(_particlesRoutine);
        _particlesRoutine = StartRoutine(PlayParticlesWithDelay());
        if (Icon != null) _scalingTween = Icon.Transform.DoScale(ScaleValue, ScalingTime).SetEase(ScalingEase);
    }

    private IEnumerator PlayParticlesWithDelay()
    {
        yield return new WaitForSeconds(ParticlesDelay);
        Particles?.Play();
        // Cleared at the end, so later stops are not handed a finished routine.
        _particlesRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (_scalingTween?.IsActive == true) _scalingTween.Kill();
        _scalingTween = null;
        StopRoutine(_particlesRoutine);
        _particlesRoutine = null;
    }
}
