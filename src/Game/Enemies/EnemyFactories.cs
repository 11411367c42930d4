using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>Makes one enemy of a kind at a pose.</summary>
public interface IEnemyFactory
{
    event Action<GameObject>? OnCreate;

    GameObject? Create(EnemySetup enemySetup, Vector3 position, Quaternion rotation);
}

/// <summary>Debug scenes' factory: plain instances (not pooled) that stay where they are made.</summary>
public sealed class TestEnemyFactory : IEnemyFactory
{
#pragma warning disable CS0067 // part of the contract; this factory never raises it
    public event Action<GameObject>? OnCreate;
#pragma warning restore CS0067

    public GameObject? Create(EnemySetup enemySetup, Vector3 position, Quaternion rotation)
    {
        var template = enemySetup?.EnemyTemplate;
        return template == null ? null : EngineObject.Instantiate(template, position, rotation);
    }
}

/// <summary>Put in a debug scene after its spawners: every spawner present makes plain, standing enemies.</summary>
public sealed class DebugSceneInstaller : Behaviour
{
    protected override void Awake()
    {
        var factory = new TestEnemyFactory();
        foreach (var spawner in FindObjectsOfType<EnemySpawner>(includeInactive: true)) spawner.Construct(factory);
    }
}
