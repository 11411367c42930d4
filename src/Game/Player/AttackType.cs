using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>A marker component for attack kinds; nothing reads it yet.</summary>
public sealed class AttackType : Behaviour
{
}
