using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

/// <summary>The layout of a grid of cell objects; nothing builds that grid at run time.</summary>
public sealed class GridSpawner : Behaviour
{
    public BuildingManager? _buildingManager;
    public Transform? _transformFieldForBuilding;
    public MeshRenderer? _planeRenderer;
    public Template? CellTemplate;
    public int startXSize;
    public int startZSize;
    public int endXSize = 35;
    public int endZSize = 35;
    public float _gridSize = 1f;
}
