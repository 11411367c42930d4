/*
 * Takes the wave total once from the context's spawner, then rewrites the label whenever that
 * spawner raises its wave event, until the view is disabled.
 */
using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>The wave counter "Wave {0}/{1}"; it changes only at wave events, so it shows its template text before the first wave.</summary>
public sealed class ProgressView : Behaviour, IProgressView
{
    public const string WaveFormat = "Wave {0}/{1}";

    private int _wavesCount;
    private EnemyWaveSpawner? _waveSpawner;

    /// <summary>Editor data.</summary>
    public Text? WaveCounter { get; set; }

    public void Initialize()
    {
        _waveSpawner = Context.Instance?.WaveService?.EnemyWaveSpawner;
        if (_waveSpawner == null) return;
        // Read only here, so a later change of the spawner's total would not reach the label.
        _wavesCount = _waveSpawner.WavesCount;
        _waveSpawner.OnWaveCompute += HandleWaveUpdate;
    }

    public void HandleWaveUpdate(int countEnemy)
    {
        if (WaveCounter == null || _waveSpawner == null) return;
        // Index 0 of 5 waves reads "Wave 1/5"; the enemy count passed in plays no part.
        WaveCounter.TextValue = string.Format(CultureInfo.InvariantCulture, WaveFormat, _waveSpawner.CurrentWaveIndex + 1, _wavesCount);
    }

    protected override void OnDisable()
    {
        // Only Initialize subscribes, so it must run again before a re-enabled view follows the
        // waves.
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute -= HandleWaveUpdate;
    }
}
