using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>The deck's cards in order, saved under "activeCards"; the cleared record carries no list.</summary>
public struct CardsList : IData
{
    public List<CardType>? cardTypes;

    public CardsList(List<CardType>? types) => cardTypes = types;
}
