using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// The main menu's part of a game run: its pictures, and on the menu canvas the game's title, the kitchen
/// selector with its first card, and the swipe hint; the play actions go into the menu context.
/// </summary>
public static class MenuInstaller
{
    public const string SelectorName = "KitchenSelector";
    public const string SwipeHint = "Swipe to see the other kitchens";

    /// <summary>Where the cards rest: a little below the middle, under the title.</summary>
    public static readonly Vector2 CardsCentre = new(0f, -50f);

    public static void Register(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        MenuTemplates.RegisterSprites();
        MainMenuScene.AddPart(runtime, BuildMenuPart);
    }

    private static void BuildMenuPart(MainMenuSceneParts parts)
    {
        var controllerObject = new GameObject("MenuUIController");
        parts.Context.UIContoller = controllerObject.AddComponent<MenuUIController>();

        var root = UiFactory.CreateRect(parts.MenuCanvas.Transform, SelectorName);
        root.Stretch();
        // A warm veil over the kitchen behind, so the card and the texts read well.
        var veil = UiFactory.CreateImage(root.Transform, "Veil", UiTheme.Paper.WithAlpha(0.3f));
        veil.RaycastTarget = false;
        veil.RectTransform.Stretch();

        var title = UiFactory.CreateText(root.Transform, "Title", "KitchenSiege", 124f, UiTheme.Tomato);
        title.Bold = true;
        title.ShadowColor = UiTheme.Cocoa.WithAlpha(0.45f);
        title.ShadowOffset = new Vector2(0f, -6f);
        title.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -150f), new Vector2(1000f, 170f));

        var icons = UiFactory.CreateRect(root.Transform, "Icons");
        icons.Place(UiAnchor.MiddleCenter, CardsCentre, Vector2.Zero);
        var firstCard = MenuTemplates.Card.Instantiate(icons.Transform).GetComponent<IconPrototype>()!;

        BuildSwipeHint(root.Transform);

        var view = new GameObject("LevelSwaperView").AddComponent<LevelSwaperView>();
        view.IconTemplate = MenuTemplates.Card;
        view.ActiveIcon = firstCard;
        view.IconsParent = icons.Transform;

        var selectorObject = new GameObject("LevelSwaperController");
        var selector = selectorObject.AddComponent<LevelSwaperController>();
        selector.LevelsSetup = parts.MapController.LevelsSetup;
        selector.CurrentIconPrototype = firstCard;
        selector.LevelSwapView = view;
        selectorObject.AddComponent<SelectorLevels>().LevelsSetup = parts.MapController.LevelsSetup;

        // Made after the selector, so it starts after it.
        new GameObject("MenuKitchenBackdrop").AddComponent<MenuKitchenBackdrop>().Selector = selector;
    }

    private static void BuildSwipeHint(Transform root)
    {
        var pill = UiFactory.CreateImage(root, "SwipeHint", UiTheme.Cream.WithAlpha(0.9f), 44f);
        pill.RaycastTarget = false;
        pill.ShadowColor = UiTheme.Shadow;
        pill.ShadowOffset = new Vector2(0f, -6f);
        pill.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 190f), new Vector2(900f, 96f));
        var label = UiFactory.CreateText(pill.Transform, "Label", SwipeHint, 42f, UiTheme.Cocoa);
        label.Wrap = false;
        label.BestFit = true;
        label.RectTransform.Stretch(104f, 0f, 104f, 0f);
        var left = UiFactory.CreateImage(pill.Transform, "ArrowLeft", UiTheme.Carrot, 0f, SpriteLibrary.Get(SpriteLibrary.ArrowLeft));
        left.RaycastTarget = false;
        left.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(30f, 0f), new Vector2(52f, 52f));
        var right = UiFactory.CreateImage(pill.Transform, "ArrowRight", UiTheme.Carrot, 0f, SpriteLibrary.Get(SpriteLibrary.ArrowRight));
        right.RaycastTarget = false;
        right.RectTransform.Place(UiAnchor.MiddleRight, new Vector2(-30f, 0f), new Vector2(52f, 52f));
    }
}
