using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Keeps the player's health and in-level level across leaving and re-entering a level: loads both records when
/// the player is created, saves both at every wave start, and resets them when an attempt ends.
/// </summary>
public sealed class PlayerDataBinder : Behaviour, IPlayerDataBinder
{
    public const string DefaultHealthDataKey = "PlayerLife";
    public const string DefaultLevelDataKey = "PlayerLevel";

    private string _healthDataKey = DefaultHealthDataKey;
    private string _levelDataKey = DefaultLevelDataKey;
    private PlayerLife? _playerLife;
    private PlayerLocalLevel? _localLevel;
    private EnemyWaveSpawner? _waveSpawner;
    private DataService? _dataService;
    private readonly Action<int> _handleWaveComputation;

    public PlayerDataBinder() => _handleWaveComputation = HandleWaveComputation;

    public void Configure(string healthDataKey, string levelDataKey)
    {
        _healthDataKey = healthDataKey;
        _levelDataKey = levelDataKey;
    }

    public void Initialize()
    {
        var context = Context.Instance;
        _waveSpawner = context?.WaveService?.EnemyWaveSpawner;
        var player = context?.PlayerService?.Instance;
        _playerLife = player != null ? player.GetComponent<PlayerLife>() : GetComponent<PlayerLife>();
        _localLevel = context?.PlayerService?.PlayerLocalLevel;
        _dataService = context?.DataService ?? new DataService();

        UpdateExpStats();
        UpdateLifeStats();
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute += _handleWaveComputation;
    }

    public void UpdateExpStats()
    {
        if (_localLevel == null || _dataService == null) return;
        var data = _dataService.Load(_levelDataKey, new LevelDataSetup(0, 0f));
        // A broken record must not start the chef below level 0.
        if (data.CurrentLevel < 0) data.CurrentLevel = 0;
        if (!(data.CurrentExp >= 0f) || !float.IsFinite(data.CurrentExp)) data.CurrentExp = 0f;
        _localLevel.Initialize(data);
    }

    public void UpdateLifeStats()
    {
        if (_playerLife == null || _dataService == null) return;
        float templateMax = _playerLife.MaxHealth;
        var data = _dataService.Load(_healthDataKey, new LifeSetup(templateMax, templateMax));
        // A broken record must not bring back a dead or overfull chef.
        if (!float.IsFinite(data.MaxHealth) || data.MaxHealth <= 0f) data.MaxHealth = templateMax;
        if (!float.IsFinite(data.Health) || data.Health <= 0f || data.Health > data.MaxHealth) data.Health = data.MaxHealth;
        _playerLife.Initialize(data);
    }

    public void HandleWaveComputation(int count)
    {
        if (_dataService == null) return;
        // A wave can start while the chef lies dead: saving 0 would bring him back alive at 0 health.
        if (_playerLife != null && !_playerLife.IsDead)
            _dataService.Save(_healthDataKey, new LifeSetup { Health = _playerLife.Health, MaxHealth = _playerLife.MaxHealth });
        if (_localLevel != null)
            _dataService.Save(_levelDataKey, new LevelDataSetup(_localLevel.CurrentLevel, MathF.Max(_localLevel.CurrentExp, 0f)));
    }

    public void RebindLifeData()
    {
        float max = _playerLife != null ? _playerLife.MaxHealth : PlayerTemplates.MaxHealth;
        (_dataService ?? new DataService()).Save(_healthDataKey, new LifeSetup(max, max));
    }

    public void RebindExperienceData() => (_dataService ?? new DataService()).Save(_levelDataKey, new LevelDataSetup(0, 0f));

    protected override void OnDisable()
    {
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute -= _handleWaveComputation;
    }
}
