using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// One card: a construction card places <see cref="construction"/>; a perk card adds <see cref="valueBonus"/>
/// of <see cref="perkType"/> for <see cref="constructionType"/> to the level's perk store.
/// </summary>
public sealed class CardSetup
{
    public string nameCard = "";
    public string descriptionCard = "";
    public bool isPerk;
    /// <summary>The card picture, shown as the icon of every card widget.</summary>
    public Sprite? sprite;
    /// <summary>Nothing reads it.</summary>
    public long price;
    public CardType cardType;
    public Template? construction;
    /// <summary>The perk amount as a fraction: 0.1 is +10 %.</summary>
    public float valueBonus;
    public ConstructionType constructionType;
    public PerkType perkType;

    public override string ToString() => "CardSetup " + cardType;
}
