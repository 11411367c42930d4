using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Points the scene's camera rig at the player when the level starts: the rig follows the player or a follow
/// point with pinned axes, and stays inside the box of the object tagged "Confiner".
/// </summary>
public sealed class CameraFollower : Behaviour
{
    public const string ConfinerTag = "Confiner";

    private bool _followPlayer = true;
    private bool _disableHorizontalFollowing;
    private bool _disableVerticalFollowing;
    private bool _useConfiner = true;
    private Template? _followPointTemplate;
    private CameraRig? _virtualCamera;
    private MapController? _mapController;
    private readonly Action _handleMapInitialization;

    public CameraFollower() => _handleMapInitialization = HandleMapInitialization;

    public CameraRig? VirtualCamera => _virtualCamera;

    /// <summary>The follow point made for pinned axes, if any.</summary>
    public PlayerFollowingPoint? FollowPoint { get; private set; }

    /// <summary>Scene values. Pinning an axis makes the rig follow a point instead of the player.</summary>
    public void Configure(bool followPlayer, bool disableHorizontalFollowing, bool disableVerticalFollowing, bool useConfiner,
        Template? followPointTemplate = null)
    {
        _followPlayer = followPlayer;
        _disableHorizontalFollowing = disableHorizontalFollowing;
        _disableVerticalFollowing = disableVerticalFollowing;
        _useConfiner = useConfiner;
        _followPointTemplate = followPointTemplate;
    }

    public void Initialize(CameraRig? virtualCamera)
    {
        _virtualCamera = virtualCamera;
        if (_virtualCamera == null) return;

        // A level without a player (no joystick) keeps the rig's own pose, but still gets its bounds.
        var player = PlayerService.FromContext()?.Instance;
        var playerTransform = player.Exists() ? player!.Transform : null;
        if (playerTransform != null)
        {
            if (_followPlayer) _virtualCamera.Follow = playerTransform;
            if (_disableHorizontalFollowing || _disableVerticalFollowing)
            {
                var template = _followPointTemplate ?? DefaultFollowPoint;
                var go = EngineObject.Instantiate(template, playerTransform.Position, Quaternion.Identity);
                var point = go.GetComponent<PlayerFollowingPoint>() ?? go.AddComponent<PlayerFollowingPoint>();
                point.Initialize(playerTransform);
                point.DisableHorizontalFollowing = _disableHorizontalFollowing;
                point.DisableVerticalFollowing = _disableVerticalFollowing;
                FollowPoint = point;
                _virtualCamera.Follow = point.Transform;
            }
        }

        if (!_useConfiner) return;
        _mapController = Context.Instance?.WorldService?.mapController;
        if (_mapController == null) return;
        if (_mapController.IsMapInitialized) InitializeConfiner();
        else _mapController.OnLevelInitialized += _handleMapInitialization;
    }

    public void InitializeConfiner()
    {
        if (_virtualCamera == null) return;
        var confiner = _virtualCamera.GetOrAddConfiner();
        var bounds = GameObject.FindWithTag(ConfinerTag);
        var shape = bounds?.GetComponent<Collider>();
        if (shape == null) return;
        confiner.BoundingVolume = shape;
        confiner.Confine3D = true;
    }

    public void HandleMapInitialization()
    {
        InitializeConfiner();
        if (_mapController != null) _mapController.OnLevelInitialized -= _handleMapInitialization;
    }

    protected override void OnDestroy()
    {
        if (_mapController != null) _mapController.OnLevelInitialized -= _handleMapInitialization;
    }

    private static readonly Template DefaultFollowPoint = new("PlayerFollowingPoint", () =>
    {
        var go = new GameObject("PlayerFollowingPoint");
        go.AddComponent<PlayerFollowingPoint>();
        return go;
    });
}
