using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The number shown at an enemy on every hit: taken from the pool, it shrinks and slides away by a set offset
/// over its animating time (game time, so it freezes with a paused game) and returns itself to the pool. Its
/// two tweens are made once and played again on every use, and its life is counted in Update: numbers come
/// and go many times a second.
/// </summary>
public sealed class DamageVFX : Behaviour, IPoolable
{
    private float _animatingTime = 0.6f;
    private Vector3 _movementDirection = new(0f, 1f, 0f);
    private Ease _scalingEase = Ease.InQuad;
    private Ease _movingEase = Ease.OutQuad;
    private TextMesh3D? _damageText;
    private Tweener? _scalingTween;
    private Tweener? _movingTween;
    // A life "reaches" its time within this, as a routine's wait does, so 36 frames of 1/60 s end 0.6 s.
    private const double LifeTolerance = 1e-5;
    private bool _living;
    private double _lived;
    private int _spawnFrame;

    // Hits are mostly small whole numbers: their texts are kept, so a number shown again costs no new string.
    // Digits alone read the same in every culture, so one table serves all.
    private const int CachedWholeNumbers = 1024;
    private static readonly string?[] _wholeNumberTexts = new string?[CachedWholeNumbers];
    // One per thread: a number formatted elsewhere never pairs a value with another value's text.
    [ThreadStatic] private static LastText? _last;

    private sealed record LastText(float Damage, CultureInfo Culture, string Text);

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
        {
            // Other numbers keep the last one: a weapon deals the same hit again and again.
            var culture = CultureInfo.CurrentCulture;
            var last = _last;
            if (last != null && damage.Equals(last.Damage) && culture == last.Culture) return last.Text;
            var text = damage.ToString("G7", culture);
            _last = new LastText(damage, culture, text);
            return text;
        }
        return _wholeNumberTexts[(int)damage] ??= damage.ToString("G7", CultureInfo.InvariantCulture);
    }


    void IPoolable.OnSpawned() => OnSpawn();
    void IPoolable.OnDespawned() => OnDespawn();

    // The pool has just set the template's scale, so every use starts from full size.
    public void OnSpawn()
    {
        var end = Transform.Position + _movementDirection;
        if (_scalingTween is { IsActive: true }) _scalingTween.ChangeEndValue(Vector3.Zero);
        else _scalingTween = Transform.DoScale(Vector3.Zero, _animatingTime).SetEase(_scalingEase).SetAutoKill(false);
        if (_movingTween is { IsActive: true }) _movingTween.ChangeEndValue(end);
        else _movingTween = Transform.DoMove(end, _animatingTime).SetEase(_movingEase).SetAutoKill(false);
        _living = true;
        _lived = 0;
        _spawnFrame = Time.FrameCount;
    }

    // Parked, not killed: the next use plays them again.
    public void OnDespawn()
    {
        _scalingTween?.Pause();
        _movingTween?.Pause();
        _living = false;
    }

    // Counted as a routine's wait would be: from the frame after the spawn, to within a hair of the time.
    protected override void Update()
    {
        if (!_living || Time.FrameCount == _spawnFrame) return;
        _lived += Time.DeltaTime;
        if (_lived + LifeTolerance < _animatingTime) return;
        _living = false;
        Pool.Despawn(GameObject);
    }

    protected override void OnDestroy()
    {
        _scalingTween?.Kill();
        _movingTween?.Kill();
    }
}
