using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// A bar of two fills: the main fill jumps to the new share, the trailing fill slides after it, so a hit
/// leaves a short-lived strip showing what was lost.
/// </summary>
public sealed class BarView : Behaviour
{
    private bool _useFillWithDuration = true;
    private float _duration = 0.4f;
    private Ease _slidingEase = Ease.OutQuad;
    private Image? _fillImage;
    private Image? _fillImageWithDuration;
    private Tweener? _fillingTween;

    public void Configure(Image? fillImage, Image? fillImageWithDuration, float duration, Ease slidingEase)
    {
        _fillImage = fillImage;
        _fillImageWithDuration = fillImageWithDuration;
        _duration = duration;
        _slidingEase = slidingEase;
    }

    public bool UseFillWithDuration { get => _useFillWithDuration; set => _useFillWithDuration = value; }
    public Image? FillImage => _fillImage;
    public Image? TrailingImage => _fillImageWithDuration;
    public Tween? FillingTween => _fillingTween;

    public void UpdateBarWithDuration(float currentValue, float maxValue)
    {
        if (_fillImageWithDuration == null) return;
        float v = Share(currentValue, maxValue);
        if (_fillImage != null) _fillImage.FillAmount = v;
        // One slide per bar, kept past its end and sent on from wherever the trail stands: a crowd under fire
        // changes hundreds of bars a second.
        if (_fillingTween is { IsActive: true }) _fillingTween.ChangeEndValue(v);
        else _fillingTween = _fillImageWithDuration.DoFillAmount(v, _duration).SetEase(_slidingEase).SetAutoKill(false);
    }

    public void UpdateBar(float currentValue, float maxValue)
    {
        if (_fillImage != null) _fillImage.FillAmount = Share(currentValue, maxValue);
    }

    public void UpdateBar(float percent)
    {
        if (_fillImage != null) _fillImage.FillAmount = Math.Clamp(percent, 0f, 100f) / 100f;
    }

    /// <summary>Health over maximum, 0 to 1. A maximum that is not positive shows an empty bar instead of NaN or a fault.</summary>
    public static float Share(float currentValue, float maxValue)
    {
        if (!(maxValue > 0f) || float.IsNaN(currentValue)) return 0f;
        return Math.Clamp(currentValue, 0f, maxValue) / maxValue;
    }

    protected override void OnDestroy()
    {
        if (_fillingTween is { IsActive: true }) _fillingTween.Kill();
    }
}

/// <summary>Shows the health of one damageable object on a bar, hidden until the first change of each life.</summary>
public sealed class HpBarObserver : Behaviour
{
    private GameObject? _damageableObject;
    private BarView? _barView;
    private IDamagable? _damageable;
    private readonly Action<float, float> _onDamageReceive;

    public HpBarObserver() => _onDamageReceive = OnDamageReceive;

    public void Configure(GameObject damageableObject, BarView barView)
    {
        _damageableObject = damageableObject;
        _barView = barView;
    }

    public BarView? BarView => _barView;

    protected override void Awake() => _damageable = _damageableObject?.GetComponent<IDamagable>();

    protected override void OnEnable()
    {
        _barView?.GameObject.SetActive(false);
        if (_damageable != null) _damageable.OnHealthChanged += _onDamageReceive;
    }

    public void OnDamageReceive(float currentValue, float maxValue)
    {
        if (_barView == null) return;
        _barView.GameObject.SetActive(true);
        _barView.UpdateBarWithDuration(currentValue, maxValue);
    }

    protected override void OnDisable()
    {
        if (_damageable != null) _damageable.OnHealthChanged -= _onDamageReceive;
    }
}

/// <summary>
/// The chef's health on a slider above him: hidden at full health, pops in at the first damage, slides to each
/// new value, shrinks away when regeneration fills him up, empties and shrinks on death and grows back on revive.
/// </summary>
public sealed class PlayerHealthUIView : Behaviour
{
    private bool _isSliderActive;
    private float _slidingTime = 0.25f;
    private float _scalingTime = 0.25f;
    private Ease _deathAnimEase = Ease.InBack;
    private Ease _scalingEase = Ease.OutBack;
    private Vector3 _startUISize = Vector3.One;
    private Slider? _healthSlider;
    private PlayerLife? _playerLife;
    private Tweener? _hitSliderTween;
    private Tween? _scalingSliderTween;
    private readonly Action<float, float> _handleLifeStatsUpdate;
    private readonly Action _onInitialized;
    private readonly Action<IDamagable> _handleDeath;
    private readonly Action _handleRevive;
    private readonly Action _handleDamaged;
    private readonly Action _handleHealthFull;
    private readonly Action _hideSliderObject;

