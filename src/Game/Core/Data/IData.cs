namespace KitchenSiege.Game.Core;

/// <summary>
/// Marks a saved record. Records are small value types written as one JSON text per store key through
/// <see cref="DataService"/>.
/// </summary>
public interface IData
{
}

/// <summary>Store keys by member name: "MapProgress", "MapData", "PreviousLevel". The first two are not used as keys.</summary>
public enum DBKeys
{
    PlayerData = 1,
    Inventory = 2,
    MapProgress = 10,
    MapData = 11,
    PreviousLevel = 12,
}

/// <summary>Key texts of <see cref="DBKeys"/>, made once so callers need not format the enumeration.</summary>
public static class DBKeyNames
{
    public static readonly string MapProgress = nameof(DBKeys.MapProgress);
    public static readonly string MapData = nameof(DBKeys.MapData);
    public static readonly string PreviousLevel = nameof(DBKeys.PreviousLevel);
    public const string Settings = "Settings";
}
