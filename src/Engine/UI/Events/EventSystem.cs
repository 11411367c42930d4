using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Sends pointer events, one at a time, at the start of every frame (right after input is read): the topmost
/// graphic that catches the pointer is hit (a 3-D object under the camera ray when no UI is), and each event goes
/// to the nearest object up from the hit that handles it. The release goes to the object that took the press,
/// wherever the pointer is then; a click follows only when the release is over that same object and the press
/// was not dragged away. A drag starts once the pointer has moved <see cref="DragThreshold"/> pixels; when the
/// drag's taker is not the press's taker (a scroll view around a button), the press is released at that moment.
/// </summary>
public sealed class EventSystem : EngineModule
{
    private static readonly Action<IPointerDownHandler, PointerEventData> DownFn = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpFn = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickFn = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterFn = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitFn = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> PotentialFn = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragFn = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragFn = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragFn = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollFn = static (h, e) => h.OnScroll(e);

    private readonly PointerEventData _data = new();
    private bool _pressing;
    private int _finger = int.MinValue;
    private Vector2 _last;
    private GameObject? _hovered;
    private UiModule? _ui;
    private InputModule? _input;

    public override int Order => -50;

    public static EventSystem Current => EngineRuntime.Current.GetModule<EventSystem>();

    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Turn pointer handling off (a press in progress is forgotten).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Finds 3-D objects under the pointer when no UI is hit: the main camera's ray unless replaced; null turns it off.</summary>
    public IWorldPointerRaycaster? WorldRaycaster { get; set; } = new CameraPointerRaycaster();

    public GameObject? SelectedGameObject { get; private set; }

    /// <summary>The pointer is over a UI graphic that catches it (as of this frame's dispatch).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>A text field has the keyboard; keyboard shortcuts should stand aside.</summary>
    public bool IsTextInputActive => SelectedGameObject != null && SelectedGameObject.IsAlive
        && SelectedGameObject.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>The state of the pointer as the last event saw it.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Whether the pointer is over UI that catches it.</summary>
    public static bool IsPointerOverGameObject() => Current.IsPointerOverUi;

    protected internal override void SceneUnloaded()
    {
        _pressing = false;
        _finger = int.MinValue;
        _hovered = null;
        SelectedGameObject = null;
        ClearPress();
    }

    protected internal override void FrameStart()
    {
        _ui ??= Runtime.GetModule<UiModule>();
        _input ??= Runtime.GetModule<InputModule>();
        _ui.UpdateLayout();
        if (!Enabled)
        {
            _pressing = false;
            ClearPress();
            IsPointerOverUi = false;
            return;
        }

        ReadPointer(_input, out bool down, out bool up, out bool touch, out Vector2 pos);
        var overUi = _ui.Raycast(pos);
        IsPointerOverUi = overUi != null;
        if (!touch)
        {
            Hover(pos, overUi);
            var wheel = _input.MouseScrollDelta;
            if (wheel != Vector2.Zero && overUi != null)
            {
                var target = GetEventHandler<IScrollHandler>(overUi.GameObject);
                _data.ScrollDelta = wheel;
                if (target != null) Execute(target, ScrollFn);
                _data.ScrollDelta = Vector2.Zero;
            }
        }

        if (down)
        {
            _last = pos;
            Press(pos, overUi);
        }
        else if (_pressing)
        {
            Move(pos);
            if (up) Release(pos, overUi);
        }
        _last = pos;
    }

