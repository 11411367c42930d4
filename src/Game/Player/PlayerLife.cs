using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// The player's health and its side of the damage contract. The only damage the player takes in play is
/// contact damage: <see cref="ContactDamage"/> for each new collision with an object tagged "Enemy".
/// </summary>
public sealed class PlayerLife : Behaviour, IDamagable
{
    public const string EnemyTag = "Enemy";
    public const float ContactDamage = 10f;

    private bool _isAlive = true;
    private float _maxHealth = 100f;
    private float _health = 100f;
    private DamagableType _damagableType = DamagableType.Player;

    public event Action<float, float>? OnHealthChanged;
    public event Action? OnRevive;
    public event Action<IDamagable>? OnDied;
    public event Action? OnInitialize;
    /// <summary>A regeneration step would pass the maximum; health is not yet raised to it.</summary>
    public event Action? OnHealthFull;
    /// <summary>Non-lethal damage arrived; health is not yet lowered.</summary>
    public event Action? OnDamaged;

    public bool IsInitialized { get; private set; }
    public bool IsDead => !_isAlive;
    public float Health => _health;
    public float MaxHealth => _maxHealth;
    public DamagableType DamagableType => _damagableType;

    /// <summary>Template values: full health of <paramref name="maxHealth"/> (the saved record replaces both).</summary>
    public void Configure(float maxHealth, DamagableType type = DamagableType.Player)
    {
        _maxHealth = maxHealth;
        _health = maxHealth;
        _damagableType = type;
    }

    /// <summary>Apply the saved life record.</summary>
    public void Initialize(LifeSetup lifeSetup)
    {
        _maxHealth = lifeSetup.MaxHealth;
        _health = lifeSetup.Health;
        IsInitialized = true;
        OnInitialize?.Invoke();
    }

    public void TakeDamage(float damage)
    {
        if (!_isAlive) return;
        float next = _health - damage;
        if (next <= 0f)
        {
            _health = 0f;
            _isAlive = false;
            OnDied?.Invoke(this);
            return;
        }
        OnDamaged?.Invoke();
        _health = next;
        OnHealthChanged?.Invoke(next, _maxHealth);
    }

    /// <summary>Add health up to the maximum. Not gated on being alive: a pending step of a dead player still counts.</summary>
    public void Regenerate(float regeneration)
    {
        float sum = _health + regeneration;
        if (sum > _maxHealth)
        {
            OnHealthFull?.Invoke();
            sum = _maxHealth;
        }
        _health = sum;
        OnHealthChanged?.Invoke(sum, _maxHealth);
    }

    public void Revive()
    {
        _isAlive = true;
        _health = _maxHealth;
        OnRevive?.Invoke();
    }

    public void Kill() => TakeDamage(MaxHealth);

    // Each new solid contact costs; staying in contact costs nothing more.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(EnemyTag)) TakeDamage(ContactDamage);
    }
}
