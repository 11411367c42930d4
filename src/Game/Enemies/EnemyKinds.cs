using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>The numbers of one enemy kind: health, walk, attack, and how its body moves.</summary>
public sealed record EnemyKind(
    string Name,
    float MaxHealth,
    float MoveSpeed,
    float Damage,
    float AttackDelay,
    float StoppingDistance,
    float Radius,
    Color ParticleColor,
    float Cost,        // threat per enemy, for building waves
    float Spacing,     // seconds between two enemies of a group of this kind
    int FirstLevel);   // first level whose waves bring this kind

/// <summary>
/// The five vegetables, from the fast and fragile carrot to the slow and tough pumpkin, in the order the
/// campaign brings them in.
/// </summary>
public static class EnemyKinds
{
    public const string CarrotName = "Carrot";
    public const string PotatoName = "Potato";
    public const string BroccoliName = "Broccoli";
    public const string WatermelonName = "Watermelon";
    public const string PumpkinName = "Pumpkin";

    public static readonly EnemyKind Carrot = new(CarrotName, 20f, 3.0f, 1f, 1.0f, 1.6f, 0.35f,
        new Color(1f, 0.55f, 0.1f), Cost: 1f, Spacing: 0.8f, FirstLevel: 1);

    public static readonly EnemyKind Potato = new(PotatoName, 45f, 2.1f, 1f, 1.2f, 1.7f, 0.45f,
        new Color(0.62f, 0.45f, 0.25f), Cost: 2f, Spacing: 1.1f, FirstLevel: 3);

    public static readonly EnemyKind Broccoli = new(BroccoliName, 45f, 2.1f, 2f, 1.2f, 1.7f, 0.45f,
        new Color(0.2f, 0.6f, 0.2f), Cost: 2.5f, Spacing: 1.2f, FirstLevel: 6);

    public static readonly EnemyKind Watermelon = new(WatermelonName, 120f, 1.35f, 2f, 1.6f, 2.0f, 0.7f,
        new Color(0.9f, 0.2f, 0.25f), Cost: 5f, Spacing: 2.2f, FirstLevel: 11);

    public static readonly EnemyKind Pumpkin = new(PumpkinName, 200f, 1.05f, 3f, 2.0f, 2.1f, 0.75f,
        new Color(0.95f, 0.5f, 0.05f), Cost: 8f, Spacing: 3.0f, FirstLevel: 16);

    /// <summary>In the order the campaign brings them in.</summary>
    public static readonly IReadOnlyList<EnemyKind> All = new[] { Carrot, Potato, Broccoli, Watermelon, Pumpkin };

    public static EnemyKind? Find(string? name)
    {
        foreach (var k in All)
            if (k.Name == name) return k;
        return null;
    }
}
