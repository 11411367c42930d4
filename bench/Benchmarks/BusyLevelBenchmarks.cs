using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// A busy level frame: 300 carrots walking to the gate, 100 knives in flight and thrown again as they land or
/// run out (about six throws a frame), and 1,000 endless tweens. Knives come from the pool, so in steady state
/// the frame allocates nothing. Target: under 1 ms and 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class BusyLevelBenchmarks
{
    public const int Walkers = 300, Knives = 100, Tweens = 1000;

    private HeadlessHost _host = null!;
    private readonly List<GameObject> _walkers = new();
    private readonly List<IDamagable> _targets = new();
    private readonly Shell?[] _knives = new Shell?[Knives];
    private int _next;

    private static Vector3 Slot(int i) => new(-5.6f + (i % 20) * 0.6f, 0f, 11f - (i / 20) * 0.6f);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.Log.RemoveSink(_host.LogSink);
        PlayerLayers.Setup();
        new GameObject("Floor").AddComponent<NavFloorSource>().Size = new Vector2(14f, 24f);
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
        for (int i = 0; i < Walkers; i++)
        {
            spawner.SpawnPoint.Position = Slot(i);
            var walker = spawner.Spawn(setup)!;
            _walkers.Add(walker);
            _targets.Add(walker.GetComponent<IDamagable>()!);
        }

        for (int i = 0; i < Tweens; i++)
        {
            var t = new GameObject("Tweened " + i).Transform;
            t.Position = new Vector3(i % 40, 5f, i / 40);
            var tween = (i % 3) switch
            {
                0 => t.DoMove(t.Position + new Vector3(0f, 1f, 0f), 0.5f + (i % 5) * 0.2f).SetLoops(-1, LoopType.Yoyo),
                1 => t.DoScale(1.3f, 0.4f + (i % 4) * 0.2f).SetLoops(-1, LoopType.Yoyo),
                _ => t.DoRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart),
            };
            tween.SetEase(i % 2 == 0 ? Ease.InOutSine : Ease.OutQuad);
        }

        // Warm up: every knife thrown a few times, so the pool holds all it will need.
        for (int i = 0; i < 120; i++) Frame();
    }

    [IterationSetup]
    public void SendWalkersBack()
    {
        _host.Runtime.MakeCurrent();
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].GetComponent<NavMeshAgent>()!.Warp(Slot(i));
        Frame();
    }

    /// <summary>One frame: every knife that landed or ran out is thrown again from the pool at a walker.</summary>
    [Benchmark]
    [InvocationCount(240)]
    public void Frame()
    {
        _host.Runtime.MakeCurrent();
        for (int i = 0; i < _knives.Length; i++)
        {
            var knife = _knives[i];
            if (knife != null && knife.Enabled && Pool.IsSpawned(knife.GameObject)) continue;
            _next = (_next + 7) % _targets.Count;
            var target = _targets[_next];
            var from = target.Transform.Position + new Vector3(0f, 1f, -3f);
            knife = Pool.Spawn<Shell>(PlayerTemplates.Knife, from, Quaternion.Identity)!;
            // No damage: the crowd keeps walking whatever the knives hit.
            knife.Initialize(0f, VectorMath.Forward, target, true, DamagableTypes);
            _knives[i] = knife;
        }
        _host.Step();
    }

    private static readonly DamagableType[] DamagableTypes = { DamagableType.Entity };
}
