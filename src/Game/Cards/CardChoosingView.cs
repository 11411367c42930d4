using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Cards;

/// <summary>The role of each tween slot of the card-choosing view; slot 0 stays empty.</summary>
public enum CardChoosingTweenSlot
{
    None = 0,
    BackgroundFadeIn = 1,
    PadFadeIn = 2,
    PadScaleIn = 3,
    PadFadeOut = 4,
    PadScaleOut = 5,
    HeaderFadeIn = 6,
    HeaderScaleIn = 7,
    HeaderFadeOut = 8,
    HeaderScaleOut = 9,
    RerollScaleIn = 10,
    RerollScaleOut = 11,
}

/// <summary>
/// The looks of the card choice: dimming background, the pad the offers sit on, the header and the reroll
/// button. It builds the opening sequence and the closing pieces, switches the popup's input and turns a
/// reroll click into <see cref="OnClickRefreshDeck"/>. Everything runs on unscaled time, since the game is
/// paused while the choice is open; every piece sets its start value when it is made, so each part stays
/// hidden until its turn.
/// </summary>
public sealed class CardChoosingView : Behaviour
{
    private readonly Tween?[] _tween = new Tween?[12];
    private Sequence? _sequence;
    private Button? _subscribedButton;

    /// <summary>Input of the whole popup: the offers and the reroll button. The group on the popup's own object.</summary>
    public CanvasGroup? Interactable { get; set; }

    public Button? BtnRefresh { get; set; }
    public float BtnScaleDuration { get; set; } = 0.5f;
    public Ease BtnEase { get; set; } = Ease.OutBack;

    public CanvasGroup? Background { get; set; }
    public float BackgroundAlphaTarget { get; set; } = 0.7f;
    public float BackgroundFadeDuration { get; set; } = 0.5f;
    public Ease BackgroundFadeEase { get; set; } = Ease.Linear;

    public CanvasGroup? CardPad { get; set; }
    public float PadAlphaTarget { get; set; } = 1f;
    public float PadAlphaDuration { get; set; } = 0.5f;
    public float PadScaleDuration { get; set; } = 0.5f;
    public Ease PadAlphaEase { get; set; } = Ease.Linear;
    public Ease PadScaleEase { get; set; } = Ease.OutBack;

    public CanvasGroup? CardHeader { get; set; }
    public float HeaderAlphaTarget { get; set; } = 0.7f;
    public float HeaderAlphaDuration { get; set; } = 0.5f;
    public float HeaderScaleDuration { get; set; } = 0.5f;
    public Ease HeaderAlphaEase { get; set; } = Ease.Linear;
    public Ease HeaderScaleEase { get; set; } = Ease.OutBack;

    /// <summary>Nothing reads it.</summary>
    public float ScaleDuration { get; set; } = 0.5f;

    public event Action? OnClickRefreshDeck;

    /// <summary>Where the popup creates its offers.</summary>
    public Transform? TransformDeckRoot => CardPad?.Transform;

    /// <summary>Whether the popup takes pointer input.</summary>
    public bool IsInteractive => Interactable == null || Interactable.BlocksRaycasts;

    protected override void Awake() => Interactable ??= GetComponent<CanvasGroup>();

    protected override void Start()
    {
        _subscribedButton = BtnRefresh;
        _subscribedButton?.OnClick.AddListener(ClickRefreshDeck);
    }

    private void ClickRefreshDeck() => OnClickRefreshDeck?.Invoke();

    public void SetInteraction(bool value)
    {
        if (Interactable != null) Interactable.BlocksRaycasts = value;
    }

    /// <summary>The opening: background, pad and header together, then the offers, then the reroll button; input at the end.</summary>
    public Sequence AnimateAppear(Tween cardsAnimation)
    {
        SetInteraction(false);
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        sequence.Append(AppearBackground());
        sequence.Join(AppearPad());
        sequence.Join(AppearHeader());
        sequence.Append(cardsAnimation);
        sequence.Append(AppearReroll());
        sequence.OnComplete(() => SetInteraction(true));
        sequence.SetUpdate(true);
        _sequence = sequence;
        return sequence;
    }

