using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

/// <summary>The layout of a grid of cell objects; nothing builds that grid at run time.</summary>
public sealed class GridSpawner : Behaviour
{
    /// <summary>Editor data: the building manager the grid serves.</summary>
    public BuildingManager? BuildingManager { get; set; }
    /// <summary>Editor data: parent of the cell objects.</summary>
    public Transform? TransformFieldForBuilding { get; set; }
    /// <summary>Editor data: the floor plane under the grid.</summary>
    public MeshRenderer? PlaneRenderer { get; set; }
    public Template? CellTemplate;
    public int startXSize;
    public int startZSize;
    public int endXSize = 35;
    public int endZSize = 35;
    /// <summary>Editor data: side of one cell.</summary>
    public float GridSize { get; set; } = 1f;
}
