using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>The game's enemy factory: enemies come from the object pool and are sent walking to the gate.</summary>
public sealed class BaseEnemyFactory : IEnemyFactory
{
    public event Action<GameObject>? OnCreate;

    private Transform? _endPoint;
    private bool _reportedNoGate;
    private readonly HashSet<string> _reportedKinds = new();

    public BaseEnemyFactory() => _endPoint = EngineObject.FindObjectOfType<Gates2>()?.Transform;

    public GameObject? Create(EnemySetup enemySetup, Vector3 position, Quaternion rotation)
    {
        var template = enemySetup?.EnemyTemplate;
        if (template == null)
        {
            if (_reportedKinds.Add(enemySetup?.Kind ?? "")) Log.Warning($"Enemy kind '{enemySetup?.Kind}' has no template: nothing spawned");
            return null;
        }

        var enemy = Pool.Spawn(template, position, rotation);
        SendToGate(enemy);
        OnCreate?.Invoke(enemy);
        return enemy;
    }

    private void SendToGate(GameObject enemy)
    {
        var fsm = enemy.GetComponent<EnemyFSM>();
        if (fsm == null) return;
        // The gate may come after the spawner in a scene: look again before giving up.
        if (!_endPoint.Exists()) _endPoint = EngineObject.FindObjectOfType<Gates2>()?.Transform;
        if (!_endPoint.Exists())
        {
            if (!_reportedNoGate) Log.Warning("No gate in the scene: enemies stay where they spawn");
            _reportedNoGate = true;
            return;
        }
        var destination = _endPoint!.Position;
        fsm.ChangeState(EnemyStateType.MOVE, new EnemyMoveStateData(destination));
        fsm.cachedEnemyEndPosition = destination;
    }
}
