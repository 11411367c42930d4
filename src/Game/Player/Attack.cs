using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// A weapon mounted at the attacker's attack point. The attacker feeds it the damageables touching its zone,
/// asks for the first target and whether it can be reached, and tells it when to strike. Whenever
/// <see cref="IsHaveTarget"/> is true, <see cref="FirstTarget"/> gives a target.
/// </summary>
public abstract class Attack : Behaviour
{
    protected bool _isHaveTarget;
    protected AttackModel _attackModel = new();
    private GameObject? _owner;

    /// <summary>The attacker skips the reach test; ranged weapons pass it on to their projectiles.</summary>
    public bool ShouldIgnoreObstacles { get; set; }

    public GameObject? Owner => _owner;
    public bool IsHaveTarget => _isHaveTarget;

    /// <summary>The weapon's numbers; set on the template.</summary>
    public AttackModel AttackModel
    {
        get => _attackModel;
        set => _attackModel = value ?? new AttackModel();
    }

    /// <summary>Raised when the target the next attack goes to may have changed.</summary>
    public event Action<IDamagable?>? OnTargetChanged;

    public abstract IDamagable? FirstTarget { get; }

    public virtual bool CanReachTarget => true;

    public abstract void MakeAttack(IDamagable? damagable);

    public virtual void Initialize(GameObject owner) => _owner = owner;

    public abstract void OnDamagableEnter(IDamagable damagable);

    /// <summary>A damageable already in the zone whose enter was missed is picked up here.</summary>
    public virtual void OnDamagableStay(IDamagable damagable) => OnDamagableEnter(damagable);

    public abstract void OnDamagableExit(IDamagable damagable);

    /// <summary>Let go of targets whose objects were destroyed without dying.</summary>
    public abstract void ForgetDestroyedTargets();

    protected void RaiseTargetChanged() => OnTargetChanged?.Invoke(FirstTarget);

    /// <summary>True for a set reference whose object has not been destroyed.</summary>
    protected static bool IsLive(IDamagable? d) => d != null && d.Exists();
}
