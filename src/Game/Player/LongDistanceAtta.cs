using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Ranged weapon: keeps the damageables of its kinds that are in the zone, aims at the closest one, checks the
/// line of fire and strikes by launching a projectile.
/// </summary>
public sealed class LongDistanceAtta : Attack
{
    private readonly List<IDamagable> _listOfTargets = new();
    private readonly List<DamagableType> _damagableTypes = new();
    private readonly Action<IDamagable> _handleDamagableDeath;
    private LayerMask _obstacleLayer;
    private Transform? _rayThrowPoint;
    private Template? _shell;
    // Reused by every reach test: it runs on each physics step while a target waits.
    private readonly RaycastHit[] _hits = new RaycastHit[32];

    public LongDistanceAtta() => _handleDamagableDeath = HandleDamagableDeath;

    /// <summary>Kinds this weapon accepts (a second filter after the attacker's); its projectiles hurt only these.</summary>
    public IReadOnlyList<DamagableType> DamagableTypes => _damagableTypes;

    /// <summary>Damageables in the zone, in order of arrival.</summary>
    public IReadOnlyList<IDamagable> Targets => _listOfTargets;

    /// <summary>Template values: the projectile, the layers that block the line of fire, where the reach ray starts, the kinds accepted.</summary>
    public void Configure(Template shell, LayerMask obstacleLayer, Transform? rayThrowPoint, params DamagableType[] types)
    {
        _shell = shell;
        _obstacleLayer = obstacleLayer;
        _rayThrowPoint = rayThrowPoint;
        _damagableTypes.Clear();
        _damagableTypes.AddRange(types);
    }

    public override void OnDamagableEnter(IDamagable damagable)
    {
        if (_listOfTargets.Contains(damagable)) return;
        if (!_damagableTypes.Contains(damagable.DamagableType)) return;
        _listOfTargets.Add(damagable);
        _isHaveTarget = true;
        damagable.OnDied += _handleDamagableDeath;
        RaiseTargetChanged();
    }

    public override void OnDamagableExit(IDamagable damagable)
    {
        if (!_listOfTargets.Remove(damagable)) return;
        _isHaveTarget = _listOfTargets.Count > 0;
        damagable.OnDied -= _handleDamagableDeath;
        RaiseTargetChanged();
    }

    private void HandleDamagableDeath(IDamagable damagable) => OnDamagableExit(damagable);

    public override void ForgetDestroyedTargets()
    {
        for (int i = _listOfTargets.Count - 1; i >= 0; i--)
            if (!IsLive(_listOfTargets[i])) OnDamagableExit(_listOfTargets[i]);
    }

    public override IDamagable? FirstTarget => GetClothestTarget();

    /// <summary>Nearest by straight distance to the weapon; of two at the same distance, the earlier arrival.</summary>
    private IDamagable? GetClothestTarget()
    {
        Vector3 from = Transform.Position;
        IDamagable? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _listOfTargets.Count; i++)
        {
            var d = _listOfTargets[i];
            // A target destroyed without dying (scene cleanup) is skipped, never aimed at.
            if (!IsLive(d)) continue;
            float distance = Vector3.DistanceSquared(from, d.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    public override bool CanReachTarget => CheckIsReachableFirstTarget();

    private bool CheckIsReachableFirstTarget()
    {
        var target = FirstTarget;
        if (target == null) return false;
        Vector3 start = (_rayThrowPoint.Exists() ? _rayThrowPoint! : Transform).Position;
        Vector3 direction = target.Transform.Position - start;
        if (direction.LengthSquared() < 1e-10f) return true;
        int count = Physics.RaycastNonAlloc(new Ray(start, direction), _hits, _attackModel.Range);
        if (count == 0) return false;
        var owner = Owner;
        // Nearest first: the first thing along the ray decides.
        for (int i = 0; i < count; i++)
        {
            var go = _hits[i].GameObject;
            if (go == GameObject || (owner != null && go.Transform.IsChildOf(owner.Transform))) continue;
            if (_obstacleLayer.Contains(go.Layer)) return false;
            if (go.GetComponentInParent<IDamagable>() != null) return true;
        }
        return true;
    }

    public override void MakeAttack(IDamagable? damagable)
    {
        if (_shell == null) return;
        var shell = Pool.Spawn<Shell>(_shell, Transform.Position, Quaternion.Identity);
        if (shell == null) return;
        shell.Initialize(_attackModel.Damage, Transform.Forward, IsLive(damagable) ? damagable : null, ShouldIgnoreObstacles, _damagableTypes);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _listOfTargets.Count; i++) _listOfTargets[i].OnDied -= _handleDamagableDeath;
        _listOfTargets.Clear();
        _isHaveTarget = false;
    }
}
