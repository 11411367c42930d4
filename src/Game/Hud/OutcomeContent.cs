using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The end-of-level interface's part of a game run: the popup templates under "Popups/" + type name, their
/// pictures, and the level scene's lose and win controllers.
/// </summary>
public static class OutcomeContent
{
    public static void Register(EngineRuntime runtime)
    {
        OutcomeSprites.Register();
        runtime.Resources.Register(PopUpService.TemplateFolder + nameof(LooseMenuPopUp), OutcomeTemplates.LooseMenu);
        runtime.Resources.Register(PopUpService.TemplateFolder + nameof(WinMenuPopUp), OutcomeTemplates.WinMenu);
        runtime.Resources.Register(PopUpService.TemplateFolder + nameof(PopUpDeathMenu), OutcomeTemplates.DeathMenu);
        runtime.Resources.Register(PopUpService.TemplateFolder + nameof(LocationCompletePopUp), OutcomeTemplates.LocationComplete);
        MainScene.AddPart(runtime, AddToLevel);
    }

    private static void AddToLevel(MainSceneParts parts)
    {
        var lose = new GameObject(nameof(LooseControlSystem)).AddComponent<LooseControlSystem>();
        lose.OpeningDelay = OutcomeTemplates.LoseOpeningDelay;
        var win = new GameObject(nameof(WinControlSystem)).AddComponent<WinControlSystem>();
        win.DelayToOpenMenu = OutcomeTemplates.WinDelayToOpenMenu;
    }
}
