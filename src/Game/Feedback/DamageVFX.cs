using System.Collections;
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The number shown at an enemy on every hit: taken from the pool, it shrinks and slides away by a set offset
/// over its animating time (game time, so it freezes with a paused game) and returns itself to the pool.
/// </summary>
public sealed class DamageVFX : Behaviour, IPoolable
{
    private float _animatingTime = 0.6f;
    private Vector3 _movementDirection = new(0f, 1f, 0f);
    private Ease _scalingEase = Ease.InQuad;
    private Ease _movingEase = Ease.OutQuad;
    private TextMesh3D? _damageText;
    private Tween? _scalingTween;
    private Tween? _movingTween;
    private Routine? _lifetime;
    private WaitForSeconds? _wait;

    // Hits are mostly small whole numbers: their texts are kept, so a number shown again costs no new string.
    // Digits alone read the same in every culture, so one table serves all.
    private const int CachedWholeNumbers = 1024;
    private static readonly string?[] _wholeNumberTexts = new string?[CachedWholeNumbers];

    public void Configure(TextMesh3D damageText, float animatingTime, Vector3 movementDirection, Ease scalingEase, Ease movingEase)
    {
        _damageText = damageText;
        _animatingTime = animatingTime;
        _movementDirection = movementDirection;
        _scalingEase = scalingEase;
        _movingEase = movingEase;
    }

    public string Text => _damageText?.Text ?? "";

    /// <summary>Shows the damage with at most seven significant digits, in the player's own number format.</summary>
    public void Initialize(float damage)
    {
        if (_damageText != null) _damageText.Text = Format(damage);
    }

    private static string Format(float damage)
    {
        // Negative zero prints its sign, so only plain non-negative whole numbers share a text.
        if (!(damage >= 0f && damage < CachedWholeNumbers) || damage != MathF.Floor(damage) || float.IsNegative(damage))
            return damage.ToString("G7", CultureInfo.CurrentCulture);
        return _wholeNumberTexts[(int)damage] ??= damage.ToString("G7", CultureInfo.InvariantCulture);
    }

    void IPoolable.OnSpawned() => OnSpawn();
    void IPoolable.OnDespawned() => OnDespawn();

    // The pool has just set the template's scale, so every use starts from full size.
    public void OnSpawn()
    {
        var p = Transform.Position;
        _scalingTween = Transform.DoScale(Vector3.Zero, _animatingTime).SetEase(_scalingEase);
        _movingTween = Transform.DoMove(p + _movementDirection, _animatingTime).SetEase(_movingEase);
        _lifetime = StartRoutine(KillAfterAnimating());
    }

    public void OnDespawn()
    {
        if (_scalingTween is { IsActive: true }) _scalingTween.Kill();
        if (_movingTween is { IsActive: true }) _movingTween.Kill();
        if (_lifetime != null)
        {
            StopRoutine(_lifetime);
            _lifetime = null;
        }
    }

    private IEnumerator KillAfterAnimating()
    {
        _wait ??= new WaitForSeconds(_animatingTime);
        _wait.Seconds = _animatingTime;
        yield return _wait;
        _lifetime = null;
        Pool.Despawn(GameObject);
    }
}
