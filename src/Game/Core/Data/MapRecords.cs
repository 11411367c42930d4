using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>A level number counted from 1; saved under "MapProgress" (level to play) and "PreviousLevel".</summary>
public struct MapProgress : IData
{
    public int currentLvl;

    public MapProgress(int level) => currentLvl = level;
}

/// <summary>The constructions saved for the map, in placing order; a text without the list reads as no list.</summary>
public struct MapData : IData
{
    public List<ConstructionData>? constructionData;

    public MapData(List<ConstructionData>? list) => constructionData = list;
}

/// <summary>The six constructions.</summary>
public enum ConstructionType
{
    None = 0,
    Construction_1_Trap = 1,
    Construction_2_Blades = 2,
    Construction_3_Crossbow = 3,
    Construction_4_Hammer = 4,
    Construction_5_Toaster = 5,
    Construction_6_Mixer = 6,
}

/// <summary>
/// Record of one construction. Type, level and position are saved; the other four come from the construction's
/// template when it is re-created.
/// </summary>
public struct ConstructionData
{
    public ConstructionType constructionType;
    public int level;
    [NotStored] public int damage;
    [NotStored] public float damageCoefficient;
    [NotStored] public int maxLevel;
    [NotStored] public float detectionRadius;
    public float xPos;
    public float yPos;
    public float zPos;
}
