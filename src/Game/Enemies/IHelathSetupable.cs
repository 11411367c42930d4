namespace KitchenSiege.Game.Enemies;

/// <summary>Something whose health the spawner may set after creating it.</summary>
public interface IHelathSetupable
{
    /// <summary>The template maximum, which the spawner scales.</summary>
    float MaxHealth { get; }

    /// <summary>Set the current health and the maximum that health events report.</summary>
    void SetupHealth(float health);
}
