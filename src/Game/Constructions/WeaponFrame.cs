using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Base of the six weapon interactors: notices enemies and deals damage. The base contact handler raises
/// <see cref="OnInteract"/> for every enemy that touches it. Nothing acts while the construction is a ghost:
/// a dragged toaster must not fire at the vegetables it passes over.
/// </summary>
public class ConstructionInteractor : Behaviour
{
    public const string EnemyTag = "Enemy";

    private static readonly Collider[] OverlapHits = new Collider[64];

    /// <summary>Editor data: set by the state machine (or the editor, for a weapon without one).</summary>
    public Construction? Construction { get; set; }

    public event Action? OnInteract;

    /// <summary>True once the construction stands on the floor.</summary>
    protected bool IsArmed => Construction != null && Construction.IsPlaced;

    public void Setup(Construction construction) => Construction = construction;

    public void Interact() => OnInteract?.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsArmed) return;
        HandleContact(other);
    }

    /// <summary>The contact with another shape of a placed construction's weapon.</summary>
    protected virtual void HandleContact(Collider other)
    {
        if (other.CompareTag(EnemyTag)) Interact();
    }

    public virtual void Attack() { }

    /// <summary>The damage per hit of the construction; 0 without one.</summary>
    protected int Damage => Construction?.GetDamage() ?? 0;

    /// <summary>A projectile made at <paramref name="start"/>, or at the weapon itself when unset, not yet fired.</summary>
    protected BulletController? LaunchBullet(Template bullet, Transform? start)
    {
        var from = start != null ? start.Position : Transform.Position;
        return bullet.Instantiate(from, System.Numerics.Quaternion.Identity).GetComponent<BulletController>();
    }

    /// <summary>Every enemy shape in an unrotated box, on all layers, takes <paramref name="damage"/> once per shape.</summary>
    internal static void DamageInBox(System.Numerics.Vector3 center, System.Numerics.Vector3 size, float damage)
        => DamageEnemyHits(OverlapBox(center, size), damage);

    // Every shape in an unrotated box, on all layers, triggers included, into the shared buffer.
    private static int OverlapBox(System.Numerics.Vector3 center, System.Numerics.Vector3 size)
        => Physics.OverlapBoxNonAlloc(center, size * 0.5f, OverlapHits, System.Numerics.Quaternion.Identity,
            Physics.AllLayers, QueryTriggerInteraction.Collide);

    /// <summary>Every enemy shape in a sphere, on all layers, takes <paramref name="damage"/> once per shape.</summary>
    internal static void DamageInSphere(System.Numerics.Vector3 center, float radius, float damage)
    {
        int count = Physics.OverlapSphereNonAlloc(center, radius, OverlapHits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        DamageEnemyHits(count, damage);
    }

    private static void DamageEnemyHits(int count, float damage)
    {
        for (int i = 0; i < count; i++)
        {
            var go = OverlapHits[i].GameObject;
            OverlapHits[i] = null!;
            if (go.Tag != EnemyTag) continue;
            go.GetComponent<IDamagable>()?.TakeDamage(damage);
        }
    }

    /// <summary>Whether any shape in the box belongs to an enemy.</summary>
    internal static bool AnyEnemyInBox(System.Numerics.Vector3 center, System.Numerics.Vector3 size)
    {
        int count = OverlapBox(center, size);
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            if (OverlapHits[i].GameObject.Tag == EnemyTag) found = true;
            OverlapHits[i] = null!;
        }
        return found;
    }

    /// <summary>
    /// The nearest enemy shape within <paramref name="radius"/>; on equal distances the first one returned stays.
    /// With <paramref name="switchedOnOnly"/> a switched-off enemy is passed over.
    /// </summary>
    protected static Transform? NearestEnemy(System.Numerics.Vector3 position, float radius, bool switchedOnOnly)
    {
        Transform? nearest = null;
        int count = Physics.OverlapSphereNonAlloc(position, radius, OverlapHits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var shape = OverlapHits[i];
            OverlapHits[i] = null!;
            if (!shape.CompareTag(EnemyTag) || (switchedOnOnly && !shape.GameObject.ActiveInHierarchy)) continue;
            float d = System.Numerics.Vector3.DistanceSquared(shape.Transform.Position, position);
            if (d < best)
            {
                best = d;
                nearest = shape.Transform;
            }
        }
        return nearest;
    }
}

