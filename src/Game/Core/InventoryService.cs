using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// One signed counter per inventory element, loaded when the level starts and written back at every wave start.
/// A change to a missing element warns and adds it; nothing throws, so a scene control bound to the setters
/// cannot stop the level.
/// </summary>
public sealed class InventoryService : Behaviour, IInventoryService
{
    public const string DefaultDataKey = "InventoryData";

    /// <summary>Raised after a counter was set or added.</summary>
    public event Action<InventoryElement>? OnInventoryUpdated;

    private Dictionary<InventoryElement, long> _data = new();
    private DataService _dataService = new();

    /// <summary>Editor data: store key of the counters.</summary>
    public string DataKey { get; set; } = DefaultDataKey;

    public void Inintialize()
    {
        _dataService = Context.Instance?.DataService ?? new DataService();
        _data = _dataService.Load(DataKey, new InventorySetup(null)).Data ?? new Dictionary<InventoryElement, long>();
    }

    public void SetValueWithKey(InventoryElement key, long newData)
    {
        if (!_data.ContainsKey(key))
        {
            Log.Warning(LogLines.InventoryMissing + key);
            AddValueWithKey(key, newData);
            return;
        }
        _data[key] = newData;
        OnInventoryUpdated?.Invoke(key);
    }

    public void AddValueWithKey(InventoryElement key, long newData)
    {
        if (!_data.TryAdd(key, newData))
        {
            Log.Warning(LogLines.InventoryAlreadyPresent + key);
            return;
        }
        OnInventoryUpdated?.Invoke(key);
    }

    public void IncreaseValueWithKey(InventoryElement key, long increasingValue)
    {
        if (!_data.ContainsKey(key))
        {
            Log.Warning(LogLines.InventoryMissing + key);
            AddValueWithKey(key, increasingValue);
            return;
        }
        _data[key] += increasingValue;
        OnInventoryUpdated?.Invoke(key);
    }

    /// <summary>No lower bound: a counter may go negative. A missing element is added at 0, not at minus the amount.</summary>
    public void DecreaseValueWithKey(InventoryElement key, long decreasingValue)
    {
        if (!_data.ContainsKey(key))
        {
            Log.Warning(LogLines.InventoryMissing + key);
            AddValueWithKey(key, 0);
            return;
        }
        _data[key] -= decreasingValue;
        OnInventoryUpdated?.Invoke(key);
    }

    public bool TryGetValueByKey(InventoryElement key, out long value)
    {
        if (_data.TryGetValue(key, out value)) return true;
        Log.Error(LogLines.InventoryMissingError + key);
        return false;
    }

    public void Save() => _dataService.Save(DataKey, new InventorySetup(_data));

    /// <summary>For a scene control; no game flow calls it.</summary>
    public void SetMoney() => SetValueWithKey(InventoryElement.Money, 5);

    /// <summary>For a scene control; no game flow calls it.</summary>
    public void SetEnergy() => SetValueWithKey(InventoryElement.Energy, 5);
}
