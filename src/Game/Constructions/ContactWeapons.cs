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
    public float _attackDelay = 0.3f;
    public float _attackReload = 0.3f;
    public Vector3 _boxIteractor = Vector3.One;

    private bool _isAttacking;
    private WaitForSeconds? _delayAttack;
    private WaitForSeconds? _reloadAttack;

    public bool IsAttacking => _isAttacking;

    protected override void Start()
    {
        // Fixed when the weapon starts: later changes of the fields have no effect.
        _delayAttack = new WaitForSeconds(_attackDelay);
        _reloadAttack = new WaitForSeconds(_attackReload);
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
        if (!IsArmed || !AnyEnemyInBox(Transform.Position, _boxIteractor)) return;
        _isAttacking = true;
        StartRoutine(Strike());
    }

    public void DamageEnemies() => DamageInBox(Transform.Position, _boxIteractor, Damage);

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
    public ConstructionHammerAnim? _constructionHammerAnim;

    /// <summary>Whether the hammer stands on the floor; its sides ask before they strike.</summary>
    public bool IsPlaced => IsArmed;

    protected override void HandleContact(Collider other) { }

    public void AttackLeft() => _constructionHammerAnim?.AttackLeft();

    public void AttackRight() => _constructionHammerAnim?.AttackRight();
}

/// <summary>
/// One side of the hammer: a contact swings a mallet, and after the delay every enemy in this side's box takes
/// the hammer's damage. It strikes again only on a new contact.
/// </summary>
public sealed class HammerEnemyCollisionInteractor : Behaviour
{
    public bool _isLeft;
    public ConstructionHammerInteractor? _constructionHammerInteractor;
    public float _attackDelay = 0.3f;
    public float _reloadTime = 0.3f;
    public Vector3 _boxIteractor = Vector3.One;

    private bool _isAttacking;
    private readonly WaitForSeconds _wait = new(0f);

    public bool IsAttacking => _isAttacking;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isAttacking || !other.CompareTag(ConstructionInteractor.EnemyTag)) return;
        if (_constructionHammerInteractor == null || !_constructionHammerInteractor.IsPlaced) return;
        StartRoutine(Strike());
    }

    private IEnumerator Strike()
    {
        _isAttacking = true;
        var animation = _constructionHammerInteractor?._constructionHammerAnim;
        // The side with the left flag swings the second mallet, the other side the first.
        if (_isLeft) animation?.AttackRight();
        else animation?.AttackLeft();
        // The waits read the fields at each step.
        _wait.Seconds = _attackDelay;
        yield return _wait;
        DamageEnemies();
        _wait.Seconds = _reloadTime;
        yield return _wait;
        _isAttacking = false;
    }

    public void DamageEnemies()
    {
        int damage = _constructionHammerInteractor?._construction?.GetDamage() ?? 0;
        ConstructionInteractor.DamageInBox(Transform.Position, _boxIteractor, damage);
    }
}
