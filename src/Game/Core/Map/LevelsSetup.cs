using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The seven kitchens; <see cref="None"/> is "no kitchen".</summary>
public enum KitchenLevel
{
    None = 0,
    Kitchen1 = 1,
    Kitchen2 = 2,
    Kitchen3 = 3,
    Kitchen4 = 4,
    Kitchen5 = 5,
    Kitchen6 = 6,
    Kitchen7 = 7,
}

/// <summary>One catalogue row: a level, the environment built for it and the kitchen it belongs to.</summary>
public sealed class LevelData
{
    public int Level { get; set; }
    public Template? EnvironmentObject { get; set; }
    public KitchenLevel MapLevel { get; set; }

    public LevelData() { }

    public LevelData(int level, Template? environmentObject, KitchenLevel mapLevel)
    {
        Level = level;
        EnvironmentObject = environmentObject;
        MapLevel = mapLevel;
    }
}

/// <summary>One picture row of the catalogue. The picture is the name of a texture in the texture library.</summary>
public sealed class KitchensSprites
{
    public KitchenLevel kitchenType;
    public string? sprite;

    public KitchensSprites() { }

    public KitchensSprites(KitchenLevel kitchenType, string? sprite)
    {
        this.kitchenType = kitchenType;
        this.sprite = sprite;
    }
}

/// <summary>First and last level of a kitchen; both 0 for a kitchen without levels.</summary>
public readonly record struct KitchenLevelBorders(int FirstSublvl, int LastSublvl)
{
    public bool IsEmpty => FirstSublvl == 0 && LastSublvl == 0;
}

/// <summary>
/// The level catalogue. Rows keep their order: the first matching row wins, and a kitchen's borders are its
/// first and last rows. Questions about a level or kitchen it does not hold give an empty answer.
/// </summary>
public sealed class LevelsSetup
{
    public const string ResourcePath = "Levels/LevelsSetup";

    private readonly List<KitchensSprites> _sprites;
    private readonly List<LevelData> _levels;

    public LevelsSetup(List<LevelData>? levels = null, List<KitchensSprites>? sprites = null)
    {
        _levels = levels ?? new List<LevelData>();
        _sprites = sprites ?? new List<KitchensSprites>();
    }

    public int GetLevelsCount => _levels.Count;

    /// <summary>The environment template of the level's first row; none without a row.</summary>
    public Template? GetLevelData(int level) => GetLevelDataIfo(level)?.EnvironmentObject;

    public LevelData? GetLevelDataIfo(int level)
    {
        for (int i = 0; i < _levels.Count; i++)
            if (_levels[i].Level == level) return _levels[i];
        return null;
    }

    public string? GetKitchenSprite(KitchenLevel level)
    {
        for (int i = 0; i < _sprites.Count; i++)
            if (_sprites[i].kitchenType == level) return _sprites[i].sprite;
        return null;
    }

    public int GetCountSubLevelsForLevel(KitchenLevel level)
    {
        int n = 0;
        for (int i = 0; i < _levels.Count; i++)
            if (_levels[i].MapLevel == level) n++;
        return n;
    }

    public int GetCountNumberSublevelForLevel(KitchenLevel level, int numberOfLevels)
    {
        int n = 0;
        for (int i = 0; i < _levels.Count; i++)
            if (_levels[i].MapLevel == level && _levels[i].Level <= numberOfLevels) n++;
        return n;
    }

    public KitchenLevelBorders GetBorderLevelsOfKitchenLevel(KitchenLevel kitchenLevel)
    {
        int first = 0, last = 0;
        bool found = false;
        for (int i = 0; i < _levels.Count; i++)
        {
            if (_levels[i].MapLevel != kitchenLevel) continue;
            if (!found) { first = _levels[i].Level; found = true; }
            last = _levels[i].Level;
        }
        return new KitchenLevelBorders(first, last);
    }
}
