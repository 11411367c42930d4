namespace KitchenSiege.Game.Player;

/// <summary>One row of the player's level table: the level reached and the experience to rise to it from the one before.</summary>
public sealed class LocalLevelData
{
    public int Level { get; set; }
    public float ExpToReach { get; set; }

    public LocalLevelData() { }
    public LocalLevelData(int level, float expToReach) { Level = level; ExpToReach = expToReach; }
}

/// <summary>The player's in-level level table.</summary>
public sealed class LocalLevelSetup
{
    /// <summary>Resource path of the game's own table.</summary>
    public const string ResourcePath = "Player/LocalLevelSetup";

    public List<LocalLevelData> Levels { get; set; } = new();

    public LocalLevelSetup() { }
    public LocalLevelSetup(IEnumerable<LocalLevelData> levels) => Levels = new List<LocalLevelData>(levels);

    /// <summary>The first row of that level in list order gives its experience; none gives 0 and false.</summary>
    public bool TryGetExpToLevel(int level, out float exp)
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            var row = Levels[i];
            if (row != null && row.Level == level) { exp = row.ExpToReach; return true; }
        }
        exp = 0f;
        return false;
    }
}
