namespace KitchenSiege.Game.Cards;

/// <summary>
/// Card identities, saved as their numbers. Construction cards carry the construction number; perk cards
/// 100 × kind (1 damage, 2 reload, 3 attack speed) + the construction number. A card's behaviour comes from its
/// <see cref="CardSetup"/>, never from the number.
/// </summary>
public enum CardType
{
    Card_C01_Trap = 1,
    Card_C02_Blades = 2,
    Card_C03_Crossbow = 3,
    Card_C04_Hammer = 4,
    Card_C05_Toaster = 5,
    Card_C06_Mixer = 6,
    Card_Effect_C01_dmg = 101,
    Card_Effect_C02_dmg = 102,
    Card_Effect_C03_dmg = 103,
    Card_Effect_C04_dmg = 104,
    Card_Effect_C05_dmg = 105,
    Card_Effect_C06_dmg = 106,
    Card_Effect_C01_reload = 201,
    Card_Effect_C02_reload = 202,
    Card_Effect_C03_reload = 203,
    Card_Effect_C04_reload = 204,
    Card_Effect_C05_reload = 205,
    Card_Effect_C06_reload = 206,
    Card_Effect_C01_aSpeed = 301,
    Card_Effect_C02_aSpeed = 302,
    Card_Effect_C03_aSpeed = 303,
    Card_Effect_C04_aSpeed = 304,
    Card_Effect_C05_aSpeed = 305,
    Card_Effect_C06_aSpeed = 306,
}
