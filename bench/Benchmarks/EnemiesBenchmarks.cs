using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// Vegetables on a kitchen floor: a frame with 150 of them walking to the gate (state machines, agents,
/// animators, poses), a frame with 150 hitting it, and one enemy's life through the pool (spawn, scaled
/// health, lethal hit, back to the pool).
/// </summary>
[MemoryDiagnoser]
public class EnemiesBenchmarks
{
    private const int Crowd = 150;

    private HeadlessHost _walking = null!;
    private HeadlessHost _attacking = null!;
    private HeadlessHost _cycling = null!;
    private readonly List<GameObject> _walkers = new();
    private EnemySpawner _cycleSpawner = null!;
    private EnemySetup _cycleKind = null!;

    private static (HeadlessHost host, EnemySpawner spawner, EnemySetup kind) Kitchen()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.RemoveSink(host.LogSink);
        new GameObject("Floor").AddComponent<NavFloorSource>().Size = new Vector2(12f, 24f);
        var gate = new GameObject("Gate").AddComponent<Gates2>();
        gate.Transform.Position = new Vector3(0f, 0f, -11f);
        gate.GatesHealthCount = gate.MaxGatesHealthCount = 1e9f;
        gate.Width = GateModel.DoorWidth;
        var context = new GameObject("Context").AddComponent<Context>();
        var world = new GameObject("World").AddComponent<WorldService>();
        world.Gates = gate;
        context.WorldService = world;

        var kind = EnemyKinds.Carrot;
        var move = new EnemyMoveSetup { MoveSpeed = kind.MoveSpeed, StoppingDistance = kind.StoppingDistance };
        var attack = new EnemyAttackSetup { Damage = 1f, AttackDelay = kind.AttackDelay };
        var controller = EnemyAnimatorController.CreateController();
        var bodies = EnemyModels.BodyBuilder();
        var setup = new EnemySetup(kind.Name, new Template(kind.Name, () => EnemiesContent.BuildEnemy(kind, move, attack, controller, bodies)));
        var spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();
        spawner.SpawnPoint = new GameObject("SpawnPoint").Transform;
        return (host, spawner, setup);
    }

    private static Vector3 Slot(int i, float z) => new(-5f + (i % 15) * 0.7f, 0f, z - (i / 15) * 0.7f);

    [GlobalSetup]
    public void Setup()
    {
        var (walking, spawner, kind) = Kitchen();
        _walking = walking;
        for (int i = 0; i < Crowd; i++)
        {
            spawner.SpawnPoint!.Position = Slot(i, 11f);
            _walkers.Add(spawner.Spawn(kind)!);
        }
        _walking.Step(5);

        var (attacking, attackSpawner, attackKind) = Kitchen();
        _attacking = attacking;
        for (int i = 0; i < Crowd; i++)
        {
            attackSpawner.SpawnPoint!.Position = new Vector3((i % 15 - 7) * 0.1f, 0f, -10f + (i / 15) * 0.05f);
            attackSpawner.Spawn(attackKind);
        }
        _attacking.Step(5);

        (_cycling, _cycleSpawner, _cycleKind) = Kitchen();
        _cycleSpawner.HealthIncreaseValue = 0.5f;
        _cycleSpawner.SpawnPoint!.Position = new Vector3(0f, 0f, 8f);
        _cycleSpawner.Spawn(_cycleKind)!.GetComponent<IDamagable>()!.TakeDamage(1e6f);
        _cycling.Step();
    }

    [IterationSetup(Target = nameof(WalkingFrame))]
    public void SendWalkersBack()
    {
        _walking.Runtime.MakeCurrent();
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].GetComponent<NavMeshAgent>()!.Warp(Slot(i, 11f));
        _walking.Step();
    }

    /// <summary>One frame while 150 carrots walk down the kitchen to the gate.</summary>
    [Benchmark]
    [InvocationCount(240)]
    public void WalkingFrame()
    {
        _walking.Runtime.MakeCurrent();
        _walking.Step();
    }

    /// <summary>One frame while 150 carrots stand at the gate and hit it.</summary>
    [Benchmark]
    public void AttackingFrame()
    {
        _attacking.Runtime.MakeCurrent();
        _attacking.Step();
    }

    /// <summary>One enemy's life: out of the pool with scaled health, sent to the gate, killed, back in the pool.</summary>
    [Benchmark]
    public void PooledLife()
    {
        _cycling.Runtime.MakeCurrent();
        _cycleSpawner.Spawn(_cycleKind)!.GetComponent<IDamagable>()!.TakeDamage(1e6f);
    }
}
