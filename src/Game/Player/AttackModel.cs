namespace KitchenSiege.Game.Player;

/// <summary>
/// A weapon's numbers: damage per hit, range (attack-zone radius and reach-ray length), cooldown, the attack
/// clip's playback speed and its length in seconds at speed 1. The hit lands half-way through the clip.
/// </summary>
public sealed class AttackModel
{
    public float Damage { get; set; } = 10f;
    public float Range { get; set; } = 6f;
    public float Cooldown { get; set; } = 0.5f;
    public float AnimationSpeed { get; set; } = 1f;

    /// <summary>Name of the attack clip (the view plays it).</summary>
    public string AttackClip { get; set; } = "Throw";

    /// <summary>Length of the attack clip at speed 1, in seconds.</summary>
    public float AttackClipLength { get; set; } = 1f;

    /// <summary>Time from the start of an attack to its hit.</summary>
    public float HitDelay => AttackClipLength / (SafeSpeed * 2f);

    /// <summary>Time from the start of an attack until the next can start.</summary>
    public float ReloadTime => Cooldown + AttackClipLength / SafeSpeed;

    // A zero speed would make the cycle endless; treat it as a very slow clip instead of dividing by zero.
    private float SafeSpeed => AnimationSpeed > 1e-4f ? AnimationSpeed : 1e-4f;
}
