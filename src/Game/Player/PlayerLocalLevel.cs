namespace KitchenSiege.Game.Player;

/// <summary>
/// The player's level during one level: experience fills the table's thresholds, the surplus carries over,
/// and every threshold passed raises its own level-up. A target of 0 means there is no next level.
/// </summary>
public sealed class PlayerLocalLevel
{
    private readonly LocalLevelSetup _levelSetup;

    public int CurrentLevel { get; private set; }
    public float TargetExp { get; private set; }
    public float CurrentExp { get; private set; }

    /// <summary>The new level. Target and experience still hold their values from before the level-up.</summary>
    public event Action<int>? OnLevelChanged;

    /// <summary>(current, target).</summary>
    public event Action<float, float>? OnExpChanged;

    public PlayerLocalLevel(LocalLevelSetup levelSetup)
    {
        _levelSetup = levelSetup ?? new LocalLevelSetup();
        TargetExp = ExpTo(CurrentLevel + 1);
    }

    /// <summary>Restore a saved level; raises both events so displays catch up.</summary>
    public void Initialize(LevelDataSetup levelData)
    {
        CurrentLevel = levelData.CurrentLevel;
        CurrentExp = levelData.CurrentExp;
        TargetExp = ExpTo(CurrentLevel + 1);
        OnLevelChanged?.Invoke(CurrentLevel);
        OnExpChanged?.Invoke(CurrentExp, TargetExp);
    }

    public void AddExp(float exp)
    {
        if (TargetExp == 0f) return;
        float total = CurrentExp + exp;
        while (total >= TargetExp)
        {
            float threshold = TargetExp;
            if (!TryLevelUp())
            {
                total = 0f;
                break;
            }
            total -= threshold;
            CurrentExp = 0f;
            // A listed level that needs nothing ends the climb here.
            if (TargetExp == 0f) return;
        }
        CurrentExp = total;
        OnExpChanged?.Invoke(CurrentExp, TargetExp);
    }

    /// <summary>Rise one level; false when the level reached is the last listed one (experience then stops counting).</summary>
    public bool TryLevelUp()
    {
        CurrentLevel += 1;
        OnLevelChanged?.Invoke(CurrentLevel);
        if (_levelSetup.TryGetExpToLevel(CurrentLevel + 1, out float next))
        {
            TargetExp = next;
            return true;
        }
        CurrentExp = 0f;
        TargetExp = 0f;
        return false;
    }

    /// <summary>Developer tool: change the experience needed for the next level.</summary>
    public void SetTargetExperience(int exp) => TargetExp = exp;

    private float ExpTo(int level) => _levelSetup.TryGetExpToLevel(level, out float exp) ? exp : 0f;
}
