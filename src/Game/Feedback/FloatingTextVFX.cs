using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// A pooled 3-D text that drifts with an accelerating motion, following its drift target by half the remaining
/// distance each frame, optionally fades out, and returns itself to the pool after its lifetime.
/// </summary>
public sealed class FloatingTextVFX : Behaviour, IPoolable
{
    private bool _shouldFading = true;
    private float _lifeTime = 1f;
    private Vector3 _positionStep;
    private Vector3 _positionDirection = new(0f, 1f, 0f);
    private Vector3 _positionTemp;
    private TextMesh3D? _textMesh;
    private Tween? _fadeTween;
    private Routine? _lifetime;
    private bool _spawnedOnce;
    private WaitForSeconds? _wait;

    public void Configure(bool shouldFading, float lifeTime, Vector3 positionStep, Vector3 positionDirection)
    {
        _shouldFading = shouldFading;
        _lifeTime = lifeTime;
        _positionStep = positionStep;
        _positionDirection = positionDirection;
    }

    public TextMesh3D? TextMesh => _textMesh;

    // Found on waking: the pool's first spawn callback comes before Start.
    protected override void Awake() => _textMesh = GetComponent<TextMesh3D>();

    // Made outside the pool there was no spawn callback; a pooled one has already run its spawn step.
    protected override void Start()
    {
        if (!_spawnedOnce) OnSpawn();
    }

    public void Initialize(string text)
    {
        if (_textMesh != null) _textMesh.Text = text;
    }

    void IPoolable.OnSpawned() => OnSpawn();
    void IPoolable.OnDespawned() => OnDespawn();

    public void OnSpawn()
    {
        _spawnedOnce = true;
        _positionTemp = Transform.Position;
        if (_textMesh != null)
        {
            var c = _textMesh.Color;
            _textMesh.Color = new Color(c.R, c.G, c.B, 1f);
            if (_shouldFading)
                _fadeTween = Tween.ToAlpha(_textMesh, static t => t.Color, static (t, v) => t.Color = v, 0f, _lifeTime);
        }
        _lifetime = StartRoutine(DespawnAfterLifetime());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _positionTemp += _positionDirection * dt;
        _positionDirection += _positionStep * dt;
        var position = Transform.Position;
        Transform.Position = position + (_positionTemp - position) * 0.5f;
    }

    public void OnDespawn()
    {
        if (_fadeTween is { IsActive: true })
        {
            _fadeTween.Kill();
            _fadeTween = null;
        }
        if (_lifetime != null)
        {
            StopRoutine(_lifetime);
            _lifetime = null;
        }
    }

    private IEnumerator DespawnAfterLifetime()
    {
        _wait ??= new WaitForSeconds(_lifeTime);
        _wait.Seconds = _lifeTime;
        yield return _wait;
        Pool.Despawn(GameObject);
        _lifetime = null;
    }
}
