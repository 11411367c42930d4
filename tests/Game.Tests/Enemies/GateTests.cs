/*
 * Pins down what a gate or the main building reports when it takes damage, and in which order.
 * Handlers write each event into one journal, so the order across different events can be compared
 * as a single list. Counted gates stop at zero and raise the loss again on later hits, while the
 * main building lets its health go negative.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Enemies;

public class GateTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Builds a gate of the wanted kind with its counters set before any hit. The "died" entry also
    /// checks that the event passes this very gate, and invariant formatting keeps 9.5 from turning
    /// into "9,5" on some machines.
    /// </summary>
    private static (T gate, List<string> journal) Make<T>(float count, float max) where T : CountedGate, new()
    {
        var gate = new GameObject("Gate").AddComponent<T>();
        gate.GatesHealthCount = count;
        gate.MaxGatesHealthCount = max;
        var journal = new List<string>();
        gate.OnDied += d => journal.Add(d == gate ? "died" : "died(other)");
        gate.OnGatesInterractByEnemy += () => journal.Add("lose");
        gate.OnHealthChanged += (h, m) => journal.Add(FormattableString.Invariant($"health {h}/{m}"));
        return (gate, journal);
    }

    [Theory]
    [InlineData(5f, 1f, new[] { "health 4/10" })]
    [InlineData(5f, 5f, new[] { "died", "lose", "health 0/10" })]
    [InlineData(5f, 7.5f, new[] { "died", "lose", "health 0/10" })]
    [InlineData(10f, 0.5f, new[] { "health 9.5/10" })]
    public void A_hit_lowers_the_counter_and_a_lethal_one_loses_before_the_counter_reports_zero(float start, float damage, string[] expected)
    {
        // Damage equal to the count is already lethal: 5 - 5 and 5 - 7.5 both end at 0, the latter
        // by clamping.
        var (gate, journal) = Make<Gates2>(start, 10f);
        gate.TakeDamage(damage);
        Assert.Equal(expected, journal);
        Assert.True(gate.GatesHealthCount >= 0f);
    }

    [Fact]
    public void Ten_unit_hits_count_down_to_zero_and_every_hit_at_zero_loses_again()
    {
        var (gate, journal) = Make<Gates2>(10f, 10f);
        // Hits 1 to 9 report 9 down to 1, the tenth reaches zero, and hits 11 and 12 repeat the
        // whole losing sequence, which makes three triples.
        for (int i = 0; i < 12; i++) gate.TakeDamage(1f);

        var expected = new List<string>();
        for (int h = 9; h >= 1; h--) expected.Add($"health {h}/10");
        for (int i = 0; i < 3; i++) expected.AddRange(new[] { "died", "lose", "health 0/10" });
        Assert.Equal(expected, journal);
        Assert.Equal(0f, gate.GatesHealthCount);
    }

    [Fact]
    public void Gate_kinds_report_their_damage_types()
    {
        Assert.Equal(DamagableType.Gates, Make<Gates2>(1, 1).gate.DamagableType);
        Assert.Equal(DamagableType.Building, Make<Gates>(1, 1).gate.DamagableType);
    }

    [Fact]
    public void The_main_building_wakes_at_full_health_and_dies_again_below_zero_without_clamping()
    {
        // Created inactive so that MaxHealth is in place before the component wakes and fills its
        // health from it.
        var go = new GameObject("Building", active: false);
        var building = go.AddComponent<MainBuilding>();
        building.MaxHealth = 3f;
        go.SetActive(true);
        var journal = new List<string>();
        building.OnDied += _ => journal.Add("died");
        building.OnHealthChanged += (h, m) => journal.Add(FormattableString.Invariant($"{h}/{m}"));

        // Traced: 3 - 2 = 1, then 1 - 2 = -1 with a death, then -1 - 1 = -2 with another; each
        // death is journaled before its health value.
        building.TakeDamage(2f);
        building.TakeDamage(2f);
        building.TakeDamage(1f);

        Assert.Equal(new[] { "1/3", "died", "-1/3", "died", "-2/3" }, journal);
    }
}
