using System.Collections;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// Opens the win menu a moment of real time after the scene's first level completion. While the chef is down
/// or the lose menu is open the completion is held, and only a revive lets it through: one attempt reports one
/// outcome, and the lose menu's restart is never undone by a level raise.
/// </summary>
public sealed class WinControlSystem : Behaviour
{
    public const string PopupIdentity = nameof(WinMenuPopUp);

    private float _delayToOpenMenu;
    private WorldService? _worldService;
    private LooseControlSystem? _heldBy;
    private readonly Action _handleLevelComplete;
    private readonly Action _handleLossAverted;

    public WinControlSystem()
    {
        _handleLevelComplete = HandleLevelComplete;
        _handleLossAverted = HandleLossAverted;
    }

    /// <summary>Editor data: seconds of real time between the completion and the win menu.</summary>
    public float DelayToOpenMenu { get => _delayToOpenMenu; set => _delayToOpenMenu = value; }

    /// <summary>The completion was heard and not held: this attempt is won.</summary>
    public bool HasWinBegun { get; private set; }

    /// <summary>A completion waits for the chef's revive.</summary>
    public bool IsCompletionHeld => _heldBy != null;

    protected override void Start()
    {
        _worldService = Context.Instance?.WorldService;
        if (_worldService != null) _worldService.OnLevelComplete += _handleLevelComplete;
    }

    public void HandleLevelComplete()
    {
        if (_worldService != null) _worldService.OnLevelComplete -= _handleLevelComplete;

        var lose = FindObjectOfType<LooseControlSystem>();
        if (lose != null && lose.IsLossUnderway)
        {
            _heldBy = lose;
            lose.OnLossAverted += _handleLossAverted;
            Log.Info(LogLines.WinHeld);
            return;
        }
        BeginWin();
    }

    private void HandleLossAverted()
    {
        if (_heldBy != null) _heldBy.OnLossAverted -= _handleLossAverted;
        _heldBy = null;
        BeginWin();
    }

    private void BeginWin()
    {
        HasWinBegun = true;
        StartRoutine(OpenWinMenu());
    }

    public IEnumerator OpenWinMenu()
    {
        yield return new WaitForSecondsRealtime(_delayToOpenMenu);
        var popups = Context.Instance?.PopupService;
        if (popups == null)
        {
            Log.Warning("No popup service: the win menu cannot open");
            yield break;
        }
        popups.OpenPopup<WinMenuPopUp>(PopupIdentity);
    }

    protected override void OnDestroy()
    {
        if (_worldService.Exists()) _worldService!.OnLevelComplete -= _handleLevelComplete;
        if (_heldBy == null) return;
        // The lose menu left the level: the held completion goes with the scene.
        _heldBy.OnLossAverted -= _handleLossAverted;
        _heldBy = null;
        Log.Info(LogLines.WinDropped);
    }
}
