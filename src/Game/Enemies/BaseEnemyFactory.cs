using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The game's enemy factory: enemies come from the object pool and are sent walking to the gate. A gate with a
/// width gets its attackers spread over it: each enemy is sent to the least taken of a few spots in staggered
/// rows in front of the door, so a crowd stands side by side instead of on one point.
/// </summary>
public sealed class BaseEnemyFactory : IEnemyFactory
{
    /// <summary>Side-by-side distance of two spots, about a vegetable's width.</summary>
    public const float SpotSpacing = 1f;

    /// <summary>Distance between two rows of spots, from the door into the kitchen.</summary>
    public const float RowSpacing = 0.9f;

    /// <summary>Rows of spots in front of a wide gate.</summary>
    public const int RowCount = 3;

    public event Action<GameObject>? OnCreate;

    private Gates2? _gate;
    private bool _reportedNoGate;
    private readonly HashSet<string> _reportedKinds = new();
    // The spot each enemy was last sent to; those out in the level count as its takers.
    private readonly Dictionary<EnemyFSM, int> _spotOf = new();
    private int[] _spotLoad = Array.Empty<int>();
    // The payload sent with each spot, boxed once while the spot stays where it is: enemies are sent in all the time.
    private IEnemyStateData?[] _spotPayloads = Array.Empty<IEnemyStateData?>();
    private Vector3[] _spotDestinations = Array.Empty<Vector3>();

    public BaseEnemyFactory() => _gate = EngineObject.FindObjectOfType<Gates2>();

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
        if (!_gate.Exists()) _gate = EngineObject.FindObjectOfType<Gates2>();
        if (!_gate.Exists())
        {
            if (!_reportedNoGate) Log.Warning("No gate in the scene: enemies stay where they spawn");
            _reportedNoGate = true;
            return;
        }

        int spot = LeastTakenSpot(SpotCount(_gate!.Width));
        _spotOf[fsm] = spot;
        var t = _gate.Transform;
        var offset = SpotOffset(_gate.Width, spot);
        var destination = t.Position + t.Right * offset.X + t.Forward * offset.Y;
        fsm.ChangeState(EnemyStateType.MOVE, MovePayload(spot, destination));
        fsm.cachedEnemyEndPosition = destination;
    }

    private IEnemyStateData MovePayload(int spot, Vector3 destination)
    {
        if (_spotPayloads.Length <= spot)
        {
            Array.Resize(ref _spotPayloads, spot + 1);
            Array.Resize(ref _spotDestinations, spot + 1);
        }
        var payload = _spotPayloads[spot];
        if (payload != null && _spotDestinations[spot] == destination) return payload;
        payload = new EnemyMoveStateData(destination);
        _spotPayloads[spot] = payload;
        _spotDestinations[spot] = destination;
        return payload;
    }

    private int LeastTakenSpot(int count)
    {
        if (_spotLoad.Length < count) _spotLoad = new int[count];
        Array.Clear(_spotLoad, 0, count);
        foreach (var (fsm, spot) in _spotOf)
            if (spot < count && fsm.Exists() && fsm.GameObject.ActiveInHierarchy && fsm.CurrentStateType != EnemyStateType.NONE)
                _spotLoad[spot]++;

        int best = 0;
        for (int i = 1; i < count; i++)
            if (_spotLoad[i] < _spotLoad[best]) best = i;
        return best;
    }

    private static int Columns(float width, int row)
    {
        int n = Math.Max(1, (int)MathF.Floor(width / SpotSpacing + 1e-4f));
        // Odd rows have one spot fewer and stand in the gaps of the row before them.
        return row % 2 == 1 && n > 1 ? n - 1 : n;
    }

    /// <summary>How many spots a gate of <paramref name="width"/> has: one for a gate without width.</summary>
    public static int SpotCount(float width)
    {
        if (width < SpotSpacing) return 1;
        int count = 0;
        for (int row = 0; row < RowCount; row++) count += Columns(width, row);
        return count;
    }

    /// <summary>
    /// Spot <paramref name="index"/> as (sideways, into the kitchen) from the gate's origin: the front row
    /// first, each row filled from the middle outwards.
    /// </summary>
    public static Vector2 SpotOffset(float width, int index)
    {
        if (width < SpotSpacing) return Vector2.Zero;
        for (int row = 0; row < RowCount; row++)
        {
            int n = Columns(width, row);
            if (index >= n)
            {
                index -= n;
                continue;
            }
            float spacing = width / Columns(width, 0);
            return new Vector2((MiddleOut(n, index) - (n - 1) / 2f) * spacing, row * RowSpacing);
        }
        return Vector2.Zero;
    }

    // The index-th of n columns counted from the middle outwards: for four 1, 2, 0, 3; for three 1, 0, 2.
    private static int MiddleOut(int n, int index)
    {
        if (n % 2 == 1)
        {
            int m = n / 2, j = (index + 1) / 2;
            return index % 2 == 1 ? m - j : m + j;
        }
        int lo = n / 2 - 1, hi = n / 2;
        return index % 2 == 0 ? lo - index / 2 : hi + index / 2;
    }
}
