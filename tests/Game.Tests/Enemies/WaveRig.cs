/*
 * Supplies a wave sequencer that tests can drive frame by frame without the real enemies. WaveRig
 * puts a spawner and a sequencer on one object, feeds them a template that builds DummyEnemy
 * objects, and listens to their events. Each spawn is added to Spawned and, like the wave events,
 * to Journal with its game time, so a test steps the host and then compares the journal.
 * DummyEnemy keeps just enough health logic to be set up, hit and killed.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>A stand-in enemy: health, death on a lethal hit, back to inactive like a pooled enemy.</summary>
public sealed class DummyEnemy : Behaviour, IDamagable, IHelathSetupable
{
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;

    public float MaxHealth { get; set; } = 100f;
    public float Health { get; private set; }
    public float ReportedMax { get; private set; }
    public DamagableType DamagableType => DamagableType.Entity;
    Transform IDamagable.Transform => Transform;

    /// <summary>
    /// Current and reported maximum health both take the given value, already scaled if the caller
    /// scales it, and no event is raised.
    /// </summary>
    public void SetupHealth(float health) { Health = health; ReportedMax = health; }

    /// <summary>
    /// On a lethal hit the order is OnDied, deactivation, then OnHealthChanged, so health listeners
    /// run when the object is already inactive and may receive a value below zero.
    /// </summary>
    public void TakeDamage(float damage)
    {
        Health -= damage;
        if (Health <= 0f)
        {
            OnDied?.Invoke(this);
            GameObject.SetActive(false);
        }
        OnHealthChanged?.Invoke(Health, ReportedMax);
    }

    /// <summary>
    /// One point more than the current health is lethal at any positive health: at 100 the damage
    /// is 101 and Health ends at -1.
    /// </summary>
    public void Kill() => TakeDamage(Health + 1f);
}

/// <summary>
/// A sequencer with its spawner on one object, making plain dummy enemies; a journal of wave events with their
/// game times. Frames are 0.05 s long so that the test waits are whole numbers of frames.
/// </summary>
public sealed class WaveRig
{
    public readonly HeadlessHost Host = new() { FrameTime = 0.05f };
    public readonly EnemyWaveSpawner Waves;
    public readonly EnemySpawner Spawner;
    public readonly EnemySetup Kind;
    public readonly List<DummyEnemy> Spawned = new();
    public readonly List<string> Journal = new();
    /// <summary>
    /// Read at each spawn, so a test can switch it on after the rig is built.
    /// </summary>
    public bool KillOnSpawn;

    public WaveRig(float offsetX = 0f)
    {
        Kind = new EnemySetup("Dummy", new Template("Dummy", () =>
        {
            var go = new GameObject("Dummy");
            go.AddComponent<DummyEnemy>();
            return go;
        }));

        var root = new GameObject("Sequencer");
        Spawner = root.AddComponent<EnemySpawner>();
        Spawner.Construct(new TestEnemyFactory());
        Spawner.OffsetXSpawn = offsetX;
        Waves = root.AddComponent<EnemyWaveSpawner>();

        Waves.OnWaveCompute += n => Journal.Add(Stamp($"wave {Waves.CurrentWaveIndex} ({n})"));
        Waves.OnWavesFinished += () => Journal.Add(Stamp("finished"));
        Spawner.OnSpawned += go =>
        {
            var enemy = go.GetComponent<DummyEnemy>()!;
            Spawned.Add(enemy);
            Journal.Add(Stamp("spawn"));
            // The kill happens inside the spawn event, after the enemy has been listed and
            // journaled.
            if (KillOnSpawn) enemy.Kill();
        };
    }

    public double Now => Host.Runtime.Time.GameTime;

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture, giving lines
    /// such as "1.05 spawn".
    /// </summary>
    private string Stamp(string what) => FormattableString.Invariant($"{Now:0.00} {what}");

    public static WavesSetup Setup(float prepare, params ListWrapper[] waves)
        => new() { StartPrepareTime = prepare, EnemyWaves = waves.ToList() };

    /// <summary>
    /// Each tuple becomes one group of the same dummy kind; Wave((2, 0f, 0.5f)) is a wave with a
    /// single group of two.
    /// </summary>
    public ListWrapper Wave(params (int count, float first, float spacing)[] groups)
        => new(groups.Select(g => new EnemyWave(Kind, g.count, g.first, g.spacing)).ToArray());

    public void KillAllAlive()
    {
        // The loop runs over a copy because a kill may lead to a spawn, whose handler adds to
        // Spawned.
        foreach (var e in Spawned.ToList())
            if (e.GameObject.ActiveInHierarchy) e.Kill();
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the summed frame times, which could otherwise cost
    /// one extra frame.
    /// </summary>
    public void StepUntilTime(double time) => Host.StepUntil(() => Now >= time - 1e-6, 1_000_000);

    public int LogCount(string line) => Host.LogSink.Entries.Count(e => e.Message == line);
}
