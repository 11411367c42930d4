using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>Saved life of the player: current and maximum health.</summary>
public struct LifeSetup : IData
{
    public float Health;
    public float MaxHealth;

    public LifeSetup(float health, float maxHealth) { Health = health; MaxHealth = maxHealth; }
}

/// <summary>Saved in-level level of the player.</summary>
public struct LevelDataSetup : IData
{
    public int CurrentLevel { get; set; }
    public float CurrentExp { get; set; }

    public LevelDataSetup(int currentLevel, float currentExp) { CurrentLevel = currentLevel; CurrentExp = currentExp; }
}
