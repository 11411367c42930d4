using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// One card on screen. In the deck a press pauses the game and drags the construction's ghost, and the release
/// places it; a release within <see cref="cooldownTime"/> of real time only discards the ghost. In the card
/// choice the press is the pick: the card or perk is taken at once and the popup is told.
/// </summary>
public sealed class CardElement : Behaviour, IPointerDownHandler, IPointerUpHandler, ICardElement
{
    private CardType _cardType;
    private ScrollRect? _parentScrollRect;
    private IBuildingManager? _buildingManager;
    private bool _isAddingCard;
    private Action<CardElement>? _onActivateCard;
    private CardSetup? _cardData;
    private float _nextClickTime;
    private bool _fastClick;
    // The press this card took and must end; a refused press leaves nothing to end.
    private bool _isHeld;
    // Set once the deck lets the card go: its shrink must not take another press.
    private bool _isUsed;

    /// <summary>The card's animations, on the same object.</summary>
    public CardElementView? View { get; set; }

    /// <summary>Editor data: the widget shows kind, title and description; otherwise only its picture is set.</summary>
    public bool IsInfoCard { get; set; }

    public Image? ImgIcon { get; set; }
    /// <summary>Editor data: tinted with the construction's colour when set.</summary>
    public Image? Frame { get; set; }
    public Image? MainBG { get; set; }
    /// <summary>Background picture of perk info cards.</summary>
    public Sprite? EffectBG { get; set; }
    public Text? TxtCardType { get; set; }
    public Text? TxtString1 { get; set; }
    public Text? TxtString2 { get; set; }

    /// <summary>Seconds of real time after a press within which a release only discards the ghost.</summary>
    public float cooldownTime { get; set; } = 0.3f;

    public CardSetup? CardData => _cardData;
    public bool IsAddingCard => _isAddingCard;
    public bool IsUsed => _isUsed;
    public Sprite? IconSprite => ImgIcon?.Sprite;

    protected override void Awake() => View ??= GetComponent<CardElementView>();

    public CardType GetCardType() => _cardType;

    public void Initialize(ScrollRect? parentScrollRect) => _parentScrollRect = parentScrollRect;

    public void SetCallbackAction(Action<CardElement>? callback) => _onActivateCard = callback;

    public void SetupData(CardSetup _cardSetup, bool isAddingCard)
    {
        _cardData = _cardSetup;
        _isAddingCard = isAddingCard;
        _buildingManager = Context.Instance?.WorldService?.buildingManager;
        _cardType = _cardSetup.cardType;

        if (IsInfoCard)
        {
            if (_cardSetup.isPerk)
            {
                if (MainBG != null && EffectBG != null) MainBG.Sprite = EffectBG;
                SetText(TxtCardType, "Effect");
                SetText(TxtString1, _cardSetup.nameCard);
                SetText(TxtString2, _cardSetup.descriptionCard + ": +" + BonusText(_cardSetup.valueBonus) + "%");
            }
            else
            {
                SetText(TxtCardType, "Trap");
                SetText(TxtString1, "Add trap");
                SetText(TxtString2, _cardSetup.nameCard);
            }
        }
        if (ImgIcon != null) ImgIcon.Sprite = _cardSetup.sprite;
        if (Frame != null) Frame.Color = CardsContent.FrameColor(_cardSetup.constructionType);
    }

    /// <summary>
    /// The bonus in percent. Seven significant digits are what a single-precision value holds, so 0.15 × 100
    /// reads 15 rather than the 15.000001 its last bit would print.
    /// </summary>
    public static string BonusText(float valueBonus) => (valueBonus * 100f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The deck has let the card go: no more presses while it shrinks away.</summary>
    public void BlockInput()
    {
        _isUsed = true;
        View?.SetInteraction(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isUsed || _cardData == null) return;
        if (_isAddingCard)
        {
            PlayClick();
            Pick();
            return;
        }

        // While a ghost is dragged or a release waits for its verdict, a press would act on that one.
        if (_buildingManager == null || _buildingManager.IsBusy) return;
        PlayClick();
        var context = Context.Instance;
        _fastClick = true;
        _nextClickTime = Time.UnscaledTime + cooldownTime;
        context?.PauseService?.SetPause(0f);
        context?.WorldService?.OnActivatingConstruction(true);
        if (!_buildingManager.SelectObject(_cardType))
        {
            // Nothing to drag: the game goes on as before the press.
            _fastClick = false;
            context?.PauseService?.SetPlay();
            context?.WorldService?.OnActivatingConstruction(false);
            return;
        }
        _isHeld = true;
        if (_parentScrollRect != null) _parentScrollRect.Enabled = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isAddingCard || !_isHeld) return;
        _isHeld = false;
        bool quick = _fastClick;
        var context = Context.Instance;
        context?.PauseService?.SetPlay();
        context?.WorldService?.OnActivatingConstruction(false);
        if (quick) _buildingManager?.DestroyConstructionWithoutInstantiate();
        else _buildingManager?.DownObjectOnPlane(this);
        if (_parentScrollRect != null) _parentScrollRect.Enabled = true;
    }

    protected override void Update()
    {
        if (_fastClick && Time.UnscaledTime >= _nextClickTime) _fastClick = false;
    }

    private void Pick()
    {
        var world = Context.Instance?.WorldService;
        if (_cardData!.isPerk)
            world?.RoundEffects.AppendConstructionEffect(_cardData.constructionType, _cardData.perkType, _cardData.valueBonus);
        else if (world?.cardsDeck is CardsDeck deck)
        {
            deck.AddCard(_cardType, false);
            deck.ShowCards();
        }
        _onActivateCard?.Invoke(this);
    }

    private static void PlayClick() => Context.Instance?.AudioService?.PlaySFX(SoundType.btnClick, default);

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.TextValue = text;
    }
}
