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
}
