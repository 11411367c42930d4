using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// A straw practice post for the chef's knives: a damageable of kind Entity that wobbles when hit, falls over
/// when its straw runs out, and stands up again a little later with full health. It is not an "Enemy", so it
/// deals no contact damage. It clears itself out of the kitchen once real enemies are about.
/// </summary>
public sealed class TrainingDummy : Behaviour, IDamagable
{
    private float _maxHealth = 100f;
    private float _health = 100f;
    private float _standUpDelay = 2f;
    private float _downTime = -1f;
    private float _wobble;
    private float _enemyCheckTimer;
    private Transform? _model;
    private Collider? _shape;

    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;

    public DamagableType DamagableType => DamagableType.Entity;
    public float Health => _health;
    public float MaxHealth => _maxHealth;
    public bool IsDown => _downTime >= 0f;

    /// <summary>Leave the kitchen when an object tagged "Enemy" turns up.</summary>
    public bool RemoveWhenEnemiesExist { get; set; } = true;

    /// <summary>Template values: health, seconds lying down, the part that wobbles and the shape weapons find.</summary>
    public void Configure(float maxHealth, float standUpDelay, Transform? model, Collider? shape)
    {
        _maxHealth = _health = maxHealth;
        _standUpDelay = standUpDelay;
        _model = model;
        _shape = shape;
    }

    public void TakeDamage(float damage)
    {
        if (IsDown) return;
        float next = _health - damage;
        _wobble = 1f;
        if (next <= 0f)
        {
            _health = 0f;
            _downTime = 0f;
            // Switching the shape off lets every zone and weapon see it go.
            if (_shape != null) _shape.Enabled = false;
            OnDied?.Invoke(this);
            OnHealthChanged?.Invoke(0f, _maxHealth);
            return;
        }
        _health = next;
        OnHealthChanged?.Invoke(next, _maxHealth);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsDown)
        {
            _downTime += dt;
            if (_downTime >= _standUpDelay)
            {
                _downTime = -1f;
                _health = _maxHealth;
                if (_shape != null) _shape.Enabled = true;
                OnHealthChanged?.Invoke(_health, _maxHealth);
            }
        }
        _wobble = MathF.Max(0f, _wobble - dt * 2.5f);

        if (_model != null)
        {
            float lean = IsDown ? MathF.Min(1f, _downTime * 4f) * 80f : 0f;
            float shake = MathF.Sin(_wobble * 18f) * 14f * _wobble;
            _model.LocalRotation = VectorMath.Euler(lean + shake, 0f, shake * 0.5f);
        }

        if (!RemoveWhenEnemiesExist) return;
        _enemyCheckTimer -= Time.UnscaledDeltaTime;
        if (_enemyCheckTimer > 0f) return;
        _enemyCheckTimer = 1f;
        if (GameObject.FindWithTag(PlayerLife.EnemyTag) != null) Destroy(GameObject);
    }
}
