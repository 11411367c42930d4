namespace KitchenSiege.Game.Cards;

/// <summary>
/// The world's deck while the level has no card deck of its own: it serves the catalogue, so saved
/// constructions can be re-created, and removes nothing.
/// </summary>
public sealed class CatalogueDeck : KitchenSiege.Game.Core.ICardsDeck
{
    public CatalogueDeck(DeckSetup? deckSetup) => DeckSetup = deckSetup;

    public DeckSetup? DeckSetup { get; }

    public void DeleteCard(ICardElement? cardElement) { }
}
