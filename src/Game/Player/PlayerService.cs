using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Creates the level's one player at its start point, owns the player's in-level level model, and tells late
/// subscribers when the player exists.
/// </summary>
public sealed class PlayerService : Behaviour
{
    private Template? _player;
    private LocalLevelSetup? _localLevelSetup;
    private Transform? _initialPoint;
    private CameraRig? _virtualCamera;
    private Player? _playerInstance;

    /// <summary>Raised once the player has been created and initialized.</summary>
    public event Action? OnPlayerInitialized;

    public bool IsPlayerInitialized { get; private set; }

    /// <summary>The created player; none before <see cref="Initialize"/> or without a joystick.</summary>
    public Player? Instance => _playerInstance;

    public PlayerLocalLevel? PlayerLocalLevel { get; private set; }

    /// <summary>The level's player service, as the scene's context holds it.</summary>
    public static PlayerService? FromContext() => Context.Instance?.PlayerService;

    /// <summary>Scene values: the player template, the level table, the start point and the camera rig (may be none).</summary>
    public void Configure(Template player, LocalLevelSetup localLevelSetup, Transform? initialPoint, CameraRig? virtualCamera)
    {
        _player = player;
        _localLevelSetup = localLevelSetup;
        _initialPoint = initialPoint;
        _virtualCamera = virtualCamera;
    }

    public void Initialize()
    {
        PlayerLocalLevel = new PlayerLocalLevel(_localLevelSetup ?? new LocalLevelSetup());

        var joystick = FindObjectOfType<Joystick>();
        if (joystick == null)
        {
            Log.Error(LogLines.NoJoystick);
            return;
        }
        if (_player == null)
        {
            Log.Error("PlayerService has no player template");
            return;
        }

        Vector3 at = _initialPoint.Exists() ? _initialPoint!.Position : Transform.Position;
        var created = EngineObject.Instantiate(_player, at, Quaternion.Identity);
        _playerInstance = created.GetComponent<Player>();
        if (_playerInstance == null)
        {
            Log.Error($"Player template {_player.Name} has no Player component");
            return;
        }
        _playerInstance.Initialize(joystick);

        if (_virtualCamera != null) _virtualCamera.LookAt = _playerInstance.Transform;

        IsPlayerInitialized = true;
        OnPlayerInitialized?.Invoke();
    }
}
