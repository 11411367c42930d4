using System.Numerics;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Enemies;

public enum EnemyStateType
{
    NONE = 0,
    IDLE = 1,
    MOVE = 2,
    ATTACK = 3,
}

/// <summary>Walking numbers of one enemy kind.</summary>
public sealed class EnemyMoveSetup
{
    /// <summary>Speed given to the navigation agent.</summary>
    public float MoveSpeed { get; set; } = 2f;

    /// <summary>Distance to the destination at which walking turns into attacking.</summary>
    public float StoppingDistance { get; set; } = 1.2f;

    /// <summary>Upper bound of the animation speed value.</summary>
    public float ClampedAnimationVelocity { get; set; } = 1f;

    /// <summary>Factor from agent speed to animation speed value.</summary>
    public float AnimationVelocityMultiplier { get; set; } = 0.5f;
}

/// <summary>Attack numbers of one enemy kind.</summary>
public sealed class EnemyAttackSetup
{
    public float Damage { get; set; } = 1f;

    /// <summary>Seconds of game time between hits.</summary>
    public float AttackDelay { get; set; } = 1f;
}

/// <summary>Payload handed to a state on entry.</summary>
public interface IEnemyStateData { }

public readonly struct EnemyMoveStateData : IEnemyStateData
{
    public Vector3 Destination { get; }
    public EnemyMoveStateData(Vector3 destination) => Destination = destination;
}

public readonly struct EnemyAttackStateData : IEnemyStateData
{
    public IDamagable? Damageable { get; }
    public EnemyAttackStateData(IDamagable? damageable) => Damageable = damageable;
}