    public PlayerHealthUIView()
    {
        _handleLifeStatsUpdate = HandleLifeStatsUpdate;
        _onInitialized = OnInitialized;
        _handleDeath = HandleDeath;
        _handleRevive = HandleRevive;
        _handleDamaged = HandleDamaged;
        _handleHealthFull = HandleHealthFull;
        _hideSliderObject = () => _healthSlider?.GameObject.SetActive(false);
    }

    public void Configure(Slider healthSlider, PlayerLife playerLife, float slidingTime, float scalingTime, Ease deathAnimEase, Ease scalingEase)
    {
        _healthSlider = healthSlider;
        _playerLife = playerLife;
        _slidingTime = slidingTime;
        _scalingTime = scalingTime;
        _deathAnimEase = deathAnimEase;
        _scalingEase = scalingEase;
    }

    public bool IsSliderActive => _isSliderActive;
    public Slider? HealthSlider => _healthSlider;

    protected override void OnEnable()
    {
        if (_playerLife == null) return;
        _playerLife.OnHealthChanged += _handleLifeStatsUpdate;
        _playerLife.OnInitialize += _onInitialized;
        _playerLife.OnDied += _handleDeath;
        _playerLife.OnRevive += _handleRevive;
        _playerLife.OnDamaged += _handleDamaged;
        _playerLife.OnHealthFull += _handleHealthFull;
    }

    protected override void OnDisable()
    {
        if (_playerLife == null) return;
        _playerLife.OnHealthChanged -= _handleLifeStatsUpdate;
        _playerLife.OnInitialize -= _onInitialized;
        _playerLife.OnDied -= _handleDeath;
        _playerLife.OnRevive -= _handleRevive;
        _playerLife.OnDamaged -= _handleDamaged;
        _playerLife.OnHealthFull -= _handleHealthFull;
    }

    // The size as placed, taken on waking: a hit before the first frame already starts the pop-in from 0.
    protected override void Awake()
    {
        if (_healthSlider != null) _startUISize = _healthSlider.Transform.LocalScale;
    }

    protected override void Start()
    {
        if (_healthSlider == null) return;
        _healthSlider.GameObject.SetActive(false);
        if (_playerLife == null || _playerLife.MaxHealth == _playerLife.Health) return;
        _isSliderActive = true;
        ShowSlider();
    }

    private void ShowSlider()
    {
        if (_healthSlider == null) return;
        KillScaling();
        _healthSlider.Transform.LocalScale = Vector3.Zero;
        _healthSlider.GameObject.SetActive(true);
        _scalingSliderTween = _healthSlider.Transform.DoScale(_startUISize, _scalingTime).SetEase(_scalingEase);
    }

    private void HideSlider()
    {
        if (_healthSlider == null) return;
        KillScaling();
        _scalingSliderTween = _healthSlider.Transform.DoScale(Vector3.Zero, _scalingTime).SetEase(_scalingEase).OnComplete(_hideSliderObject);
    }

    public void HandleLifeStatsUpdate(float currentValue, float maxValue)
    {
        if (_healthSlider == null) return;
        _hitSliderTween = _healthSlider.SlideToShare(_hitSliderTween, currentValue, maxValue, _slidingTime);
    }

    public void OnInitialized()
    {
        if (_playerLife != null) HandleLifeStatsUpdate(_playerLife.Health, _playerLife.MaxHealth);
    }

    public void HandleDamaged()
    {
        if (_isSliderActive) return;
        _isSliderActive = true;
        ShowSlider();
    }

    public void HandleHealthFull()
    {
        if (!_isSliderActive) return;
        _isSliderActive = false;
        HideSlider();
    }

    public void HandleDeath(IDamagable damagable)
    {
        if (_healthSlider == null) return;
        if (_hitSliderTween is { IsActive: true }) _hitSliderTween.Kill();
        _healthSlider.Value = 0f;
        KillScaling();
        _scalingSliderTween = _healthSlider.Transform.DoScale(Vector3.Zero, _scalingTime).SetEase(_deathAnimEase);
    }

    // A revive during the death shrink would start a second scale tween fighting the first.
    public void HandleRevive()
    {
        if (_healthSlider == null || _playerLife == null) return;
        HandleLifeStatsUpdate(_playerLife.Health, _playerLife.MaxHealth);
        KillScaling();
        _scalingSliderTween = _healthSlider.Transform.DoScale(_startUISize, _scalingTime).SetEase(_deathAnimEase);
    }

    private void KillScaling()
    {
        if (_scalingSliderTween is { IsActive: true }) _scalingSliderTween.Kill();
    }
}
