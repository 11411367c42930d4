/*
 * Builds a viewing stage for the enemy models: a floor, a camera and two rows, each with its own
 * spawner. Build hands both spawners to Parade, whose Start puts one enemy of each kind in each
 * row and keeps their animation controllers. From then on its Update writes the animation inputs
 * directly, walking for the front row and attacks for the back. Build adds no gate, and
 * BaseEnemyFactory sends enemies off only when it finds one.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// A debug scene that lines up the five vegetables close to the camera: the front row walks on the spot, the
/// back row attacks, so their looks and poses can be checked at a glance ("--scene EnemiesDebug").
/// </summary>
public static class EnemiesDebugScene
{
    public const string Name = "EnemiesDebug";

    public static void Build()
    {
        var floor = new GameObject("Floor");
        var plane = floor.AddComponent<MeshRenderer>();
        plane.Mesh = PrimitiveMesh.Plane;
        plane.SharedMaterial = new Material("Tiles", new Color(0.86f, 0.82f, 0.72f), TextureLibrary.Tiles) { TextureScale = new Vector2(5f, 5f) };
        floor.AddComponent<NavFloorSource>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = new Color(0.2f, 0.2f, 0.24f);
        cameraObject.Transform.Position = new Vector3(0f, 10.5f, -23f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0.5f));

        var spawners = new GameObject("Spawners");
        var front = Row(spawners.Transform, "Walkers", -1f);
        var back = Row(spawners.Transform, "Attackers", 2f);
        new GameObject("DebugSceneInstaller").AddComponent<DebugSceneInstaller>();
        var parade = new GameObject("Parade").AddComponent<Parade>();
        // Start reads both fields and silently leaves out a row whose spawner is null, so they
        // must be set before it runs.
        parade.Walkers = front;
        parade.Attackers = back;
    }

    private static EnemySpawner Row(Transform parent, string name, float z)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var spawner = go.AddComponent<EnemySpawner>();
        var point = new GameObject("Point");
        point.Transform.SetParent(go.Transform, false);
        // The half turn points the enemies towards −z, where the camera stands.
        point.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        spawner.SpawnPoint = point.Transform;
        return spawner;
    }

    /// <summary>Spawns one of each kind per row and drives their animation by hand.</summary>
    private sealed class Parade : Behaviour
    {
        private readonly List<EnemyAnimatorController> _walkers = new();
        private readonly List<EnemyAnimatorController> _attackers = new();
        private float _nextAttack;

        public EnemySpawner? Walkers;
        public EnemySpawner? Attackers;

        protected override void Start()
        {
            int i = 0;
            foreach (var kind in EnemyKinds.All)
            {
                // Centres five kinds on x = 0: index 0 lands at -3.4, index 2 at 0, index 4 at
                // 3.4. A sixth would stand at 5.1 and unbalance the row.
                float x = (i - 2) * 1.7f;
                Add(Walkers, kind, x, _walkers);
                Add(Attackers, kind, x, _attackers);
                i++;
            }
        }

        private static void Add(EnemySpawner? spawner, EnemyKind kind, float x, List<EnemyAnimatorController> into)
        {
            if (spawner?.SpawnPoint == null) return;
            // The row has a single spawn point, so it must be moved before each spawn.
            spawner.SpawnPoint.LocalPosition = new Vector3(x, 0f, 0f);
            var enemy = spawner.Spawn(new EnemySetup(kind.Name));
            var animation = enemy?.GetComponent<EnemyAnimatorController>();
            if (animation != null) into.Add(animation);
        }

        protected override void Update()
        {
            foreach (var w in _walkers)
            {
                w.SetMove(true);
                w.UpdateMoveSpeedVelocity(1f);
            }
            _nextAttack -= Time.DeltaTime;
            // The timer starts at zero, so the first frame already attacks. The 1.2 s wait
            // outlasts the default 0.6 s attack clip, so each attack returns to idle before the
            // next.
            if (_nextAttack > 0f) return;
            _nextAttack = 1.2f;
            foreach (var a in _attackers) a.TriggerAttack();
        }
    }
}
