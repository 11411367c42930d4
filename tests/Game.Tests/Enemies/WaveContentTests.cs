/*
 * Checks the shipped wave content from two sides. One test turns the rules in WaveCampaign into
 * file texts and compares them with the files in the content folder, or rewrites those files first
 * when an environment variable asks for it. The others load the setups through Resources, by the
 * paths the game code supplies, and check counts, delays and the level at which each enemy kind
 * first appears. A change to the campaign rules therefore needs the files rewritten before the
 * comparison passes again.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

public class WaveContentTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, WaveCampaign.LevelCount).Select(l => new object[] { l });

    [Fact]
    public void The_wave_files_are_the_campaigns_rules_written_out()
    {
        // Only the exact value "1" turns writing on; an unset variable gives null and leaves the
        // folder untouched.
        bool write = Environment.GetEnvironmentVariable("KITCHENSIEGE_WRITE_CONTENT") == "1";
        var folder = WaveCampaign.ContentFolder;
        var files = new List<(string name, string text)> { (WaveCampaign.ComplexityFileName, WaveCampaign.ToFileText(WaveCampaign.Complexity)) };
        for (int level = 1; level <= WaveCampaign.LevelCount; level++)
            files.Add((WaveCampaign.WavesFileName(level), WaveCampaign.ToFileText(WaveCampaign.Build(level))));

        // Writing comes before the comparison, so a rewriting run goes on to check the files it
        // has just written.
        if (write)
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        }
        foreach (var (name, text) in files)
            Assert.True(File.Exists(Path.Combine(folder, name)) && File.ReadAllText(Path.Combine(folder, name)) == text,
                $"{name} is not what the campaign rules give; run the tests with KITCHENSIEGE_WRITE_CONTENT=1 to rewrite it");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_loads_from_its_resource_path_with_groups_of_known_kinds(int level)
    {
        // The host is built for what its construction sets up; the static Resources call below
        // takes no host.
        _ = new HeadlessHost();
        var setup = Resources.Load<WavesSetup>(WaveService.WavesSetupPath(level));

        Assert.NotNull(setup);
        Assert.InRange(setup!.Waves.Count, 3, 10);
        Assert.InRange(setup.StartPrepareTime, 2f, 4f);
        foreach (var wave in setup.Waves)
        {
            Assert.NotEmpty(wave.Groups);
            foreach (var group in wave.Groups)
            {
                Assert.NotNull(EnemyKinds.Find(group.enemy?.Kind));
                Assert.True(group.enemyCount > 0, $"level {level}: an empty group of {group.enemy?.Kind}");
                // The first enemy of a group may come at once, but the spacing between enemies
                // must be above zero.
                Assert.True(group.spawnDelay > 0f && group.firstSpawnDelay >= 0f);
            }
        }
    }

    [Fact]
    public void The_campaign_grows_from_three_to_ten_waves_and_brings_the_kinds_in_one_after_another()
    {
        _ = new HeadlessHost();
        // Levels are visited in ascending order and TryAdd keeps the first value, so each kind
        // ends up with its lowest level.
        var firstSeen = new Dictionary<string, int>();
        int previousWaves = 0;
        for (int level = 1; level <= WaveCampaign.LevelCount; level++)
        {
            var setup = Resources.Load<WavesSetup>(WaveService.WavesSetupPath(level))!;
            // Neighbouring levels may have equally many waves; only a drop fails.
            Assert.True(setup.Waves.Count >= previousWaves);
            previousWaves = setup.Waves.Count;
            foreach (var group in setup.Waves.SelectMany(w => w.Groups))
                firstSeen.TryAdd(group.enemy!.Kind, level);
        }

        Assert.Equal(3, Resources.Load<WavesSetup>(WaveService.WavesSetupPath(1))!.Waves.Count);
        Assert.Equal(10, previousWaves);
        // Sorting by first level must give the order of EnemyKinds.All, so that list has to stay
        // sorted by FirstLevel.
        var order = firstSeen.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
        Assert.Equal(EnemyKinds.All.Select(k => k.Name).ToArray(), order);
        Assert.Equal(EnemyKinds.All.Select(k => k.FirstLevel).ToArray(), EnemyKinds.All.Select(k => firstSeen[k.Name]).ToArray());
    }

    [Fact]
    public void The_complexity_table_loads_with_at_least_one_entry()
    {
        _ = new HeadlessHost();
        var table = Resources.Load<WaveComplexitySetup>(EnemiesContent.ComplexityPath);
        Assert.NotNull(table);
        Assert.NotEmpty(table!.WavesComplexity);
        Assert.NotNull(table.GetComplexityForWave(0));
    }
}
