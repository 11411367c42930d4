using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The bar of how much of the running wave has been spawned (not killed): empty at a wave start, full when the
/// wave's last enemy has appeared. Each move runs on game time and starts where the last one was cut off.
/// </summary>
public sealed class WaveInnerProgressView : Behaviour
{
    private int _enemiesOnWaveCount;
    private int _currentEnemiesCount;
    private EnemyWaveSpawner? _waveSpawner;
    private WaveService? _waveService;
    private EnemySpawner? _spawner;
    private Tweener? _slidingTween;

    /// <summary>Editor data: seconds of game time of each bar move.</summary>
    public float SlidingTime { get; set; } = 0.25f;

    /// <summary>Editor data: the bar.</summary>
    public Slider? WaveProgressSlider { get; set; }

    protected override void Start()
    {
        _waveService = Context.Instance?.WaveService;
        if (_waveService == null) return;
        if (_waveService.IsInitialized) TakeAndBind();
        else _waveService.OnInitialized += HandleWaveServiceInitialization;
    }

    public void HandleWaveServiceInitialization()
    {
        _waveService?.OnInitialized -= HandleWaveServiceInitialization;
        TakeAndBind();
    }

    private void TakeAndBind()
    {
        _waveSpawner = _waveService?.EnemyWaveSpawner;
        _spawner = _waveSpawner?.EnemySpawner;
        if (_waveSpawner != null) BindWavesActions();
    }

    public void BindWavesActions()
    {
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute += HandleWaveUpdate;
        if (_spawner != null) _spawner.OnSpawned += HandleEnemySpawn;
    }

    public void HandleWaveUpdate(int enemiesCount)
    {
        SlideTo(0f);
        _enemiesOnWaveCount = enemiesCount;
        _currentEnemiesCount = 0;
    }

    public void HandleEnemySpawn(GameObject enemy)
    {
        _currentEnemiesCount += 1;
        // A spawn outside a counted wave (a debug spawn before the first one) has no share to show.
        if (_enemiesOnWaveCount <= 0) return;
        SlideTo(Math.Clamp((float)_currentEnemiesCount / _enemiesOnWaveCount, 0f, 1f));
    }

    // One slide, kept past its end and sent on to each new share: every enemy sent in moves the bar.
    private void SlideTo(float value)
    {
        if (WaveProgressSlider == null)
        {
            _slidingTween?.Kill();
            _slidingTween = null;
            return;
        }
        if (_slidingTween is { IsActive: true } && _slidingTween.Target == WaveProgressSlider && _slidingTween.Duration == SlidingTime)
            _slidingTween.ChangeEndValue(value);
        else
        {
            _slidingTween?.Kill();
            _slidingTween = WaveProgressSlider.DoValue(value, SlidingTime).SetAutoKill(false);
        }
    }

    protected override void OnDestroy()
    {
        _slidingTween?.Kill();
        if (_waveService != null) _waveService.OnInitialized -= HandleWaveServiceInitialization;
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute -= HandleWaveUpdate;
        if (_spawner != null) _spawner.OnSpawned -= HandleEnemySpawn;
    }
}