    public Tween AppearBackground()
        => Fill(CardChoosingTweenSlot.BackgroundFadeIn, Fade(Background, 0f, BackgroundAlphaTarget, BackgroundFadeDuration, BackgroundFadeEase));

    public Tween AppearPad()
        => Pair(Fill(CardChoosingTweenSlot.PadFadeIn, Fade(CardPad, 0f, PadAlphaTarget, PadAlphaDuration, PadAlphaEase)),
            Fill(CardChoosingTweenSlot.PadScaleIn, Scale(CardPad?.Transform, 0f, 1f, PadScaleDuration, PadScaleEase)));

    public Tween AppearHeader()
        => Pair(Fill(CardChoosingTweenSlot.HeaderFadeIn, Fade(CardHeader, 0f, HeaderAlphaTarget, HeaderAlphaDuration, HeaderAlphaEase)),
            Fill(CardChoosingTweenSlot.HeaderScaleIn, Scale(CardHeader?.Transform, 0f, 1f, HeaderScaleDuration, HeaderScaleEase)));

    public Tween AppearReroll()
        => Fill(CardChoosingTweenSlot.RerollScaleIn, Scale(BtnRefresh?.Transform, 0f, 1f, BtnScaleDuration, BtnEase));

    public Tween DisappearReroll()
        => Fill(CardChoosingTweenSlot.RerollScaleOut, Scale(BtnRefresh?.Transform, 1f, 0f, BtnScaleDuration, BtnEase));

    public Tween DisappearPad()
        => Pair(Fill(CardChoosingTweenSlot.PadFadeOut, Fade(CardPad, PadAlphaTarget, 0f, PadAlphaDuration / 10f, PadAlphaEase)),
            Fill(CardChoosingTweenSlot.PadScaleOut, Scale(CardPad?.Transform, 1f, 0f, PadScaleDuration / 10f, PadScaleEase)));

    public Tween DisappearHeader()
        => Pair(Fill(CardChoosingTweenSlot.HeaderFadeOut, Fade(CardHeader, HeaderAlphaTarget, 0f, HeaderAlphaDuration / 10f, HeaderAlphaEase)),
            Fill(CardChoosingTweenSlot.HeaderScaleOut, Scale(CardHeader?.Transform, 1f, 0f, HeaderScaleDuration / 10f, HeaderScaleEase)));

    /// <summary>Kill every filled slot and the opening sequence without completing them.</summary>
    public void StopTween()
    {
        for (int i = 0; i < _tween.Length; i++)
        {
            _tween[i]?.Kill();
            _tween[i] = null;
        }
        _sequence?.Kill();
        _sequence = null;
    }

    private Tween Fill(CardChoosingTweenSlot slot, Tween tween)
    {
        _tween[(int)slot] = tween;
        return tween;
    }

    private static Tween Pair(Tween first, Tween second)
    {
        var sequence = Tween.Sequence();
        sequence.Append(first);
        sequence.Join(second);
        return sequence.SetUpdate(true).Pause();
    }

    // A part the template lacks still takes its place in time, so the timeline stays the same.
    private static Tween Fade(CanvasGroup? group, float from, float to, float duration, Ease ease)
    {
        if (group == null) return Tween.Sequence().AppendInterval(duration).SetUpdate(true).Pause();
        group.Alpha = from;
        return group.DoFade(to, duration).SetEase(ease).SetUpdate(true).Pause();
    }

    private static Tween Scale(Transform? target, float from, float to, float duration, Ease ease)
    {
        if (target == null) return Tween.Sequence().AppendInterval(duration).SetUpdate(true).Pause();
        target.LocalScale = new Vector3(from);
        return target.DoScale(to, duration).SetEase(ease).SetUpdate(true).Pause()
            .OnStart(() => target.LocalScale = new Vector3(from));
    }

    protected override void OnDestroy()
    {
        StopTween();
        _subscribedButton?.OnClick.RemoveListener(ClickRefreshDeck);
    }
}
