/*
 * Checks the card catalogue: lookups by type, construction and position, the random draw, and the
 * prepared list of cards to deal. Rules are tried on small lists built in memory, and the last
 * test loads the game's own resources. The random draw depends on the current wave, so tests that
 * draw first load a level or at least make the runtime current. Random results are judged by
 * counting many draws against a range.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Cards;

public sealed class DeckSetupTests
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// The perk flag is set apart from the type, and the name serves to tell otherwise equal cards
    /// apart.
    /// </summary>
    private static CardSetup Card(CardType type, ConstructionType construction, bool perk, string name = "")
        => new() { cardType = type, constructionType = construction, isPerk = perk, nameCard = name };

    /// <summary>The game's catalogue: 6 construction cards and 18 perk cards.</summary>
    private static DeckSetup FullCatalogue()
    {
        var cards = new List<CardSetup>();
        // The number carries both facts: above 100 is a perk, and the remainder by 100 is the
        // construction. So 3 gives construction 3 as a plain card, and 103 would give construction
        // 3 as a perk.
        foreach (var type in Enum.GetValues<CardType>())
            cards.Add(Card(type, (ConstructionType)((int)type % 100), (int)type > 100));
        return new DeckSetup(cards);
    }

    [Fact]
    public void Lookups_take_the_first_match_in_list_order_perk_cards_included()
    {
        var perk = Card(CardType.Card_Effect_C01_dmg, ConstructionType.Construction_1_Trap, true);
        var trap = Card(CardType.Card_C01_Trap, ConstructionType.Construction_1_Trap, false, "first");
        var twin = Card(CardType.Card_C01_Trap, ConstructionType.Construction_1_Trap, false, "second");
        var deck = new DeckSetup(new List<CardSetup> { perk, trap, twin });

        // All three cards share this construction type, so only list order decides, and the perk
        // stands first.
        Assert.Same(perk, deck.GetConstruction(ConstructionType.Construction_1_Trap));
        Assert.Same(trap, deck.GetCard(CardType.Card_C01_Trap));
        // GetCard can't reach the twin behind its equal; the zero-based position can.
        Assert.Same(twin, deck.GetCardByNumber(2));
        // A miss answers null and does not throw.
        Assert.Null(deck.GetCard(CardType.Card_C06_Mixer));
        Assert.Null(deck.GetConstruction(ConstructionType.Construction_6_Mixer));
    }

    private (int constructions, int perks) Draw(DeckSetup deck, int times)
    {
        int constructions = 0, perks = 0;
        for (int i = 0; i < times; i++)
        {
            var card = deck.GetRandomCard()!;
            if (card.isPerk) perks++;
            else constructions++;
        }
        return (constructions, perks);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void The_first_two_waves_draw_construction_cards_only(int wave, bool perksToo)
    {
        // The spawner is reached through the running level, so the scene must be loaded and
        // stepped before the wave can be set. No frame runs after that, so the draw has to see the
        // new index directly.
        _game.LoadScene("Main").Step();
        Context.Instance!.WaveService!.EnemyWaveSpawner!.StartWaveIndex = wave;
        var deck = FullCatalogue();

        // With 24 equally likely cards, 1000 draws give about 750 perks and 250 constructions, a
        // ratio of 3. The range below accepts 706 to 791 perks, which leaves room for chance.
        var (constructions, perks) = Draw(deck, 1000);

        if (!perksToo) Assert.Equal((1000, 0), (constructions, perks));
        else
        {
            // 18 perk cards to 6 construction cards: about three to one.
            Assert.InRange(perks / (float)constructions, 2.4f, 3.8f);
        }
    }

    [Fact]
    public void Construction_cards_come_out_alike_during_the_first_waves()
    {
        // The runtime is made current without loading a scene, which leaves the draw with no wave
        // to ask for.
        _game.Runtime.MakeCurrent();
        var deck = FullCatalogue();
        var counts = new Dictionary<CardType, int>();
        for (int i = 0; i < 1200; i++)
        {
            var type = deck.GetRandomCard()!.cardType;
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        // No level is running, so no sequencer: drawn as at the first wave.
        Assert.Equal(6, counts.Count);
        // 1200 draws over 6 cards average 200 each with a standard deviation near 13, so a margin
        // of 50 is almost four deviations.
        Assert.All(counts.Values, n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void A_catalogue_without_construction_cards_draws_nothing_with_a_warning_and_an_empty_one_draws_nothing()
    {
        _game.Runtime.MakeCurrent();
        var perksOnly = new DeckSetup(new List<CardSetup> { Card(CardType.Card_Effect_C02_dmg, ConstructionType.Construction_2_Blades, true) });

        // The list is not empty, but with no level running perks are not eligible, so nothing is
        // left to pick. The index form reports this as -1 where the card form gives null.
        Assert.Null(perksOnly.GetRandomCard());
        Assert.Equal(-1, perksOnly.GetIntRandomCard());
        Assert.Contains(LogLines.NoConstructionCards, _game.Lines(LogLevel.Warning));
        Assert.Null(new DeckSetup().GetRandomCard());
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void The_prepared_list_counts_to_its_last_position(int length, int maxCount)
    {
        var types = Enumerable.Repeat(CardType.Card_C02_Blades, length).ToList();
        // The result is the length minus one, so an empty list gives -1, not 0.
        Assert.Equal(maxCount, new PreparedDeckSetup(types).GetMaxCount());
    }

    [Fact]
    public void The_catalogue_lists_each_construction_card_before_its_damage_perk()
    {
        _game.Runtime.MakeCurrent();
        var deck = _game.Runtime.Resources.Load<DeckSetup>(DeckSetup.ResourcePath)!;
        var cards = deck.GetAllCards();

        // The order matters to lookups too: GetConstruction takes the first match, so a perk
        // placed ahead of its construction card would be returned in its place. The loop below
        // confirms this with Assert.Same.
        Assert.Equal(new[]
        {
            CardType.Card_C01_Trap, CardType.Card_Effect_C01_dmg, CardType.Card_C02_Blades, CardType.Card_Effect_C02_dmg,
            CardType.Card_C03_Crossbow, CardType.Card_Effect_C03_dmg, CardType.Card_C04_Hammer, CardType.Card_Effect_C04_dmg,
            CardType.Card_C05_Toaster, CardType.Card_Effect_C05_dmg, CardType.Card_C06_Mixer, CardType.Card_Effect_C06_dmg,
        }, cards.Select(c => c.cardType));
        foreach (var card in cards)
        {
            Assert.False(string.IsNullOrEmpty(card.nameCard));
            Assert.False(string.IsNullOrEmpty(card.descriptionCard));
            Assert.NotNull(card.sprite);
            if (card.isPerk)
            {
                Assert.Equal(PerkType.Damage, card.perkType);
                Assert.InRange(card.valueBonus, 0.1f, 0.25f);
                Assert.Null(card.construction);
            }
            else
            {
                Assert.NotNull(card.construction);
                Assert.Same(card, deck.GetConstruction(card.constructionType));
            }
        }
        var prepared = _game.Runtime.Resources.Load<PreparedDeckSetup>(PreparedDeckSetup.ResourcePath)!;
        Assert.Equal(5, prepared.GetMaxCount());
        // Construction cards sit at the even positions 0 to 10 of the catalogue, and the six
        // prepared entries must name them in that order.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => cards[2 * i].cardType), Enumerable.Range(0, 6).Select(prepared.GetCard));
    }
}
