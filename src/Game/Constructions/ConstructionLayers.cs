using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Layers of the placement: placed constructions (9) block ghosts together with the furniture (8); a ghost's
/// own shapes sit on a layer neither the ghost test nor the pointer ray looks at, so it never blocks itself.
/// </summary>
public static class ConstructionLayers
{
    public const int Placed = 9;
    public const string PlacedName = "Construction";
    public const int Ghost = 11;
    public const string GhostName = "ConstructionGhost";

    /// <summary>What a ghost's overlap test looks at: furniture and placed constructions.</summary>
    public static LayerMask BlockingMask => new((1 << KitchenEnvironments.ObstacleLayer) | (1 << Placed));

    /// <summary>What the pointer ray may hit: the kitchen floor only, never enemies or the chef.</summary>
    public static LayerMask PointerMask => new(1 << KitchenEnvironments.FloorLayer);

    public static void Setup()
    {
        Layers.Define(Placed, PlacedName);
        Layers.Define(Ghost, GhostName);
    }
}
