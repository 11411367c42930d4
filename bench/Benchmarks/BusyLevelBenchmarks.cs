using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// A busy level frame in the level scene itself (kitchen, chef, heads-up display, sounds and effects): 300
/// carrots walking to the gate with their health bars, 100 knives in flight and thrown again as they land or run
/// out (about six throws a frame), each hit showing its damage number, one carrot struck down every few frames
/// (explosion, puddle, coins) and sent in again from the pool, and 1,000 endless tweens. Everything comes from
/// pools, and the chef picks the coins up between iterations, so in steady state the frame allocates nothing.
/// Target: under 1 ms and 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class BusyLevelBenchmarks
{
    public const int Walkers = 300, Knives = 100, Tweens = 1000;
    /// <summary>One carrot in this many frames is struck down and sent in again.</summary>
    private const int DeathEvery = 8;
    // Far more than the knives take off in a run, so only the chosen carrots die.
    private const float WalkerHealth = 1e9f;

    private HeadlessHost _host = null!;
    private EnemySpawner _spawner = null!;
    private EnemySetup _setup = null!;
    private readonly List<GameObject> _walkers = new();
    private readonly List<IDamagable> _targets = new();
    private readonly Shell?[] _knives = new Shell?[Knives];
    private int _next, _frame, _victim;

    private static Vector3 Slot(int i) => new(-5.4f + (i % 20) * 0.56f, 0f, 11f - (i / 20) * 0.6f);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameInstaller.Install(_host.Runtime);
        TorvaneQuill.Api.Reset(TqStartMode.AlreadyReady);
        _host.LoadScene(MainScene.Name);
        _host.Step(2);
        _host.Runtime.Log.RemoveSink(_host.LogSink);
        var context = Context.Instance!;
        // Coins the crowd drops would raise the chef's level, and each level-up opens a card choice.
        context.PlayerService?.PlayerLocalLevel?.SetTargetExperience(int.MaxValue);
        // The chef stands among them and takes their blows, but must not fall (the lose menu would hold the game).
        foreach (var chef in EngineObject.FindObjectsOfType<PlayerLife>()) chef.Configure(1e9f);
        var waves = context.WaveService!.EnemyWaveSpawner!;
        waves.StopSpawn();
        var gate = context.WorldService!.Gates!;
        gate.GatesHealthCount = gate.MaxGatesHealthCount = 1e9f;

        _spawner = waves.EnemySpawner!;
        _spawner.OffsetXSpawn = 0f;
        _spawner.SpawnPoint = new GameObject("BenchSpawnPoint").Transform;
        _setup = new EnemySetup { Kind = EnemyKinds.Carrot.Name };
        for (int i = 0; i < Walkers; i++)
        {
            _walkers.Add(null!);
            _targets.Add(null!);
            SendIn(i);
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

        // Warm up: every knife thrown, every pool (knives, damage numbers, coins, effects) filled, and every
        // pooled carrot struck once (its bar makes its one slide and lays out its canvas on its first hit).
        // A minute of play gets there; 15 s left a few first hits inside the measured frames.
        for (int i = 0; i < 3600; i++)
        {
            Frame();
            // The first card choice comes a few seconds in (and again when the moving tutorial ends): picked at once.
            if (context.PauseService!.IsHeld) DismissChoice(context);
        }
        if (context.PauseService!.IsHeld) throw new InvalidOperationException("the level is still held by a popup");
        CollectCoins();
    }

    /// <summary>
    /// The chef picks up the coins lying around, as he would walking by (they fly to him and go back to the
    /// pool): left lying, they would pile up and every death would have to make new ones.
    /// </summary>
    private void CollectCoins()
    {
        var zone = EngineObject.FindObjectOfType<CoinInteractObserver>()?.Transform;
        if (zone == null) return;
        foreach (var coin in EngineObject.FindObjectsOfType<CoinDrop>())
            if (coin.IsCollectable) coin.JumpTo(zone);
        // Their flights take half a second.
        for (int i = 0; i < 40; i++) Frame();
    }

    private static void DismissChoice(Context context)
    {
        var choice = context.PopupService!.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
        context.PopupService.ClosePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
        if (choice != null) context.PauseService!.Release(choice);
    }

    /// <summary>Carrot <paramref name="i"/> from the pool, at its place with health the knives cannot take.</summary>
    private void SendIn(int i)
    {
        _spawner.SpawnPoint!.Position = Slot(i);
        var walker = _spawner.Spawn(_setup)!;
        walker.GetComponent<EnemyController>()!.SetupHealth(WalkerHealth);
        _walkers[i] = walker;
        _targets[i] = walker.GetComponent<IDamagable>()!;
    }

    [IterationSetup]
    public void SendWalkersBack()
    {
        _host.Runtime.MakeCurrent();
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].GetComponent<NavMeshAgent>()!.Warp(Slot(i));
        var context = Context.Instance!;
        if (context.PauseService!.IsHeld) DismissChoice(context);
        CollectCoins();
        Frame();
    }

    /// <summary>One frame: every knife that landed or ran out is thrown again from the pool at a walker.</summary>
    [Benchmark]
    [InvocationCount(240)]
    public void Frame()
    {
        _host.Runtime.MakeCurrent();
        if (++_frame % DeathEvery == 0)
        {
            _victim = (_victim + 13) % _walkers.Count;
            _targets[_victim].TakeDamage(WalkerHealth * 2f);
            SendIn(_victim);
        }
        for (int i = 0; i < _knives.Length; i++)
        {
            var knife = _knives[i];
            if (knife != null && knife.Enabled && Pool.IsSpawned(knife.GameObject)) continue;
            _next = (_next + 7) % _targets.Count;
            var target = _targets[_next];
            var from = target.Transform.Position + new Vector3(0f, 1f, -3f);
            knife = Pool.Spawn<Shell>(PlayerTemplates.Knife, from, Quaternion.Identity)!;
            knife.Initialize(1f, VectorMath.Forward, target, true, DamagableTypes);
            _knives[i] = knife;
        }
        _host.Step();
    }

    private static readonly DamagableType[] DamagableTypes = { DamagableType.Entity };
}
