using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The win menu's bar: it fills, then the cook icon shrinks away while the checker lights up half-way through
/// the shrink. Game time, like the rest of the win menu.
/// </summary>
public sealed class WinProgressAnimation : Behaviour
{
    private Sequence? _animationSequence;
    private Routine? _checkerRoutine;
    private readonly Action _updateChecker;

    public WinProgressAnimation() => _updateChecker = UpdateChecker;

    // Template data.
    public float SlidingTime { get; set; }
    public float CookerScalingTime { get; set; }
    public float AnimationsInterval { get; set; }
    public Ease CookerScalingEase { get; set; } = Tween.DefaultEase;
    /// <summary>Kept for the template; the bar fills with the default ease.</summary>
    public Ease SlidingEase { get; set; } = Tween.DefaultEase;
    public Slider? ProgressSlider { get; set; }
    public Sprite? ActiveCheckerSprite { get; set; }
    public Image? CheckerIcon { get; set; }
    public Image? CookerIcon { get; set; }
    public UiParticleEmitter? CheckerParticles { get; set; }

    public Sequence? AnimationSequence => _animationSequence;

    public void Initialize()
    {
        _animationSequence?.Kill();
        var sequence = ProgressBarSequence.Start(ProgressSlider, 1f, SlidingTime, AnimationsInterval, _updateChecker);
        if (CookerIcon != null)
            sequence.Append(CookerIcon.Transform.DoScale(Vector3.Zero, CookerScalingTime).SetEase(CookerScalingEase));
        _animationSequence = sequence;
    }

    public void UpdateChecker()
    {
        StopRoutine(_checkerRoutine);
        _checkerRoutine = StartRoutine(UpdateCheckerWithDellay());
    }

    public IEnumerator UpdateCheckerWithDellay()
    {
        yield return new WaitForSeconds(CookerScalingTime * 0.5f);
        UpdateCheckerIconOnActive();
        _checkerRoutine = null;
    }

    public void UpdateCheckerIconOnActive()
    {
        CheckerParticles?.Play();
        if (CheckerIcon != null) CheckerIcon.Sprite = ActiveCheckerSprite;
    }

    protected override void OnDisable()
    {
        if (_animationSequence?.IsActive == true) _animationSequence.Kill();
        _animationSequence = null;
        StopRoutine(_checkerRoutine);
        _checkerRoutine = null;
    }
}
