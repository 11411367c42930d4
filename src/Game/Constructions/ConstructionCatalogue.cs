/*
 * Six rows, one per construction, feed both the full deck of twelve cards and the prepared list of
 * six construction card types. Register hands the resource registry a factory for each. When the
 * deck factory runs, it loads every row's template through that same registry and gets both
 * pictures from ConstructionPictures, so the template paths must have factories by then. Because
 * both lists read Entry.Card, a type in the prepared list matches a non-perk card in the deck.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The card catalogue: each construction card followed by its damage perk. Reload and attack-speed perks change
/// nothing a construction does, so their cards are left out and no offer is a dud.
/// </summary>
public static class ConstructionCatalogue
{
    /// <summary>One row per construction: its cards, the damage bonus of its perk and the words on them.</summary>
    public readonly record struct Entry(ConstructionType Type, CardType Card, CardType DamagePerk, string TemplatePath,
        string Name, string Description, float DamageBonus, string PerkDescription);

    // The cheap, many-hit weapons get the larger bonuses, the heavy hitters the smaller ones.
    public static readonly Entry[] Entries =
    {
        new(ConstructionType.Construction_1_Trap, CardType.Card_C01_Trap, CardType.Card_Effect_C01_dmg, ConstructionTemplates.TrapPath,
            "Spike Trap", "Silver spikes jab up at every vegetable that steps on it.", 0.25f, "Sharper spikes for every trap"),
        new(ConstructionType.Construction_2_Blades, CardType.Card_C02_Blades, CardType.Card_Effect_C02_dmg, ConstructionTemplates.BladesPath,
            "Blades", "Four long blades spin and slice whatever walks over them.", 0.2f, "Keener edges for every blade"),
        new(ConstructionType.Construction_3_Crossbow, CardType.Card_C03_Crossbow, CardType.Card_Effect_C03_dmg, ConstructionTemplates.CrossbowPath,
            "Crossbow", "Turns to the nearest vegetable and shoots a bolt that follows it.", 0.15f, "Heavier bolts for every crossbow"),
        new(ConstructionType.Construction_4_Hammer, CardType.Card_C04_Hammer, CardType.Card_Effect_C04_dmg, ConstructionTemplates.HammerPath,
            "Hammer", "Two mallets slam down on vegetables passing on either side.", 0.1f, "Harder swings for every hammer"),
        new(ConstructionType.Construction_5_Toaster, CardType.Card_C05_Toaster, CardType.Card_Effect_C05_dmg, ConstructionTemplates.ToasterPath,
            "Toaster", "Pops hot toast straight ahead when a vegetable comes close.", 0.15f, "Crispier toast for every toaster"),
        new(ConstructionType.Construction_6_Mixer, CardType.Card_C06_Mixer, CardType.Card_Effect_C06_dmg, ConstructionTemplates.MixerPath,
            "Mixer", "Lobs heavy dough balls that splash every vegetable around.", 0.2f, "Stickier dough for every mixer"),
    };

    /// <summary>
    /// Only factories are passed here, so no template is loaded and no picture painted by this
    /// method itself. The deck's lambda captures the runtime because BuildDeck needs the registry,
    /// while BuildPrepared reads nothing but Entries.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.RegisterFactory(DeckSetup.ResourcePath, () => BuildDeck(runtime.Resources));
        runtime.Resources.RegisterFactory(PreparedDeckSetup.ResourcePath, BuildPrepared);
    }

    /// <summary>
    /// Each row adds its construction card and then its perk, so row i lands at indexes 2i and 2i +
    /// 1: the Crossbow, row 2, becomes cards 4 and 5.
    /// </summary>
    public static DeckSetup BuildDeck(ResourceRegistry resources)
    {
        var cards = new List<CardSetup>();
        foreach (var e in Entries)
        {
            // TemplatePath has to be one of the paths ConstructionTemplates registers, since it is
            // the only link from a row to its template.
            var template = resources.Load<Template>(e.TemplatePath);
            cards.Add(new CardSetup
            {
                nameCard = e.Name,
                descriptionCard = e.Description,
                isPerk = false,
                sprite = ConstructionPictures.Get(e.Type, perk: false),
                cardType = e.Card,
                construction = template,
                constructionType = e.Type,
                perkType = PerkType.None,
            });
            // The perk card carries no template; constructionType is what ties it to its
            // construction. The first row gives "Spike Trap Power" with a valueBonus of 0.25.
            cards.Add(new CardSetup
            {
                nameCard = e.Name + " Power",
                descriptionCard = e.PerkDescription,
                isPerk = true,
                sprite = ConstructionPictures.Get(e.Type, perk: true),
                cardType = e.DamagePerk,
                valueBonus = e.DamageBonus,
                constructionType = e.Type,
                perkType = PerkType.Damage,
            });
        }
        return new DeckSetup(cards);
    }

    /// <summary>The six construction cards in catalogue order.</summary>
    public static PreparedDeckSetup BuildPrepared()
    {
        // Only Card is taken, so damage perks stay out of the prepared list.
        var types = new List<CardType>();
        foreach (var e in Entries) types.Add(e.Card);
        return new PreparedDeckSetup(types);
    }
}
