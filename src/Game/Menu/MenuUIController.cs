using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// The menu's play actions. Whichever card's button is pressed, the level started is the current one; it is
/// stored under "PreviousLevel" so the selector can tell at the next visit whether a kitchen was just finished.
/// </summary>
public sealed class MenuUIController : Behaviour, IMenuUIController
{
    private readonly string _dbKeyPreviousLevel = DBKeyNames.PreviousLevel;
    private MapController? _mapController;
    private DataService? _dataService;

    /// <summary>Scene data, optional; nothing uses it.</summary>
    public Button? btnLevel1;
    /// <summary>Scene data, optional: a plain play button (no publisher notification).</summary>
    public Button? btnLevel2;

    protected override void Start()
    {
        TakeServices();
        btnLevel2?.OnClick.AddListener(() => LoadLevel(0));
    }

    /// <summary>Store the level as acknowledged, tell the publisher it starts (the SDK logs it), open "Main".</summary>
    public void Load()
    {
        if (!TakeServices()) return;
        int level = LevelToStart();
        _dataService!.Save(_dbKeyPreviousLevel, new MapProgress(level));
        TorvaneQuill.Api.NotifyLevelStarted(ETqLevelType.Regular, level, null, "");
        EngineRuntime.Current.Scenes.LoadScene(MainScene.Name);
    }

    /// <summary>The plain play action: <paramref name="level"/> is ignored, the current level starts.</summary>
    public void LoadLevel(int level)
    {
        if (!TakeServices()) return;
        _dataService!.Save(_dbKeyPreviousLevel, new MapProgress(LevelToStart()));
        EngineRuntime.Current.Scenes.LoadScene(MainScene.Name);
    }

    // After the last level is won the saved level has no row, and the level scene plays level 1 instead: that
    // is the level reported and acknowledged, so the publisher and the next menu visit see what is played.
    private int LevelToStart()
    {
        int level = _mapController!.GetCurrentLevel();
        return _mapController.LevelsSetup?.GetLevelData(level) == null ? 1 : level;
    }

    private bool TakeServices()
    {
        var context = MenuContext.Instance;
        _mapController ??= context?.MapController;
        _dataService ??= context?.DataService;
        if (_mapController != null && _dataService != null) return true;
        Log.Error("The menu's play actions need the menu context, its map controller and its save service");
        return false;
    }
}
