using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The lose menu's bar: after a short wait it slides to the share of the level played, then the cross pops in
/// and bursts into particles half-way through its grow. Everything runs on real time, since the menu stops the
/// game.
/// </summary>
public sealed class LooseProgressAnimation : Behaviour
{
    private Sequence? _animationSequence;
    private Routine? _particlesRoutine;
    private readonly Action _spawnParticlesWithDelayCallback;

    public LooseProgressAnimation() => _spawnParticlesWithDelayCallback = SpawnParticlesWithDelayCallback;

    // Template data.
    public float SlidingTime { get; set; }
    public float CrossScalingTime { get; set; }
    public float AnimationsInterval { get; set; }
    public float AnimationStartDelay { get; set; }
    public Ease CrossScalingEase { get; set; } = Tween.DefaultEase;
    /// <summary>Kept for the template; the bar slides with the default ease.</summary>
    public Ease SlidingEase { get; set; } = Tween.DefaultEase;
    public Slider? ProgressSlider { get; set; }
    public Image? CrossIcon { get; set; }
    public UiParticleEmitter? CrossParticles { get; set; }

    /// <summary>The running sequence, if any.</summary>
    public Sequence? AnimationSequence => _animationSequence;

    public void Initialize()
    {
        if (CrossIcon != null) CrossIcon.Transform.LocalScale = Vector3.Zero;
    }

    public void InitializeAnimation(float progress)
    {
        _animationSequence?.Kill();
        var sequence = ProgressBarSequence.Start(ProgressSlider, progress, SlidingTime, AnimationsInterval, _spawnParticlesWithDelayCallback);
        if (CrossIcon != null)
            sequence.Append(CrossIcon.Transform.DoScale(Vector3.One, CrossScalingTime).SetEase(CrossScalingEase));
        sequence.SetDelay(AnimationStartDelay).SetUpdate(true);
        _animationSequence = sequence;
    }

    public void SpawnParticlesWithDelayCallback()
    {
        StopRoutine(_particlesRoutine);
        _particlesRoutine = StartRoutine(SpawnParticlesWithDelay());
    }

    public IEnumerator SpawnParticlesWithDelay()
    {
        yield return new WaitForSecondsRealtime(CrossScalingTime * 0.5f);
        CrossParticles?.Play();
        _particlesRoutine = null;
        Log.Info(LogLines.CrossParticlesPlayed);
    }

    protected override void OnDisable()
    {
        if (_animationSequence?.IsActive == true) _animationSequence.Kill();
        _animationSequence = null;
        StopRoutine(_particlesRoutine);
        _particlesRoutine = null;
    }
}
