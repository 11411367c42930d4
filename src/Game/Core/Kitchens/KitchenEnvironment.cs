using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Root of a kitchen's environment: tells which kitchen it is and where its floor, enemy entrance, gate and
/// camera bounds are. The floor runs along z: enemies enter at the far end (+z) and walk to the gate (-z).
/// </summary>
public sealed class KitchenEnvironment : Behaviour
{
    public const float FloorWidth = 12f;
    public const float FloorLength = 24f;
    public const string ConfinerTag = "Confiner";
    public const string RouteEndTag = "RouteEnd";
    public const string SpawnAreaName = "SpawnArea";
    public const string GatePlaceName = "GatePlace";
    public const string RouteEndName = "RouteEndPoint";

    public KitchenLevel Kitchen { get; set; }
    public string Title { get; set; } = "";
    public Transform? Floor { get; set; }
    public Transform? SpawnArea { get; set; }
    public Transform? GatePlace { get; set; }
    public Transform? RouteEndPoint { get; set; }
    public Transform? Confiner { get; set; }
}
