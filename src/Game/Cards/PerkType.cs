namespace KitchenSiege.Game.Cards;

/// <summary>
/// Perk kinds. <see cref="Heal"/> and <see cref="DecreasingEnemyHP"/> are older names of the same values, so
/// they are the same key wherever a perk is stored.
/// </summary>
public enum PerkType
{
    None = 0,
    Damage = 1,
    Reload = 2,
    AttackSpeed = 3,
#pragma warning disable CA1069 // the design gives these two perks a second name each
    Heal = 2,
    DecreasingEnemyHP = 3,
#pragma warning restore CA1069
}
