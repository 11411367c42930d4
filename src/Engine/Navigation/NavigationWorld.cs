namespace KitchenSiege.Engine;

/// <summary>
/// The navigation of one runtime: the floor grid of the level, the obstacles cut into it, path queries and
/// the agents, stepped after Update (before animators read the agents' velocities). Reached through
/// <see cref="Navigation"/>.
///
/// Every change of the cut (an obstacle enabled, moved onto other cells, resized or switched off, a floor
/// rebuilt) makes a new version; distance fields, one per goal cell and shared by every agent and query heading
/// there, are brought up to date on first use after a change (repaired around the changed cells).
///
/// One file per job: the floor and its carving (Floor), path queries (Paths), agents joining and binding to
/// their goal (Agents), and stepping them (Steering).
/// </summary>
public sealed partial class NavigationWorld : EngineModule
{
    public override int Order => -50;

    /// <summary>How far a point may lie from walkable floor and still be taken onto it.</summary>
    public float SampleDistance { get; set; } = 1f;
    /// <summary>Extra width cut around every obstacle's footprint.</summary>
    public float CarveMargin { get; set; }
    /// <summary>Share of the overlap between two agents undone per second.</summary>
    public float SeparationRate { get; set; } = 8f;

    private int _version;

    public bool HasFloor => FloorGrid != null;
    /// <summary>Changes whenever the walkable floor changes.</summary>
    public int Version { get { Refresh(); return _version; } }
    public float CellSize => FloorGrid?.Cell ?? 0f;

    private NavGrid? FloorGrid
    {
        get
        {
            if (_floorDirty) RebuildFloor();
            return _grid;
        }
    }

    /// <summary>Take floor and obstacle changes into account now.</summary>
    internal void Refresh()
    {
        if (_floorDirty) RebuildFloor();
        else PollObstacles();
    }

    protected internal override void SceneUnloaded()
    {
        _explicitRects.Clear();
        _fields.Clear();
        _bestCells.Clear();
        _floorDirty = true;
    }
}
