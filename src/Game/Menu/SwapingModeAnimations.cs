using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// How a card shows its lock, fade layer, play button and hint in one <see cref="SwapingMode"/>. The card
/// creates it as its child, hands it those parts and plays it; it ends with the card.
/// </summary>
public abstract class AbstractSwapingModeAnimation : Behaviour
{
#pragma warning disable CS0067 // Part of the animations' surface; no mode raises it yet.
    public event Action? OnComplete;
#pragma warning restore CS0067

    protected Image? LockIcon { get; private set; }
    protected Image? FadeImage { get; private set; }
    protected Button? PlayButton { get; private set; }
    protected Text? SuggestionText { get; private set; }
    public KitchenLevel KitchenLevel { get; private set; }
    public LocationStatus LocationStatus { get; private set; }

    public virtual void Initialize(KitchenLevel kitchenLevel, LocationStatus status, Image? lockIcon, Image? fade,
        Button? playButton, Text? suggestionText)
    {
        KitchenLevel = kitchenLevel;
        LocationStatus = status;
        LockIcon = lockIcon;
        FadeImage = fade;
        PlayButton = playButton;
        SuggestionText = suggestionText;
    }

    public abstract void Play();

    protected static void Show(Component? part, bool shown) => part?.GameObject.SetActive(shown);
}

/// <summary>Shows the status at once: Play on the current kitchen only; lock, fade layer and hint on a closed one.</summary>
public sealed class DefaultSwapingAnimation : AbstractSwapingModeAnimation
{
    public override void Initialize(KitchenLevel kitchenLevel, LocationStatus status, Image? lockIcon, Image? fade,
        Button? playButton, Text? suggestionText)
    {
        base.Initialize(kitchenLevel, status, lockIcon, fade, playButton, suggestionText);
        Log.Info(status.ToString());
        bool closed = status == LocationStatus.Closed;
        Show(PlayButton, status == LocationStatus.InProgress);
        Show(LockIcon, closed);
        Show(FadeImage, closed);
        Show(SuggestionText, closed);
    }

    public override void Play() { }
}

/// <summary>
/// The kitchen just unlocked: it arrives locked and veiled, then, once it rests, the lock shrinks away, the veil
/// clears and the play button grows, one after another.
/// </summary>
public sealed class UnlockSwapingAnimation : AbstractSwapingModeAnimation
{
    private Tween? _lockScalingTween;
    private Tween? _fadeUnfadingTween;
    private Tween? _buttonScalingTween;
    private Sequence? _mainSequence;

    public float LockAnimationTime { get; set; } = 0.3f;
    public float FadeAnimationTime { get; set; } = 0.3f;
    public float ButtonAnimationTime { get; set; } = 0.35f;
    /// <summary>Wait after <see cref="Play"/> before the lock breaks.</summary>
    public float SequenceDelay { get; set; } = 0.45f;
    public Ease LockScalingEase { get; set; } = Ease.InBack;
    public Ease FadingEase { get; set; } = Ease.OutQuad;
    public Ease ButtonScalingEase { get; set; } = Ease.OutBack;

    public override void Initialize(KitchenLevel kitchenLevel, LocationStatus status, Image? lockIcon, Image? fade,
        Button? playButton, Text? suggestionText)
    {
        base.Initialize(kitchenLevel, status, lockIcon, fade, playButton, suggestionText);
        Show(LockIcon, true);
        Show(FadeImage, true);
        Show(PlayButton, true);
        Show(SuggestionText, false);
        if (PlayButton != null) PlayButton.Transform.LocalScale = Vector3.Zero;
    }

    public override void Play()
    {
        _mainSequence = Tween.Sequence();
        _mainSequence.SetDelay(SequenceDelay);
        if (LockIcon != null)
        {
            _lockScalingTween = LockIcon.Transform.DoScale(Vector3.Zero, LockAnimationTime).SetEase(LockScalingEase);
            _mainSequence.Append(_lockScalingTween);
        }
        if (FadeImage != null)
        {
            _fadeUnfadingTween = FadeImage.DoFade(0f, FadeAnimationTime).SetEase(FadingEase);
            _mainSequence.Append(_fadeUnfadingTween);
        }
        if (PlayButton != null)
        {
            _buttonScalingTween = PlayButton.Transform.DoScale(Vector3.One, ButtonAnimationTime).SetEase(ButtonScalingEase);
            _mainSequence.Append(_buttonScalingTween);
        }
    }

    protected override void OnDestroy()
    {
        if (_mainSequence?.IsActive == true) _mainSequence.Kill();
    }
}
