using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Layers of the player and its projectiles, and the furniture layer that blocks the line of fire. Knives never
/// touch the chef who throws them, nor each other.
/// </summary>
public static class PlayerLayers
{
    public const string Obstacle = KitchenEnvironments.ObstacleLayerName;
    public const int Player = 20;
    public const int PlayerProjectile = 21;
    /// <summary>Experience pickups: only the chef's pickup zone looks for them; knives fly through.</summary>
    public const int Pickup = 22;
    public const string PickupName = "Pickup";
    /// <summary>The chef's pickup zone, which meets pickups and nothing else.</summary>
    public const int PickupZone = 23;
    public const string PickupZoneName = "PickupZone";
    public const string PlayerName = "Player";
    public const string PlayerProjectileName = "PlayerProjectile";

    /// <summary>The obstacle layer's mask; nothing while no layer carries that name.</summary>
    public static LayerMask ObstacleMask => LayerMask.GetMask(Obstacle);

    /// <summary>Name the layers and keep knives off the player, for the current engine run.</summary>
    public static void Setup()
    {
        Layers.Define(Player, PlayerName);
        Layers.Define(PlayerProjectile, PlayerProjectileName);
        Physics.IgnoreLayerCollision(Player, PlayerProjectile);
        Physics.IgnoreLayerCollision(PlayerProjectile, PlayerProjectile);
        Layers.Define(Pickup, PickupName);
        Layers.Define(PickupZone, PickupZoneName);
        // Pickups and the zone meet only each other: knives fly through coins, enemies do not wake the zone.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != PickupZone) Physics.IgnoreLayerCollision(Pickup, layer);
            if (layer != Pickup) Physics.IgnoreLayerCollision(PickupZone, layer);
        }
    }
}
