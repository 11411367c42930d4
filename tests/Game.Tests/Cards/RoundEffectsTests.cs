/*
 * Tests the store that sums perk bonuses by construction type and perk kind, announces each
 * addition and answers 1 for a type that has none. The tests add to a store of their own after
 * calling Initialize, while the last one goes through the store of a loaded level. Errors and the
 * text dump are read back from the fixture's log, so the runtime is made current before a test
 * body runs.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Cards;

public sealed class RoundEffectsTests
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Starts uninitialized, because the dump test needs to see that state; tests that add bonuses
    /// call Initialize first.
    /// </summary>
    private readonly RoundEffects _store = new();

    public RoundEffectsTests() => _game.Runtime.MakeCurrent();

    // Under a culture that writes a decimal comma: the dump's numbers do not follow the machine's culture.
    private List<string> Dump()
    {
        // Drops earlier lines so that the result holds this dump alone, which lets callers compare
        // whole lists.
        _game.Log.Clear();
        // Kept so that the finally block can restore it even if the dump throws; otherwise the
        // comma would leak into code that runs later.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is changed. A dump that followed it
            // would print 0,5 where 0.5 is expected.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            _store.GetInfoAboutAllPerks();
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
        return _game.Lines(LogLevel.Info).ToList();
    }

    /// <summary>
    /// A row reads: add the first kind and amount, add the second, then ask for a kind and expect a
    /// total. Heal 0.05 and Reload 0.1 give 0.15 when Reload is asked.
    /// </summary>
    public static TheoryData<PerkType, float, PerkType, float, PerkType, float> Sums => new()
    {
        // Bonuses of one kind add up.
        { PerkType.Damage, 0.1f, PerkType.Damage, 0.1f, PerkType.Damage, 0.2f },
        // Heal and Reload are the same key, as are DecreasingEnemyHP and AttackSpeed.
        { PerkType.Heal, 0.05f, PerkType.Reload, 0.1f, PerkType.Reload, 0.15f },
        { PerkType.AttackSpeed, 0.25f, PerkType.DecreasingEnemyHP, 0.25f, PerkType.DecreasingEnemyHP, 0.5f },
        // Kinds do not mix.
        { PerkType.Damage, 0.3f, PerkType.Reload, 0.1f, PerkType.Damage, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Bonuses_of_the_same_type_and_kind_add_up(PerkType first, float a, PerkType second, float b, PerkType asked, float expected)
    {
        _store.Initialize();
        _store.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, first, a);
        _store.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, second, b);

        // Compared to five decimals, because float sums such as 0.05 + 0.1 need not be exact.
        Assert.Equal(expected, _store.GetPerkPower(ConstructionType.Construction_3_Crossbow, asked), 5);
    }

    [Fact]
    public void Every_addition_is_announced_with_its_type_and_kind()
    {
        _store.Initialize();
        var heard = new List<(ConstructionType, PerkType)>();
        // The event carries no amount, so a listener that needs the new total has to ask
        // GetPerkPower.
        _store.OnConstructionEffectChange += (t, k) => heard.Add((t, k));

        _store.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, PerkType.Damage, 0.1f);
        _store.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, PerkType.Damage, 0.1f);

        // Two identical additions give two entries: repeats are not merged.
        Assert.Equal(new[] { (ConstructionType.Construction_3_Crossbow, PerkType.Damage), (ConstructionType.Construction_3_Crossbow, PerkType.Damage) }, heard);
    }

    [Fact]
    public void A_type_without_perks_answers_one_with_an_error()
    {
        _store.Initialize();
        // A bonus on another type shows that the fallback depends on the type asked for, not on an
        // empty store.
        _store.AppendConstructionEffect(ConstructionType.Construction_1_Trap, PerkType.Damage, 0.1f);

        Assert.Equal(1f, _store.GetPerkPower(ConstructionType.Construction_6_Mixer, PerkType.Damage));
        Assert.Equal(new[] { LogLines.PerkNotInDictionary + "Construction_6_Mixer" + LogLines.PerkNotInDictionaryEnd }, _game.Errors);
        // Before the store is initialized the answer is the same.
        Assert.Equal(1f, new RoundEffects().GetPerkPower(ConstructionType.Construction_1_Trap, PerkType.Damage));
    }

    [Fact]
    public void The_dump_lists_types_in_order_of_their_first_perk_and_kinds_in_order_of_first_addition()
    {
        // Before Initialize the dump is a single notice; afterwards an empty store writes nothing
        // at all.
        Assert.Equal(new[] { LogLines.BonusesNotFound }, Dump());
        _store.Initialize();
        Assert.Empty(Dump());

        // The additions are interleaved to show the grouping. Toaster comes first with Reload then
        // Damage, and the two Trap additions of 0.1 fold into one line of 0.2.
        _store.AppendConstructionEffect(ConstructionType.Construction_5_Toaster, PerkType.Reload, 0.5f);
        _store.AppendConstructionEffect(ConstructionType.Construction_1_Trap, PerkType.Damage, 0.1f);
        _store.AppendConstructionEffect(ConstructionType.Construction_5_Toaster, PerkType.Damage, 0.25f);
        _store.AppendConstructionEffect(ConstructionType.Construction_1_Trap, PerkType.Damage, 0.1f);

        Assert.Equal(new[]
        {
            LogLines.PerkDumpTypeStart + "Construction_5_Toaster" + LogLines.PerkDumpTypeEnd, "Reload" + LogLines.PerkDumpValue + "0.5", "Damage" + LogLines.PerkDumpValue + "0.25",
            LogLines.PerkDumpTypeStart + "Construction_1_Trap" + LogLines.PerkDumpTypeEnd, "Damage" + LogLines.PerkDumpValue + "0.2",
        }, Dump());
    }

    [Fact]
    public void The_level_starts_its_store_empty_and_logs_it_first()
    {
        _game.LoadScene("Main").Step();
        var world = Context.Instance!.WorldService!;

        Assert.Equal(LogLines.RoundEffectsInitialized, _game.Lines(LogLevel.Info).First());
        world.RoundEffects.AppendConstructionEffect(ConstructionType.Construction_2_Blades, PerkType.Damage, 0.2f);
        Assert.Equal(0.2f, world.RoundEffects.GetPerkPower(ConstructionType.Construction_2_Blades, PerkType.Damage));

        // Loading the scene again builds a new world, so Context.Instance is read afresh below;
        // the local still refers to the earlier one. The answer is back to 1, not 0.2.
        _game.LoadScene("Main").Step();
        Assert.Equal(1f, Context.Instance!.WorldService!.RoundEffects.GetPerkPower(ConstructionType.Construction_2_Blades, PerkType.Damage));
    }
}