/// <summary>Base of the construction animations; a plain one raises <see cref="OnAttack"/> when its attack runs.</summary>
public class ConstructionAnimation : Behaviour
{
    /// <summary>Editor data: the animator the crossbow plays its "Attack" state through.</summary>
    public Animator? Animator { get; set; }

    public event Action? OnAttack;

    public virtual void Initialize() { }

    /// <summary>Also called by the "Attack" clip's event at the moment of release.</summary>
    public virtual void RunAttack() => OnAttack?.Invoke();

    public virtual void RunIdle() { }
}

public class WeaponState
{
    public WeaponFSM? sc;

    public virtual void OnEnter(WeaponFSM stateController) => sc = stateController;
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnHurt() { }
    public virtual void OnExit() { }
}

public sealed class WeaponIdleState : WeaponState
{
    private WeaponFSM? _stateController;

    public override void OnEnter(WeaponFSM stateController)
    {
        sc = stateController;
        _stateController = stateController;
    }
}

public sealed class WeaponAttackState : WeaponState
{
    private WeaponFSM? _stateController;

    public override void OnEnter(WeaponFSM stateController)
    {
        sc = stateController;
        _stateController = stateController;
        _stateController.SetAttackAnimation();
    }
}

/// <summary>
/// Binds a weapon's interactor and animation to its construction: every strike of the interactor enters the
/// attack state again, which starts the attack animation once more. It never goes back to idle.
/// </summary>
public sealed class WeaponFSM : Behaviour
{
    /// <summary>Editor data: the construction this belongs to.</summary>
    public Construction? Construction { get; set; }
    /// <summary>Editor data: the animation the attack state starts.</summary>
    public ConstructionAnimation? ConstructionAnimation { get; set; }
    /// <summary>Editor data: the interactor whose strikes enter the attack state.</summary>
    public ConstructionInteractor? Interactor { get; set; }

    private readonly WeaponAttackState _attackState = new();
    private readonly WeaponIdleState _idleState = new();
    private WeaponState? _currentState;
    private ConstructionInteractor? _subscribed;

    public WeaponState? CurrentState => _currentState;

    /// <summary>How often the attack state was entered; the weapon's strikes as the state machine saw them.</summary>
    public int AttackEntries { get; private set; }

    protected override void Start() => Setup();

    public void Setup()
    {
        if (Interactor != null && _subscribed == null)
        {
            _subscribed = Interactor;
            Interactor.OnInteract += IteractorOnOnInteract;
        }
        ConstructionAnimation?.Initialize();
        if (Interactor != null) Interactor.Construction = Construction;
        if (Construction == null) Log.Error(LogLines.SetConstruction);
        if (Interactor == null) Log.Error(LogLines.SetInteractor);
        ChangeState(_idleState);
    }

    public void ChangeState(WeaponState newState)
    {
        _currentState?.OnExit();
        _currentState = newState;
        if (newState == _attackState) AttackEntries++;
        newState.OnEnter(this);
    }

    public void IteractorOnOnInteract() => ChangeState(_attackState);

    public void SetAttackAnimation() => ConstructionAnimation?.RunAttack();

    public void SetIdleAnimation() => ConstructionAnimation?.RunIdle();

    public int GetDamage() => Construction?.GetDamage() ?? 0;

    public Construction? GetConstruction() => Construction;

    public void RotateTowardsPlayer() { }

    public void SelfDestroy() { }

    protected override void FixedUpdate() => _currentState?.OnFixedUpdate();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnInteract -= IteractorOnOnInteract;
        _subscribed = null;
    }
}