    private void ReadPointer(InputModule input, out bool down, out bool up, out bool touch, out Vector2 pos)
    {
        down = up = false;
        touch = input.TouchCount > 0 || _finger != int.MinValue;
        pos = input.MousePosition;
        if (!touch)
        {
            down = input.GetMouseButtonDown(0);
            up = _pressing && !input.GetMouseButton(0);
            _data.PointerId = -1;
            return;
        }

        if (_finger != int.MinValue)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId != _finger) continue;
                pos = t.Position;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { up = true; _finger = int.MinValue; }
                return;
            }
            pos = _last;
            up = true;
            _finger = int.MinValue;
            return;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            _finger = t.FingerId;
            _data.PointerId = t.FingerId;
            pos = t.Position;
            down = true;
            return;
        }
        pos = input.TouchCount > 0 ? input.GetTouch(0).Position : _last;
    }

    private GameObject? HitObject(Vector2 pos, Graphic? ui)
    {
        _data.IsWorldHit = false;
        if (ui != null) return ui.GameObject;
        if (WorldRaycaster != null && WorldRaycaster.Raycast(pos, out var hit, out var point))
        {
            _data.IsWorldHit = true;
            _data.WorldPosition = point;
            return hit;
        }
        return null;
    }

    private void Press(Vector2 pos, Graphic? ui)
    {
        _data.Reset();
        _data.Button = PointerButton.Left;
        _data.Position = pos;
        _data.PressPosition = pos;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.UseDragThreshold = true;
        var hit = HitObject(pos, ui);
        _data.PointerEnter = hit;
        _data.RawPointerPress = hit;

        if (SelectedGameObject != null && (hit == null || !hit.Transform.IsChildOf(SelectedGameObject.Transform)))
            SetSelectedGameObject(null);

        var downTarget = GetEventHandler<IPointerDownHandler>(hit);
        if (downTarget != null) Execute(downTarget, DownFn);
        var pressed = downTarget ?? GetEventHandler<IPointerClickHandler>(hit);
        _data.ClickCount = 1;
        _data.PointerPress = pressed;
        _data.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (_data.PointerDrag != null) Execute(_data.PointerDrag, PotentialFn);
        _pressing = true;
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - _last;
        _data.Position = pos;
        _data.Delta = delta;
        var drag = _data.PointerDrag;
        if (drag == null || !drag.IsAlive || delta == Vector2.Zero) return;
        if (!_data.Dragging)
        {
            float threshold = DragThreshold;
            bool far = (pos - _data.PressPosition).LengthSquared() >= threshold * threshold;
            if (_data.UseDragThreshold && !far) return;
            Execute(drag, BeginDragFn);
            _data.Dragging = true;
            if (!ReferenceEquals(_data.PointerPress, drag))
            {
                if (_data.PointerPress != null) Execute(_data.PointerPress, UpFn);
                _data.EligibleForClick = false;
                _data.PointerPress = null;
                _data.RawPointerPress = null;
            }
        }
        Execute(drag, DragFn);
    }

    private void Release(Vector2 pos, Graphic? ui)
    {
        _data.Position = pos;
        var hit = HitObject(pos, ui);
        _data.PointerEnter = hit;
        var pressed = _data.PointerPress;
        if (pressed != null && pressed.IsAlive) Execute(pressed, UpFn);
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        if (pressed != null && pressed.IsAlive && ReferenceEquals(pressed, clickTarget) && _data.EligibleForClick)
            Execute(pressed, ClickFn);
        var drag = _data.PointerDrag;
        if (drag != null && drag.IsAlive && _data.Dragging) Execute(drag, EndDragFn);
        _pressing = false;
        ClearPress();
    }

    private void ClearPress()
    {
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    /// <summary>Exit events up from the old object and enter events up from the new one, below the part they share.</summary>
    private void Hover(Vector2 pos, Graphic? ui)
    {
        var now = ui?.GameObject;
        if (ReferenceEquals(now, _hovered)) return;
        var old = _hovered;
        _hovered = now;
        _data.Position = pos;
        if (old != null && old.IsAlive)
        {
            for (var t = old.Transform; t != null; t = t.Parent)
            {
                if (now != null && now.Transform.IsChildOf(t)) break;
                Execute(t.GameObject, ExitFn);
            }
        }
        _data.PointerEnter = now;
        if (now != null)
        {
            for (var t = now.Transform; t != null; t = t.Parent)
            {
                if (old != null && old.IsAlive && old.Transform.IsChildOf(t)) break;
                Execute(t.GameObject, EnterFn);
            }
        }
    }

    /// <summary>Give the keyboard focus to an object (an input field), taking it from the last one.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, SelectedGameObject)) return;
        var old = SelectedGameObject;
        SelectedGameObject = go;
        if (old != null && old.IsAlive) ExecuteSelect(old, select: false);
        if (go != null) ExecuteSelect(go, select: true);
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live component of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Live(comps[i])) return true;
        return false;
    }

    private static bool Live(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.IsAlive;

    private void Execute<T>(GameObject go, Action<T, PointerEventData> fn) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !Live(comps[i])) continue;
            try { fn(handler, _data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {go.Name}"); }
        }
    }

    private static void ExecuteSelect(GameObject go, bool select)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!Live(comps[i])) continue;
            try
            {
                if (select && comps[i] is ISelectHandler s) s.OnSelect();
                else if (!select && comps[i] is IDeselectHandler d) d.OnDeselect();
            }
            catch (Exception e) { Log.Exception(e, $"{(select ? "OnSelect" : "OnDeselect")} on {go.Name}"); }
        }
    }
}
