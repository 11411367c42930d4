using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

/// <summary>
/// A headless engine with one 1080 x 1920 canvas on a 1080 x 1920 screen, so canvas units and screen pixels
/// agree, and a scripted mouse to press, move and release.
/// </summary>
internal sealed class UiScene
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public ScriptedInputDevice Pointer { get; }

    public UiScene(int screenWidth = 1080, int screenHeight = 1920)
    {
        Host = new HeadlessHost();
        Host.Runtime.ScreenInfo.Width = screenWidth;
        Host.Runtime.ScreenInfo.Height = screenHeight;
        Pointer = Host.Input();
        Canvas = UiFactory.CreateCanvas("Canvas");
        Host.Step();
    }

    /// <summary>An image centred at <paramref name="center"/> (canvas units from the lower-left corner).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(parent ?? Canvas.Transform, name, Color.White);
        var rt = image.RectTransform;
        if (parent == null)
        {
            rt.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
            rt.SizeDelta = size;
            rt.AnchoredPosition = center;
        }
        else rt.Place(UiAnchor.MiddleCenter, center, size);
        return image;
    }

    public T Add<T>(Graphic on) where T : Component, new() => on.GameObject.AddComponent<T>();

    public void Press(Vector2 at)
    {
        Pointer.MoveMouse(at);
        Pointer.MouseDown(0);
        Host.Step();
    }

    public void MoveTo(Vector2 at, int steps = 1)
    {
        var from = Pointer.MousePosition;
        for (int i = 1; i <= steps; i++)
        {
            Pointer.MoveMouse(Vector2.Lerp(from, at, i / (float)steps));
            Host.Step();
        }
    }

    public void Release()
    {
        Pointer.MouseUp(0);
        Host.Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public IReadOnlyList<UiDrawList> Draw() => Host.Runtime.GetModule<UiModule>().BuildDrawLists();
}

/// <summary>Writes every pointer event it gets into a shared log, as "name:event".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public bool TakesDrag = true;

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) { if (Log.Count == 0 || Log[^1] != $"{Name}:drag") Log.Add($"{Name}:drag"); }
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
}

/// <summary>Takes only presses and releases, like a deck card.</summary>
internal sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
}
