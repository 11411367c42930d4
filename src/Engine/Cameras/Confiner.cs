using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Anything that can report a box in world space (a collision shape, a level's bounds).</summary>
public interface IBoundingVolume
{
    /// <summary>The axis-aligned world box; false when there is none (a disabled or destroyed shape).</summary>
    bool TryGetWorldBounds(out Vector3 min, out Vector3 max);
}

/// <summary>
/// Keeps the camera of the <see cref="CameraRig"/> on the same object inside a box: the world box of
/// <see cref="BoundingVolume"/>, or one set with <see cref="SetBounds"/>. With <see cref="Confine3D"/> all three
/// axes are clamped; without it only the floor axes (x and z), so the camera's height is free.
/// Without bounds it does nothing.
/// </summary>
public sealed class Confiner : Behaviour
{
    private Vector3 _min, _max;
    private bool _hasBox;

    /// <summary>The shape whose world box bounds the camera (a box collision shape, or any <see cref="IBoundingVolume"/>).</summary>
    public Component? BoundingVolume { get; set; }

    public bool Confine3D { get; set; }

    public void SetBounds(Vector3 min, Vector3 max)
    {
        _min = Vector3.Min(min, max);
        _max = Vector3.Max(min, max);
        _hasBox = true;
        BoundingVolume = null;
    }

    public void ClearBounds()
    {
        _hasBox = false;
        BoundingVolume = null;
    }

    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        var volume = BoundingVolume;
        if (volume != null)
        {
            min = max = default;
            if (!volume.Exists()) return false;
            if (volume is IBoundingVolume v) return v.TryGetWorldBounds(out min, out max);
            return BoundsReader.TryRead(volume, out min, out max);
        }
        min = _min;
        max = _max;
        return _hasBox;
    }

    public bool HasBounds => TryGetBounds(out _, out _);

    /// <summary>The nearest point to <paramref name="position"/> that the confiner allows.</summary>
    public Vector3 Confine(Vector3 position)
    {
        if (!TryGetBounds(out var min, out var max)) return position;
        var c = Vector3.Clamp(position, min, max);
        return Confine3D ? c : new Vector3(c.X, position.Y, c.Z);
    }
}
