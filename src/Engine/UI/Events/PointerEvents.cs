using System.Numerics;

namespace KitchenSiege.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>The pointer (mouse or first finger) as one event sees it. One instance per pointer, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; } = -1;
    public PointerButton Button { get; internal set; }
    /// <summary>Screen pixels, y up from the bottom of the game image.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>What the pointer is over now (a UI element or a 3-D object).</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press: it gets the release, wherever that happens.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object the press actually hit, before looking up for a handler.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that takes drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The press may still end in a click (not dragged away, not handed to a drag).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>A potential-drag handler may clear this so dragging starts at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    /// <summary>Set when the hit was a 3-D object: where the camera ray met its collider.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public bool IsWorldHit { get; internal set; }
    /// <summary>Mouse wheel movement of this frame (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

/// <summary>Marks a component that takes pointer events.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Sent at the press to the object that would take the drag, before any movement.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Mouse wheel over the object; <see cref="PointerEventData.ScrollDelta"/> holds the movement.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>Finds the 3-D object under a screen point, for pointer events on scene objects.</summary>
public interface IWorldPointerRaycaster
{
    bool Raycast(Vector2 screen, out GameObject hit, out Vector3 point);
}
