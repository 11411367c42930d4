using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The level's factory of visual effects: effects by type from the type table, pooled damage numbers (only while
/// the damage-text setting is on), tinted enemy explosions and coloured puddles from the pool (one of each per
/// death), and hammer dust. It does not track what it makes: each effect removes itself or goes back to the pool.
/// </summary>
public sealed class VFXService : Behaviour, IVFXService
{
    private bool _spawnDamageTextVFX = true;
    private Template? _enemyExplosionVFX;
    private Template? _damageVFX;
    private Template? _puddle;
    private Template? _dustVFX;
    private readonly List<VFX> _list = new();
    private readonly Dictionary<VFXType, Template> _vfxByType = new();
    private WorldService? _worldService;
    private readonly Action<SettingsSetup> _updateDamageText;

    public VFXService() => _updateDamageText = UpdateDamageTextSpawningValue;

    /// <summary>Editor data: the explosion (with a <see cref="VFXDataContainer"/>), the damage number, the puddle and the dust.</summary>
    public void Configure(Template? enemyExplosion, Template? damageNumber, Template? puddle, Template? dust)
    {
        _enemyExplosionVFX = enemyExplosion;
        _damageVFX = damageNumber;
        _puddle = puddle;
        _dustVFX = dust;
    }

    /// <summary>Editor data: the rows of the type table, read when the service wakes.</summary>
    public List<VFX> List => _list;

    public bool ShowsDamageText => _spawnDamageTextVFX;

    /// <summary>Template data: where a number appears from the point it is asked for (enemies give their feet).</summary>
    public Vector3 DamageTextOffset { get; set; }

    protected override void Awake()
    {
        _vfxByType.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            var row = _list[i];
            if (row.vfxObj == null) continue;
            // A repeated type is a table fault: keep the first row and go on, so the later rows are not lost.
            if (!_vfxByType.TryAdd(row.vfxType, row.vfxObj)) Log.Error(LogLines.VfxTypeRepeated + row.vfxType);
        }
    }

    public void Initialize()
    {
        _worldService = Context.Instance?.WorldService;
        if (_worldService == null) return;
        _spawnDamageTextVFX = _worldService.SettingsSetup.ShowDamageText;
        _worldService.OnSettingsChanged += _updateDamageText;
    }

    protected override void OnDisable()
    {
        if (_worldService != null) _worldService.OnSettingsChanged -= _updateDamageText;
    }

    public void UpdateDamageTextSpawningValue(SettingsSetup settingsSetup) => _spawnDamageTextVFX = settingsSetup.ShowDamageText;

    public GameObject? SpawnVFX(VFXType vfxType, Vector3 position, Transform? parent)
    {
        if (_vfxByType.TryGetValue(vfxType, out var template))
            return Instantiate(template, position, Quaternion.Identity, parent);
        Log.Error(LogLines.VfxNotFoundStart + vfxType + LogLines.VfxNotFoundEnd);
        return null;
    }

    public void SpawnDamageVFX(float damage, Vector3 position)
    {
        if (!_spawnDamageTextVFX || _damageVFX == null) return;
        var number = Pool.Spawn(_damageVFX, position + DamageTextOffset, Quaternion.Identity);
        number.GetComponent<DamageVFX>()?.Initialize(damage);
    }

    public void SpawnVFXEnemyExplosion(Vector3 position, Color color)
    {
        if (_enemyExplosionVFX == null) return;
        var explosion = Pool.Spawn(_enemyExplosionVFX, position, Quaternion.Identity);
        var container = explosion.GetComponent<VFXDataContainer>();
        if (container == null) return;
        var particles = container.Particles;
        for (int i = 0; i < particles.Count; i++) particles[i].StartColor = color;
    }

    public void SpawnPuddle(Vector3 position, Color color)
    {
        if (_puddle == null) return;
        var puddle = Pool.Spawn(_puddle, position, Quaternion.Identity);
        puddle.GetComponent<PuddleController>()?.SetColor(new Color(color.R, color.G, color.B, 0.85f));
    }

    public void SpawnDustVFX(Vector3 position, Quaternion rotation)
    {
        if (_dustVFX != null) Instantiate(_dustVFX, position, rotation);
    }
}

/// <summary>One row of the effect type table.</summary>
public sealed class VFX
{
    public VFXType vfxType;
    public Template? vfxObj;
}

/// <summary>Effect kinds of an older table; nothing uses it.</summary>
public enum VFXTypes
{
    LVLUp = 12,
}

/// <summary>The particle emitters of an effect template, so that the service can tint them.</summary>
public sealed class VFXDataContainer : Behaviour
{
    private ParticleSystem[] _particles = Array.Empty<ParticleSystem>();

    public IReadOnlyList<ParticleSystem> Particles => _particles;

    public void Configure(params ParticleSystem[] particles) => _particles = particles;
}

/// <summary>A pooled effect that returns itself to the pool after its lifetime of game time.</summary>
public class VFXController : Behaviour, IPoolable
{
    protected float _lifeTime = 1f;
    private WaitForSeconds? _wait;

    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    void IPoolable.OnSpawned() => OnSpawn();
    void IPoolable.OnDespawned() => OnDespawn();

    public virtual void OnSpawn() => StartRoutine(DespawnAfterLifetime());

    // Formatted only when something reads the log: a pooled effect despawns many times a second.
    public virtual void OnDespawn()
    {
        if (Log.IsListening) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, LogLines.VfxDespawned, GameObject));
    }

    public virtual void Despawn() => Pool.Despawn(GameObject);

    private IEnumerator DespawnAfterLifetime()
    {
        _wait ??= new WaitForSeconds(_lifeTime);
        _wait.Seconds = _lifeTime;
        yield return _wait;
        Despawn();
    }
}
