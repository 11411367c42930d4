using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>
/// A point the camera follows in place of the player: the player's position with x and/or z pinned to 0
/// (y always follows), updated after every frame once the player has moved.
/// </summary>
public sealed class PlayerFollowingPoint : Behaviour
{
    private Vector3 _lastPosition;
    private Transform? _playerTransform;

    /// <summary>Keep x at 0.</summary>
    public bool DisableHorizontalFollowing { get; set; }

    /// <summary>Keep z at 0.</summary>
    public bool DisableVerticalFollowing { get; set; }

    public void Initialize(Transform target)
    {
        _playerTransform = target;
        Transform.Position = target.Position;
    }

    protected override void LateUpdate()
    {
        if (DisableHorizontalFollowing && DisableVerticalFollowing) return;
        if (!_playerTransform.Exists()) return;
        Vector3 p = _playerTransform!.Position;
        if (DisableHorizontalFollowing) p.X = 0f;
        if (DisableVerticalFollowing) p.Z = 0f;
        if (Vector3.DistanceSquared(p, _lastPosition) >= 1e-10f) Transform.Position = p;
        _lastPosition = p;
    }
}
