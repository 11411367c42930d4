namespace KitchenSiege.Game.Core;

/// <summary>Counters of the inventory; their member names are the keys of the saved table.</summary>
public enum InventoryElement
{
    Money = 0,
    Energy = 1,
}

/// <summary>Saved inventory counters; a missing table is written and read as null.</summary>
public struct InventorySetup : IData
{
    public Dictionary<InventoryElement, long>? Data { get; set; }

    public InventorySetup(Dictionary<InventoryElement, long>? data) => Data = data;
}
