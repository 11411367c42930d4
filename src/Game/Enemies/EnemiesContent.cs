using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>The enemies' content: resource paths and the numbers the level scene gives the wave service.</summary>
public static class EnemiesContent
{
    public const string ComplexityPath = "EnemyModels/WaveComplexitySetup";

    /// <summary>Extra health per level above the first: the last kitchen's enemies have about twice the health.</summary>
    public const float HealthIncreasePerLevel = 0.03f;

    /// <summary>Storage key of the wave checkpoint.</summary>
    public const string WaveDataKey = WaveDataBinder.DefaultWaveDataKey;
}
