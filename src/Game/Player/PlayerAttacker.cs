using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// The player's attack system. A trigger sphere around the player (the attack zone) feeds the weapon with the
/// damageables it touches; while the attack is switched on, a stay with a reachable target starts an attack:
/// face the target, announce it, strike half-way through the attack clip, and reload from the attack's start.
/// </summary>
public sealed class PlayerAttacker : Behaviour
{
    private bool _isReload;
    private bool _isAttacking;
    private bool _attackEnabled;
    private float _attackAnimationSpeed = 1f;
    private IDamagable? _lastActiveTarget;
    // The one target whose death this attacker listens to; moved whenever the target changes.
    private IDamagable? _deathWatched;
    private readonly List<DamagableType> _damagableTypesToAttack = new();
    private Attack? _attack;
    private SphereCollider? _attackZone;
    private Transform? _attackPoint;
    private WaitForSeconds? _reloadWaiter;
    private WaitForSeconds? _animationDelay;
    private readonly Action<IDamagable> _handleLastActiveDeath;
    private bool _setUp;

    public PlayerAttacker() => _handleLastActiveDeath = HandleLastActiveDeath;

    /// <summary>An attack starts; carries the weapon's model.</summary>
    public event Action<AttackModel>? OnMadeAttack;
    /// <summary>A target was chosen or chosen again.</summary>
    public event Action<Transform>? OnDefineTarget;
    /// <summary>The attack was switched off during an attack.</summary>
    public event Action? OnAttackInturrapted;

    public bool IsHaveTargets => _attack != null && _attack.IsHaveTarget;
    public bool IsAttacking => _isAttacking;
    public bool IsReloading => _isReload;
    /// <summary>The attack is switched on (the player stands still). Not the component's own enabled flag.</summary>
    public bool AttackEnabled => _attackEnabled;
    public Attack? Weapon => _attack;
    public SphereCollider? AttackZone => _attackZone;
    public IReadOnlyList<DamagableType> DamagableTypesToAttack => _damagableTypesToAttack;
    /// <summary>The target of the current or last attack.</summary>
    public IDamagable? LastActiveTarget => _lastActiveTarget;

    public Transform? FirstTarget
    {
        get
        {
            var t = _attack?.FirstTarget;
            return t != null && t.Exists() ? t.Transform : null;
        }
    }

    /// <summary>Template values: the weapon, the trigger sphere, where the weapon is mounted, the kinds to attack.</summary>
    public void Configure(Attack? attack, SphereCollider? attackZone, Transform? attackPoint, params DamagableType[] types)
    {
        _attack = attack;
        _attackZone = attackZone;
        _attackPoint = attackPoint;
        _damagableTypesToAttack.Clear();
        _damagableTypesToAttack.AddRange(types);
    }

    public void EnableAttackSystem() => _attackEnabled = true;

    /// <summary>Switch the attack off; an attack under way still lands, and listeners hear it was interrupted.</summary>
    public void DisableAttackSystem()
    {
        _attackEnabled = false;
        if (_isAttacking) OnAttackInturrapted?.Invoke();
    }

    protected override void Start()
    {
        if (_attack == null) return;
        _attack.Initialize(GameObject);
        var model = _attack.AttackModel;
        if (_attackZone != null)
        {
            _attackZone.Radius = model.Range;
            _attackZone.IsTrigger = true;
        }
        _attackAnimationSpeed = model.AnimationSpeed;
        _reloadWaiter = new WaitForSeconds(model.ReloadTime);
        _animationDelay = new WaitForSeconds(model.HitDelay);
        if (_attackPoint != null)
        {
            _attack.Transform.Position = _attackPoint.Position;
            _attack.Transform.SetParent(_attackPoint, true);
        }
        _setUp = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var d = Filter(other);
        if (d != null) _attack!.OnDamagableEnter(d);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_setUp || _attack == null) return;
        // A shape destroyed in the zone (the dummy leaving, a scene being cleared) no longer names its damageable:
        // the weapon drops whatever no longer exists, so it never reports a target it cannot give.
        if (!other.Exists())
        {
            _attack.ForgetDestroyedTargets();
            return;
        }
        var d = Filter(other);
        if (d != null) _attack.OnDamagableExit(d);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // A switched-off attacker (a dead player) starts nothing.
        if (!_attackEnabled || !IsActiveAndEnabled) return;
        var d = Filter(other);
        if (d == null) return;
        _attack!.OnDamagableStay(d);
        TryStartAttack();
    }

    private IDamagable? Filter(Collider other)
    {
        if (!_setUp || _attack == null || other == null) return null;
        var d = other.GetComponentInParent<IDamagable>();
        if (d == null || !d.Exists()) return null;
        return _damagableTypesToAttack.Contains(d.DamagableType) ? d : null;
    }

    private void TryStartAttack()
    {
        if (_isReload) return;
        var attack = _attack!;
        if (!attack.IsHaveTarget) return;
        if (!attack.ShouldIgnoreObstacles && !attack.CanReachTarget) return;
        var target = attack.FirstTarget;
        if (target == null) return;

        SetLastActiveTarget(target);
        OnDefineTarget?.Invoke(target.Transform);
        OnMadeAttack?.Invoke(attack.AttackModel);
        _isReload = true;
        _isAttacking = true;
        StartRoutine(MakeAttackWithAnimationDellay());
        StartRoutine(Reload());
    }

    private IEnumerator MakeAttackWithAnimationDellay()
    {
        yield return _animationDelay;
        var target = _lastActiveTarget != null && _lastActiveTarget.Exists() ? _lastActiveTarget : null;
        if (target != null) OnDefineTarget?.Invoke(target.Transform);
        _attack!.MakeAttack(target);
        _isAttacking = false;
    }

    private IEnumerator Reload()
    {
        yield return _reloadWaiter;
        _isReload = false;
    }

    /// <summary>The target died: the weapon lets it go, and the attack moves to the weapon's next choice.</summary>
    public void HandleLastActiveDeath(IDamagable damagable)
    {
        damagable.OnDied -= _handleLastActiveDeath;
        if (ReferenceEquals(_deathWatched, damagable)) _deathWatched = null;
        // The weapon may hear of the death after us; it must not offer the dying target again.
        _attack?.OnDamagableExit(damagable);
        var next = _attack?.FirstTarget;
        if (next != null && (ReferenceEquals(next, damagable) || !next.Exists())) next = null;
        _lastActiveTarget = next;
        SetDeathWatch(next);
        if (next != null) OnDefineTarget?.Invoke(next.Transform);
    }

    private void SetLastActiveTarget(IDamagable target)
    {
        _lastActiveTarget = target;
        SetDeathWatch(target);
    }

    private void SetDeathWatch(IDamagable? target)
    {
        if (ReferenceEquals(_deathWatched, target)) return;
        if (_deathWatched != null) _deathWatched.OnDied -= _handleLastActiveDeath;
        _deathWatched = target;
        if (target != null) target.OnDied += _handleLastActiveDeath;
    }

    protected override void OnDestroy()
    {
        if (_deathWatched != null) _deathWatched.OnDied -= _handleLastActiveDeath;
        _deathWatched = null;
        _lastActiveTarget = null;
    }
}
