/*
 * Gives the weapon tests a small world without the level scene: a headless host, a floor, a
 * context whose services record their calls, and helpers that place constructions and enemies. A
 * test places its objects, moves the enemies by setting their positions, steps time and then reads
 * the hits and calls recorded. Nothing happens between steps, so a moved enemy touches or leaves a
 * weapon only once frames have run.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Constructions;

/// <summary>An enemy stand-in: a tagged capsule that records every hit with the game time it came at.</summary>
internal sealed class TargetDummy : Behaviour, IDamagable
{
    public readonly List<(float time, float damage)> Hits = new();
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;
    public DamagableType DamagableType => DamagableType.Entity;
    public float Total => Hits.Sum(h => h.damage);

    /// <summary>
    /// The dummy keeps no health, so positive damage never kills it and it goes on collecting hits.
    /// OnDied is raised only for a negative amount.
    /// </summary>
    public void TakeDamage(float damage)
    {
        Hits.Add((Time.GameTime, damage));
        OnHealthChanged?.Invoke(0f, 0f);
        if (damage < 0f) OnDied?.Invoke(this);
    }
}

/// <summary>Sound and effect calls with where the effects were asked for.</summary>
internal sealed class FeedbackRecorder : Behaviour, IAudioService, IVFXService
{
    /// <summary>
    /// Effects and dust come with the position they were asked for; sounds are entered with zero,
    /// so their position says nothing.
    /// </summary>
    public readonly List<(string call, Vector3 position)> Calls = new();

    public void Initialize() { }
    public void PlaySFX(SoundType type, SoundData soundData) => Calls.Add(("Sound " + type, Vector3.Zero));
    public GameObject? SpawnVFX(VFXType vfxType, Vector3 position, Transform? parent) { Calls.Add(("VFX " + vfxType, position)); return null; }
    public void SpawnDamageVFX(float damage, Vector3 position) { }
    public void SpawnVFXEnemyExplosion(Vector3 position, Color color) { }
    public void SpawnPuddle(Vector3 position, Color color) { }
    public void SpawnDustVFX(Vector3 position, Quaternion rotation) => Calls.Add(("Dust", position));
}

/// <summary>
/// A floor, a context with a world service and the effect recorder, and placed constructions made from the
/// game's templates, stepped in frames of 10 ms.
/// </summary>
internal sealed class WeaponRig
{
    public readonly HeadlessHost Host;
    public readonly Context Context;
    public readonly WorldService World;
    public readonly FeedbackRecorder Feedback;

    public WeaponRig()
    {
        // A frame is 0.01 s, so the time limits in the tests can be read as frames: 0.03 s is
        // three.
        Host = new HeadlessHost { FrameTime = 0.01f };
        GameInstaller.Install(Host.Runtime);
        var floor = new GameObject("Floor").AddComponent<NavFloorSource>();
        floor.Size = new Vector2(20f, 20f);
        Context = new GameObject("Context").AddComponent<Context>();
        World = new GameObject("World").AddComponent<WorldService>();
        World.RoundEffects.Initialize();
        Context.WorldService = World;
        Feedback = new GameObject("Feedback").AddComponent<FeedbackRecorder>();
        Context.AudioService = Feedback;
        Context.VFXService = Feedback;
    }

    public float Now => Time.GameTime;

    /// <summary>A construction from its template, standing at <paramref name="position"/> as if just placed.</summary>
    public Construction Place(string templatePath, Vector3 position, bool placed = true, float yaw = 0f)
    {
        var template = Host.Runtime.Resources.Load<Template>(templatePath)!;
        var construction = template.Instantiate(position, VectorMath.Euler(0f, yaw, 0f)).GetComponent<Construction>()!;
        // Without these steps the construction stays a ghost, as it is during a drag.
        if (placed)
        {
            construction.SetOnPlace();
            construction.SetLevel(1);
            construction.GameObject.Layer = ConstructionLayers.Placed;
        }
        return construction;
    }

    public TargetDummy Enemy(Vector3 position, string name = "Enemy")
    {
        var go = new GameObject(name) { Tag = ConstructionInteractor.EnemyTag };
        go.Transform.Position = position;
        // The capsule is centred at half its height, so it reaches from the object's position to
        // 1.4 above it.
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Radius = 0.3f;
        shape.Height = 1.4f;
        shape.Center = new Vector3(0f, 0.7f, 0f);
        return go.AddComponent<TargetDummy>();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Stops quietly when the time is up, so the caller has to assert that the condition came true.
    /// </summary>
    public void Until(Func<bool> condition, float maxSeconds = 10f)
    {
        float end = Now + maxSeconds;
        while (!condition() && Now < end) Host.Step();
    }
}
