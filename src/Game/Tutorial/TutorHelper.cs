using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>Holds the two tutorials' hint objects for the scene; it has no behaviour.</summary>
public sealed class TutorHelper : Behaviour
{
    /// <summary>Editor data: the joystick hint.</summary>
    public GameObject? JoystickHelper { get; set; }

    /// <summary>Editor data: the drag-and-drop hand.</summary>
    public GameObject? DragAndDropHelper { get; set; }
}
