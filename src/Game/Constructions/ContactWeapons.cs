using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The spikes trap and the blades share one design: a contact starts a strike routine that waits, strikes
/// every enemy in the damage box together with the attack animation, reloads and strikes again while enemies
/// remain in the box.
/// </summary>
public abstract class StrikeInteractor : ConstructionInteractor
{
    /// <summary>Editor data: seconds from the contact to the strike.</summary>
    public float AttackDelay { get; set; } = 0.3f;
    /// <summary>Editor data: seconds after a strike before the next.</summary>
    public float AttackReload { get; set; } = 0.3f;
    /// <summary>Editor data: size of the damage box around the weapon.</summary>
    public Vector3 BoxInteractor { get; set; } = Vector3.One;

    private bool _isAttacking;
    private WaitForSeconds? _delayAttack;
    private WaitForSeconds? _reloadAttack;

    public bool IsAttacking => _isAttacking;

    protected override void Start()
    {
        // Fixed when the weapon starts: later changes of the delays have no effect.
        _delayAttack = new WaitForSeconds(AttackDelay);
        _reloadAttack = new WaitForSeconds(AttackReload);
        OnInteract += DamageEnemies;
    }

    protected override void HandleContact(Collider other)
    {
        if (_isAttacking || !other.CompareTag(EnemyTag) || _delayAttack == null) return;
        StartRoutine(Strike());
    }

    private IEnumerator Strike()
    {
        _isAttacking = true;
        yield return _delayAttack;
        Interact();
        yield return _reloadAttack;
        _isAttacking = false;
        RecheckNeedActivation();
    }

    public void RecheckNeedActivation()
    {
        if (!IsArmed || !AnyEnemyInBox(Transform.Position, BoxInteractor)) return;
        _isAttacking = true;
        StartRoutine(Strike());
    }

    public void DamageEnemies() => DamageInBox(Transform.Position, BoxInteractor, Damage);

    protected override void OnDestroy() => OnInteract -= DamageEnemies;
}

/// <summary>The spikes trap's weapon.</summary>
public sealed class ConstructionSpikesInteractor : StrikeInteractor
{
}

/// <summary>The blades' weapon; the same design as the spikes.</summary>
public sealed class ConstructionBladesInteractor : StrikeInteractor
{
}

/// <summary>The hammer only holds its animation; its two sides swing the mallets and deal the damage.</summary>
public sealed class ConstructionHammerInteractor : ConstructionInteractor
{
    /// <summary>Nothing reads it.</summary>
    public Vector3 overlapBox = Vector3.One;
    /// <summary>Editor data: the animation of the two mallets.</summary>
    public ConstructionHammerAnim? ConstructionHammerAnim { get; set; }

    /// <summary>Whether the hammer stands on the floor; its sides ask before they strike.</summary>
    public bool IsPlaced => IsArmed;

    protected override void HandleContact(Collider other) { }

    public void AttackLeft() => ConstructionHammerAnim?.AttackLeft();

    public void AttackRight() => ConstructionHammerAnim?.AttackRight();
}

/// <summary>
/// One side of the hammer: a contact swings a mallet, and after the delay every enemy in this side's box takes
/// the hammer's damage. It strikes again only on a new contact.
/// </summary>
public sealed class HammerEnemyCollisionInteractor : Behaviour
{
    /// <summary>Editor data: the left side, which swings the second mallet.</summary>
    public bool IsLeft { get; set; }
    /// <summary>Editor data: the hammer this side belongs to.</summary>
    public ConstructionHammerInteractor? ConstructionHammerInteractor { get; set; }
    /// <summary>Editor data: seconds from the contact to the strike.</summary>
    public float AttackDelay { get; set; } = 0.3f;
    /// <summary>Editor data: seconds after a strike before the side may strike again.</summary>
    public float ReloadTime { get; set; } = 0.3f;
    /// <summary>Editor data: size of the damage box around the weapon.</summary>
    public Vector3 BoxInteractor { get; set; } = Vector3.One;

    private bool _isAttacking;
    private readonly WaitForSeconds _wait = new(0f);

    public bool IsAttacking => _isAttacking;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isAttacking || !other.CompareTag(ConstructionInteractor.EnemyTag)) return;
        if (ConstructionHammerInteractor == null || !ConstructionHammerInteractor.IsPlaced) return;
        StartRoutine(Strike());
    }

    private IEnumerator Strike()
    {
        _isAttacking = true;
        var animation = ConstructionHammerInteractor?.ConstructionHammerAnim;
        // The side with the left flag swings the second mallet, the other side the first.
        if (IsLeft) animation?.AttackRight();
        else animation?.AttackLeft();
        // The waits read the delays at each step.
        _wait.Seconds = AttackDelay;
        yield return _wait;
        DamageEnemies();
        _wait.Seconds = ReloadTime;
        yield return _wait;
        _isAttacking = false;
    }

    public void DamageEnemies()
    {
        int damage = ConstructionHammerInteractor?.Construction?.GetDamage() ?? 0;
        ConstructionInteractor.DamageInBox(Transform.Position, BoxInteractor, damage);
    }
}
