using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Shrinks an element a little while the pointer presses it. With <see cref="TouchOnlyInteractible"/> a button
/// that cannot be pressed does not shrink; the release always restores the scale, so nothing stays small.
/// </summary>
public class ScaleTouchBtn : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float DefaultTouchedScale = 0.91f;

    /// <summary>Editor data: the button whose state the press asks about.</summary>
    public Button? Button { get; set; }

    /// <summary>Editor data: the element's scale at rest.</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    /// <summary>Editor data: share of the rest scale while pressed.</summary>
    public float TouchedScale { get; set; } = DefaultTouchedScale;

    /// <summary>Editor data: the element to scale.</summary>
    public Transform? ScaledElement { get; set; }

    /// <summary>Editor data: shrink only while <see cref="Button"/> is set and interactable.</summary>
    public bool TouchOnlyInteractible { get; set; }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (TouchOnlyInteractible && (Button == null || !Button.IsInteractable())) return;
        if (ScaledElement != null) ScaledElement.LocalScale = InitialScale * TouchedScale;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (ScaledElement != null) ScaledElement.LocalScale = InitialScale;
    }

    /// <summary>Press feedback on a button's own object: it scales itself and asks the button.</summary>
    public static ScaleTouchBtn AddTo(Button button, bool touchOnlyInteractable = true)
    {
        var scale = button.GameObject.AddComponent<ScaleTouchBtn>();
        scale.Button = button;
        scale.ScaledElement = button.Transform;
        scale.InitialScale = button.Transform.LocalScale;
        scale.TouchOnlyInteractible = touchOnlyInteractable;
        return scale;
    }
}
