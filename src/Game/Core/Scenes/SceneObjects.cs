using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Objects both scenes carry.</summary>
internal static class SceneObjects
{
    public static GameObject CreateGlobalCanvas()
    {
        var canvas = new GameObject("GlobalCanvas") { Tag = PopUpService.GlobalCanvasTag };
        return canvas;
    }

    public static GameObject CreatePlayButton(Transform canvas, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas, false);
        go.AddComponent<MenuPlayButton>();
        return go;
    }

    public static GameObject CreateLoaderScreen(Transform canvas, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas, false);
        return go;
    }
}
