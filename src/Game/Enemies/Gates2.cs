using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// A gate over a counter: every hit lowers it by the damage, never below 0. Reaching 0 means the enemies got in;
/// the counter's listeners hear the 0 only after the lose listeners have run.
/// </summary>
public abstract class CountedGate : Behaviour, IDamagable
{
    public event Action? OnGatesInterractByEnemy;
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;

    /// <summary>The counter; editor data before the level starts, then lowered by hits.</summary>
    public float GatesHealthCount { get; set; } = 20f;

    /// <summary>The maximum reported with every change.</summary>
    public float MaxGatesHealthCount { get; set; } = 20f;

    public abstract DamagableType DamagableType { get; }

    Transform IDamagable.Transform => Transform;

    public virtual void TakeDamage(float damage)
    {
        float n = GatesHealthCount - damage;
        if (n <= 0f)
        {
            OnDied?.Invoke(this);
            OnGatesInterractByEnemy?.Invoke();
            n = 0f;
        }
        GatesHealthCount = n;
        OnHealthChanged?.Invoke(n, MaxGatesHealthCount);
    }
}

/// <summary>The kitchen's defended gate: the enemies' end point and the only thing they attack.</summary>
public sealed class Gates2 : CountedGate
{
    private DamagableType _damagableType = DamagableType.Gates;

    public override DamagableType DamagableType => _damagableType;

    /// <summary>Editor data: how wide the door is; its attackers spread over it (0: they all go to its origin).</summary>
    public float Width { get; set; }

    /// <summary>Editor data: the kind weapons see.</summary>
    public DamagableType GateType { get => _damagableType; set => _damagableType = value; }
}

/// <summary>An older gate kept for old scenes; nothing refers to it, and it always reports <see cref="DamagableType.Building"/>.</summary>
public sealed class Gates : CountedGate
{
    public override DamagableType DamagableType => Type;

    /// <summary>Nothing sets it.</summary>
    public DamagableType Type { get; set; } = DamagableType.Building;
}
