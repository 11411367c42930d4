using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>Melee weapon: holds one damageable in reach and hits it directly.</summary>
public sealed class HandAttack : Attack
{
    private IDamagable? _damagableInRange;

    /// <summary>The damageable in reach: the one the next hit goes to.</summary>
    public override IDamagable? FirstTarget => IsLive(_damagableInRange) ? _damagableInRange : null;

    public override void OnDamagableEnter(IDamagable damagable)
    {
        if (_damagableInRange != null) return;
        _damagableInRange = damagable;
        damagable.OnDied += OnDamagableExit;
        _isHaveTarget = true;
        RaiseTargetChanged();
    }

    public override void OnDamagableExit(IDamagable damagable)
    {
        if (!ReferenceEquals(damagable, _damagableInRange)) return;
        damagable.OnDied -= OnDamagableExit;
        _damagableInRange = null;
        _isHaveTarget = false;
        RaiseTargetChanged();
    }

    public override void ForgetDestroyedTargets()
    {
        if (_damagableInRange != null && !IsLive(_damagableInRange)) OnDamagableExit(_damagableInRange);
    }

    public override void MakeAttack(IDamagable? damagable)
    {
        if (IsLive(_damagableInRange))
        {
            _damagableInRange!.TakeDamage(_attackModel.Damage);
            return;
        }
        // A held object that was destroyed without dying leaves nothing to hit.
        _damagableInRange = null;
        _isHaveTarget = false;
    }

    protected override void OnDestroy()
    {
        if (_damagableInRange != null) _damagableInRange.OnDied -= OnDamagableExit;
        _damagableInRange = null;
    }
}
