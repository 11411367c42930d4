using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerLocalLevelTests
{
    private static LocalLevelSetup Table(params (int level, float exp)[] rows)
    {
        var setup = new LocalLevelSetup();
        foreach (var (level, exp) in rows) setup.Levels.Add(new LocalLevelData(level, exp));
        return setup;
    }

    private static readonly (int, float)[] ThreeLevels = { (1, 5f), (2, 10f), (3, 15f) };

    public static TheoryData<string, (int, float)[], (int, float), float[], (int, float, float), int[], string[]> Cases => new()
    {
        // name, table, restored (level, exp), gains, expected (level, exp, target), level events, exp events
        { "five pickups reach level 1", ThreeLevels, (0, 0f), new[] { 1f, 1f, 1f, 1f, 1f }, (1, 0f, 10f), new[] { 1 }, new[] { "1/5", "2/5", "3/5", "4/5", "0/10" } },
        { "one gain passes two thresholds", ThreeLevels, (0, 4f), new[] { 12f }, (2, 1f, 15f), new[] { 1, 2 }, new[] { "1/15" } },
        { "exact threshold leaves nothing over", ThreeLevels, (1, 3f), new[] { 7f }, (2, 0f, 15f), new[] { 2 }, new[] { "0/15" } },
        { "last row ends the climb", ThreeLevels, (2, 14f), new[] { 3f, 1f, 1f }, (3, 0f, 0f), new[] { 3 }, new[] { "0/0" } },
        { "a big gain runs to the last row", ThreeLevels, (0, 0f), new[] { 100f }, (3, 0f, 0f), new[] { 1, 2, 3 }, new[] { "0/0" } },
        { "empty table ignores experience", new (int, float)[0], (0, 0f), new[] { 1f, 50f }, (0, 0f, 0f), new int[0], new string[0] },
        { "first row of a level counts", new[] { (2, 4f), (1, 3f), (1, 99f), (2, 50f) }, (0, 0f), new[] { 3f, 4f }, (2, 0f, 0f), new[] { 1, 2 }, new[] { "0/4", "0/0" } },
        { "a row needing nothing stops at once", new[] { (1, 2f), (2, 0f), (3, 5f) }, (0, 0f), new[] { 9f, 1f }, (1, 0f, 0f), new[] { 1 }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Experience_fills_levels_from_the_table(string name, (int, float)[] rows, (int level, float exp) restored, float[] gains,
        (int level, float exp, float target) expected, int[] levelEvents, string[] expEvents)
    {
        var model = new PlayerLocalLevel(Table(rows));
        model.Initialize(new LevelDataSetup(restored.level, restored.exp));
        var levels = new List<int>();
        var exps = new List<string>();
        model.OnLevelChanged += l => levels.Add(l);
        model.OnExpChanged += (c, t) => exps.Add(FormattableString.Invariant($"{c}/{t}"));

        foreach (var g in gains) model.AddExp(g);

        Assert.True((expected.level, expected.exp, expected.target) == (model.CurrentLevel, model.CurrentExp, model.TargetExp),
            $"{name}: got level {model.CurrentLevel}, {model.CurrentExp}/{model.TargetExp}");
        Assert.Equal(levelEvents, levels);
        Assert.Equal(expEvents, exps);
    }

    [Fact]
    public void A_new_model_starts_at_level_0_needing_the_first_row()
    {
        var model = new PlayerLocalLevel(Table(ThreeLevels));
        Assert.Equal((0, 0f, 5f), (model.CurrentLevel, model.CurrentExp, model.TargetExp));
    }

    [Fact]
    public void The_level_event_sees_the_target_from_before_the_level_up()
    {
        var model = new PlayerLocalLevel(Table(ThreeLevels));
        var seen = new List<(int, float)>();
        model.OnLevelChanged += l => seen.Add((l, model.TargetExp));
        model.AddExp(16f);
        Assert.Equal(new[] { (1, 5f), (2, 10f) }, seen);
    }

    [Fact]
    public void Restoring_a_saved_level_raises_both_events_with_the_next_target()
    {
        var model = new PlayerLocalLevel(Table(ThreeLevels));
        var events = new List<string>();
        model.OnLevelChanged += l => events.Add("level " + l);
        model.OnExpChanged += (c, t) => events.Add(FormattableString.Invariant($"exp {c}/{t}"));
        model.Initialize(new LevelDataSetup(1, 7f));
        Assert.Equal(new[] { "level 1", "exp 7/10" }, events);
    }
}
