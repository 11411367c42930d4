using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// The card catalogue; its order matters: lookups take the first match. Also makes the random draw behind every
/// card offer, which gives construction cards only during the level's first two waves.
/// </summary>
public sealed class DeckSetup
{
    public const string ResourcePath = "Cards/DeckSetup";

    /// <summary>Waves (0-based) before this one draw construction cards only.</summary>
    public const int FirstPerkWave = 2;

    private readonly List<CardSetup> _cards;

    public DeckSetup() : this(new List<CardSetup>()) { }

    public DeckSetup(List<CardSetup> cards) => _cards = cards;

    public CardSetup? GetCard(CardType _cardType)
    {
        for (int i = 0; i < _cards.Count; i++)
            if (_cards[i].cardType == _cardType) return _cards[i];
        return null;
    }

    /// <summary>The first card of the type, perk cards included: a catalogue lists each construction card first.</summary>
    public CardSetup? GetConstruction(ConstructionType _constructionType)
    {
        for (int i = 0; i < _cards.Count; i++)
            if (_cards[i].constructionType == _constructionType) return _cards[i];
        return null;
    }

    public CardSetup GetCardByNumber(int number) => _cards[number];

    public List<CardSetup> GetAllCards() => _cards;

    /// <summary>
    /// A position holding a construction card, each with equal chance; −1, with a warning, when the catalogue
    /// holds none (drawing until one comes up would never end).
    /// </summary>
    public int GetIntRandomCard()
    {
        if (!HasConstructionCard())
        {
            Log.Warning(LogLines.NoConstructionCards);
            return -1;
        }
        int position;
        do position = Rng.Range(0, _cards.Count);
        while (_cards[position].isPerk);
        return position;
    }

    /// <summary>One independent draw; none from an empty catalogue.</summary>
    public CardSetup? GetRandomCard()
    {
        if (_cards.Count == 0) return null;
        int position = CurrentWaveIndex() < FirstPerkWave ? GetIntRandomCard() : Rng.Range(0, _cards.Count);
        return position < 0 ? null : _cards[position];
    }

    private bool HasConstructionCard()
    {
        for (int i = 0; i < _cards.Count; i++)
            if (!_cards[i].isPerk) return true;
        return false;
    }

    // A level without a sequencer (no wave configuration) draws as at its first wave.
    private static int CurrentWaveIndex()
        => Context.Instance?.WaveService?.EnemyWaveSpawner?.CurrentWaveIndex ?? 0;
}

/// <summary>A fixed dealing order of card types.</summary>
public sealed class PreparedDeckSetup
{
    public const string ResourcePath = "Cards/PreparedDeckSetup";

    private readonly List<CardType> _cardTypes;

    public PreparedDeckSetup() : this(new List<CardType>()) { }

    public PreparedDeckSetup(List<CardType> cardTypes) => _cardTypes = cardTypes;

    public CardType GetCard(int number) => _cardTypes[number];

    /// <summary>The position of the last entry.</summary>
    public int GetMaxCount() => _cardTypes.Count - 1;
}
