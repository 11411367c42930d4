using KitchenSiege.Engine;
using KitchenSiege.Game.Debug;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Debug;

/// <summary>The five-enemy burst: its rhythm on game time, its draw, a pause in the middle and bursts side by side.</summary>
public sealed class EnemyBurstTests
{
    private const float Frame = 1f / 60f;

    private static List<float> Gaps(IReadOnlyList<(float Time, string Kind)> spawns)
    {
        var gaps = new List<float>();
        for (int i = 1; i < spawns.Count; i++) gaps.Add(spawns[i].Time - spawns[i - 1].Time);
        return gaps;
    }

    [Fact]
    public void E_brings_five_vegetables_a_tenth_of_a_second_apart()
    {
        var rig = new DebugRig();
        rig.Press(Key.E);
        rig.Game.Host.StepSeconds(1f);

        Assert.Equal(DebugController.EnemiesPerBurst, rig.Spawned.Count);
        // The wait ends on the first frame at or past 0.1 s.
        Assert.All(Gaps(rig.Spawned), gap => Assert.InRange(gap, DebugController.BurstInterval - 0.001f, DebugController.BurstInterval + Frame + 0.001f));
    }

    private static List<string> KindsOfBursts(int seed, int bursts)
    {
        var rig = new DebugRig(seed: seed);
        for (int i = 0; i < bursts; i++)
        {
            rig.Press(Key.E);
            rig.Game.Host.StepSeconds(0.6f);
        }
        return rig.Spawned.Select(s => EnemyKinds.All.First(k => s.Kind.StartsWith(k.Name, StringComparison.Ordinal)).Name).ToList();
    }

    [Fact]
    public void The_kinds_are_drawn_from_the_seeded_generator_over_all_five()
    {
        var first = KindsOfBursts(seed: 7, bursts: 12);
        var again = KindsOfBursts(seed: 7, bursts: 12);

        Assert.Equal(60, first.Count);
        Assert.Equal(first, again);
        // Sixty draws over five kinds: every kind comes up, the pumpkin at the top of the range too.
        Assert.Equal(EnemyKinds.All.Select(k => k.Name).OrderBy(n => n), first.Distinct().OrderBy(n => n));
    }

    [Fact]
    public void A_burst_stops_while_the_debug_popup_stands_and_goes_on_after_it_closes()
    {
        var rig = new DebugRig();
        rig.Press(Key.E);
        rig.Game.Host.StepSeconds(0.15f);
        var popup = rig.OpenPopup();
        int before = rig.Spawned.Count;
        Assert.InRange(before, 2, 3);

        rig.Game.Host.StepSeconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(before, rig.Spawned.Count);

        popup.BtnClose!.Press();
        rig.Game.Host.StepSeconds(0.6f);
        Assert.Equal(DebugController.EnemiesPerBurst, rig.Spawned.Count);
    }

    [Fact]
    public void Two_bursts_run_side_by_side()
    {
        var rig = new DebugRig();
        rig.Press(Key.E);
        rig.Game.Host.StepSeconds(0.05f);
        rig.Press(Key.E);
        // One after the other they would need 0.9 s.
        rig.Game.Host.StepSeconds(0.5f);

        Assert.Equal(2 * DebugController.EnemiesPerBurst, rig.Spawned.Count);
    }
}
