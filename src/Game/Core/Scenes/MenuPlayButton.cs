using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Starts the level scene from the menu: stores the current level as acknowledged under "PreviousLevel",
/// tells the publisher SDK the level starts and loads "Main". The menu's own play button does the same.
/// </summary>
public sealed class MenuPlayButton : Behaviour
{
    private readonly string _dbKeyPreviousLevel = DBKeyNames.PreviousLevel;

    public void Load()
    {
        var context = MenuContext.Instance;
        var map = context?.MapController;
        if (context == null || map == null)
        {
            Log.Error("The play button needs the menu context and its map controller");
            return;
        }
        map.LoadLevelData();
        int level = map.GetCurrentLevel();
        context.DataService.Save(_dbKeyPreviousLevel, new MapProgress(level));
        TorvaneQuill.Api.NotifyLevelStarted(ETqLevelType.Regular, level, null, "");
        EngineRuntime.Current.Scenes.LoadScene(MainScene.Name);
    }
}
