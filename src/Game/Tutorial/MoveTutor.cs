using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>The movement tutorial's gate: gone once its flag exists, otherwise it wakes the checker.</summary>
public sealed class MoveTutor : Behaviour
{
    /// <summary>Editor data: the checker, on an object inactive when the level starts.</summary>
    public JoystickChangePositionChecker? Tutor { get; set; }

    /// <summary>Editor data: the flag this gate tests.</summary>
    public TutorType TutorTypes { get; set; } = TutorType.movement;

    protected override void Start()
    {
        if (TutorFlags.Exists(TutorTypes))
        {
            Destroy(GameObject);
            return;
        }
        Tutor?.GameObject.SetActive(true);
    }
}
