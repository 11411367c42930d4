using KitchenSiege.Engine;

namespace KitchenSiege.Game.Combat;

/// <summary>
/// A weapon's numbers: damage per hit, range (attack-zone radius and reach-ray length), cooldown, and the
/// attack clip with its playback speed. The hit lands half-way through the clip played at that speed; the next
/// attack may start a cooldown after the clip ends.
/// </summary>
public sealed class AttackModel
{
    public float Damage { get; set; } = 10f;
    public float Range { get; set; } = 6f;
    public float Cooldown { get; set; } = 0.5f;
    public float AnimationSpeed { get; set; } = 1f;
    public AnimationClip AttackClip { get; set; } = new("Attack", 1f);

    /// <summary>Seconds of game time from the start of an attack to its hit.</summary>
    public float HitDelay => ClipLength / (SafeSpeed * 2f);

    /// <summary>Seconds of game time from the start of an attack until the next may start.</summary>
    public float ReloadTime => Cooldown + ClipLength / SafeSpeed;

    /// <summary>How long the attack clip plays at <see cref="AnimationSpeed"/>.</summary>
    public float ClipDuration => ClipLength / SafeSpeed;

    private float ClipLength => AttackClip?.Length ?? 0f;

    // A zero speed would make one attack last forever; read it as a very slow clip instead of dividing by zero.
    private float SafeSpeed => AnimationSpeed > 1e-4f ? AnimationSpeed : 1e-4f;
}
