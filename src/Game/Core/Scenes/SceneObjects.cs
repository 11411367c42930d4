using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Interface objects of the two scenes.</summary>
internal static class SceneObjects
{
    /// <summary>Popups open under it; it draws over the scene's own interface.</summary>
    public const int PopupSortOrder = 10;
    public const int LoaderSortOrder = 100;

    public static Canvas CreateGlobalCanvas()
    {
        var canvas = UiFactory.CreateCanvas("GlobalCanvas", PopupSortOrder);
        canvas.GameObject.Tag = PopUpService.GlobalCanvasTag;
        return canvas;
    }

    /// <summary>Covers the whole screen while the publisher SDK starts.</summary>
    public static GameObject CreateLoaderScreen(string name)
    {
        var canvas = UiFactory.CreateCanvas(name, LoaderSortOrder);
        var shade = UiFactory.CreateImage(canvas.Transform, "Shade", UiTheme.Cocoa);
        shade.RectTransform.Stretch();
        var label = UiFactory.CreateText(canvas.Transform, "Label", "Loading…", UiTheme.TitleSize, UiTheme.Cream);
        label.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(800f, 120f));
        return canvas.GameObject;
    }

    /// <summary>
    /// The plain menu until the kitchen selector exists: a title, the picture of the saved level's kitchen and
    /// one play button.
    /// </summary>
    public static Button CreateStandInMenu(Transform canvas, string playButtonName)
    {
        var root = UiFactory.CreateRect(canvas, "StandInMenu");
        root.Stretch();
        // A veil over the kitchen behind, so the card reads well.
        var background = UiFactory.CreateImage(root.Transform, "Background", UiTheme.Paper.WithAlpha(0.35f));
        background.RectTransform.Stretch();

        var title = UiFactory.CreateText(root.Transform, "Title", "KitchenSiege", 110f, UiTheme.Tomato);
        title.Bold = true;
        title.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -260f), new Vector2(1000f, 160f));

        var card = UiFactory.CreatePanel(root.Transform, "KitchenCard", new Vector2(820f, 640f));
        card.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 120f), new Vector2(820f, 640f));
        var picture = UiFactory.CreateImage(card.Transform, "Picture", Color.White);
        picture.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -40f), new Vector2(740f, 462f));
        var label = UiFactory.CreateText(card.Transform, "Level", "", UiTheme.TitleSize);
        label.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 40f), new Vector2(740f, 90f));

        var play = UiFactory.CreateButton(root.Transform, playButtonName, "Play", new Vector2(560f, 180f), UiTheme.Leaf, fontSize: 80f);
        play.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 380f), new Vector2(560f, 180f));
        ScaleTouchBtn.AddTo(play);
        var starter = play.GameObject.AddComponent<MenuPlayButton>();
        play.OnClick.AddListener(starter.Load);

        var menu = root.GameObject.AddComponent<StandInMenu>();
        menu.Picture = picture;
        menu.Caption = label;
        return play;
    }
}
