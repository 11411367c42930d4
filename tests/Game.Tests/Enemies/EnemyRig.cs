/*
 * Builds a small world in code for enemy tests: floor, optional gate, context and spawner, without
 * loading a scene. The constructor wires these together, and SpawnAt then makes enemies through
 * the real spawner, which applies its health scaling. Time moves only when a test steps Host. The
 * static helpers fetch the components of a spawned enemy.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>
/// A floor 12 wide and 24 long, the gate near one end, a context whose world service knows the gate, and a
/// spawner with the game's pooled factory making enemies of a test kind built like the real ones.
/// </summary>
public sealed class EnemyRig
{
    public static readonly Vector3 GatePosition = new(0f, 0f, -10f);

    public readonly HeadlessHost Host;
    public readonly Context Context;
    public readonly WorldService World;
    /// <summary>
    /// Null when the rig is built without a gate; World.Gates is then null too.
    /// </summary>
    public readonly Gates2? Gate;
    public readonly EnemySpawner Spawner;
    public readonly EnemySetup Kind;
    public readonly EnemyMoveSetup Move;
    public readonly EnemyAttackSetup Attack;

    /// <summary>
    /// With a gateWidth of 0 an enemy heads for GatePosition itself; a wider gate hands out
    /// separate spots along it.
    /// </summary>
    public EnemyRig(float frameTime = 0.05f, bool withGate = true, float maxHealth = 20f, float speed = 3f,
        float stoppingDistance = 1.5f, float damage = 1f, float attackDelay = 1f, float gateCounter = 100f,
        float gateWidth = 0f)
    {
        Host = new HeadlessHost { FrameTime = frameTime };
        var floor = new GameObject("Floor").AddComponent<NavFloorSource>();
        floor.Size = new Vector2(12f, 24f);

        if (withGate)
        {
            Gate = new GameObject("Gate").AddComponent<Gates2>();
            Gate.Transform.Position = GatePosition;
            // Current and maximum health start equal, so a test can read the damage as the
            // difference from gateCounter.
            Gate.GatesHealthCount = gateCounter;
            Gate.MaxGatesHealthCount = gateCounter;
            Gate.Width = gateWidth;
        }

        Context = new GameObject("Context").AddComponent<Context>();
        World = new GameObject("World").AddComponent<WorldService>();
        World.Gates = Gate;
        Context.WorldService = World;

        // The animation value is speed times 0.5, held at 1.2: a speed of 2 would give 1, while
        // the default 3 gives 1.5 and is cut to 1.2.
        Move = new EnemyMoveSetup { MoveSpeed = speed, StoppingDistance = stoppingDistance, ClampedAnimationVelocity = 1.2f, AnimationVelocityMultiplier = 0.5f };
        Attack = new EnemyAttackSetup { Damage = damage, AttackDelay = attackDelay };
        var kind = new EnemyKind("Carrot", maxHealth, speed, damage, attackDelay, stoppingDistance, 0.35f, Color.White, 1f, 1f, 1);
        var controller = EnemyAnimatorController.CreateController();
        var bodies = EnemyModels.BodyBuilder();
        // The lambda runs whenever the pool needs a new object. Move, Attack, the animator
        // controller and the bodies are created once outside it and shared by the enemies it
        // builds.
        Kind = new EnemySetup("Carrot", new Template("Carrot", () => EnemiesContent.BuildEnemy(kind, Move, Attack, controller, bodies)));

        Spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();
        _point = new GameObject("SpawnPoint").Transform;
        Spawner.SpawnPoint = _point;
    }

    private readonly Transform _point;

    public GameObject SpawnAt(Vector3 position)
    {
        // The spawner places enemies at its spawn point, so the point has to be moved before the
        // call.
        _point.Position = position;
        return Spawner.Spawn(Kind)!;
    }

    public static EnemyFSM Fsm(GameObject enemy) => enemy.GetComponent<EnemyFSM>()!;
    public static EnemyController Unit(GameObject enemy) => enemy.GetComponent<EnemyController>()!;
    public static NavMeshAgent Agent(GameObject enemy) => enemy.GetComponent<NavMeshAgent>()!;
    public static Animator Animator(GameObject enemy) => enemy.GetComponent<Animator>()!;
}
