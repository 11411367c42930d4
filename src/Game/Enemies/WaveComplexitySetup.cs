namespace KitchenSiege.Game.Enemies;

/// <summary>An entry of the complexity table: from which wave index it applies.</summary>
public sealed class WaveComplexity
{
    public int Wave { get; set; }
    public float HealthCoefficient { get; set; } = 1f;

    public WaveComplexity() { }
    public WaveComplexity(int wave, float healthCoefficient = 1f) { Wave = wave; HealthCoefficient = healthCoefficient; }
}

/// <summary>The complexity table, in ascending order of <see cref="WaveComplexity.Wave"/>.</summary>
public sealed class WaveComplexitySetup
{
    private List<WaveComplexity>? _wavesComplexity = new();

    public List<WaveComplexity> WavesComplexityList
    {
        get => _wavesComplexity ??= new List<WaveComplexity>();
        set => _wavesComplexity = value;
    }

    public IReadOnlyList<WaveComplexity> WavesComplexity => WavesComplexityList;

    /// <summary>
    /// The first entry whose range [Wave, next entry's Wave) holds <paramref name="wave"/>, else the last entry;
    /// none when the table is empty.
    /// </summary>
    public WaveComplexity? GetComplexityForWave(int wave)
    {
        var list = WavesComplexityList;
        if (list.Count == 0) return null;
        for (int i = 0; i + 1 < list.Count; i++)
            if (list[i].Wave <= wave && wave < list[i + 1].Wave) return list[i];
        return list[list.Count - 1];
    }
}
