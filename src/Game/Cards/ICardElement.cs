namespace KitchenSiege.Game.Cards;

/// <summary>A card widget as the placement controller hands it back to the deck once its construction stands.</summary>
public interface ICardElement
{
}
