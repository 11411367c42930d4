using KitchenSiege.Engine;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tutorial;

/// <summary>Both tutorials hold the waves while they show and let them go when they end.</summary>
public static class TutorWaves
{
    /// <summary>A level without waves has no sequencer: nothing to hold or release.</summary>
    public static void SetSpawning(bool state)
    {
        var sequencer = EngineObject.FindObjectOfType<EnemyWaveSpawner>();
        if (sequencer == null) return;
        if (state) sequencer.StartSpawn();
        else sequencer.StopSpawn();
    }
}
