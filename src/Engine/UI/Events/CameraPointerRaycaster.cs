using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Finds the scene object under the pointer with a ray from the main camera through the screen point, so pointer
/// handlers on 3-D objects with colliders (a door that swings when tapped) get their events when no UI is hit.
/// </summary>
public sealed class CameraPointerRaycaster : IWorldPointerRaycaster
{
    public float MaxDistance { get; set; } = 1000f;
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public bool Raycast(Vector2 screen, out GameObject hit, out Vector3 point)
    {
        hit = null!;
        point = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var h, MaxDistance, LayerMask)) return false;
        hit = h.GameObject;
        point = h.Point;
        return true;
    }
}
