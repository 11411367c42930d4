using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// The card choice: deals three offers, deals again on every reroll, and closes after the pick with its
/// animation. It holds the game paused from its start until it closes; everything it animates runs on
/// unscaled time. Perks are offered only for construction types already on the map (the same perk may come
/// twice), construction offers of one deal are all different.
/// </summary>
public sealed class PopUpCardChoosing : AbstractPopup
{
    public const string PopupIdentity = nameof(PopUpCardChoosing);
    public const int CountCards = 3;

    // Draws tried before the deal looks at the whole catalogue for what it may still offer.
    private const int DrawAttempts = 64;

    private readonly List<CardElement> _cards = new();
    private List<CardType> _cardsTypes = new();
    private Dictionary<ConstructionType, long> _allChosenCards = new();
    private int _constructionCount = 1;
    private Sequence? _sequence;
    private readonly List<CardSetup> _candidates = new();
    private CardChoosingView? _subscribedView;

    /// <summary>The popup's view, on the same object.</summary>
    public CardChoosingView? View { get; set; }

    /// <summary>Editor data: the offer widget template.</summary>
    public Template? BaseCard { get; set; }

    public DeckSetup? DeckSetup { get; set; }

    /// <summary>Seconds between a reroll and the new offers' appearance.</summary>
    public float RefreshDelay { get; set; } = 0.5f;

    /// <summary>Span over which the offers pop in one after another.</summary>
    public float CardsAppearDelay { get; set; } = 0.5f;

    public IReadOnlyList<CardElement> Cards => _cards;
    public IReadOnlyList<CardType> CardsTypes => _cardsTypes;
    public IReadOnlyDictionary<ConstructionType, long> AllChosenCards => _allChosenCards;

    protected override void Awake() => View ??= GetComponent<CardChoosingView>();

    protected override void Start()
    {
        Context.Instance?.PauseService?.Hold(this, PauseService.PausedTimeScale);
        _subscribedView = View;
        if (_subscribedView != null) _subscribedView.OnClickRefreshDeck += AppearRefreshDeck;
        Initialize();
        InitializeDeck(CountCards);
        AppearStartedWindow();
    }

    public void Initialize()
    {
        _allChosenCards = new Dictionary<ConstructionType, long>();
        var map = Context.Instance?.WorldService?.mapController;
        if (map == null) return;
        foreach (var type in map.GetAllConstructions().Keys) AddUsedCard(type);
    }

    public void AddUsedCard(ConstructionType _cardType)
    {
        _allChosenCards.TryGetValue(_cardType, out long count);
        _allChosenCards[_cardType] = count + 1;
    }

    public void ClearUsedCards(ConstructionType _cardType) => _allChosenCards = new Dictionary<ConstructionType, long>();

    private void InitializeDeck(int countCards)
    {
        _cardsTypes = new List<CardType>();
        for (int i = 0; i < countCards; i++)
        {
            var type = GetUniqueRandomCard();
            if (type == null)
            {
                Log.Warning(LogLines.ShortDeal + i);
                return;
            }
            _cardsTypes.Add(type.Value);
            var card = AddCard(type.Value);
            if (card == null) continue;
            card.View?.PrepareForAppear();
            _cards.Add(card);
        }
    }

    /// <summary>
    /// One acceptable offer, or none when the catalogue has nothing acceptable left (fewer than three distinct
    /// construction cards early, no perk for the map later): drawing on would never end.
    /// </summary>
    private CardType? GetUniqueRandomCard()
    {
        if (DeckSetup == null) return null;
        for (int attempt = 0; attempt < DrawAttempts; attempt++)
        {
            var drawn = DeckSetup.GetRandomCard();
            if (drawn == null) return null;
            var setup = DeckSetup.GetCard(drawn.cardType);
            if (setup != null && IsAcceptable(setup)) return setup.cardType;
        }

        // Unlucky or impossible: choose among what the draw could give and the rule accepts.
        _candidates.Clear();
        bool perksDrawn = (Context.Instance?.WaveService?.EnemyWaveSpawner?.CurrentWaveIndex ?? 0) >= DeckSetup.FirstPerkWave;
        foreach (var card in DeckSetup.GetAllCards())
            if ((perksDrawn || !card.isPerk) && DeckSetup.GetCard(card.cardType) == card && IsAcceptable(card)) _candidates.Add(card);
        if (_candidates.Count == 0) return null;
        return _candidates[Rng.Range(0, _candidates.Count)].cardType;
    }

