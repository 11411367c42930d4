using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Root of the player template: ties the mover, attacker, life, view and regeneration together, switches the
/// attack on only after the player has stood still for <see cref="StateTransitionTime"/> and off as soon as it
/// moves, and handles death and revive.
/// </summary>
public sealed class Player : Behaviour
{
    private float _stateTransitionTime = 0.25f;
    private Collider? _mainCollider;
    private Rigidbody? _mainRigidbody;
    private Routine? _delayedAttackEnablingCoroutine;
    private PopUpService? _popUpService;
    private readonly Action<IDamagable> _handleDeath;
    private readonly Action<Vector2> _handleMovementUpdate;

    public Player()
    {
        _handleDeath = HandleDeath;
        _handleMovementUpdate = HandleMovementUpdate;
    }

    public PlayerMover? PlayerMover { get; set; }
    public PlayerLife? PlayerLife { get; set; }
    public PlayerAttacker? PlayerAttacker { get; set; }
    public PlayerView? PlayerView { get; set; }
    public PlayerRegeneration? PlayerRegeneration { get; set; }

    /// <summary>Loads and saves the player's records; none keeps the template's values.</summary>
    public IPlayerDataBinder? DataBinder { get; set; }

    /// <summary>Seconds of game time the player must stand still before its attack switches on.</summary>
    public float StateTransitionTime { get => _stateTransitionTime; set => _stateTransitionTime = value; }

    /// <summary>An attack enable is waiting out the standing time.</summary>
    public bool IsAttackEnablePending => _delayedAttackEnablingCoroutine is { IsRunning: true };

    /// <summary>Template values: the body's collision shape and physics body.</summary>
    public void Configure(float stateTransitionTime, Collider? mainCollider, Rigidbody? mainRigidbody)
    {
        _stateTransitionTime = stateTransitionTime;
        _mainCollider = mainCollider;
        _mainRigidbody = mainRigidbody;
    }

    protected override void Awake()
    {
        PlayerMover = GetComponent<PlayerMover>();
        PlayerAttacker = GetComponent<PlayerAttacker>();
        PlayerLife = GetComponent<PlayerLife>();
        PlayerView = GetComponent<PlayerView>();
        PlayerRegeneration ??= GetComponent<PlayerRegeneration>();
        DataBinder ??= GetComponent<IPlayerDataBinder>();
    }

    protected override void OnEnable()
    {
        if (PlayerLife != null) PlayerLife.OnDied += _handleDeath;
        if (PlayerMover != null) PlayerMover.OnInputComputed += _handleMovementUpdate;
    }

    protected override void OnDisable()
    {
        if (PlayerLife != null) PlayerLife.OnDied -= _handleDeath;
        if (PlayerMover != null) PlayerMover.OnInputComputed -= _handleMovementUpdate;
    }

    public void Initialize(Joystick joystick)
    {
        PlayerMover?.Initialize(joystick);
        if (DataBinder != null) DataBinder.Initialize();
        // Without saved records the template's full health counts as restored, so regeneration works.
        else if (PlayerLife != null && !PlayerLife.IsInitialized)
            PlayerLife.Initialize(new LifeSetup(PlayerLife.MaxHealth, PlayerLife.MaxHealth));
        _popUpService = Context.Instance?.PopupService;
    }

    public void Revive()
    {
        SetBaseComponentsState(true);
        PlayerLife?.Revive();
    }

    public void SetBaseComponentsState(bool newState)
    {
        if (PlayerView != null) PlayerView.Enabled = newState;
        if (PlayerMover != null) PlayerMover.Enabled = newState;
        if (PlayerAttacker != null) PlayerAttacker.Enabled = newState;
        if (_mainCollider != null) _mainCollider.Enabled = newState;
        if (_mainRigidbody != null) _mainRigidbody.UseGravity = newState;
    }

    public void HandleDeath(IDamagable damagable)
    {
        SetBaseComponentsState(false);
        PlayerMover?.StopMovement();
    }

    public void HandleMovementUpdate(Vector2 inputValue)
    {
        if (inputValue.LengthSquared() < 1e-10f)
        {
            if (!IsAttackEnablePending) _delayedAttackEnablingCoroutine = StartRoutine(EnableAttackSystemWithDelay());
            return;
        }

        // Any movement cancels a pending enable, so the attack never switches on while running.
        StopRoutine(_delayedAttackEnablingCoroutine);
        _delayedAttackEnablingCoroutine = null;
        if (PlayerAttacker == null || !PlayerAttacker.AttackEnabled) return;
        PlayerAttacker.DisableAttackSystem();
    }

    public IEnumerator EnableAttackSystemWithDelay()
    {
        yield return new WaitForSeconds(_stateTransitionTime);
        PlayerAttacker?.EnableAttackSystem();
        _delayedAttackEnablingCoroutine = null;
    }
}
