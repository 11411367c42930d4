using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>The joystick hint's switch, for a scene control; no game flow calls it.</summary>
public sealed class JoystickTutorHelper : Behaviour
{
    /// <summary>Editor data: the hint shown over the joystick area.</summary>
    public GameObject? JoystickHint { get; set; }

    /// <summary>Not read.</summary>
    public Vector3 PlayerPosition { get; set; }

    public void ActivateHint(bool isNeedShow) => JoystickHint?.SetActive(isNeedShow);
}
