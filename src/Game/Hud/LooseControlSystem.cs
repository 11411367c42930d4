using System.Collections;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// Watches the two ways a level is lost: the chef's death opens the lose menu after a short wait of game time,
/// with revive; the gate falling opens it at once, without. One attempt has one outcome: once the win has
/// begun, a loss is dropped.
/// </summary>
public sealed class LooseControlSystem : Behaviour
{
    public const string PopupIdentity = nameof(LooseMenuPopUp);

    private float _openingDelay;
    private PlayerService? _playerService;
    private PlayerLife? _playerLife;
    private MapController? _mapController;
    private Gates2? _gates;
    private WinControlSystem? _winControlSystem;

    private readonly Action _handlePlayerInitialization;
    private readonly Action _handleMapInitialization;
    private readonly Action _handleGatesInteraction;
    private readonly Action<IDamagable> _handlePlayerDeath;
    private readonly Action _handlePlayerRevive;

    public LooseControlSystem()
    {
        _handlePlayerInitialization = HandlePlayerInitialization;
        _handleMapInitialization = HandleMapInitialization;
        _handleGatesInteraction = HandleGatesInterraction;
        _handlePlayerDeath = HandlePlayerDeath;
        _handlePlayerRevive = HandlePlayerRevive;
    }

    /// <summary>Raised when the chef comes back to life: a loss that was under way is over.</summary>
    public event Action? OnLossAverted;

    /// <summary>Editor data: seconds of game time between the chef's death and the lose menu.</summary>
    public float OpeningDelay { get => _openingDelay; set => _openingDelay = value; }

    /// <summary>The chef is down, or the lose menu is open: the attempt is being lost.</summary>
    public bool IsLossUnderway
        => (_playerLife != null && _playerLife.IsDead)
           || Context.Instance?.PopupService?.GetActivePopup<LooseMenuPopUp>(PopupIdentity) != null;

    protected override void Start()
    {
        var context = Context.Instance;
        _playerService = context?.PlayerService;
        _mapController = context?.WorldService?.mapController;

        if (_mapController != null)
        {
            if (_mapController.IsMapInitialized) InitializeGates();
            else _mapController.OnLevelInitialized += _handleMapInitialization;
        }

        if (_playerService != null)
        {
            if (_playerService.IsPlayerInitialized) InitializeLooseActions();
            else _playerService.OnPlayerInitialized += _handlePlayerInitialization;
        }
    }

    public void HandlePlayerInitialization()
    {
        InitializeLooseActions();
        if (_playerService != null) _playerService.OnPlayerInitialized -= _handlePlayerInitialization;
    }

    public void HandleMapInitialization()
    {
        InitializeGates();
        if (_mapController != null) _mapController.OnLevelInitialized -= _handleMapInitialization;
    }

    public void InitializeGates()
    {
        _gates = FindObjectOfType<Gates2>();
        if (_gates != null) _gates.OnGatesInterractByEnemy += _handleGatesInteraction;
    }

    public void InitializeLooseActions()
    {
        _playerLife = _playerService?.Instance?.PlayerLife;
        if (!_playerLife.Exists()) return;
        _playerLife!.OnDied += _handlePlayerDeath;
        _playerLife.OnRevive += _handlePlayerRevive;
    }

    public void HandlePlayerDeath(IDamagable damagable)
    {
        if (DropWhenWon()) return;
        StartRoutine(OpenLooseMenyWithDelay());
    }

    public void HandleGatesInterraction()
    {
        if (DropWhenWon()) return;
        OpenLooseMenuPopUpWithRevivePreset(false);
    }

    public IEnumerator OpenLooseMenyWithDelay()
    {
        yield return new WaitForSeconds(_openingDelay);
        if (DropWhenWon()) yield break;
        OpenLooseMenuPopUpWithRevivePreset(true);
    }

    public void OpenLooseMenuPopUpWithRevivePreset(bool useRevive)
    {
        var popups = Context.Instance?.PopupService;
        if (popups == null)
        {
            Log.Warning("No popup service: the lose menu cannot open");
            return;
        }
        var popup = popups.OpenPopup<LooseMenuPopUp>(PopupIdentity);
        if (popup == null) return;
        // With the gate down a revived chef would play on in a level that can no longer be lost.
        if (useRevive && _gates.Exists() && _gates!.GatesHealthCount <= 0f) useRevive = false;
        popup.Initialize(useRevive);
    }

    private void HandlePlayerRevive() => OnLossAverted?.Invoke();

    // A completed level that was not held is this attempt's outcome; a loss after it would report a second one.
    private bool DropWhenWon()
    {
        _winControlSystem ??= FindObjectOfType<WinControlSystem>();
        if (_winControlSystem == null || !_winControlSystem.HasWinBegun) return false;
        Log.Info(LogLines.LossDropped);
        return true;
    }

    protected override void OnDisable()
    {
        if (!_playerLife.Exists()) return;
        _playerLife!.OnDied -= _handlePlayerDeath;
        _playerLife.OnRevive -= _handlePlayerRevive;
    }

    protected override void OnDestroy()
    {
        if (_mapController.Exists()) _mapController!.OnLevelInitialized -= _handleMapInitialization;
        if (_playerService.Exists()) _playerService!.OnPlayerInitialized -= _handlePlayerInitialization;
    }
}
