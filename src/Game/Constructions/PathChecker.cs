using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Keeps <see cref="BuildingManager.BlockedRoad"/> up to date: true while the navigation mesh offers no complete
/// path from the enemies' start to the route's end. Whether a ghost closes the route depends only on what its
/// template carves out of the mesh; the checker just asks for a path, once a frame and twice per drop.
/// </summary>
public sealed class PathChecker : Behaviour
{
    public bool isNeedSendDestinationStatus;
    /// <summary>Editor data: tag of the object that marks the end of the enemies' route.</summary>
    public string EndPointTag { get; set; } = KitchenEnvironment.RouteEndTag;
    /// <summary>Editor data: start of the route.</summary>
    public Transform? StartPoint { get; set; }
    /// <summary>Editor data; moved to the tagged object once the level exists.</summary>
    public Transform? EndPoint { get; set; }
    /// <summary>Editor data: the agent used for path queries.</summary>
    public Template? AgentTemplate;

    public NavMeshAgent? agent;
    public NavMeshPath? path;
    private MapController? _mapController;

    protected override void Start()
    {
        if (AgentTemplate != null)
        {
            var start = StartPoint != null ? StartPoint.Position : Transform.Position;
            agent = AgentTemplate.Instantiate(start, System.Numerics.Quaternion.Identity).GetComponent<NavMeshAgent>();
        }
        path = new NavMeshPath();
        isNeedSendDestinationStatus = true;

        _mapController = Context.Instance?.WorldService?.mapController;
        if (_mapController == null) return;
        if (_mapController.IsMapInitialized) InitializeEndPoint();
        else _mapController.OnLevelInitialized += InitializeEndPoint;
    }

    public void InitializeEndPoint()
    {
        var end = GameObject.FindWithTag(EndPointTag);
        if (end != null && EndPoint != null) EndPoint.Position = end.Transform.Position;
        if (_mapController != null) _mapController.OnLevelInitialized -= InitializeEndPoint;
    }

    protected override void Update()
    {
        if (isNeedSendDestinationStatus) CheckAvailabilityPath();
    }

    public void CheckAvailabilityPath()
    {
        if (EndPoint == null) return;
        BuildingManager.BlockedRoad = !CanReachDestination(EndPoint.Position);
    }

    /// <summary>Only a complete path counts; a partial one and none at all both mean blocked.</summary>
    public bool CanReachDestination(System.Numerics.Vector3 destination)
    {
        if (agent == null || path == null) return false;
        agent.CalculatePath(destination, path);
        return path.Status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Sends a further copy of the agent along the route; a debugging aid.</summary>
    public void SpawnAndGo()
    {
        if (AgentTemplate == null || EndPoint == null) return;
        var start = StartPoint != null ? StartPoint.Position : Transform.Position;
        AgentTemplate.Instantiate(start, System.Numerics.Quaternion.Identity).GetComponent<NavMeshAgent>()?.SetDestination(EndPoint.Position);
    }

    protected override void OnDestroy()
    {
        if (_mapController != null) _mapController.OnLevelInitialized -= InitializeEndPoint;
    }
}
