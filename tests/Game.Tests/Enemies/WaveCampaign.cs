using KitchenSiege.Engine;
using KitchenSiege.Game.Enemies;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>
/// Writes the campaign's wave files: three waves at the first level growing to ten at the last, the vegetables
/// brought in one after another, each wave a little stronger than the one before. Run the content test with
/// KITCHENSIEGE_WRITE_CONTENT=1 to rewrite the files after changing the rules here.
/// </summary>
public static class WaveCampaign
{
    public const int LevelCount = 35;
    public const float PrepareTime = 3f;

    public static readonly WaveComplexitySetup Complexity = new()
    {
        WavesComplexityList = { new WaveComplexity(0, 1f), new WaveComplexity(4, 1.1f), new WaveComplexity(7, 1.2f) },
    };

    public static int WaveCount(int level) => 3 + (int)MathF.Round(7f * (level - 1) / (LevelCount - 1));

    /// <summary>Threat of a wave: grows along the campaign and along the level's waves.</summary>
    public static float Budget(int level, int wave, int waveCount)
    {
        float b = 3f + 0.6f * (level - 1) + 1.5f * wave + 0.05f * (level - 1) * wave;
        return wave == waveCount - 1 && waveCount > 3 ? b * 1.25f : b;
    }

    public static WavesSetup Build(int level)
    {
        var unlocked = EnemyKinds.All.Where(k => k.FirstLevel <= level).ToList();
        var newest = unlocked[^1];
        var setup = new WavesSetup { StartPrepareTime = PrepareTime };
        int count = WaveCount(level);

        for (int w = 0; w < count; w++)
        {
            float budget = Budget(level, w, count);
            var plan = new List<(EnemyKind kind, float share)>();

            if (newest.FirstLevel == level && level > 1 && w == 1)
            {
                // The level that brings a kind in shows it on its own first, behind a few carrots.
                plan.Add((EnemyKinds.Carrot, 0.4f));
                plan.Add((newest, 0.6f));
            }
            else
            {
                var lead = unlocked[w % unlocked.Count];
                plan.Add((lead, unlocked.Count == 1 ? 1f : 0.55f));
                if (unlocked.Count >= 2)
                {
                    var second = unlocked[(w + 1) % unlocked.Count];
                    plan.Add((second, unlocked.Count >= 3 && w == count - 1 ? 0.25f : 0.45f));
                }
                if (unlocked.Count >= 3 && w == count - 1)
                {
                    var heavy = unlocked.OrderByDescending(k => k.Cost).FirstOrDefault(k => plan.All(p => p.kind != k));
                    if (heavy != null) plan.Add((heavy, 0.2f));
                }
            }

            var groups = new List<EnemyWave>();
            foreach (var (kind, share) in plan)
            {
                int n = Math.Max(1, (int)MathF.Round(budget * share / kind.Cost));
                groups.Add(new EnemyWave(new EnemySetup(kind.Name), n, groups.Count == 0 ? 0f : 1f, kind.Spacing));
            }
            setup.EnemyWaves.Add(new ListWrapper(groups.ToArray()));
        }
        return setup;
    }

    /// <summary>Indented JSON of a record, as the content files keep it.</summary>
    public static string ToFileText(object record)
        => JToken.Parse(JsonRecords.ToJson(record)).ToString(Formatting.Indented) + "\n";

    public static string ContentFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KitchenSiege.sln"))) dir = dir.Parent;
            if (dir == null) throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
            return Path.Combine(dir.FullName, "src", "Game", "Content", "EnemyModels");
        }
    }

    public static string WavesFileName(int level) => $"{level}_WaveSetup.json";
    public const string ComplexityFileName = "WaveComplexitySetup.json";
}
