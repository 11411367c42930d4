using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// A card's own animations: pop-in, shrink, fade and the bobbing of its picture. All run on unscaled time so
/// they play while the game is paused. A duration of −1 stands for the field default.
/// </summary>
public sealed class CardElementView : Behaviour
{
    /// <summary>Divisor of the shrink and fade-out durations.</summary>
    public const float disappearTimeCoefficient = 1.5f;

    private Tween? _scaleTween;
    private Tween? _fadeTween;
    private Tween? _swimTween;

    /// <summary>The card's alpha and input; the group on the card's own object.</summary>
    public CanvasGroup? Interactable { get; set; }

    /// <summary>The card's background part.</summary>
    public Transform? Background { get; set; }

    /// <summary>The part that bobs up and down.</summary>
    public Transform? AnimatedSwim { get; set; }

    public float Duration { get; set; } = 0.5f;
    public float DurationFade { get; set; } = 0.4f;
    public float SwimDuration { get; set; } = 0.2f;
    public float SwimOffset { get; set; } = 10f;
    public float SwimBackgroundOffset { get; set; } = 14f;
    public Ease SwimEase { get; set; } = Ease.InOutSine;
    public Ease AppearEase { get; set; } = Ease.OutBack;

    /// <summary>Nothing reads it: the shrink is always linear.</summary>
    public Ease DisappearEase { get; set; } = Ease.Linear;

    protected override void Awake() => Interactable ??= GetComponent<CanvasGroup>();

    /// <summary>Scale 0 now, and a paused pop-in to 1 for the caller to place in a sequence.</summary>
    public Tween Appear(float duration = -1f)
    {
        _scaleTween?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _scaleTween = Transform.DoScale(1f, Pick(duration, Duration)).SetEase(AppearEase).SetUpdate(true).Pause();
        return _scaleTween;
    }

    public void PrepareForAppear() => Transform.LocalScale = Vector3.Zero;

    public Tween Disappear(float duration = -1f)
    {
        _scaleTween?.Kill();
        _scaleTween = Transform.DoScale(0f, Pick(duration, Duration) / disappearTimeCoefficient).SetEase(Ease.Linear).SetUpdate(true);
        return _scaleTween;
    }

    public Tween Fade(float duration = -1f) => FadeFrom(1f, 0f, Pick(duration, DurationFade) / disappearTimeCoefficient);

    public Tween Brighten(float duration = -1f) => FadeFrom(0f, 1f, Pick(duration, DurationFade));

    /// <summary>Bob the picture to <see cref="SwimOffset"/> × strength and back, endlessly.</summary>
    public Tween? SwimY(float strength, float duration = -1f)
    {
        _swimTween?.Kill();
        _swimTween = null;
        if (AnimatedSwim == null) return null;
        _swimTween = AnimatedSwim.DoLocalMoveY(SwimOffset * strength, Pick(duration, SwimDuration))
            .SetEase(SwimEase).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        return _swimTween;
    }

    /// <summary>The picture down by its bobbing offset and the background down by its own, so the bob runs −10 to +10.</summary>
    public void SetLocalSwimOffset()
    {
        if (AnimatedSwim != null) SetLocalY(AnimatedSwim, -SwimOffset);
        if (Background != null) SetLocalY(Background, -SwimBackgroundOffset);
    }

    public void StopTween()
    {
        _scaleTween?.Kill();
        _fadeTween?.Kill();
        _swimTween?.Kill();
        _scaleTween = _fadeTween = _swimTween = null;
    }

    /// <summary>Whether the card takes pointer input.</summary>
    public void SetInteraction(bool value)
    {
        if (Interactable != null) Interactable.BlocksRaycasts = value;
    }

    public void SetFade(bool value) => SetInteraction(value);

    public void SetScale(float value) => Transform.LocalScale = new Vector3(value);

    private Tween FadeFrom(float from, float to, float duration)
    {
        _fadeTween?.Kill();
        _fadeTween = null;
        if (Interactable == null) return Tween.Sequence().AppendInterval(duration).SetUpdate(true);
        Interactable.Alpha = from;
        _fadeTween = Interactable.DoFade(to, duration).SetEase(Ease.Linear).SetUpdate(true);
        return _fadeTween;
    }

    private static float Pick(float duration, float fallback) => duration == -1f ? fallback : duration;

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    protected override void OnDestroy() => StopTween();
}
