/*
 * Builds a small combat scene for the attacker tests: a player object with a trigger zone and a
 * melee or ranged weapon, plus targets and obstacle boxes placed around it. CombatRig wires the
 * attacker, logs its events with their game time and steps the headless host. TestTarget keeps the
 * damage it receives, and RecordingShell keeps the arguments a ranged weapon armed it with. Fired
 * shells go into a static list that a new rig clears, so a test must create its rig before it
 * reads the list.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

/// <summary>A damageable test double: records hits, dies at zero health, counts who listens to its death.</summary>
public sealed class TestTarget : Behaviour, IDamagable
{
    /// <summary>
    /// Held in a field of its own because the public event has custom accessors, and DeathListeners
    /// needs the delegate to count its subscribers.
    /// </summary>
    private Action<IDamagable>? _onDied;

    public DamagableType Kind { get; set; } = DamagableType.Entity;
    public float Health { get; set; } = 1000f;
    public List<float> Hits { get; } = new();

    /// <summary>Return to the pool on death, as enemies do: the object is switched off after the event.</summary>
    public bool DeactivateOnDeath { get; set; } = true;

    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied { add => _onDied += value; remove => _onDied -= value; }

    public DamagableType DamagableType => Kind;

    /// <summary>
    /// The delegate is null when nobody listens, which counts as zero; a handler added twice counts
    /// as two.
    /// </summary>
    public int DeathListeners => _onDied?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// The hit is recorded and the health event raised before death is checked, so listeners see
    /// the final health, possibly below zero, ahead of OnDied. With the default 1000 health and
    /// hits of 10, the target lasts for 99 hits and dies on the 100th.
    /// </summary>
    public void TakeDamage(float damage)
    {
        Hits.Add(damage);
        Health -= damage;
        OnHealthChanged?.Invoke(Health, 1000f);
        if (Health <= 0f) Die();
    }

    /// <summary>
    /// Listeners run while the object is still active and may unsubscribe in the handler; only then
    /// is it switched off. Tests also call this directly to kill a target without a hit.
    /// </summary>
    public void Die()
    {
        _onDied?.Invoke(this);
        if (DeactivateOnDeath) GameObject.SetActive(false);
    }
}

/// <summary>A projectile double that only records how the weapon armed it.</summary>
public sealed class RecordingShell : Shell
{
    /// <summary>
    /// Shared by all shells in the process and filled in firing order. The entries stay readable
    /// after a shell's short life, so tests can check its Target later.
    /// </summary>
    public static readonly List<RecordingShell> Fired = new();

    /// <summary>
    /// The empty accessors drop subscribers, so a collision of this double is never reported to
    /// anyone.
    /// </summary>
    public override event Action? OnCollide { add { } remove { } }

    public float FiredAt { get; private set; }

    public override void Initialize(float damage, Vector3 direction, IDamagable? damagable, bool shouldIgnoreObstacles,
        IReadOnlyList<DamagableType>? damagableTypes)
    {
        // The base call comes first, so that a shell found in the list already carries its target
        // and damage.
        base.Initialize(damage, direction, damagable, shouldIgnoreObstacles, damagableTypes);
        FiredAt = Time.GameTime;
        Fired.Add(this);
    }

    public static readonly Template Template = new("RecordingShell", () =>
    {
        var go = new GameObject("RecordingShell");
        go.AddComponent<RecordingShell>().LifeTime = 0.1f;
        return go;
    });
}

/// <summary>
/// An attacker at the origin with a trigger zone, a weapon and a record of its events, plus helpers that put
/// targets and obstacles around it. Gravity is off: nothing here stands on a floor.
/// </summary>
public sealed class CombatRig
{
    /// <summary>
    /// The ranged weapon turns this into the mask 1 &lt;&lt; 9 = 512, so boxes on the default layer
    /// 0 do not count as obstacles.
    /// </summary>
    public const int ObstacleLayer = 9;

    public readonly HeadlessHost Host = new();
    public readonly GameObject Owner;
    public readonly PlayerAttacker Attacker;
    public readonly Attack Weapon;
    public readonly Transform AttackPoint;
    /// <summary>
    /// In order of arrival; target events carry the name of the object, as in "target Carrot".
    /// </summary>
    public readonly List<(string what, float at)> Events = new();

    public CombatRig(AttackModel? model = null, bool melee = false, bool ignoreObstacles = false,
        DamagableType[]? attackerTypes = null, DamagableType[]? weaponTypes = null, Template? shell = null)
    {
        // The static shell list and the global gravity outlive a rig, so both are set anew before
        // anything is built. The host already exists here, because field initializers run before
        // the constructor body.
        RecordingShell.Fired.Clear();
        Physics.Gravity = Vector3.Zero;
        Host.Runtime.MakeCurrent();
        var build = new Template("Attacker", () =>
        {
            var go = new GameObject("Player");
            go.AddComponent<Rigidbody>().UseGravity = false;
            var zone = go.AddComponent<SphereCollider>();
            var point = new GameObject("AttackPoint");
            point.Transform.SetParent(go.Transform, false);
            // The throw point sits 1 above the feet, so targets placed at height 1 are level with
            // it.
            point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var weaponObject = new GameObject("Weapon");
            weaponObject.Transform.SetParent(go.Transform, false);
            Attack weapon;
            if (melee) weapon = weaponObject.AddComponent<HandAttack>();
            else
            {
                var ranged = weaponObject.AddComponent<LongDistanceAtta>();
                ranged.Configure(shell ?? RecordingShell.Template, new LayerMask(1 << ObstacleLayer), point.Transform,
                    weaponTypes ?? new[] { DamagableType.Entity });
                weapon = ranged;
            }
            // By default the clip lasts 1 s, so the hit comes after 0.5 s and the next attack can
            // start 1.5 s after the last.
            weapon.AttackModel = model ?? new AttackModel { Damage = 10f, Range = 6f, Cooldown = 0.5f, AnimationSpeed = 1f, AttackClip = new AnimationClip("Throw", 1f) };
            weapon.ShouldIgnoreObstacles = ignoreObstacles;
            go.AddComponent<PlayerAttacker>().Configure(weapon, zone, point.Transform, attackerTypes ?? new[] { DamagableType.Entity });
            return go;
        });
        Owner = build.Instantiate(Vector3.Zero, Quaternion.Identity);
        Attacker = Owner.GetComponent<PlayerAttacker>()!;
        Weapon = Attacker.Weapon!;
        AttackPoint = Owner.Transform.Find("AttackPoint")!;
        // Subscribed after Instantiate, so the log holds only what happens once the attacker
        // stands in the scene.
        Attacker.OnMadeAttack += _ => Events.Add(("attack", Time.GameTime));
        Attacker.OnDefineTarget += t => Events.Add(("target " + t.GameObject.Name, Time.GameTime));
        Attacker.OnAttackInturrapted += () => Events.Add(("interrupted", Time.GameTime));
    }

    /// <summary>A damageable box of size 1 centred at <paramref name="at"/>.</summary>
    public TestTarget Target(string name, Vector3 at, DamagableType kind = DamagableType.Entity)
    {
        // Targets can be added before or after attacks are enabled; the zone notices them through
        // physics, so a few frames must pass before the attacker knows them.
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        var t = go.AddComponent<TestTarget>();
        t.Kind = kind;
        return t;
    }

    /// <summary>A solid box that is no damageable, on the obstacle layer or on the default one.</summary>
    public GameObject Box(string name, Vector3 at, Vector3 size, bool obstacle = true)
    {
        var go = new GameObject(name) { Layer = obstacle ? ObstacleLayer : 0 };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public int Count(string what) => Events.Count(e => e.what == what);

    /// <summary>
    /// Throws when no such event was logged, so wait for the event first.
    /// </summary>
    public float FirstTime(string what) => Events.First(e => e.what == what).at;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// False means the frame limit ran out before the condition held; tests that depend on the
    /// condition should assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Host.StepUntil(condition, maxFrames);
}