    private bool IsAcceptable(CardSetup card)
        => card.isPerk ? _allChosenCards.ContainsKey(card.constructionType) : !_cardsTypes.Contains(card.cardType);

    private CardElement? AddCard(CardType cardType)
    {
        var setup = DeckSetup?.GetCard(cardType);
        var root = View?.TransformDeckRoot;
        if (setup == null || BaseCard == null || root == null) return null;
        var card = BaseCard.Instantiate(root).GetComponent<CardElement>();
        if (card == null) return null;
        card.SetupData(setup, true);
        card.SetCallbackAction(ProcessClosePopupWithAnimation);
        card.View?.SetLocalSwimOffset();
        return card;
    }

    private void ClearDeck()
    {
        for (int i = 0; i < _cards.Count; i++)
            if (_cards[i].Exists()) Destroy(_cards[i].GameObject);
        _cards.Clear();
    }

    private void AppearStartedWindow()
    {
        PlaySound(SoundType.deckAppearing);
        StopTween();
        var cards = AppearCards();
        _sequence = View?.AnimateAppear(cards);
    }

    /// <summary>After <see cref="CardsAppearDelay"/>, the offers pop in one after another and start bobbing.</summary>
    private Sequence AppearCards()
    {
        var sequence = Tween.Sequence();
        sequence.AppendInterval(CardsAppearDelay);
        float step = _cards.Count > 0 ? CardsAppearDelay / _cards.Count : 0f;
        for (int i = 0; i < _cards.Count; i++)
        {
            var view = _cards[i].View;
            if (view == null) continue;
            sequence.Join(view.Appear(-1f).SetDelay(step).OnStart(() => view.SwimY(1f, -1f)));
        }
        sequence.SetUpdate(true).Pause();
        return sequence;
    }

    private void AppearRefreshDeck()
    {
        StopTween();
        ClearDeck();
        InitializeDeck(CountCards);
        View?.SetInteraction(false);
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        sequence.AppendInterval(RefreshDelay);
        sequence.Append(AppearCards());
        sequence.OnComplete(() =>
        {
            PlaySound(SoundType.deckAppearing);
            View?.SetInteraction(true);
        });
        _sequence = sequence.SetUpdate(true);
    }

    private void ProcessClosePopupWithAnimation(CardElement selectedCard)
    {
        var swim = selectedCard.View?.AnimatedSwim;
        if (swim != null)
        {
            var effect = Context.Instance?.VFXService?.SpawnVFX(VFXType.selectedCard, swim.Position, swim);
            effect?.GetComponent<CardEffectImageProvider>()?.SetSprite(selectedCard.IconSprite);
        }
        View?.SetInteraction(false);
        StopTween();

        var sequence = Tween.Sequence();
        for (int i = 0; i < _cards.Count; i++)
        {
            var view = _cards[i].View;
            if (_cards[i] == selectedCard || view == null) continue;
            sequence.Insert(0f, view.Disappear(-1f));
            sequence.Insert(0f, view.Fade(-1f));
        }
        if (View != null)
        {
            sequence.Insert(0f, View.DisappearReroll());
            sequence.Append(View.DisappearPad());
            sequence.Join(View.DisappearHeader());
        }
        sequence.OnComplete(OnClosePopUp);
        _sequence = sequence.SetUpdate(true);
    }

    private void OnClosePopUp()
    {
        _constructionCount -= 1;
        if (_constructionCount > 0)
        {
            AppearRefreshDeck();
            return;
        }
        Context.Instance?.PopupService?.ClosePopup<PopUpCardChoosing>(PopupIdentity);
        Context.Instance?.PauseService?.Release(this);
    }

    private void StopTween()
    {
        for (int i = 0; i < _cards.Count; i++) _cards[i].View?.StopTween();
        View?.StopTween();
        _sequence?.Kill();
        _sequence = null;
    }

    private static void PlaySound(SoundType type) => Context.Instance?.AudioService?.PlaySFX(type, default);

    protected override void OnDestroy()
    {
        StopTween();
        ClearDeck();
        if (_subscribedView != null) _subscribedView.OnClickRefreshDeck -= AppearRefreshDeck;
        Context.Instance?.PauseService?.Release(this);
    }
}
