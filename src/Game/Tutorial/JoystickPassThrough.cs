using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>
/// Hands a press on the tap area over to the joystick beneath it. The tap area lies over most of the joystick's
/// area; without this every press there would only hide the hand, and the chef could not walk while it shows.
/// A tap still hides the hand: the tap area keeps its click.
/// </summary>
public sealed class JoystickPassThrough : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Joystick? _joystick;
    private bool _steering;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_joystick.Exists()) _joystick = FindObjectOfType<Joystick>();
        _steering = _joystick.Exists() && _joystick!.IsActiveAndEnabled
            && _joystick.RectTransform.ContainsScreenPoint(eventData.Position);
        if (_steering) _joystick!.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_steering && _joystick.Exists()) _joystick!.OnDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => LetGo(eventData);

    // Hidden or removed mid-press, the tap area no longer hears the release: the stick must not stay pushed.
    protected override void OnDisable()
    {
        if (_steering) LetGo(EventSystem.Current.Pointer);
    }

    private void LetGo(PointerEventData eventData)
    {
        if (!_steering) return;
        _steering = false;
        if (_joystick.Exists()) _joystick!.OnPointerUp(eventData);
    }
}
