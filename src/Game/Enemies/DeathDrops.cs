using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// Leaves the traces of an enemy's death: an explosion and a puddle in the enemy's colour and, with a chance,
/// experience pickups that hop out around it. It subscribes when the enemy first wakes, so it is the first
/// listener of the death.
/// </summary>
public sealed class EnemyDeathObserver : Behaviour
{
    private GameObject? _damageableObject;
    private Color _particleColor = Color.White;
    private int _count;
    private float _chance;
    private float _dropRadius = 1f;
    private float _yCoinOffset = 0.3f;
    private Template? _coinTemplate;
    private IDamagable? _damageable;
    private readonly Action<IDamagable> _onDied;

    public EnemyDeathObserver() => _onDied = OnDied;

    public void Configure(GameObject damageableObject, Color particleColor, int count, float chance, Template? coinTemplate)
    {
        _damageableObject = damageableObject;
        _particleColor = particleColor;
        _count = count;
        _chance = chance;
        _coinTemplate = coinTemplate;
    }

    public Color ParticleColor => _particleColor;
    public int Count => _count;
    public float Chance => _chance;

    protected override void Awake()
    {
        _damageable = (_damageableObject ?? GameObject).GetComponent<IDamagable>();
        if (_damageable != null) _damageable.OnDied += _onDied;
    }

    protected override void OnDestroy()
    {
        if (_damageable != null) _damageable.OnDied -= _onDied;
    }

    public void OnDied(IDamagable damageable)
    {
        var p = damageable.Transform.Position;
        var vfx = Context.Instance?.VFXService;
        vfx?.SpawnVFXEnemyExplosion(p + 0.03f * VectorMath.Up, _particleColor);
        vfx?.SpawnPuddle(new Vector3(p.X, 0.03f, p.Z), _particleColor);
        float r = Rng.Value;
        if (r <= _chance) SpawnDrops(p + _yCoinOffset * VectorMath.Up);
    }

    public void SpawnDrops(Vector3 position)
    {
        if (_coinTemplate == null) return;
        for (int i = 0; i < _count; i++)
            Pool.Spawn(_coinTemplate, position, Quaternion.Identity).GetComponent<CoinDrop>()?.Spawn(position, _dropRadius);
    }
}

/// <summary>
/// An experience pickup: hops out with its shape off, lies collectable once landed, flies to the player when
/// the pickup zone touches it, adds one experience point and goes back to the pool.
/// </summary>
public sealed class CoinDrop : Behaviour, IPickup
{
    private Collider? _shape;
    private float _jumpPower = 1f;
    private float _jumpDuration = 0.3f;
    private BezierCurveStyle.Settings _bezierSettings = new();
    private Vector3 _startScale = Vector3.One;
    private BezierCurveStyle? _itemCollector;
    private bool _isFlying;
    private Tweener? _jump;
    private readonly Action _collected;
    private readonly Action _endJump;

    public CoinDrop()
    {
        _collected = Collected;
        _endJump = EndJump;
    }

    public void Configure(Collider shape, BezierCurveStyle.Settings bezierSettings)
    {
        _shape = shape;
        _bezierSettings = bezierSettings;
    }

    /// <summary>Lying on the floor, ready to be collected.</summary>
    public bool IsCollectable => _shape != null && _shape.Enabled && !_isFlying;

    public bool IsFlying => _isFlying;

    protected override void Awake()
    {
        _startScale = Transform.LocalScale;
        _itemCollector = new BezierCurveStyle(Transform, _bezierSettings, this);
    }

    protected override void OnEnable()
    {
        if (_shape != null) _shape.Enabled = false;
    }

    public void Spawn(Vector3 position, float dropRadius)
    {
        _isFlying = false;
        Transform.LocalScale = _startScale;
        var c = Rng.InsideUnitCircle;
        var end = new Vector3(position.X + c.X * dropRadius, position.Y, position.Z + c.Y * dropRadius);
        // The hop is kept and played again on every drop: coins fly out at each death.
        if (_jump is { IsActive: true }) _jump.ChangeEndValue(end);
        else _jump = Transform.DoJump(end, _jumpPower, 1, _jumpDuration).SetAutoKill(false).OnComplete(_endJump);
    }

    // The flight to the player is stepped here, once a frame.
    protected override void Update() => _itemCollector?.Tick();

    // Back in the pool, or switched off, it stops where it is: it lands and arrives no more.
    protected override void OnDisable()
    {
        _jump?.Pause();
        _itemCollector?.Stop();
    }

    protected override void OnDestroy() => _jump?.Kill();

    public void EndJump()
    {
        if (_shape != null) _shape.Enabled = true;
    }

    // A second contact in flight would start a second flight fighting the first and add a second point.
    public void JumpTo(Transform target)
    {
        if (_isFlying || _itemCollector == null) return;
        _isFlying = true;
        _itemCollector.Animate(target, _collected);
    }

    private void Collected()
    {
        var level = Context.Instance?.PlayerService?.PlayerLocalLevel;
        if (level != null) level.AddExp(1f);
        else Log.Warning(LogLines.CoinWithoutPlayer);
        Pool.Despawn(GameObject);
    }
}

/// <summary>Colours a puddle and removes it (back to the pool, when it came from there) after 3 s.</summary>
public sealed class PuddleController : Behaviour
{
    public const float LifeTime = 3f;

    private ParticleSystem? _particleSystem;

    public ParticleSystem? ParticleSystem { get => _particleSystem; set => _particleSystem = value; }

    public void SetColor(Color colour)
    {
        if (_particleSystem != null) _particleSystem.StartColor = colour;
        // One a death: a pooled puddle goes back to the pool, any other is destroyed.
        if (Pool.IsPooled(GameObject)) Pool.Despawn(GameObject, LifeTime);
        else Destroy(GameObject, LifeTime);
    }
}
