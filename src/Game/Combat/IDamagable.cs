using KitchenSiege.Engine;

namespace KitchenSiege.Game.Combat;

/// <summary>Kinds of things that can be hurt; weapons pick targets by these.</summary>
public enum DamagableType
{
    Building = 0,
    Entity = 1,
    Player = 2,
    Gates = 3,
}

/// <summary>
/// The damage contract of the player, enemies, the gate and buildings. A component implementing it already
/// has <see cref="Transform"/>; its position is what weapons aim at and measure to.
/// </summary>
public interface IDamagable
{
    /// <summary>Raised by the implementer when its health changes: (health, max).</summary>
    event Action<float, float>? OnHealthChanged;

    /// <summary>Raised by the implementer when it dies, with itself.</summary>
    event Action<IDamagable>? OnDied;

    DamagableType DamagableType { get; }

    Transform Transform { get; }

    void TakeDamage(float damage);
}
