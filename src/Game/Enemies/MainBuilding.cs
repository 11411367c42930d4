using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Enemies;

/// <summary>A damageable building with plain health: no enemy attacks it and nothing listens to it.</summary>
public sealed class MainBuilding : Behaviour, IDamagable
{
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;

    /// <summary>Editor data: the health it wakes with.</summary>
    public float MaxHealth { get; set; } = 100f;

    public float Health { get; private set; }

    public DamagableType DamagableType { get; set; } = DamagableType.Building;

    Transform IDamagable.Transform => Transform;

    protected override void Awake() => Health = MaxHealth;

    public void TakeDamage(float damage)
    {
        float n = Health - damage;
        if (n <= 0f) OnDied?.Invoke(this);
        Health = n;
        OnHealthChanged?.Invoke(n, MaxHealth);
    }
}
