using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Menu;

/// <summary>The pulse of a kitchen just finished: confetti, and the card swells and settles back, on game time.</summary>
public sealed class LevelPrototypeWinAnimation : Behaviour
{
    private Tween? _scalingTween;
    private Vector3 _restScale = Vector3.One;

    /// <summary>Up and back together.</summary>
    public float ScalingTime { get; set; } = 0.6f;
    public float StartDelay { get; set; } = 0.2f;
    /// <summary>From <see cref="Play"/>, whatever the start delay.</summary>
    public float ParticlesTiming { get; set; } = 0.4f;
    public Ease InScaleEase { get; set; } = Ease.OutQuad;
    public Ease OutScaleEase { get; set; } = Ease.InOutQuad;
    public Vector3 ScalingValue { get; set; } = new(1.15f, 1.15f, 1f);
    /// <summary>Template data: the image whose scale pulses.</summary>
    public Image? LocationIcon { get; set; }
    /// <summary>Template data: the confetti.</summary>
    public UiParticleEmitter? Particles { get; set; }

    public void Play()
    {
        if (LocationIcon == null) return;
        var icon = LocationIcon.Transform;
        _restScale = icon.LocalScale;
        StartRoutine(PlayParticles());
        _scalingTween = icon.DoScale(ScalingValue, ScalingTime / 2f).SetDelay(StartDelay).SetEase(InScaleEase)
            .OnComplete(() => _scalingTween = icon.DoScale(_restScale, ScalingTime / 2f).SetEase(OutScaleEase));
    }

    private IEnumerator PlayParticles()
    {
        yield return new WaitForSeconds(ParticlesTiming);
        Particles?.Play();
    }

    protected override void OnDestroy()
    {
        if (_scalingTween?.IsActive == true) _scalingTween.Kill();
    }
}
