using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>World boxes of the engine's own shapes, for the confiner.</summary>
internal static class BoundsReader
{
    public static bool TryRead(Component volume, out Vector3 min, out Vector3 max)
    {
        if (volume is Collider shape)
        {
            // The shape's world box at its pose now, so a moved or scaled bounds object is followed.
            var b = shape.Bounds;
            min = b.Min;
            max = b.Max;
            return true;
        }
        min = max = default;
        return false;
    }
}
