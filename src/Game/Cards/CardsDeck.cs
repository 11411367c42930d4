using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// The card bar at the bottom of the level: one widget per construction card held. It restores the deck saved
/// at the last wave start, saves it at every save-all, forgets it when the level is won, and opens the card
/// choice 2 s (game time) after the level starts and at every level-up.
/// </summary>
public sealed class CardsDeck : Behaviour, ICardsDeck
{
    public const string DBKey = "activeCards";
    public const string ShowChoiceMethod = "ShowPopUpCardChoosing";
    public const float FirstChoiceDelay = 2f;
    public const float SlideTime = 0.3f;
    public const float HiddenY = -500f;
    public const float AppearTime = 0.5f;
    public const float ShrinkTime = 0.3f;
    public const float DestroyDelay = 0.4f;

    private readonly List<CardElement> _cardElements = new();
    private readonly string _dbKey = DBKey;
    private PlayerLocalLevel? _playerLocalLevel;
    private int _addedCardCount;
    private Vector3 _currentPosition;
    private WorldService? _worldService;
    private DataService? _dataService;
    private Tween? _slideTween;

    // The store is stateless: without the context's one, any will do.
    private DataService Data => _dataService ??= new DataService();

    /// <summary>Editor data: the container the cards are made under; its local height is what slides.</summary>
    public Transform? CardsPosition { get; set; }

    /// <summary>Editor data: the card widget template.</summary>
    public Template? ObjCard { get; set; }

    public PreparedDeckSetup? PreparedDeckSetup { get; set; }

    /// <summary>Editor data: the deck's scroll view, switched off by a card while it is held.</summary>
    public ScrollRect? ScrollRect { get; set; }

    /// <summary>Editor data: <see cref="AddNexCard"/> deals a random catalogue card instead of the next prepared one.</summary>
    public bool IsRandomCard { get; set; }

    /// <summary>The card catalogue; the placement controller reads it too.</summary>
    public DeckSetup? DeckSetup { get; set; }

    public IReadOnlyList<CardElement> CardElements => _cardElements;
    public int AddedCardCount => _addedCardCount;

    public void Initialize()
    {
        var context = Context.Instance;
        _dataService = context?.DataService;
        _playerLocalLevel = context?.PlayerService?.PlayerLocalLevel;
        _worldService = context?.WorldService;

        if (_worldService != null)
        {
            _worldService.OnSave += SaveCardsToDB;
            _worldService.OnLevelComplete += ClearCardsFromDB;
        }
        if (CardsPosition != null) _currentPosition = CardsPosition.LocalPosition;
        ClearDeck();
        PlayShowChooseCardsDialog();
        LoadFromDB();
        // Last: the level restored at load was announced before, and must open no choice.
        if (_playerLocalLevel != null) _playerLocalLevel.OnLevelChanged += OnLevelChange;
    }

    public void PlayShowChooseCardsDialog() => Invoke(ShowChoiceMethod, FirstChoiceDelay);

    public void StopShowChooseCardsDialog() => CancelInvoke(ShowChoiceMethod);

    // An open choice is handed back by the popup service, so a second one never stacks up.
    private void ShowPopUpCardChoosing()
        => Context.Instance?.PopupService?.OpenPopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);

    private void OnLevelChange(int level) => ShowPopUpCardChoosing();

    /// <summary>
    /// A card widget for <paramref name="_cardType"/> at the end of the deck. A type the catalogue lacks (a
    /// saved record is outside input) is skipped with a warning: nothing is added or counted.
    /// </summary>
    public CardElement? AddCard(CardType _cardType, bool needAnimation)
    {
        var setup = DeckSetup?.GetCard(_cardType);
        if (setup == null || ObjCard == null || CardsPosition == null)
        {
            Log.Warning(LogLines.UnknownCardSkipped + (int)_cardType);
            return null;
        }

        var cardObject = ObjCard.Instantiate(CardsPosition);
        if (needAnimation)
        {
            cardObject.Transform.LocalScale = Vector3.Zero;
            cardObject.Transform.DoScale(1f, AppearTime).SetEase(Ease.OutBack);
        }
        var card = cardObject.GetComponent<CardElement>()!;
        card.SetupData(setup, false);
        card.Initialize(ScrollRect);
        _cardElements.Add(card);
        _addedCardCount += 1;
        _worldService?.OnActionCardAdding();
        return card;
    }

    public void DeleteCard(ICardElement? cardElement)
    {
        if (cardElement is not CardElement card || !card.Exists() || !_cardElements.Contains(card)) return;
        // The used card shrinks for a while; a press on it then would place a second construction for free.
        card.BlockInput();
        card.Transform.DoKill();
        card.Transform.DoScale(0f, ShrinkTime).SetEase(Ease.InBack);
        Destroy(card.GameObject, DestroyDelay);
        _cardElements.Remove(card);
    }

    public void ClearDeck()
    {
        _addedCardCount = 0;
        for (int i = 0; i < _cardElements.Count; i++)
            if (_cardElements[i].Exists()) Destroy(_cardElements[i].GameObject);
        _cardElements.Clear();
    }

    public void LoadFromDB()
    {
        var saved = Data.Load(_dbKey, new CardsList(null));
        if (saved.cardTypes == null) return;
        ClearDeck();
        foreach (var type in saved.cardTypes) AddCard(type, false);
    }

    private void SaveCardsToDB()
    {
        var types = new List<CardType>(_cardElements.Count);
        for (int i = 0; i < _cardElements.Count; i++) types.Add(_cardElements[i].GetCardType());
        Data.Save(_dbKey, new CardsList(types));
    }

    private void ClearCardsFromDB() => Data.Save(_dbKey, new CardsList(null));

    public void ShowCards() => SlideTo(_currentPosition.Y);

    public void HideCards() => SlideTo(HiddenY);

    private void SlideTo(float y)
    {
        if (CardsPosition == null) return;
        // A show right after a hide must not fight the hide still under way.
        _slideTween?.Kill();
        _slideTween = CardsPosition.DoLocalMoveY(y, SlideTime);
    }

    public void AddNexCard()
    {
        if (PreparedDeckSetup == null) return;
        if (_addedCardCount > PreparedDeckSetup.GetMaxCount()) _addedCardCount = 0;
        CardType type;
        if (IsRandomCard)
        {
            var drawn = DeckSetup?.GetRandomCard();
            if (drawn == null) return;
            type = drawn.cardType;
        }
        else type = PreparedDeckSetup.GetCard(_addedCardCount);
        AddCard(type, true);
    }

    /// <summary>Counts like every other addition.</summary>
    public void AddRandomCard()
    {
        var drawn = DeckSetup?.GetRandomCard();
        if (drawn != null) AddCard(drawn.cardType, true);
    }

    public void SaveToDB() => _worldService?.SaveProgress();

    public void ClearDB() => _worldService?.OnCompleteLevel();

    protected override void OnDestroy()
    {
        if (_playerLocalLevel != null) _playerLocalLevel.OnLevelChanged -= OnLevelChange;
        if (_worldService.Exists())
        {
            _worldService!.OnSave -= SaveCardsToDB;
            _worldService.OnLevelComplete -= ClearCardsFromDB;
        }
    }
}
