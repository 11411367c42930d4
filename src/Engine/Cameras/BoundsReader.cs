using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>World boxes of the engine's own shapes, for the confiner.</summary>
internal static class BoundsReader
{
    public static bool TryRead(Component volume, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return false;
    }

    /// <summary>The axis-aligned world box around a local box of a transform (all eight corners).</summary>
    public static void WorldBox(Transform t, Vector3 centre, Vector3 size, out Vector3 min, out Vector3 max)
    {
        var m = t.LocalToWorldMatrix;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        Vector3 h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}
