using KitchenSiege.Engine;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Saves the inventory at every wave start. A missing wave service or inventory is a scene fault: it warns and
/// saves nothing rather than throw, since a throw would also cut off the wave event's later listeners.
/// </summary>
public sealed class InventoryDataBinder : Behaviour, IInventoryDataBinder
{
    private IInventoryService? _inventoryService;
    private EnemyWaveSpawner? _waveSpawner;

    public void Initialize()
    {
        var context = Context.Instance;
        _inventoryService = context?.InventoryService;
        var waveService = context?.WaveService;
        if (waveService == null)
        {
            Log.Warning(LogLines.InventoryNoWaveService);
            return;
        }
        // A level without waves has no sequencer: the inventory is simply not saved there.
        _waveSpawner = waveService.EnemyWaveSpawner;
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute += HandleNewWave;
    }

    public void HandleNewWave(int value)
    {
        if (_inventoryService == null)
        {
            Log.Warning(LogLines.InventoryNotSet);
            return;
        }
        _inventoryService.Save();
    }

    protected override void OnDisable()
    {
        if (_waveSpawner != null) _waveSpawner.OnWaveCompute -= HandleNewWave;
    }
}
